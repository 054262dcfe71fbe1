using System.Globalization;
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Services;
using SilentMission.Game.Ui;
using SilentMission.Platform.Controller;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Input;
using SilentMission.Platform.Log;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Core;

/// <summary>
/// Runs one level of the gameplay scene: picks the selected level, activates its child object,
/// places the player, owns the level timer, counts kills and task triggers, reacts to the alarm and
/// ends the level in <see cref="levelComplete"/> or <see cref="levelFail"/>. Its scene object has one
/// child per level, in level order.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The level being played; indexes <see cref="levels"/> and the level children.</summary>
    public int dummyLevelNum;

    /// <summary>Seconds left on the level timer.</summary>
    public float gamePlayTimer;

    /// <summary>Kills counted in this run.</summary>
    public int currentEnemyCount;

    /// <summary>Set by the level triggers just before they call <see cref="checkTask"/>; never set back.</summary>
    public bool taskTrigger;

    /// <summary>
    /// Set once a laser-kind wire board has been finished in this run of the level; never set back.
    /// Night vision then shows the level without switching its beams on again.
    /// </summary>
    public bool laserBoardDone;

    /// <summary>The full-screen night-vision effect on the main camera, looked up when enabled.</summary>
    public NightVisionEffect? nightVisionFX;

    /// <summary>The main camera's night-vision replacement shader, switched with the effect.</summary>
    public NightVision? nightVision;

    /// <summary>The binocular overlay shown while night vision is on.</summary>
    public GameObject? binocular;

    /// <summary>The player character.</summary>
    public GameObject? _player;

    /// <summary>The on-screen map shown during play.</summary>
    public GameObject? _map;

    /// <summary>Environment materials whose lighting switches between normal and dark.</summary>
    public Material[] mats = [];

    public float defaultLightStrength = 1.0f;
    public float defaultEmission = 0.45f;
    public float darkLightStrength = 0.25f;
    public float darkEmission = 0.1f;

    /// <summary>One record per level, index = level number.</summary>
    public LevelDesigning[] levels = [];

    /// <summary>Seconds the level clock has counted down in this run (one per tick).</summary>
    public float clockSecondsUsed;

    /// <summary>Set once an alarm went up or a guard started a chase in this run; never set back.</summary>
    public bool playerSeen;

    /// <summary>Set once this run was continued (time added or the player revived); never set back.</summary>
    public bool runContinued;

    /// <summary>The rating of this run once it was completed.</summary>
    public RunRating? lastRating;

    public static GameManager? Instance => Singleton<GameManager>.Instance;

    /// <summary>
    /// The difficulty this run of the level is played on: the player's setting when the level
    /// started. A change in Settings meanwhile applies from the next level start.
    /// </summary>
    public Difficulty difficulty { get; private set; } = Difficulty.Normal;

    /// <summary>The record of the level being played.</summary>
    public LevelDesigning currentLevel => levels[dummyLevelNum];

    protected override void OnCreated()
    {
        if (!Singleton<GameManager>.Claim(this))
        {
            return;
        }

        // Materials are shared and keep their values across loads: start every gameplay scene lit.
        setDarkMode(false);
    }

    /// <summary>
    /// True once the run has ended in completion or failure: the timer may not start again and a
    /// defeat no longer offers to continue.
    /// </summary>
    public bool IsRunOver { get; private set; }

    /// <summary>True once the run has ended in completion.</summary>
    public bool IsCompleted { get; private set; }

    protected override void OnEnabled()
    {
        if (levels.Length == 0)
        {
            Debug.Log("The gameplay scene has no level records; nothing to play");
            return;
        }

        dummyLevelNum = PlayableLevel(LevelSelection.levelNumber);
        nightVisionFX = Camera.Main?.GetBehaviour<NightVisionEffect>();
        nightVision = Camera.Main?.GetBehaviour<NightVision>();
        enableNightVision(false);
        Debug.Log(dummyLevelNum.ToString(CultureInfo.InvariantCulture) + " Dumy Level");
        initializeLevel(dummyLevelNum);
        EventsHandler.alarmActivate.AddListener(onAlarm);
    }

    private void onAlarm(int level, bool on)
    {
        if (on)
        {
            notePlayerSeen("the alarm went up");
        }
    }

    /// <summary>The player was seen (an alarm, a guard's chase): the run can no longer be rated unseen.</summary>
    public void notePlayerSeen(string how)
    {
        if (!playerSeen && !IsRunOver)
        {
            playerSeen = true;
            Debug.Log("Run: the player was seen (" + how + ")");
        }
    }

    /// <summary>The run was continued after a time-up or a defeat: it earns the completion star only.</summary>
    public void noteContinued() => runContinued = true;

    protected override void OnStart()
        => LogAnalytics("StartLevel");

    // The menus run at full speed, whichever way the scene is left ("Next" keeps the time scale).
    protected override void OnDestroyed() => GameSpeed.ToMenus();

    /// <summary>Level set-up: timer, player at the spawn point, lighting, the level's child, objective text.</summary>
    public void initializeLevel(int val)
    {
        var level = currentLevel;
        difficulty = Runtime.Input.Assists.Difficulty;
        gamePlayTimer = level.levelTime * DifficultyRules.ClockFactor(difficulty);
        if (_player is not null && level.playerPos is not null)
        {
            _player.Transform.Position = level.playerPos.Transform.Position;
            _player.Transform.Rotation = level.playerPos.Transform.Rotation;
        }

        setDarkMode(level.isNightVision);
        enableCurrentLevel(val);
        DifficultyRules.Apply(difficulty, val >= 0 && val < GameObject.ChildCount ? GameObject.GetChild(val) : null, level.CamEnemyInstance, _player);
        if (difficulty != Difficulty.Normal)
        {
            Debug.Log("Difficulty: " + DifficultyRules.DisplayName(difficulty));
        }

        GameSpeed.ToPlay();
        UIManager.Instance?.setObjectiveText(level.objectText);
        UIManager.Instance?.setLevelEndDifficulty(DifficultyRules.DisplayName(difficulty));
        if (level.taskText.Length > 0)
        {
            UIManager.Instance?.setCurrentTaskText(level.taskText);
            UIManager.Instance?.activatingCurrentTaskText(true);
        }
    }

    /// <summary>
    /// Starts the level timer: first tick at once, then every second. Any running timer is cancelled
    /// first, so the timer never ticks twice a second, and nothing starts once the run is over.
    /// </summary>
    public void startLevelTimer()
    {
        CancelInvoke(nameof(checkTimer));
        if (!IsRunOver)
        {
            InvokeRepeating(nameof(checkTimer), 0f, 1f);
        }
    }

    /// <summary>One timer tick; runs as the repeating call "checkTimer" (first tick at once, then every second).</summary>
    public void checkTimer()
    {
        if (gamePlayTimer < 0f)
        {
            CancelInvoke(nameof(checkTimer));
            gamePlayTimer = 0f;
            UIManager.Instance?.activatingPanels(6);
            return;
        }

        gamePlayTimer -= 1f;
        clockSecondsUsed += 1f;
        UIManager.Instance?.setGamePlayTimer(gamePlayTimer);
    }

    /// <summary>Completes the level when the trigger state matches the level kind and enough kills are counted.</summary>
    public void checkTask()
    {
        if (taskTrigger != currentLevel.isTrigger)
        {
            return;
        }

        if (currentEnemyCount >= currentLevel.totalEnemyKill)
        {
            levelComplete();
        }
    }

    public void KillEnemyCountInc() => currentEnemyCount++;

    /// <summary>Ends the level as won: end panel after 0.5 s, next level unlocked, Cash and Exp paid.</summary>
    public void levelComplete()
    {
        Debug.Log("Game Complete");
        IsRunOver = true;
        IsCompleted = true;
        CancelInvoke(nameof(checkTimer));
        StartRoutine(activeLevelEndPanel(LevelSelection.levelNumber == ProgressKeys.LastLevel ? 4 : 2));

        var prefs = Runtime.Prefs;
        var unlocked = ProgressValues.UnlockedLevel(prefs);
        if (unlocked == dummyLevelNum && unlocked <= ProgressKeys.LastLevel - 1)
        {
            prefs.SetInt(ProgressKeys.Levels, unlocked + 1);
        }

        var cash = ProgressValues.Cash(prefs) + currentLevel.levelCash;
        prefs.SetFloat(ProgressKeys.Cash, cash);
        UIManager.Instance?.setLevelEndCash(cash.ToString(CultureInfo.InvariantCulture));

        var exp = ProgressValues.AddExp(ProgressValues.Exp(prefs), currentLevel.experience);
        prefs.SetInt(ProgressKeys.Exp, exp);
        UIManager.Instance?.setLevelEndExp(exp.ToString(CultureInfo.InvariantCulture));
        UIManager.Instance?.setLevelEndPay(currentLevel.levelCash, currentLevel.experience, clockSecondsUsed);
        UIManager.Instance?.setGamePlayExperience();

        lastRating = LevelRatings.Record(prefs, dummyLevelNum, new RunFacts(true, clockSecondsUsed, currentLevel.parTime, playerSeen, runContinued, difficulty == Difficulty.Story), LevelRatings.Track(difficulty));

        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.LevelComplete);
        LogAnalytics("CompleteLevel");
    }

    /// <summary>Ends the level as lost, saying why on the failed panel.</summary>
    public void levelFail(string reason)
    {
        UIManager.Instance?.setFailReason(reason);
        levelFail();
    }

    /// <summary>Ends the level as lost: no pause button, the failed panel after 0.5 s; nothing is stored.</summary>
    public void levelFail()
    {
        IsRunOver = true;
        CancelInvoke(nameof(checkTimer));
        UIManager.Instance?.activatingPauseButton(false);
        StartRoutine(activeLevelEndPanel(3));
        var sound = SoundManager.Instance;
        sound?.playSoundEffect(sound.levelFail);
        LogAnalytics("FailLevel");
    }

    /// <summary>Waits 0.5 s of scaled time, then opens the given end panel.</summary>
    public IEnumerator<Wait> activeLevelEndPanel(int panelNo)
    {
        yield return Wait.Seconds(0.5f);
        UIManager.Instance?.activatingPanels(panelNo);
    }

    /// <summary>Places the level's camera enemy 1.5 units along world −Z from the player and switches it.</summary>
    public void activatingCameraEnemy(bool val)
    {
        var level = currentLevel;
        var enemy = level.CamEnemyInstance;
        if (enemy is null || !(level.isCamera || level.isNightVision))
        {
            return;
        }

        if (_player is not null)
        {
            enemy.Transform.Position = _player.Transform.Position + (Vector3.UnitZ * -1.5f);
        }

        var at = enemy.Transform.Position;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Camera enemy {(val ? "placed" : "removed")} at ({at.X:0.0}, {at.Z:0.0})"));

        enemy.SetActive(val);

        // Beaten at an earlier alarm, he comes again on his feet: an alarm always sends someone to
        // beat, so the doors it locks can always be opened again.
        if (val && enemy.GetBehaviour<GuardAI>() is { State: GuardState.Defeated } guard)
        {
            guard.Revive();
        }
    }

    /// <summary>
    /// The camera enemy an alarm sent has been beaten: the alarm ends and the doors unlock, as after
    /// a revive (the cameras stay off), so a player who was seen can still reach an exit behind them.
    /// </summary>
    public void cameraEnemyBeaten()
    {
        Debug.Log("Camera enemy beaten: the alarm is over and the doors are unlocked");
        UIManager.Instance?.activatingAlarmImageEffect(false);
        OpenAllDoors();
    }

    /// <summary>On an alarm: closes and locks every door of the level (only where the level's doors lock).</summary>
    public void lockAllDoors()
    {
        if (!currentLevel.isDoor)
        {
            return;
        }

        Debug.Log("Doors locked: " + currentLevel.Doors.Length.ToString(CultureInfo.InvariantCulture));
        foreach (var door in currentLevel.Doors)
        {
            var handler = door.GetBehaviour<DoorHandler>();
            if (handler is null)
            {
                continue;
            }

            handler.remainOpen = false;
            handler.isOpen = false;
            handler.islocked = true;
            handler.isPickLock = false;
        }
    }

    /// <summary>After a revive or the camera enemy's defeat: unlocks every door of the level, whatever the level's door flag says.</summary>
    public void OpenAllDoors()
    {
        foreach (var door in currentLevel.Doors)
        {
            door.GetBehaviour<DoorHandler>()?.Unlock();
        }
    }

    /// <summary>Switches the level's laser beams; only night levels have switchable beams.</summary>
    public void enableSecurityBeam(bool val)
    {
        if (!currentLevel.isNightVision)
        {
            return;
        }

        foreach (var beam in currentLevel.laserNumber)
        {
            SecurityBeamSwitch.Apply(beam, val);
        }
    }

    public void setDarkMode(bool val)
    {
        foreach (var mat in mats)
        {
            mat.SetFloat(Material.LightStrength, val ? darkLightStrength : defaultLightStrength);
            mat.SetFloat(Material.Emission, val ? darkEmission : defaultEmission);
        }
    }

    public void enableNightVision(bool val)
    {
        if (nightVisionFX is not null)
        {
            nightVisionFX.Enabled = val;
        }

        if (nightVision is not null)
        {
            nightVision.Enabled = val;
        }

        binocular?.SetActive(val);
    }

    public void enableMap(bool val) => _map?.SetActive(val);

    /// <summary>Activates level child <paramref name="val"/> and deactivates every other child.</summary>
    public void enableCurrentLevel(int val)
    {
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            GameObject.GetChild(i).SetActive(i == val);
        }
    }

    public void disableAllLevels() => enableCurrentLevel(-1);

    /// <summary>
    /// The selected level if it has a record; otherwise (an edited preference file, say) the highest
    /// unlocked level that has one, with a log line. The selection follows, so every reader agrees.
    /// </summary>
    private int PlayableLevel(int selected)
    {
        if (selected >= 0 && selected < levels.Length)
        {
            return selected;
        }

        var fallback = Math.Min(ProgressValues.UnlockedLevel(Runtime.Prefs), Math.Max(levels.Length - 1, 0));
        Debug.Log($"Level {selected.ToString(CultureInfo.InvariantCulture)} does not exist; playing level {fallback.ToString(CultureInfo.InvariantCulture)}");
        LevelSelection.levelNumber = fallback;
        return fallback;
    }

    private static void LogAnalytics(string name)
        => Analytics.LogEvent(name + LevelSelection.levelNumber.ToString(CultureInfo.InvariantCulture));
}

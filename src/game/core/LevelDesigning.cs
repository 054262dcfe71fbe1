using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>One level's configuration, set in the gameplay scene on the game manager's <c>levels</c>; no code writes it.</summary>
public sealed class LevelDesigning
{
    /// <summary>Seconds on the level timer when the level starts.</summary>
    public float levelTime;

    /// <summary>The level is finished by reaching a trigger rather than by the kill count alone.</summary>
    public bool isTrigger;

    /// <summary>The level's doors lock when the alarm is raised.</summary>
    public bool isDoor;

    /// <summary>The level's doors; each carries a <see cref="DoorHandler"/>.</summary>
    public GameObject[] Doors = [];

    /// <summary>The level sends the camera enemy when the alarm is raised.</summary>
    public bool isCamera;

    /// <summary>The enemy placed next to the player and activated on the alarm; may be empty.</summary>
    public GameObject? CamEnemyInstance;

    /// <summary>A night level: dark lighting, the camera enemy, switchable security beams.</summary>
    public bool isNightVision;

    /// <summary>The laser-beam objects of the level's security system.</summary>
    public GameObject[] laserNumber = [];

    /// <summary>Kills required before the level can complete.</summary>
    public int totalEnemyKill;

    /// <summary>The objective text shown at level start.</summary>
    public string objectText = "";

    /// <summary>Spawn point: the player takes its world position and rotation.</summary>
    public GameObject? playerPos;

    /// <summary>Cash paid on completion.</summary>
    public float levelCash;

    /// <summary>Exp paid on completion.</summary>
    public int experience;

    /// <summary>Clock seconds under which a completed run earns the time star.</summary>
    public float parTime;

    /// <summary>The look of the level's surfaces and light.</summary>
    public LevelTheme theme;

    /// <summary>The task line's text as the level starts, until a marker or night vision sets another.</summary>
    public string taskText = "";
}

/// <summary>Per-level objects that the revive reward switches off.</summary>
public sealed class LevelObjects
{
    public GameObject[] objectsToShow = [];
    public GameObject[] objectsToHide = [];
}

/// <summary>Per-level objects that follow the alarm.</summary>
public sealed class LevelAlarmDeactivate
{
    public GameObject[] items = [];
}

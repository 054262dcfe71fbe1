/*
 * Silences the music and sound players and loads the scene that follows the active one in build
 * order. Without tempDelay the load starts on enabling; otherwise OnUpdate animates the bar until
 * the timer reaches TimeDelay and then starts it.
 */
using SilentMission.Game.Ui;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>The loading screen: an optional short bar animation, then the asynchronous load of the next scene.</summary>
public class Loading : Behaviour
{
    public Image? loadingFiller;

    /// <summary>Play the bar animation for <see cref="TimeDelay"/> seconds before loading.</summary>
    public bool tempDelay;

    public float tempDelayTimer;

    public float TimeDelay;

    public SceneLoad? asyncLoad;

    protected override void OnEnabled()
    {
        if (loadingFiller is not null)
        {
            loadingFiller.FillAmount = 0f;
        }

        if (!tempDelay)
        {
            StartRoutine(LoadYourAsyncScene());
        }

        var sound = SoundManager.Instance;
        sound?.musicPlayer?.Stop();
        sound?.soundPlayer?.Stop();
    }

    protected override void OnUpdate()
    {
        if (!tempDelay)
        {
            return;
        }

        // With TimeDelay 2 and frames of 0.5 seconds, four updates add time and the fifth starts
        // the load.
        if (tempDelayTimer < TimeDelay)
        {
            tempDelayTimer += Time.deltaTime;
            if (loadingFiller is not null)
            {
                var bar = loadingFiller.GameObject;
                UiPlacement.SetLocalX(bar, UiPlacement.Lerp(UiPlacement.GetLocalX(bar), 0f, 1.5f * Time.deltaTime), resetRest: true);
            }
        }
        else
        {
            // Cleared first so that later updates return early and the load starts just once.
            tempDelay = false;
            StartRoutine(LoadYourAsyncScene());
        }
    }

    public IEnumerator<Wait> LoadYourAsyncScene()
    {
        asyncLoad = Runtime.Scenes.LoadSceneAsync(Runtime.Scenes.ActiveScene.BuildIndex + 1);
        // Polls once a frame, which keeps the routine alive until the load reports that it is
        // done.
        while (!asyncLoad.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }
}

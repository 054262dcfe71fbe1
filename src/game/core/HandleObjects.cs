using SilentMission.Platform.Engine;

namespace SilentMission.Game.Core;

/// <summary>Sets its objects' active flag to <see cref="show"/> when it is enabled and/or disabled.</summary>
public class HandleObjects : Behaviour
{
    public bool useOnEnable;
    public bool useOnDisable;
    public bool show = true;
    public GameObject[] objectsToHide = [];

    protected override void OnEnabled()
    {
        if (useOnEnable)
        {
            Apply();
        }
    }

    protected override void OnDisabled()
    {
        if (useOnDisable)
        {
            Apply();
        }
    }

    private void Apply()
    {
        foreach (var o in objectsToHide)
        {
            o.SetActive(show);
        }
    }
}

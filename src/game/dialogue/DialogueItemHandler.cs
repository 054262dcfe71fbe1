using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Dialogue;

/// <summary>
/// Clears the screen for the dialogue view: while its object is enabled the listed objects are
/// hidden and the listed images stop drawing (their objects stay active); afterwards they come back.
/// </summary>
public class DialogueItemHandler : Behaviour
{
    public GameObject[] itemsToHandle = [];
    public Image[] imagesToHandle = [];

    protected override void OnEnabled() => Show(false);

    protected override void OnDisabled() => Show(true);

    private void Show(bool value)
    {
        foreach (var item in itemsToHandle)
        {
            item?.SetActive(value);
        }

        foreach (var image in imagesToHandle)
        {
            if (image is not null)
            {
                image.Enabled = value;
            }
        }
    }
}

using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Inventory;

/// <summary>
/// Shows a card's "Trying on" mark while the preview character wears or holds the card's item
/// without it being equipped (a tap on the card's picture); a tab choice, an equip or a purchase
/// dresses the figure in the equipped items again, and the mark goes.
/// </summary>
public sealed class TryOnMarker : Behaviour
{
    public InventoryItem? item;
    public GameObject? marker;

    protected override void OnEnabled() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (marker is null)
        {
            return;
        }

        var trying = item is { isEquiped: false, IsOnPreview: true };
        if (marker.ActiveSelf != trying)
        {
            marker.SetActive(trying);
        }
    }
}

/// <summary>
/// Draws a card's price dimmed while the stored Cash is less than it, before any press: a press
/// is still taken and refused without a word, as every purchase the player cannot pay is.
/// </summary>
public sealed class PriceTag : Behaviour
{
    public int price;
    public Image? background;
    public Text? label;
    public Image? icon;

    public Color affordable = Palette.UiAccent.WithAlpha(0.9f);
    public Color unaffordable = Palette.UiTitleBar.WithAlpha(0.7f);

    /// <summary>Whether the price is drawn dimmed now.</summary>
    public bool IsDimmed { get; private set; }

    protected override void OnEnabled()
    {
        Refresh();
        Runtime.Prefs.Changed += Refresh;
    }

    protected override void OnDisabled() => Runtime.Prefs.Changed -= Refresh;

    private void Refresh()
    {
        IsDimmed = Runtime.Prefs.GetFloat(ProgressKeys.Cash) < price;
        if (background is not null)
        {
            background.Color = IsDimmed ? unaffordable : affordable;
        }

        var ink = IsDimmed ? Palette.UiTextDim : Palette.UiText;
        if (label is not null)
        {
            label.Color = ink;
        }

        if (icon is not null)
        {
            icon.Color = ink;
        }
    }
}

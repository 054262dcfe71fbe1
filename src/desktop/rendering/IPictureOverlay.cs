namespace SilentMission.Desktop.Rendering;

/// <summary>
/// What is drawn over the 3D view (the interface), offered to the view's kept finished picture: a
/// still frame then redraws view and interface together only where either changed, and the window
/// gets both in one copy instead of a copy and a screen of blending.
/// </summary>
internal interface IPictureOverlay
{
    /// <summary>The window's box the overlay changed since the last frame (empty: nothing), or null when it cannot go into the kept picture this frame.</summary>
    ScreenBox? Changed { get; }

    /// <summary>
    /// Draws the overlay, inside <paramref name="boxes"/> only, into the bound target of the
    /// window's size (<paramref name="height"/> rows): stored top row first, or <paramref name="upright"/>
    /// as the window itself is.
    /// </summary>
    void DrawInto(in ScreenBoxes boxes, int height, bool upright);
}

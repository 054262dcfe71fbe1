using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Ui;

/// <summary>
/// Clips what lies below its object to the object's rectangle: the host draws the descendants only
/// inside it, and a tap outside it reaches none of them (a scrolling strip shows only what is in its
/// frame). Masks do not nest: an inner mask replaces the outer one for its own subtree.
/// </summary>
public sealed class RectMask : Behaviour
{
    public Rect Rect => UiRect.RectOf(GameObject);

    /// <summary>The part of <paramref name="rect"/> inside the mask.</summary>
    public Rect Clip(Rect rect)
    {
        var m = Rect;
        var x = Math.Max(rect.X, m.X);
        var y = Math.Max(rect.Y, m.Y);
        var right = Math.Min(rect.Right, m.Right);
        var bottom = Math.Min(rect.Bottom, m.Bottom);
        return new Rect(x, y, Math.Max(0f, right - x), Math.Max(0f, bottom - y));
    }

    /// <summary>The nearest enabled mask on <paramref name="o"/> or above it, or null.</summary>
    public static RectMask? Of(GameObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetBehaviour<RectMask>() is { IsActiveAndEnabled: true } mask)
            {
                return mask;
            }
        }

        return null;
    }
}

using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Frontend;

/// <summary>
/// The local x position of an object: the anchored x of an interface element, the transform's local
/// x for anything else. The strip, the cell bars and the loading bar are moved along x only.
/// </summary>
internal static class UiPlacement
{
    public static float GetLocalX(GameObject o)
        => o.GetBehaviour<UiRect>() is { } r ? r.AnchoredPosition.X : o.Transform.LocalPosition.X;

    /// <summary>Sets the local position to (x, y, z), keeping y and z unless <paramref name="resetRest"/>.</summary>
    public static void SetLocalX(GameObject o, float x, bool resetRest = false)
    {
        if (o.GetBehaviour<UiRect>() is { } r)
        {
            r.AnchoredPosition = new Vector2(x, resetRest ? 0f : r.AnchoredPosition.Y);
            return;
        }

        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = resetRest ? new Vector3(x, 0f, 0f) : p with { X = x };
    }

    public static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}

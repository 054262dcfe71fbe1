using System.Numerics;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Rendering;

/// <summary>
/// A soft round shadow on the floor under something that moves: a flat disc drawn with the
/// "SoftShadow" shader, dark in the middle and fading out at its rim. It is a child of its owner,
/// so it follows it; it keeps level whatever way the owner turns on the spot.
/// </summary>
public static class BlobShadow
{
    /// <summary>The name of the shadow's object under its owner.</summary>
    public const string ObjectName = "Shadow";

    /// <summary>Adds a shadow of <paramref name="radius"/> metres at the owner's feet (its origin).</summary>
    public static MeshRenderer Add(GameObject owner, float radius, float darkness = 0.55f)
    {
        var o = new GameObject(owner.Runtime, ObjectName, owner);
        o.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var scale = owner.Transform.LossyScale;
        o.Transform.LocalScale = new Vector3(2f * radius / Math.Max(scale.X, 1e-3f), 0.001f, 2f * radius / Math.Max(scale.Z, 1e-3f));
        var material = new Material("SoftShadow", Color.Black.WithAlpha(darkness), Shader.SoftShadow) { Translucent = true };
        return o.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = PrimitiveShape.Plane;
            r.Material = material;
        });
    }
}

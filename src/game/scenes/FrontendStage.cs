/*
 * Helpers that give the front-end scenes a common look: a small palette, a camera and sun with
 * preset values, flat-coloured meshes and a shadowed title. Each method creates its object, sets
 * it up and leaves nothing behind in this class, so calls can come in any order. The objects made
 * without a parent go to the current runtime, so one must be current when a scene is built.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Shared pieces of the front-end scenes: the camera, the light and flat-shaded set dressing.</summary>
internal static class FrontendStage
{
    public static readonly Color Backdrop = Color.FromHex("#101822");
    public static readonly Color Concrete = Color.FromHex("#3B4654");
    public static readonly Color ConcreteDark = Color.FromHex("#2A323D");
    public static readonly Color Steel = Color.FromHex("#6C7A89");
    public static readonly Color Lamp = Color.FromHex("#F5D76E");

    /// <summary>The scene's main camera at <paramref name="position"/>, looking at <paramref name="target"/>.</summary>
    public static GameObject MainCamera(Vector3 position, Vector3 target, Color? clear = null)
    {
        var o = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = position;
        // The position must be set before this, since the direction to the target is measured from
        // it.
        o.Transform.LookAt(target);
        o.AddBehaviour<Camera>(c =>
        {
            // A caller that passes no clear colour gets Backdrop.
            c.ClearColor = clear ?? Backdrop;
            c.FieldOfView = 55f;
        });
        return o;
    }

    public static void Sun(Vector3 eulerDegrees, float intensity = 1f)
    {
        var o = new GameObject("Directional Light");
        o.Transform.LocalEulerAngles = eulerDegrees;
        o.AddBehaviour<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = intensity;
            l.Color = Color.FromHex("#FFF4E0");
        });
    }

    /// <summary>
    /// A parent decides which runtime the mesh joins, and the current runtime is used only when
    /// parent is null. Each call makes its own material under the object's name, so recolouring one
    /// shape does not touch another.
    /// </summary>
    public static GameObject Shape(GameObject? parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color, bool isStatic = true)
        => ScenePieces.Mesh(parent?.Runtime ?? GameRuntime.Current, name, parent, shape, new Material(name, color), position, scale, isStatic);

    public static GameObject Box(GameObject? parent, string name, Vector3 position, Vector3 scale, Color color, bool isStatic = true)
        => Shape(parent, name, PrimitiveShape.Box, position, scale, color, isStatic);

    /// <summary>A text with a drop shadow, for titles over the 3D view.</summary>
    public static Text Headline(GameObject parent, string name, string text, Anchor anchor, Vector2 size, float fontSize)
    {
        var t = parent.Label(name, text, anchor, size, fontSize, TextAlign.Center, Palette.UiText, bold: true);
        t.Shadow = true;
        return t;
    }
}

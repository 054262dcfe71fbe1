using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Pieces every scene builds from.</summary>
internal static class ScenePieces
{
    /// <summary>
    /// An object that draws one primitive with <paramref name="material"/>, placed at
    /// <paramref name="localPosition"/> and scaled by <paramref name="localScale"/> under
    /// <paramref name="parent"/> (a root object of the scene being built if null).
    /// </summary>
    public static GameObject Mesh(GameRuntime runtime, string name, GameObject? parent, PrimitiveShape shape, Material? material, Vector3 localPosition, Vector3 localScale, bool isStatic = false)
    {
        var o = new GameObject(runtime, name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        o.AddBehaviour<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
            r.IsStatic = isStatic;
        });
        return o;
    }

    /// <summary>A button whose persistent listener passes its command name to a screen's handler.</summary>
    public static Button CommandButton(GameObject parent, string name, string label, Anchor anchor, Vector2 size, Action<string> handler, string command, Color? color = null, Sprite? icon = null)
        => parent.Button(name, label, anchor, size, command: command, onClick: () => handler(command), color: color, icon: icon);
}

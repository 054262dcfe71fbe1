using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>
/// Paints a door panel red while its door is locked or needs picking, and in the plain door colour
/// otherwise, so a door unlocked by a marker (or locked by the alarm) shows it at once. A locked door
/// also shows a white padlock on both faces, so the state reads without its colour. The panel
/// is a shutter: as the door rises it shows only the part of the opening still closed (from the
/// door's bottom edge up to <see cref="closedHeight"/> in the frame), the rest rolled up into the
/// housing, and nothing once the door is up.
/// </summary>
public sealed class DoorLook : Behaviour
{
    public DoorHandler? door;
    public MeshRenderer? panel;
    public Material? plain;
    public Material? locked;
    public GameObject? lockSign;

    /// <summary>The status lamp on the door's housing, lit in <see cref="lampLocked"/> or <see cref="lampOpen"/>.</summary>
    public MeshRenderer? lamp;
    public Material? lampLocked;
    public Material? lampOpen;

    /// <summary>The shutter's height when shut, in the frame's units.</summary>
    public float closedHeight;
    public float width = 1.8f;

    private bool? _shownLocked;
    private float _shownRise = -1f;

    /// <summary>Whether a door shows as locked: locked, or waiting to be picked.</summary>
    public static bool ShowsLocked(DoorHandler door) => door.islocked || door.isPickLock;

    protected override void OnUpdate()
    {
        if (door is null || panel is null)
        {
            return;
        }

        var rise = door.Transform.LocalPosition.Y;
        Roll(rise);
        var isLocked = ShowsLocked(door);

        // The padlock rides on the door, so it shows only while the door is down: a door raised
        // while still marked locked (a picked door before its flags clear) would carry it overhead.
        var padlock = isLocked && rise <= 0.5f;
        if (lockSign is not null && lockSign.ActiveSelf != padlock)
        {
            lockSign.SetActive(padlock);
        }

        if (_shownLocked == isLocked)
        {
            return;
        }

        _shownLocked = isLocked;
        panel.Material = isLocked ? locked ?? panel.Material : plain ?? panel.Material;
        if (lamp is not null)
        {
            lamp.Material = isLocked ? lampLocked ?? lamp.Material : lampOpen ?? lamp.Material;
        }
    }

    private void Roll(float rise)
    {
        if (closedHeight <= 0f || rise == _shownRise || panel is null)
        {
            return;
        }

        _shownRise = rise;
        var shown = Math.Max(closedHeight - Math.Max(rise, 0f), 0f);
        panel.Visible = shown > closedHeight * 0.01f;
        panel.Transform.LocalPosition = new System.Numerics.Vector3(0f, closedHeight - (shown * 0.5f) - rise, 0f);
        panel.Transform.LocalScale = new System.Numerics.Vector3(width, shown, 0.2f);
    }

    /// <summary>
    /// A padlock through the panel of <paramref name="door"/> at eye height (a body and its shackle,
    /// standing out of both faces). <paramref name="yScale"/> is the door's vertical scale, which the
    /// padlock undoes so it keeps its size in metres.
    /// </summary>
    public static GameObject AddLockSign(GameObject door, float yScale)
    {
        var runtime = door.Runtime;
        var metal = new Material(door.Name + "Padlock", Color.FromHex("#F4F6F8"));
        metal.SetFloat(Material.Emission, 0.6f);
        var sign = new GameObject(runtime, door.Name + "LockSign", door);
        sign.Transform.LocalPosition = new Vector3(0f, 1.45f / yScale, 0f);
        sign.Transform.LocalScale = new Vector3(1f, 1f / yScale, 1f);
        foreach (var (at, size) in new[]
                 {
                     (new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.4f, 0.3f)),
                     (new Vector3(-0.16f, 0.3f, 0f), new Vector3(0.08f, 0.24f, 0.26f)),
                     (new Vector3(0.16f, 0.3f, 0f), new Vector3(0.08f, 0.24f, 0.26f)),
                     (new Vector3(0f, 0.4f, 0f), new Vector3(0.4f, 0.08f, 0.26f)),
                 })
        {
            ScenePieces.Mesh(runtime, "Padlock", sign, PrimitiveShape.Box, metal, at, size);
        }

        return sign;
    }
}

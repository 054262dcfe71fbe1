/*
 * Turns world positions on the X/Z plane into positions inside a UI area. Enabling finds the
 * current level's floors, derives one scale and offset from their joint bounds, and adds one
 * rectangle per floor. Each update sends the player's position through the same conversion, so dot
 * and floors line up only while both use the values stored at that drawing.
 */
using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>
/// The on-screen map: when shown, it draws the floors of the level being played, north up, fitted
/// into its area, and then keeps the player's dot on it.
/// </summary>
public class MapMarker : Behaviour
{
    public Transform? player;
    public UiRect? marker;

    /// <summary>The part of the map the level is fitted into (below the title).</summary>
    public UiRect? area;

    /// <summary>
    /// World X and Z travel in a Vector2, so its Y component holds Z here.
    /// </summary>
    private Vector2 _min;
    private float _maxZ;
    private float _unitsPerMetre = 1f;
    private Vector2 _offset;
    /// <summary>
    /// The level last handled; enabling the map again for it adds no second set of rectangles.
    /// </summary>
    private GameObject? _drawnFor;

    protected override void OnEnabled()
    {
        var level = CurrentLevelRoot();
        if (level is null || area is null || level == _drawnFor)
        {
            return;
        }

        _drawnFor = level;
        var floors = new List<GameObject>();
        foreach (var child in level.Transform.Children)
        {
            if (child.GameObject.Name == "Floor")
            {
                floors.Add(child.GameObject);
            }
        }

        if (floors.Count == 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in floors)
        {
            var (lo, hi) = Footprint(f);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        var box = UiRect.RectOf(area.GameObject);
        var size = max - min;
        // The smaller ratio fits both axes without distortion, and the floor of 1 prevents
        // division by zero. A 20 by 60 level in a 400 by 300 box gives min(20, 5) = 5, with
        // offsets of 150 and 0.
        _unitsPerMetre = Math.Min(box.Width / Math.Max(size.X, 1f), box.Height / Math.Max(size.Y, 1f));
        _min = min;
        _maxZ = max.Y;
        _offset = new Vector2((box.Width - (size.X * _unitsPerMetre)) * 0.5f, (box.Height - (size.Y * _unitsPerMetre)) * 0.5f);
        foreach (var f in floors)
        {
            var (lo, hi) = Footprint(f);
            var o = new GameObject(Runtime, "MapFloor", area.GameObject);
            o.Transform.SetSiblingIndex(0);
            var rect = o.AddBehaviour<UiRect>();
            rect.Set(Anchor.TopLeft, (hi - lo) * _unitsPerMetre);
            // Low X with high Z is the north-west corner, which becomes the rectangle's top left.
            rect.AnchoredPosition = ToMap(new Vector2(lo.X, hi.Y));
            o.AddBehaviour<Image>(i =>
            {
                i.Color = Palette.UiPanelLight;
                i.RaycastTarget = false;
            });
        }
    }

    protected override void OnUpdate()
    {
        if (player is null || marker is null || area is null)
        {
            return;
        }

        var p = player.Position;
        var box = UiRect.RectOf(area.GameObject);
        var at = ToMap(new Vector2(p.X, p.Z));
        // Clamping holds the dot at the edge when the player is outside the area. Subtracting half
        // the box re-bases the point from corner to centre: (200, 0) in a 400 by 300 box becomes
        // (0, -150).
        marker.AnchoredPosition = new Vector2(Math.Clamp(at.X, 0f, box.Width), Math.Clamp(at.Y, 0f, box.Height)) - (new Vector2(box.Width, box.Height) * 0.5f);
    }

    // Map units from the area's top-left corner; north (+Z) is up.
    private Vector2 ToMap(Vector2 world)
        => new(_offset.X + ((world.X - _min.X) * _unitsPerMetre), _offset.Y + ((_maxZ - world.Y) * _unitsPerMetre));

    /// <summary>
    /// Takes the scale as the floor's size in metres and ignores rotation.
    /// </summary>
    private static (Vector2 Lo, Vector2 Hi) Footprint(GameObject floor)
    {
        var p = floor.Transform.Position;
        var s = floor.Transform.LossyScale * 0.5f;
        return (new Vector2(p.X - s.X, p.Z - s.Z), new Vector2(p.X + s.X, p.Z + s.Z));
    }

    /// <summary>
    /// Levels are the manager's children, indexed by dummyLevelNum; an index out of range gives
    /// null and nothing is drawn.
    /// </summary>
    private static GameObject? CurrentLevelRoot()
    {
        var manager = GameManager.Instance;
        if (manager is null || manager.dummyLevelNum < 0 || manager.dummyLevelNum >= manager.GameObject.ChildCount)
        {
            return null;
        }

        return manager.GameObject.GetChild(manager.dummyLevelNum);
    }
}

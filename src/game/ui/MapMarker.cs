using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Ui;

/// <summary>Moves the player's dot on the on-screen map: north up, centred on the level's origin.</summary>
public class MapMarker : Behaviour
{
    public Transform? player;
    public UiRect? marker;

    /// <summary>Metres of the level per canvas unit of the map.</summary>
    public float metresPerUnit = 0.12f;

    protected override void OnUpdate()
    {
        if (player is null || marker is null)
        {
            return;
        }

        var p = player.Position;
        var half = (UiRect.RectOf(GameObject).Width * 0.5f) - 16f;
        var x = Math.Clamp(p.X / metresPerUnit, -half, half);
        var y = Math.Clamp(-p.Z / metresPerUnit, -half, half);
        marker.AnchoredPosition = new Vector2(x, y);
    }
}

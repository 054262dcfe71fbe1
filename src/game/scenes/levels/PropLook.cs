using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>The materials of the props' details: screens and lamps that glow, glass, paper and files.</summary>
public sealed class PropMaterials
{
    public PropMaterials()
    {
        foreach (var m in new[] { Screen, LedGreen, LedAmber, LedRed, Lamp })
        {
            m.SetFloat(Material.Emission, 1f);
        }

        Tile.SetPattern(SurfacePattern.Tiles, 0.25f);
    }

    public Material Screen { get; } = new("PropScreen", Color.FromHex("#5FB8E8"));
    public Material LedGreen { get; } = new("PropLedGreen", Color.FromHex("#3CE07A"));
    public Material LedAmber { get; } = new("PropLedAmber", Color.FromHex("#FFB030"));
    public Material LedRed { get; } = new("PropLedRed", Color.FromHex("#FF4A4A"));
    public Material Lamp { get; } = new("PropLamp", Color.FromHex("#FFF2C8"));
    public Material Glass { get; } = new("PropGlass", Color.FromHex("#BFE8F0").WithAlpha(0.45f));
    public Material Liquid { get; } = new("PropLiquid", Color.FromHex("#35C9A0"));
    public Material Dark { get; } = new("PropDark", Color.FromHex("#23272E"));
    public Material Paper { get; } = new("PropPaper", Color.FromHex("#E9E2CF"));
    public Material FileBlue { get; } = new("PropFileBlue", Color.FromHex("#3F6FA8"));
    public Material FileRed { get; } = new("PropFileRed", Color.FromHex("#A8473F"));
    public Material FileBuff { get; } = new("PropFileBuff", Color.FromHex("#C9A66B"));
    public Material Wood { get; } = new("PropWood", Color.FromHex("#8A5E3B"));
    public Material Steel { get; } = new("PropSteel", Color.FromHex("#A9B2BC"));
    public Material Leaf { get; } = new("PropLeaf", Color.FromHex("#3E8E4A"));
    public Material RackBody { get; } = new("PropRackBody", Color.FromHex("#3A414B"));

    /// <summary>White enamel: sinks, a water cooler, a copier, a shower tray.</summary>
    public Material Enamel { get; } = new("PropEnamel", Color.FromHex("#DDE2E3"));

    /// <summary>Small white wall tiles: a shower, a tiled column.</summary>
    public Material Tile { get; } = new("PropTile", Color.FromHex("#D3DADC"));
    public Material Mirror { get; } = new("PropMirror", Color.FromHex("#9FB4BE"));
    public Material Water { get; } = new("PropWater", Color.FromHex("#8EC3E0"));
    public Material Rope { get; } = new("PropRope", Color.FromHex("#A88B5A"));
    public Material Gold { get; } = new("PropGold", Color.FromHex("#D9B24C"));

    /// <summary>The pool of a lamp's light on the ground: a warm disc, brightest under the lamp, fading out at its rim.</summary>
    public Material LightPool { get; } = new("PropLightPool", Color.FromHex("#FFD58A").WithAlpha(0.32f), Shader.SoftShadow) { Translucent = true };

    /// <summary>The lit, unglowing ones, whose lighting follows the level's dark mode.</summary>
    public Material[] Lit => [Dark, Paper, FileBlue, FileRed, FileBuff, Wood, Steel, Leaf, Liquid, RackBody, Enamel, Tile, Mirror, Water, Rope, Gold];
}

/// <summary>
/// Dresses a level's props so they read as what they are, from the engine's primitives: a server
/// rack gets a dark front with rows of lamps, a desk a top on legs with a glowing screen, shelving
/// its uprights, boards and files, a lab bench glassware, a crate its battens, a container its doors
/// and bars. The prop's solid box stays as it was built (the collider the player and the guards'
/// paths see); the details are static meshes beside it that block nothing. A prop whose look is open
/// (shelving, a desk on legs) hides its own box and shows only its parts.
/// </summary>
public static class PropLook
{
    public static void Dress(LevelKit kit, GameObject prop, string name, Vector3 centre, Vector3 size)
    {
        var d = new Dresser(kit, centre, size);
        var theme = LevelLook.DefaultTheme(kit.Number, night: false);
        if (name is "ServerRack" or "Lockers" or "Locker" or "Cabinet" or "Catalogue" or "Freezer" or "AirHandler" or "DepositBoxes" or "Console"
            || (name == "Bench" && theme == LevelTheme.Lab))
        {
            Cabinet(kit, prop, name, d);
        }

        switch (name)
        {
            case "ServerRack": d.ServerRack(); break;
            case "Rack": d.Shelving(kit.Materials.MetalPlain, d.P.FileBuff, d.P.Wood, d.P.FileBuff); Hide(prop); break;
            case "Stacks": d.Shelving(kit.Materials.TrimPlain, d.P.FileBlue, d.P.FileRed, d.P.FileBuff); Hide(prop); break;
            case "Catalogue": d.Drawers(8); break;
            case "Desk" or "PorterDesk" or "GuardPost" or "Reception" or "ReadingTable": d.Desk(screen: name != "ReadingTable"); Hide(prop); break;
            case "Console": d.Console(); break;
            case "WallScreens": d.WallScreens(); break;
            case "Bench" when theme == LevelTheme.Lab: d.LabBench(); break;
            case "Bench": d.SeatBench(); Hide(prop); break;
            case "FumeHood": d.FumeHood(); break;
            case "Pillar": d.Pillar(kit.Materials.DoorFrame); break;
            case "Crate" or "Pallet" or "BarrierCrates": d.Crate(); break;
            case "Container": d.Container(); break;
            case "Lockers" or "Locker": d.Lockers(); break;
            case "Cabinet": d.Drawers(4); break;
            case "Freezer": d.Freezer(); break;
            case "SpecimenCase": d.SpecimenCase(); break;
            case "DepositBoxes": d.DepositBoxes(); break;
            case "Plant": d.Plant(); Hide(prop); break;
            case "Sofa": d.Sofa(); break;
            case "AirHandler": d.AirHandler(); break;
            case "Drums": d.Drums(); Hide(prop); break;
            case "Forklift": d.Forklift(); break;
            case "Van": d.Van(); break;
            case "VaultDoorLeaf": d.VaultDoorLeaf(); Hide(prop); break;
            case "FileShelf": d.Shelving(kit.Materials.MetalPlain, d.P.FileBlue, d.P.FileRed, d.P.FileBuff); Hide(prop); break;
            case "JarShelf": d.Shelving(kit.Materials.MetalPlain, d.P.Liquid, d.P.Enamel, d.P.LedAmber); Hide(prop); break;
            case "Extinguisher": d.Extinguisher(); Hide(prop); break;
            case "Chair": d.Chair(); Hide(prop); break;
            case "WaterCooler": d.WaterCooler(); Hide(prop); break;
            case "Copier": d.Copier(); Hide(prop); break;
            case "LockerBench": d.SeatBench(); Hide(prop); break;
            case "SinkRow": d.SinkRow(); Hide(prop); break;
            case "LaundryBin": d.LaundryBin(); Hide(prop); break;
            case "Bollard": d.Bollard(); Hide(prop); break;
            case "RopeCoil": d.RopeCoil(); Hide(prop); break;
            case "LampPost": d.LampPost(); Hide(prop); break;
            case "GoldBars": d.GoldBars(); Hide(prop); break;
            case "Helipad": d.Helipad(); Hide(prop); break;
            default: break;
        }

        // The lab's fittings are enamel, steel and tiles, not the theme's trim colour.
        if (theme == LevelTheme.Lab && prop.GetBehaviour<MeshRenderer>() is { } fitting)
        {
            switch (name)
            {
                case "Shower": fitting.Material = d.P.Tile; d.Shower(); break;
                case "FumeHood": fitting.Material = d.P.Steel; break;
                case "Pillar": fitting.Material = d.P.Tile; break;
                default: break;
            }
        }
    }

    // A cabinet is painted sheet, not the theme's patterned surface: its box takes a plain twin of
    // its colour (the same box: the collider does not change), with a dark plinth under it and a
    // dark cornice and lid, so it reads as a piece of furniture standing on the floor.
    private static void Cabinet(LevelKit kit, GameObject prop, string name, Dresser d)
    {
        var m = kit.Materials;
        if (prop.GetBehaviour<MeshRenderer>() is { } r)
        {
            r.Material = name == "ServerRack" ? m.Props.RackBody : ReferenceEquals(r.Material, m.Metal) ? m.MetalPlain : ReferenceEquals(r.Material, m.WallDark) ? m.TrimPlain : r.Material;
        }

        d.Rim(0.06f, 0.012f, m.Props.Dark);
        d.Rim(d.Height - 0.03f, 0.02f, m.Props.Dark);
    }

    private static void Hide(GameObject prop)
    {
        if (prop.GetBehaviour<MeshRenderer>() is { } r)
        {
            r.Visible = false;
        }
    }

    /// <summary>Places details relative to one prop's box: x across, y up from the floor, z along.</summary>
    private readonly struct Dresser(LevelKit kit, Vector3 centre, Vector3 size)
    {
        public PropMaterials P => kit.Materials.Props;

        private float Hx => size.X * 0.5f;
        private float Hz => size.Z * 0.5f;

        // Whether the prop's long side runs along X (its faces are then the ±Z sides).
        private bool AlongX => size.X >= size.Z;

        private void Box(Vector3 at, Vector3 s, Material m) => kit.Block("Detail", centre + at, s, m, solid: false);

        private GameObject Shape(PrimitiveShape shape, Vector3 at, Vector3 s, Material m)
            => ScenePieces.Mesh(kit.Root.Runtime, "Detail", kit.Root, shape, m, centre + at, s, isStatic: true);

        // A point on a long face: u along the face (-1..1), y up, side ±1 (outside by out metres).
        private Vector3 OnFace(float u, float y, int side, float @out = 0.01f)
            => AlongX ? new Vector3(u * Hx, y, side * (Hz + @out)) : new Vector3(side * (Hx + @out), y, u * Hz);

        private Vector3 FaceSize(float along, float height, float depth)
            => AlongX ? new Vector3(along, height, depth) : new Vector3(depth, height, along);

        private float Long => AlongX ? size.X : size.Z;

        public float Height => size.Y;

        /// <summary>A band round the box at height y (its middle), standing out by grow metres.</summary>
        public void Rim(float y, float grow, Material m) => Box(new Vector3(0f, y, 0f), new Vector3(size.X + (2f * grow), 0.06f, size.Z + (2f * grow)), m);

        public void ServerRack()
        {
            var units = Math.Max(1, (int)(Long / 0.7f));

            // Vent slats along the lid, one row per unit.
            for (var i = 0; i < units; i++)
            {
                var u = -1f + ((i + 0.5f) * 2f / units);
                for (var k = -1; k <= 1; k++)
                {
                    var at = OnFace(u, size.Y + 0.005f, 0, -Math.Min(Hx, Hz)) + (AlongX ? new Vector3(0f, 0f, k * Hz * 0.45f) : new Vector3(k * Hx * 0.45f, 0f, 0f));
                    Box(at, FaceSize((Long / units) * 0.7f, 0.012f, 0.05f), P.Steel);
                }
            }

            for (var side = -1; side <= 1; side += 2)
            {
                for (var i = 0; i < units; i++)
                {
                    var u = -1f + ((i + 0.5f) * 2f / units);
                    Box(OnFace(u, size.Y * 0.5f, side), FaceSize((Long / units) - 0.08f, size.Y - 0.2f, 0.03f), P.Dark);
                    for (var row = 0; row < 5; row++)
                    {
                        var y = 0.45f + (row * (size.Y - 0.7f) / 4f);
                        var lamp = ((i + row) % 3) switch { 0 => P.LedGreen, 1 => P.LedAmber, _ => P.LedGreen };
                        Box(OnFace(u - (0.25f / units), y, side, 0.03f), FaceSize(0.05f, 0.04f, 0.02f), lamp);
                        Box(OnFace(u + (0.1f / units), y, side, 0.03f), FaceSize(0.22f, 0.025f, 0.02f), P.Steel);
                    }
                }
            }
        }

        public void Shelving(Material frame, Material a, Material b, Material c)
        {
            var shelves = 4;
            var bays = Math.Max(1, (int)(Long / 1.2f));
            for (var i = 0; i <= bays; i++)
            {
                var u = -1f + (i * 2f / bays);
                Box(OnFace(u * 0.98f, size.Y * 0.5f, 0, -Math.Min(Hx, Hz)), FaceSize(0.06f, size.Y, AlongX ? size.Z : size.X), frame);
            }

            Material[] files = [a, b, c, a, c];
            for (var s = 0; s < shelves; s++)
            {
                var y = 0.1f + (s * (size.Y - 0.15f) / (shelves - 1));
                Box(OnFace(0f, y, 0, -Math.Min(Hx, Hz)), FaceSize(Long, 0.05f, AlongX ? size.Z : size.X), frame);
                if (s == shelves - 1)
                {
                    break;
                }

                // Files and boxes on the shelf, of varied widths and heights.
                var at = -Long * 0.5f + 0.08f;
                var n = 0;
                while (at < (Long * 0.5f) - 0.25f)
                {
                    var w = 0.12f + (((s * 7) + n) % 4 * 0.07f);
                    var h = (size.Y - 0.15f) / (shelves - 1) * (0.55f + ((n + s) % 3 * 0.12f));
                    var u = (at + (w * 0.5f)) / (Long * 0.5f);
                    Box(OnFace(u, y + 0.025f + (h * 0.5f), 0, -Math.Min(Hx, Hz)), FaceSize(w - 0.02f, h, (AlongX ? size.Z : size.X) * 0.8f), files[(n + s) % files.Length]);
                    at += w + (n % 5 == 4 ? 0.2f : 0f);
                    n++;
                }
            }
        }

        public void Drawers(int rows)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                for (var r = 0; r < rows; r++)
                {
                    var y = (r + 0.5f) * size.Y / rows;
                    Box(OnFace(0f, y - (size.Y / rows * 0.5f) + 0.01f, side), FaceSize(Long * 0.96f, 0.02f, 0.02f), P.Dark);
                    Box(OnFace(0f, y, side, 0.03f), FaceSize(Math.Min(0.3f, Long * 0.3f), 0.04f, 0.03f), P.Steel);
                }
            }
        }

        public void Desk(bool screen)
        {
            var top = size.Y;
            Box(new Vector3(0f, top - 0.03f, 0f), new Vector3(size.X + 0.06f, 0.06f, size.Z + 0.06f), kit.Materials.Crate);
            foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                Box(new Vector3(sx * (Hx - 0.06f), (top - 0.06f) * 0.5f, sz * (Hz - 0.06f)), new Vector3(0.07f, top - 0.06f, 0.07f), P.Dark);
            }

            // A modesty panel and a drawer block, so the desk reads from above as furniture with weight.
            Box(new Vector3(Hx * 0.55f, (top - 0.06f) * 0.5f, 0f), new Vector3(Math.Min(0.45f, size.X * 0.3f), top - 0.1f, size.Z - 0.15f), kit.Materials.MetalPlain);
            if (!screen)
            {
                Box(new Vector3(-Hx * 0.3f, top + 0.02f, 0f), new Vector3(0.5f, 0.03f, 0.35f), P.Paper);
                Box(new Vector3(Hx * 0.3f, top + 0.05f, Hz * 0.3f), new Vector3(0.3f, 0.1f, 0.22f), P.FileRed);
                return;
            }

            // A monitor on a stand facing along the desk's shorter side, a keyboard and papers.
            var faceZ = size.X >= size.Z;
            var back = faceZ ? new Vector3(-Hx * 0.2f, 0f, Hz * 0.55f) : new Vector3(Hx * 0.55f, 0f, -Hz * 0.2f);
            Box(back + new Vector3(0f, top + 0.12f, 0f), new Vector3(0.06f, 0.24f, 0.06f), P.Dark);
            Box(back + new Vector3(0f, top + 0.42f, 0f), faceZ ? new Vector3(0.7f, 0.42f, 0.05f) : new Vector3(0.05f, 0.42f, 0.7f), P.Dark);
            Box(back + new Vector3(0f, top + 0.42f, 0f) + (faceZ ? new Vector3(0f, 0f, -0.03f) : new Vector3(-0.03f, 0f, 0f)), faceZ ? new Vector3(0.62f, 0.35f, 0.02f) : new Vector3(0.02f, 0.35f, 0.62f), P.Screen);
            var front = faceZ ? new Vector3(-Hx * 0.2f, top + 0.015f, -Hz * 0.2f) : new Vector3(-Hx * 0.2f, top + 0.015f, -Hz * 0.2f);
            Box(front, faceZ ? new Vector3(0.5f, 0.03f, 0.17f) : new Vector3(0.17f, 0.03f, 0.5f), P.Dark);
            Box(new Vector3(Hx * 0.55f, top + 0.01f, -Hz * 0.4f), new Vector3(0.3f, 0.02f, 0.22f), P.Paper);
        }

        public void Console()
        {
            for (var side = -1; side <= 1; side += 2)
            {
                var screens = Math.Max(1, (int)(Long / 0.9f));
                for (var i = 0; i < screens; i++)
                {
                    var u = -1f + ((i + 0.5f) * 2f / screens);
                    Box(OnFace(u, size.Y + 0.25f, 0, -Math.Min(Hx, Hz)) + (AlongX ? new Vector3(0f, 0f, side * 0.05f) : new Vector3(side * 0.05f, 0f, 0f)), FaceSize(0.7f, 0.4f, 0.03f), i % 2 == 0 ? P.Screen : P.LedGreen);
                }

                for (var i = 0; i < 6; i++)
                {
                    Box(OnFace(-0.8f + (i * 0.32f), size.Y * 0.75f, side, 0.02f), FaceSize(0.08f, 0.05f, 0.02f), i % 3 == 0 ? P.LedRed : P.LedAmber);
                }
            }

            Box(new Vector3(0f, size.Y + 0.015f, 0f), FaceSize(Long * 0.9f, 0.03f, Math.Min(size.X, size.Z) * 0.5f), P.Dark);
        }

        public void WallScreens()
        {
            var n = Math.Max(1, (int)(Long / 1.4f));
            for (var i = 0; i < n; i++)
            {
                for (var row = 0; row < 2; row++)
                {
                    var u = -1f + ((i + 0.5f) * 2f / n);
                    Box(OnFace(u, 0.55f + (row * 0.9f), -1, 0.01f), FaceSize((Long / n) - 0.12f, 0.75f, 0.02f), (i + row) % 3 == 0 ? P.LedGreen : P.Screen);
                }
            }
        }

        public void LabBench()
        {
            Box(new Vector3(0f, size.Y + 0.02f, 0f), new Vector3(size.X + 0.08f, 0.04f, size.Z + 0.08f), P.Dark);
            Drawers(2);
            var n = Math.Max(2, (int)(Long / 0.45f));
            MeshRenderer? glass = null;
            for (var i = 0; i < n; i++)
            {
                var u = -0.85f + (i * 1.7f / (n - 1));
                var at = OnFace(u, 0f, 0, -Math.Min(Hx, Hz));
                var tall = 0.18f + (i % 3 * 0.08f);
                glass = Together(glass, PrimitiveShape.Cylinder, at + new Vector3(0f, size.Y + 0.04f + (tall * 0.5f), 0f), new Vector3(0.11f, tall, 0.11f), P.Glass);
                Shape(PrimitiveShape.Cylinder, at + new Vector3(0f, size.Y + 0.04f + (tall * 0.22f), 0f), new Vector3(0.085f, tall * 0.4f, 0.085f), i % 2 == 0 ? P.Liquid : P.LedAmber);
            }

            // A microscope at one end.
            var end = OnFace(0.85f, 0f, 0, -Math.Min(Hx, Hz));
            Box(end + new Vector3(0f, size.Y + 0.07f, 0f), new Vector3(0.2f, 0.06f, 0.2f), P.Dark);
            Box(end + new Vector3(0f, size.Y + 0.25f, 0f), new Vector3(0.06f, 0.32f, 0.06f), P.Steel);
        }

        public void SeatBench()
        {
            Box(new Vector3(0f, size.Y - 0.04f, 0f), new Vector3(size.X, 0.08f, size.Z), P.Wood);
            foreach (var u in new[] { -0.8f, 0.8f })
            {
                Box(OnFace(u, (size.Y - 0.08f) * 0.5f, 0, -Math.Min(Hx, Hz)), FaceSize(0.08f, size.Y - 0.08f, Math.Min(size.X, size.Z) * 0.8f), P.Dark);
            }
        }

        // A column: a plinth at its foot and a capital under the ceiling line, in a dark metal.
        public void Pillar(Material m)
        {
            Box(new Vector3(0f, 0.16f, 0f), new Vector3(size.X + 0.12f, 0.32f, size.Z + 0.12f), m);
            Box(new Vector3(0f, size.Y - 0.09f, 0f), new Vector3(size.X + 0.1f, 0.18f, size.Z + 0.1f), m);
            Box(new Vector3(0f, size.Y - 0.26f, 0f), new Vector3(size.X + 0.04f, 0.06f, size.Z + 0.04f), m);
        }

        public void FumeHood()
        {
            Box(new Vector3(0f, size.Y * 0.5f, -Hz - 0.02f), new Vector3(size.X * 0.8f, size.Y * 0.4f, 0.03f), P.Glass);
            Box(new Vector3(0f, size.Y * 0.5f, Hz + 0.02f), new Vector3(size.X * 0.8f, size.Y * 0.4f, 0.03f), P.Glass);
            Box(new Vector3(0f, size.Y * 0.85f, 0f), new Vector3(size.X + 0.04f, 0.08f, size.Z + 0.04f), P.Lamp);
            Box(new Vector3(0f, size.Y * 0.3f, 0f), new Vector3(size.X + 0.06f, 0.05f, size.Z + 0.06f), P.Dark);
        }

        // A tiled cubicle: an enamel tray at its foot, a steel rail and a shower head on the open side.
        public void Shower()
        {
            Box(new Vector3(0f, 0.06f, 0f), new Vector3(size.X + 0.06f, 0.12f, size.Z + 0.06f), P.Enamel);
            Box(new Vector3(0f, size.Y + 0.02f, 0f), new Vector3(size.X + 0.04f, 0.04f, size.Z + 0.04f), P.Steel);
            var open = -Hx - 0.04f;
            Box(new Vector3(open, 1.95f, 0f), new Vector3(0.04f, 0.04f, size.Z * 0.9f), P.Steel);
            Box(new Vector3(open, 1.2f, -Hz * 0.45f), new Vector3(0.03f, 1.5f, Hz * 0.6f), P.FileBlue);
            Box(new Vector3(open - 0.04f, 1.75f, Hz * 0.3f), new Vector3(0.1f, 0.06f, 0.18f), P.Steel);
        }

        public void Chair()
        {
            // Seat, back (on the -Z side, so a chair pulled up to a desk north of it shows its back to the camera), post and foot.
            Box(new Vector3(0f, 0.46f, 0f), new Vector3(size.X, 0.07f, size.Z), P.Dark);
            Box(new Vector3(0f, 0.75f, -Hz + 0.04f), new Vector3(size.X * 0.9f, 0.5f, 0.06f), P.Dark);
            Box(new Vector3(0f, 0.22f, 0f), new Vector3(0.06f, 0.44f, 0.06f), P.Steel);
            Box(new Vector3(0f, 0.03f, 0f), new Vector3(size.X * 0.9f, 0.04f, 0.08f), P.Steel);
            Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.08f, 0.04f, size.Z * 0.9f), P.Steel);
        }

        public void WaterCooler()
        {
            Box(new Vector3(0f, 0.5f, 0f), new Vector3(size.X, 1f, size.Z), P.Enamel);
            Box(new Vector3(0f, 0.75f, -Hz - 0.01f), new Vector3(size.X * 0.6f, 0.2f, 0.04f), P.Dark);
            Box(new Vector3(-size.X * 0.15f, 0.82f, -Hz - 0.03f), new Vector3(0.05f, 0.05f, 0.05f), P.LedRed);
            Box(new Vector3(size.X * 0.15f, 0.82f, -Hz - 0.03f), new Vector3(0.05f, 0.05f, 0.05f), P.Screen);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, 1f + ((size.Y - 1f) * 0.5f), 0f), new Vector3(size.X * 0.8f, size.Y - 1f, size.Z * 0.8f), P.Water);
        }

        public void Copier()
        {
            Box(new Vector3(0f, size.Y * 0.5f, 0f), size, P.Enamel);
            Box(new Vector3(0f, size.Y + 0.02f, 0f), new Vector3(size.X * 0.9f, 0.04f, size.Z * 0.8f), P.Dark);
            Box(new Vector3(Hx * 0.5f, size.Y + 0.05f, -Hz * 0.6f), new Vector3(0.25f, 0.04f, 0.12f), P.Screen);
            Box(new Vector3(-Hx - 0.15f, size.Y * 0.7f, 0f), new Vector3(0.3f, 0.03f, size.Z * 0.6f), P.Paper);
            Rim(size.Y * 0.35f, 0.005f, P.Dark);
        }

        // A counter of basins with taps and a mirror over it; its back (the +Z side) stands at the wall.
        public void SinkRow()
        {
            Box(new Vector3(0f, size.Y - 0.04f, 0f), new Vector3(size.X, 0.08f, size.Z), P.Enamel);
            Box(new Vector3(0f, (size.Y - 0.08f) * 0.5f, Hz * 0.3f), new Vector3(size.X - 0.1f, size.Y - 0.08f, size.Z * 0.4f), kit.Materials.MetalPlain);
            var basins = Math.Max(1, (int)(size.X / 0.9f));
            for (var i = 0; i < basins; i++)
            {
                var x = -Hx + ((i + 0.5f) * size.X / basins);
                Box(new Vector3(x, size.Y + 0.005f, -Hz * 0.1f), new Vector3(0.45f, 0.012f, size.Z * 0.55f), P.Steel);
                Box(new Vector3(x, size.Y + 0.09f, Hz * 0.65f), new Vector3(0.04f, 0.18f, 0.04f), P.Steel);
                Box(new Vector3(x, 1.55f, Hz - 0.02f), new Vector3(0.62f, 0.75f, 0.03f), P.Steel);
                Box(new Vector3(x, 1.55f, Hz - 0.04f), new Vector3(0.56f, 0.69f, 0.03f), P.Mirror);
            }

            Box(new Vector3(0f, 2.05f, Hz - 0.07f), new Vector3(size.X * 0.9f, 0.06f, 0.1f), P.Lamp);
        }

        public void LaundryBin()
        {
            Box(new Vector3(0f, (size.Y * 0.5f) + 0.05f, 0f), new Vector3(size.X, size.Y - 0.1f, size.Z), P.FileBuff);
            Box(new Vector3(0f, size.Y - 0.02f, 0f), new Vector3(size.X + 0.04f, 0.04f, size.Z + 0.04f), P.Steel);
            Box(new Vector3(0f, size.Y - 0.04f, 0f), new Vector3(size.X * 0.8f, 0.02f, size.Z * 0.7f), P.Paper);
            Box(new Vector3(0f, 0.05f, 0f), new Vector3(size.X + 0.02f, 0.1f, size.Z + 0.02f), P.Dark);
        }

        public void Bollard()
        {
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.45f, 0f), new Vector3(size.X * 0.8f, size.Y * 0.9f, size.Z * 0.8f), P.Dark);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.93f, 0f), new Vector3(size.X, size.Y * 0.14f, size.Z), P.Dark);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(size.X * 0.84f, 0.06f, size.Z * 0.84f), P.LedAmber);
        }

        public void RopeCoil()
        {
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.25f, 0f), new Vector3(size.X, size.Y * 0.5f, size.Z), P.Rope);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.75f, 0f), new Vector3(size.X * 0.86f, size.Y * 0.5f, size.Z * 0.86f), P.Rope);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y + 0.002f, 0f), new Vector3(size.X * 0.4f, 0.01f, size.Z * 0.4f), P.Dark);
        }

        // A lamp on a post, its arm reaching towards the middle of the level (x = 0), and the pool of its light on the ground.
        public void LampPost()
        {
            var arm = centre.X > 0f ? -1f : 1f;
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(0.14f, size.Y, 0.14f), P.Dark);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.3f, 0.3f, 0.3f), P.Dark);
            Box(new Vector3(arm * 0.45f, size.Y - 0.05f, 0f), new Vector3(0.9f, 0.08f, 0.1f), P.Dark);
            Box(new Vector3(arm * 0.8f, size.Y - 0.14f, 0f), new Vector3(0.4f, 0.1f, 0.26f), P.Dark);
            Box(new Vector3(arm * 0.8f, size.Y - 0.2f, 0f), new Vector3(0.34f, 0.03f, 0.2f), P.Lamp);
            Shape(PrimitiveShape.Plane, new Vector3(arm * 0.8f, 0.011f, 0f), new Vector3(4.5f, 0.001f, 4.5f), P.LightPool);
        }

        public void Extinguisher()
        {
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y * 0.45f, 0f), new Vector3(size.X, size.Y * 0.9f, size.Z), P.FileRed);
            Box(new Vector3(0f, size.Y * 0.95f, 0f), new Vector3(size.X * 0.4f, size.Y * 0.12f, size.Z * 0.4f), P.Dark);
        }

        public void GoldBars()
        {
            Box(new Vector3(0f, 0.06f, 0f), new Vector3(size.X, 0.12f, size.Z), P.Wood);
            var layers = Math.Max(1, (int)((size.Y - 0.12f) / 0.09f));
            for (var l = 0; l < layers; l++)
            {
                var w = size.X * (1f - (l * 0.12f));
                Box(new Vector3(0f, 0.12f + (l * 0.09f) + 0.04f, 0f), new Vector3(w, 0.08f, size.Z * (1f - (l * 0.12f))), P.Gold);
                for (var i = 1; i < 4; i++)
                {
                    Box(new Vector3(-w * 0.5f + (i * w / 4f), 0.12f + (l * 0.09f) + 0.04f, 0f), new Vector3(0.015f, 0.082f, size.Z * (1f - (l * 0.12f)) + 0.004f), P.Wood);
                }
            }
        }

        // A painted ring with an H in it, flat on the roof.
        public void Helipad()
        {
            var y = 0.004f;
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, y, 0f), new Vector3(size.X, 0.004f, size.Z), P.Paper);
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, y + 0.002f, 0f), new Vector3(size.X - 0.3f, 0.004f, size.Z - 0.3f), P.Dark);
            Box(new Vector3(-size.X * 0.16f, y + 0.004f, 0f), new Vector3(0.2f, 0.004f, size.Z * 0.42f), P.Paper);
            Box(new Vector3(size.X * 0.16f, y + 0.004f, 0f), new Vector3(0.2f, 0.004f, size.Z * 0.42f), P.Paper);
            Box(new Vector3(0f, y + 0.004f, 0f), new Vector3(size.X * 0.32f, 0.004f, 0.2f), P.Paper);
        }

        public void Crate()
        {
            var m = kit.Materials.CrateDark;
            foreach (var y in new[] { 0.06f, size.Y - 0.06f })
            {
                Box(new Vector3(0f, y, 0f), new Vector3(size.X + 0.04f, 0.1f, size.Z + 0.04f), m);
            }

            foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                Box(new Vector3(sx * (Hx - 0.04f), size.Y * 0.5f, sz * (Hz - 0.04f)), new Vector3(0.1f, size.Y, 0.1f), m);
            }

            // A diagonal-looking cross batten on top.
            Box(new Vector3(0f, size.Y + 0.01f, 0f), new Vector3(size.X * 0.9f, 0.02f, 0.1f), m);
            Box(new Vector3(0f, size.Y + 0.01f, 0f), new Vector3(0.1f, 0.02f, size.Z * 0.9f), m);
        }

        public void Container()
        {
            // Doors on the end faces, with their locking bars; a rim round the roof.
            var alongX = AlongX;
            for (var side = -1; side <= 1; side += 2)
            {
                var endAt = alongX ? new Vector3(side * (Hx + 0.02f), 0f, 0f) : new Vector3(0f, 0f, side * (Hz + 0.02f));
                var across = alongX ? size.Z : size.X;
                Box(endAt + new Vector3(0f, size.Y * 0.5f, 0f), alongX ? new Vector3(0.03f, size.Y * 0.94f, across * 0.94f) : new Vector3(across * 0.94f, size.Y * 0.94f, 0.03f), kit.Materials.TrimPlain);
                foreach (var f in new[] { -0.3f, -0.08f, 0.08f, 0.3f })
                {
                    var off = alongX ? new Vector3(side * 0.03f, size.Y * 0.5f, f * across) : new Vector3(f * across, size.Y * 0.5f, side * 0.03f);
                    Box(endAt + off, alongX ? new Vector3(0.03f, size.Y * 0.9f, 0.05f) : new Vector3(0.05f, size.Y * 0.9f, 0.03f), P.Steel);
                }
            }

            Box(new Vector3(0f, size.Y + 0.03f, 0f), new Vector3(size.X + 0.06f, 0.06f, size.Z + 0.06f), kit.Materials.TrimPlain);
        }

        public void Lockers()
        {
            var doors = Math.Max(1, (int)(Long / 0.4f));
            for (var side = -1; side <= 1; side += 2)
            {
                for (var i = 0; i <= doors; i++)
                {
                    Box(OnFace(-1f + (i * 2f / doors), size.Y * 0.5f, side), FaceSize(0.025f, size.Y - 0.1f, 0.02f), P.Dark);
                }

                for (var i = 0; i < doors; i++)
                {
                    var u = -1f + ((i + 0.5f) * 2f / doors);
                    Box(OnFace(u, size.Y * 0.82f, side), FaceSize(0.2f, 0.12f, 0.02f), P.Dark);
                    Box(OnFace(u + (0.6f / doors), size.Y * 0.5f, side, 0.03f), FaceSize(0.03f, 0.14f, 0.03f), P.Steel);
                }
            }
        }

        public void Freezer()
        {
            Drawers(2);
            Box(OnFace(0.5f, size.Y * 0.85f, -1, 0.02f), FaceSize(0.25f, 0.08f, 0.02f), P.LedGreen);
            Box(OnFace(0.5f, size.Y * 0.85f, 1, 0.02f), FaceSize(0.25f, 0.08f, 0.02f), P.LedGreen);
        }

        public void SpecimenCase()
        {
            // The glass case stands on a dark plinth, with specimen jars inside.
            Box(new Vector3(0f, 0.25f, 0f), new Vector3(size.X + 0.06f, 0.5f, size.Z + 0.06f), P.Dark);
            for (var i = 0; i < 3; i++)
            {
                var x = (i - 1) * size.X * 0.3f;
                Shape(PrimitiveShape.Cylinder, new Vector3(x, 0.72f, 0f), new Vector3(0.22f, 0.44f, 0.22f), i == 1 ? P.LedAmber : P.Liquid);
            }

            Box(new Vector3(0f, size.Y + 0.03f, 0f), new Vector3(size.X + 0.06f, 0.06f, size.Z + 0.06f), P.Steel);
        }

        public void DepositBoxes()
        {
            var cols = Math.Max(1, (int)(Long / 0.5f));
            var rows = Math.Max(1, (int)(size.Y / 0.4f));
            for (var side = -1; side <= 1; side += 2)
            {
                for (var c = 0; c < cols; c++)
                {
                    for (var r = 0; r < rows; r++)
                    {
                        var u = -1f + ((c + 0.5f) * 2f / cols);
                        var y = (r + 0.5f) * size.Y / rows;
                        Box(OnFace(u, y, side), FaceSize((Long / cols) - 0.05f, (size.Y / rows) - 0.05f, 0.02f), kit.Materials.MetalPlain);
                        Box(OnFace(u, y, side, 0.035f), FaceSize(0.05f, 0.05f, 0.03f), P.Steel);
                    }
                }
            }
        }

        public void Plant()
        {
            Shape(PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(size.X * 0.8f, 0.4f, size.Z * 0.8f), kit.Materials.CrateDark);
            Shape(PrimitiveShape.Sphere, new Vector3(0f, 0.75f, 0f), new Vector3(size.X * 1.1f, 0.8f, size.Z * 1.1f), P.Leaf);
            Shape(PrimitiveShape.Sphere, new Vector3(0.08f, 1.05f, -0.05f), new Vector3(size.X * 0.7f, 0.5f, size.Z * 0.7f), P.Leaf);
        }

        public void Sofa()
        {
            Box(OnFace(0f, size.Y * 0.75f, -1, -0.15f), FaceSize(Long, size.Y * 0.5f, 0.3f), kit.Materials.MetalPlain);
            Box(new Vector3(0f, size.Y * 0.55f, 0f), new Vector3(size.X * 0.9f, 0.08f, size.Z * 0.9f), P.FileBlue);
        }

        public void AirHandler()
        {
            for (var side = -1; side <= 1; side += 2)
            {
                for (var i = 0; i < 5; i++)
                {
                    Box(OnFace(0f, 0.35f + (i * (size.Y - 0.6f) / 4f), side), FaceSize(Long * 0.8f, 0.05f, 0.03f), P.Dark);
                }
            }

            Shape(PrimitiveShape.Cylinder, new Vector3(0f, size.Y + 0.05f, 0f), new Vector3(Math.Min(size.X, size.Z) * 0.7f, 0.1f, Math.Min(size.X, size.Z) * 0.7f), P.Dark);
        }

        public void Drums()
        {
            var n = 2;
            for (var i = 0; i < n; i++)
            {
                var x = (i - 0.5f) * size.X * 0.5f;
                Shape(PrimitiveShape.Cylinder, new Vector3(x, size.Y * 0.5f, 0f), new Vector3(size.X * 0.45f, size.Y, size.Z * 0.9f), i == 0 ? P.FileRed : P.FileBlue);
                Shape(PrimitiveShape.Cylinder, new Vector3(x, size.Y * 0.75f, 0f), new Vector3(size.X * 0.47f, 0.05f, size.Z * 0.92f), P.Dark);
            }
        }

        public void Forklift()
        {
            Box(new Vector3(0f, size.Y + 0.4f, -Hz * 0.2f), new Vector3(size.X * 0.9f, 0.06f, size.Z * 0.5f), P.Dark);
            Box(new Vector3(0f, size.Y * 0.6f, Hz + 0.05f), new Vector3(size.X * 0.7f, size.Y * 1.2f, 0.08f), P.Dark);
            Box(new Vector3(-Hx * 0.4f, 0.08f, Hz + 0.45f), new Vector3(0.12f, 0.05f, 0.8f), P.Steel);
            Box(new Vector3(Hx * 0.4f, 0.08f, Hz + 0.45f), new Vector3(0.12f, 0.05f, 0.8f), P.Steel);
            Box(new Vector3(0f, size.Y + 0.5f, -Hz * 0.2f), new Vector3(0.15f, 0.1f, 0.15f), P.LedAmber);
        }

        public void VaultDoorLeaf()
        {
            // A round steel door swung back flat against the wall, its face along X: the slab,
            // a rim of bolts, the wheel with its spokes, and the hinge block.
            var r = Math.Min(size.X, size.Y) * 0.5f;
            var cy = size.Y * 0.5f;
            Turned(PrimitiveShape.Cylinder, new Vector3(0f, cy, 0f), new Vector3(r * 2f, size.Z, r * 2f), P.Steel);
            Turned(PrimitiveShape.Cylinder, new Vector3(0f, cy, -Hz - 0.03f), new Vector3(r * 1.5f, 0.06f, r * 1.5f), kit.Materials.MetalPlain);
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6f;
                Box(new Vector3(MathF.Cos(a) * r * 0.88f, cy + (MathF.Sin(a) * r * 0.88f), -Hz - 0.03f), new Vector3(0.1f, 0.1f, 0.08f), P.Dark);
            }

            Turned(PrimitiveShape.Cylinder, new Vector3(0f, cy, -Hz - 0.12f), new Vector3(0.7f, 0.05f, 0.7f), P.Dark);
            for (var i = 0; i < 3; i++)
            {
                var spoke = Shape(PrimitiveShape.Box, new Vector3(0f, cy, -Hz - 0.12f), new Vector3(0.9f, 0.06f, 0.06f), P.Steel);
                spoke.Transform.LocalRotation = Rotations.Euler(0f, 0f, i * 60f);
            }

            Box(new Vector3(-Hx - 0.1f, cy, 0f), new Vector3(0.25f, size.Y * 0.7f, size.Z * 0.8f), P.Dark);
        }

        // Translucent pieces are drawn one by one, so a row of them (the glassware on a bench) is one
        // renderer: the first piece, with the others as its extra parts.
        private MeshRenderer Together(MeshRenderer? first, PrimitiveShape shape, Vector3 at, Vector3 s, Material m)
        {
            if (first is null)
            {
                return Shape(shape, at, s, m).GetBehaviour<MeshRenderer>()!;
            }

            CompoundShape.Join(first, shape, centre + at, s);
            return first;
        }

        // A shape whose own Y axis is turned to face along Z (a disc standing up).
        private void Turned(PrimitiveShape shape, Vector3 at, Vector3 s, Material m)
            => Shape(shape, at, s, m).Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);

        public void Van()
        {
            Box(new Vector3(0f, size.Y * 0.72f, Hz + 0.01f), new Vector3(size.X * 0.8f, size.Y * 0.3f, 0.02f), P.Glass);
            foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var wheel = Shape(PrimitiveShape.Cylinder, new Vector3(sx * (Hx + 0.02f), 0.35f, sz * Hz * 0.6f), new Vector3(0.7f, 0.2f, 0.7f), P.Dark);
                wheel.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            }

            Box(new Vector3(-Hx * 0.6f, 0.5f, Hz + 0.02f), new Vector3(0.3f, 0.12f, 0.02f), P.Lamp);
            Box(new Vector3(Hx * 0.6f, 0.5f, Hz + 0.02f), new Vector3(0.3f, 0.12f, 0.02f), P.Lamp);
        }
    }
}

/// <summary>
/// Furnishes the first room of a level against its side walls, in the level's theme: screens,
/// boards and notices in an office, shelves of boxes in a warehouse, glass cabinets in a lab, shelves
/// of files in an archive, pipes and lamps outside, pictures in a bank; and a rug or a floor mark in
/// the middle, and a board and a clock on the far wall. Everything hangs on the walls (above the
/// height of a head, or flat against the far wall) or lies flat on the floor,
/// so it blocks nothing and needs no collider; a piece that would reach into a prop standing at the
/// wall (lockers, a cabinet) is left out.
/// </summary>
public static class RoomDressing
{
    public static void FirstRoom(LevelKit kit, float x1, float z1, float x2, float z2)
    {
        var p = kit.Materials.Props;
        var theme = LevelLook.DefaultTheme(kit.Number, night: kit.Number is 6 or 8);
        var midZ = (z1 + z2) * 0.5f;
        var depth = z2 - z1;
        var inner = (LevelKit.WallThickness * 0.5f) + 0.02f;
        for (var side = -1; side <= 1; side += 2)
        {
            var wallX = side < 0 ? x1 + inner : x2 - inner;
            void Panel(float z, float y, float w, float h, float d, Material m)
            {
                var at = new Vector3(wallX - (side * d * 0.5f), y, z);
                var size = new Vector3(d, h, w);
                if (kit.IsClear(at, size))
                {
                    kit.Block("Dressing", at, size, m, solid: false);
                }
            }

            switch (theme)
            {
                case LevelTheme.Office or LevelTheme.Vault:
                    Panel(midZ - (depth * 0.18f), 1.9f, 1.6f, 0.9f, 0.05f, p.Dark);
                    Panel(midZ - (depth * 0.18f), 1.9f, 1.45f, 0.78f, 0.07f, side < 0 ? p.Screen : p.Paper);
                    Panel(midZ + (depth * 0.2f), 1.85f, 1.2f, 0.8f, 0.04f, p.Wood);
                    for (var i = 0; i < 4; i++)
                    {
                        Panel(midZ + (depth * 0.2f) - 0.4f + (i * 0.27f), 1.8f + (i % 2 * 0.18f), 0.18f, 0.2f, 0.06f, i % 2 == 0 ? p.Paper : p.LedAmber);
                    }

                    break;
                case LevelTheme.Warehouse:
                    for (var shelf = 0; shelf < 2; shelf++)
                    {
                        var y = 1.9f + (shelf * 0.55f);
                        Panel(midZ, y, depth * 0.5f, 0.05f, 0.45f, kit.Materials.MetalPlain);
                        for (var i = 0; i < 5; i++)
                        {
                            Panel(midZ - (depth * 0.2f) + (i * depth * 0.1f), y + 0.2f, 0.4f, 0.35f, 0.38f, i % 2 == 0 ? p.Wood : p.FileBuff);
                        }
                    }

                    Panel(midZ, 0.15f, depth * 0.8f, 0.3f, 0.04f, kit.Materials.WallDark);
                    break;
                case LevelTheme.Lab:
                    Panel(midZ, 1.95f, 2.2f, 0.9f, 0.35f, kit.Materials.MetalPlain);
                    Panel(midZ, 1.95f, 2f, 0.75f, 0.37f, p.Glass);
                    for (var i = 0; i < 5; i++)
                    {
                        Panel(midZ - 0.8f + (i * 0.4f), 1.85f, 0.12f, 0.25f, 0.14f, i % 2 == 0 ? p.Liquid : p.LedAmber);
                    }

                    Panel(midZ + (depth * 0.3f), 1.8f, 0.9f, 0.6f, 0.05f, p.LedGreen);
                    break;
                case LevelTheme.Archive:
                    for (var shelf = 0; shelf < 2; shelf++)
                    {
                        var y = 1.85f + (shelf * 0.5f);
                        Panel(midZ, y, depth * 0.6f, 0.04f, 0.3f, kit.Materials.TrimPlain);
                        for (var i = 0; i < 12; i++)
                        {
                            Panel(midZ - (depth * 0.27f) + (i * depth * 0.046f), y + 0.17f, 0.1f + (i % 3 * 0.04f), 0.3f - (i % 2 * 0.05f), 0.24f, (i % 3) switch { 0 => p.FileBlue, 1 => p.FileRed, _ => p.FileBuff });
                        }
                    }

                    break;
                case LevelTheme.Bank:
                    foreach (var z in new[] { midZ - (depth * 0.2f), midZ + (depth * 0.2f) })
                    {
                        Panel(z, 1.85f, 1.1f, 0.8f, 0.05f, kit.Materials.TrimPlain);
                        Panel(z, 1.85f, 0.95f, 0.65f, 0.07f, side < 0 ? p.FileBlue : p.Leaf);
                        Panel(z, 2.45f, 0.3f, 0.08f, 0.12f, p.Lamp);
                    }

                    break;
                default:
                    // Outside: pipes along the wall, a junction box and a lamp.
                    Panel(midZ, 2.3f, depth * 0.9f, 0.14f, 0.14f, kit.Materials.MetalPlain);
                    Panel(midZ, 2.05f, depth * 0.9f, 0.1f, 0.1f, kit.Materials.TrimPlain);
                    Panel(midZ + (depth * 0.25f), 1.6f, 0.5f, 0.6f, 0.2f, kit.Materials.MetalPlain);
                    Panel(midZ + (depth * 0.25f), 1.75f, 0.12f, 0.08f, 0.22f, p.LedRed);
                    Panel(midZ - (depth * 0.25f), 2.6f, 0.35f, 0.12f, 0.25f, p.Lamp);
                    break;
            }
        }

        FarWall(kit, theme, x1, x2, z2);

        // A rug (indoors) or painted floor marks (outside), a hair above the floor, with a border.
        var rug = theme switch
        {
            LevelTheme.Office or LevelTheme.Bank or LevelTheme.Archive => p.FileRed,
            LevelTheme.Lab => p.Steel,
            _ => kit.Materials.WallDark,
        };
        var rugWidth = Math.Min(x2 - x1 - 4f, 3.2f);
        var rugAt = new Vector3((x1 + x2) * 0.5f, 0.006f, midZ - (depth * 0.1f));
        var rugSize = new Vector3(rugWidth, 0.012f, Math.Min(depth - 4f, 2.4f));

        // A dark border round the field, so it reads as a mat laid on the floor.
        kit.Block("Dressing", rugAt, rugSize + new Vector3(0.24f, 0f, 0.24f), p.Dark, solid: false);
        kit.Block("Dressing", rugAt + new Vector3(0f, 0.004f, 0f), rugSize, rug, solid: false);
    }

    /// <summary>
    /// The wall the play camera faces as the level starts (the far one, at <paramref name="z"/>): a
    /// board or screen in a dark frame with a lamp over it, and a clock, each only where the wall
    /// stands behind it (not in a doorway or before a door's frame) and nothing solid is in the way.
    /// </summary>
    private static void FarWall(LevelKit kit, LevelTheme theme, float x1, float x2, float z)
    {
        var p = kit.Materials.Props;
        var inner = (LevelKit.WallThickness * 0.5f) + 0.02f;
        var face = theme switch
        {
            LevelTheme.Lab or LevelTheme.Vault => p.Screen,
            LevelTheme.Office or LevelTheme.Archive => p.Paper,
            LevelTheme.Bank => p.Leaf,
            LevelTheme.Warehouse => kit.Materials.WallDark,
            _ => kit.Materials.MetalPlain,
        };

        bool Place(float x, float y, float w, float h, float d, Material m)
        {
            var at = new Vector3(x, y, z - inner - (d * 0.5f));
            var size = new Vector3(w, h, d);
            // The wall must stand behind the piece's whole width and a door frame's width beyond it
            // (a doorway, and the frame beside it, have no collider).
            var behind = new Vector3(x, y, z);
            var frameGap = new Vector3(w + (2f * LevelKit.JambWidth) + 0.1f, h, LevelKit.WallThickness);
            if (!kit.IsClear(at, size) || !WallWhole(kit, behind, frameGap))
            {
                return false;
            }

            kit.Block("Dressing", at, size, m, solid: false);
            return true;
        }

        // The board goes where the wall allows, the middle first, then to either side.
        var width = Math.Min(2f, (x2 - x1) * 0.3f);
        foreach (var x in new[] { (x1 + x2) * 0.5f, x1 + ((x2 - x1) * 0.27f), x2 - ((x2 - x1) * 0.27f) })
        {
            if (Place(x, 1.65f, width + 0.16f, 1.06f, 0.05f, p.Dark))
            {
                Place(x, 1.65f, width, 0.9f, 0.07f, face);
                Place(x, 2.4f, width * 0.5f, 0.07f, 0.14f, p.Lamp);
                var clockX = x + ((x < (x1 + x2) * 0.5f ? 1f : -1f) * ((width * 0.5f) + 0.8f));
                if (Place(clockX, 2.2f, 0.42f, 0.42f, 0.05f, p.Dark))
                {
                    Place(clockX, 2.2f, 0.34f, 0.34f, 0.07f, p.Paper);
                    Place(clockX, 2.26f, 0.03f, 0.14f, 0.09f, p.Dark);
                    Place(clockX + 0.05f, 2.2f, 0.11f, 0.03f, 0.09f, p.Dark);
                }

                break;
            }
        }
    }

    // Whether the wall runs whole through the box: every tenth of its width meets a solid box.
    private static bool WallWhole(LevelKit kit, Vector3 centre, Vector3 size)
    {
        for (var i = 0; i <= 10; i++)
        {
            var at = centre + new Vector3(size.X * ((i / 10f) - 0.5f), 0f, 0f);
            if (kit.IsClear(at, new Vector3(0.02f, size.Y, size.Z)))
            {
                return false;
            }
        }

        return true;
    }
}

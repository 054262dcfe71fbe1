using System.Numerics;
using SilentMission.Game.Core;
using SilentMission.Platform.Animation;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Physics;
using SilentMission.Platform.Rendering;

namespace SilentMission.Game.Scenes.Levels;

/// <summary>The gameplay scene's shared materials, in one palette.</summary>
public sealed class SceneMaterials
{
    public Material Floor { get; } = new("Floor", Palette.Floor);
    public Material Wall { get; } = new("Wall", Palette.Wall);
    public Material WallDark { get; } = new("WallDark", Palette.WallDark);
    public Material Crate { get; } = new("Crate", Palette.Crate);
    public Material Metal { get; } = new("Metal", Palette.Metal);
    public Material Door { get; } = new("Door", Palette.Door);
    public Material LockedDoor { get; } = new("LockedDoor", Palette.Danger);
    public Material Exit { get; } = new("Exit", Palette.Companion.WithAlpha(0.35f));
    public Material Marker { get; } = new("Marker", Palette.Accent.WithAlpha(0.35f));
    public Material Player { get; } = new("Player", Palette.Player);
    public SecurityMaterials Security { get; } = new();
    public PropMaterials Props { get; } = new();

    // Plain twins of the theme's trim, metal and crate colours for the props' small details: a
    // pattern is not seen on a batten or a shelf board, and plain pieces all merge into one mesh.
    public Material TrimPlain { get; } = new("TrimPlain", Palette.WallDark);
    public Material MetalPlain { get; } = new("MetalPlain", Palette.Metal);
    public Material CrateDark { get; } = new("CrateDark", Palette.Crate.Shade(0.7f));

    /// <summary>Door frames (jambs and the shutter's housing): the theme's metal, darkened and muted.</summary>
    public Material DoorFrame { get; } = new("DoorFrame", FrameOf(Palette.Metal));

    private static Color FrameOf(Color metal) => Color.Lerp(metal, Color.FromHex("#262B33"), 0.5f);

    /// <summary>Sets the theme's colours on the plain twins.</summary>
    public void MatchTwins()
    {
        TrimPlain.Color = WallDark.Color;
        MetalPlain.Color = Metal.Color;
        CrateDark.Color = Crate.Color.Shade(0.7f);
        DoorFrame.Color = FrameOf(Metal.Color);
    }

    /// <summary>The environment materials whose lighting follows the level's dark mode.</summary>
    public Material[] Environment => [Floor, Wall, WallDark, Crate, Metal, Door, LockedDoor, TrimPlain, MetalPlain, CrateDark, DoorFrame, .. Props.Lit];
}

/// <summary>
/// Builds one level under its root object (a child of the game manager): floors, walls, props,
/// sliding doors, the spawn point and the level's triggers. Sizes are metres; the level's origin
/// is its spawn room.
/// </summary>
public sealed class LevelKit
{
    /// <summary>Door panels move up to local y 100; their frame scales that to this many metres.</summary>
    public const float DoorRise = 3.2f;

    public const float WallHeight = 3f;

    /// <summary>The height of a sliding door's housing over its opening.</summary>
    public const float HousingHeight = 0.45f;

    /// <summary>The width of a sliding door's jambs, beside its opening.</summary>
    public const float JambWidth = 0.16f;
    public const float WallThickness = 0.3f;

    /// <summary>How far a trigger volume's translucent column floats above the floor.</summary>
    public const float LookLift = 0.02f;

    public LevelKit(GameObject root, int number, SceneMaterials materials)
    {
        Root = root;
        Number = number;
        Materials = materials;
    }

    private (float X1, float Z1, float X2, float Z2)? _firstRoom;
    private bool _furnished;
    private readonly List<(Vector3 Centre, Vector3 Size)> _decor = new();

    public GameObject Root { get; }
    public int Number { get; }
    public SceneMaterials Materials { get; }

    /// <summary>The gameplay scene's objects outside the level that its pieces point at.</summary>
    public GameplayLinks Links { get; init; } = new();

    /// <summary>The doors built so far, for the level record's door list.</summary>
    public List<GameObject> Doors { get; } = new();

    /// <summary>A floor slab with its top at y = 0, centred on (x, z).</summary>
    public GameObject Floor(float x, float z, float width, float depth, Material? material = null)
        => Block("Floor", new Vector3(x, -0.05f, z), new Vector3(width, 0.1f, depth), material ?? Materials.Floor, solid: false);

    /// <summary>A wall along the X or Z axis from (x1, z1) to (x2, z2).</summary>
    public GameObject Wall(float x1, float z1, float x2, float z2, float height = WallHeight, Material? material = null)
    {
        var cx = (x1 + x2) * 0.5f;
        var cz = (z1 + z2) * 0.5f;
        var size = MathF.Abs(x2 - x1) >= MathF.Abs(z2 - z1)
            ? new Vector3(MathF.Abs(x2 - x1) + WallThickness, height, WallThickness)
            : new Vector3(WallThickness, height, MathF.Abs(z2 - z1) + WallThickness);
        return Block("Wall", new Vector3(cx, height * 0.5f, cz), size, material ?? Materials.Wall, solid: true);
    }

    /// <summary>A solid box standing on the floor (a crate, a desk, a pillar), dressed as what its name says (<see cref="PropLook"/>).</summary>
    public GameObject Prop(string name, float x, float z, Vector3 size, Material? material = null)
    {
        var prop = Block(name, new Vector3(x, size.Y * 0.5f, z), size, material ?? Materials.Crate, solid: true);
        PropLook.Dress(this, prop, name, new Vector3(x, 0f, z), size);
        return prop;
    }

    /// <summary>What the name of every piece of furniture that blocks nothing starts with.</summary>
    public const string DecorPrefix = "Decor";

    /// <summary>
    /// A piece of furniture that blocks nothing (no collider), dressed like a prop: it stands against
    /// a wall, out of every way through the room, and may stand <paramref name="lift"/> metres up (on
    /// another piece). The room's wall dressing keeps clear of it (<see cref="IsClear"/>).
    /// </summary>
    public GameObject Decor(string name, float x, float z, Vector3 size, Material? material = null, float lift = 0f)
    {
        var centre = new Vector3(x, lift + (size.Y * 0.5f), z);
        var piece = Block(DecorPrefix + name, centre, size, material ?? Materials.Crate, solid: false);
        _decor.Add((centre, size));
        PropLook.Dress(this, piece, name, new Vector3(x, lift, z), size);
        return piece;
    }

    /// <summary>A static box of level geometry.</summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, Material material, bool solid)
    {
        var o = ScenePieces.Mesh(Root.Runtime, name, Root, PrimitiveShape.Box, material, center, size, isStatic: true);
        if (solid)
        {
            o.AddBehaviour<BoxCollider>();
        }

        return o;
    }

    /// <summary>The spawn point: the player takes its position and heading (degrees about Y).</summary>
    public GameObject Spawn(float x, float z, float yaw = 0f)
    {
        var o = new GameObject(Root.Runtime, "PlayerPos", Root);
        o.Transform.LocalPosition = new Vector3(x, 0f, z);
        o.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        return o;
    }

    /// <summary>
    /// A sliding door across an opening of <paramref name="width"/> metres at (x, z), turned by
    /// <paramref name="yaw"/> degrees (0: the door spans X and is walked through along Z). The frame
    /// object scales local units so that the panel's rise of 100 is <see cref="DoorRise"/> metres; the
    /// panel carries the <see cref="DoorHandler"/>, a solid box and a tall trigger that keeps the player
    /// inside while the panel is up.
    /// </summary>
    public DoorHandler SlidingDoor(string name, float x, float z, float yaw = 0f, float width = 1.8f, Action<DoorHandler>? configure = null)
    {
        var scale = DoorRise / DoorHandler.OpenHeight;
        var frame = new GameObject(Root.Runtime, name + "Frame", Root);
        frame.Transform.LocalPosition = new Vector3(x, 0f, z);
        frame.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        frame.Transform.LocalScale = new Vector3(1f, scale, 1f);

        var door = new GameObject(Root.Runtime, name, frame);
        var height = WallHeight / scale;
        door.AddBehaviour<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, height * 0.5f, 0f);
            c.Size = new Vector3(width, height, 0.25f);
        });
        door.AddBehaviour<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, height * 0.5f, 0f);
            c.Size = new Vector3(width + 0.4f, height * 3f, 3.2f);
        });
        var handler = door.AddBehaviour(configure);

        // The shutter the player sees rolls up into a low housing over the opening as the door
        // rises (DoorLook), so a raised door never stands above the walls as a slab between the
        // camera and the player.
        var panel = ScenePieces.Mesh(Root.Runtime, name + "Panel", door, PrimitiveShape.Box, DoorLook.ShowsLocked(handler) ? Materials.LockedDoor : Materials.Door, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, 0.2f));
        panel.AddBehaviour<DoorLook>(l =>
        {
            l.door = handler;
            l.panel = panel.GetBehaviour<MeshRenderer>();
            l.plain = Materials.Door;
            l.locked = Materials.LockedDoor;
            l.closedHeight = height;
            l.width = width;
            l.lockSign = DoorLook.AddLockSign(door, scale);
        });

        // The frame: a housing over the opening that the shutter rolls up into, standing on two
        // jambs, in the theme's metal darkened, and a lamp through the housing's middle that shows
        // red while the door is locked and green otherwise (DoorLook). Decor only: no colliders.
        var frameYaw = Rotations.Euler(0f, yaw, 0f);
        GameObject FramePiece(string part, Vector3 at, Vector3 size, Material material, bool isStatic = true)
        {
            var piece = ScenePieces.Mesh(Root.Runtime, name + part, Root, PrimitiveShape.Box, material, new Vector3(x, 0f, z) + Vector3.Transform(at, frameYaw), size, isStatic);
            piece.Transform.LocalRotation = frameYaw;
            return piece;
        }

        var top = WallHeight + HousingHeight;
        FramePiece("Housing", new Vector3(0f, WallHeight + (HousingHeight * 0.5f), 0f), new Vector3(width + 0.6f, HousingHeight, 0.5f), Materials.DoorFrame);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            FramePiece("Jamb", new Vector3(side * ((width * 0.5f) + JambWidth * 0.5f), top * 0.5f, 0f), new Vector3(JambWidth, top, 0.44f), Materials.DoorFrame);
        }

        var lamp = FramePiece("Lamp", new Vector3(0f, WallHeight + (HousingHeight * 0.55f), 0f), new Vector3(0.26f, 0.1f, 0.54f), DoorLook.ShowsLocked(handler) ? Materials.Props.LedRed : Materials.Props.LedGreen, isStatic: false);
        var look = panel.GetBehaviour<DoorLook>()!;
        look.lamp = lamp.GetBehaviour<MeshRenderer>();
        look.lampLocked = Materials.Props.LedRed;
        look.lampOpen = Materials.Props.LedGreen;

        Doors.Add(door);
        return handler;
    }

    /// <summary>A trigger volume standing on the floor, drawn as a translucent column.</summary>
    public GameObject Volume(string name, float x, float z, Vector3 size, Material? look = null)
    {
        var o = new GameObject(Root.Runtime, name, Root);
        o.Transform.LocalPosition = new Vector3(x, size.Y * 0.5f, z);
        o.AddBehaviour<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
        });
        if (look is not null)
        {
            // The column stands a hair above the floor, so its base does not flicker against it.
            ScenePieces.Mesh(Root.Runtime, name + "Look", o, PrimitiveShape.Cylinder, look, new Vector3(0f, LookLift * 0.5f, 0f), new Vector3(size.X, size.Y - LookLift, size.Z));
        }

        return o;
    }

    /// <summary>The level's exit: a <see cref="LevelCompleteTrigger"/> volume.</summary>
    public GameObject Exit(float x, float z, float size = 2f)
    {
        var volume = new Vector3(size, 2.2f, size);
        var o = Volume("LevelCompleteTrigger", x, z, volume);
        MarkerLook.Add(o, volume, MarkerLook.ExitColor);
        o.AddBehaviour<LevelCompleteTrigger>();
        return o;
    }

    /// <summary>A task marker of the given kind.</summary>
    public PlacementPointer Marker(string name, float x, float z, PlacementPointerTasks kind, Action<PlacementPointer>? configure = null, float size = 1.6f)
    {
        var volume = new Vector3(size, 2f, size);
        var o = Volume(name, x, z, volume);
        MarkerLook.Add(o, volume, MarkerLook.MarkerColor);
        return o.AddBehaviour<PlacementPointer>(p =>
        {
            p.placementPointer = kind;
            configure?.Invoke(p);
        });
    }

    /// <summary>
    /// A strip across the way, unseen on the floor, that sets the task line to <paramref name="text"/>
    /// as the player walks in (a task marker of kind None that only shows its text).
    /// </summary>
    public PlacementPointer TaskLine(string name, float x, float z, float width, float depth, string text)
    {
        var o = Volume(name, x, z, new Vector3(width, 2f, depth));
        return o.AddBehaviour<PlacementPointer>(p =>
        {
            p.placementPointer = PlacementPointerTasks.None;
            p.isTextShow = true;
            p.msg = text;
        });
    }

    /// <summary>
    /// A rectangular room from (x1, z1) to (x2, z2) with its floor and four walls; the south and
    /// north walls get a centred opening of <paramref name="southOpening"/> and
    /// <paramref name="northOpening"/> metres at <paramref name="openingX"/> (0: no opening). A room
    /// that joins the one before it leaves out its south wall (<paramref name="southWall"/> false).
    /// </summary>
    public void Room(float x1, float z1, float x2, float z2, float southOpening = 0f, float northOpening = 0f, float openingX = 0f, bool southWall = true)
    {
        Floor((x1 + x2) * 0.5f, (z1 + z2) * 0.5f, x2 - x1, z2 - z1);
        // The level's first room is where the player starts: it is furnished (when the level is
        // finished, so the dressing can keep clear of the props), never an empty box.
        _firstRoom ??= (x1, z1, x2, z2);

        Wall(x1, z1, x1, z2);
        Wall(x2, z1, x2, z2);
        if (southWall)
        {
            WallWithOpening(x1, x2, z1, southOpening, openingX);
        }

        WallWithOpening(x1, x2, z2, northOpening, openingX);
    }

    /// <summary>A wall along X at <paramref name="z"/> from x1 to x2 with an opening centred on <paramref name="openingX"/>.</summary>
    public void WallWithOpening(float x1, float x2, float z, float opening, float openingX = 0f)
    {
        if (opening <= 0f)
        {
            Wall(x1, z, x2, z);
            return;
        }

        var half = (opening * 0.5f) + (WallThickness * 0.5f);
        Wall(x1, z, openingX - half, z);
        Wall(openingX + half, z, x2, z);
    }

    /// <summary>
    /// A hinged door across an opening, driven by its animation controller (on the returned hinge
    /// object, switched off until a task marker starts it): "Opening" swings it open, then it holds
    /// "Open"; the bool "DoorClosed" swings it shut ("Closing", then "Shut").
    /// </summary>
    public AnimationController AnimatedDoor(string name, float x, float z, float width = 1.8f)
    {
        var hinge = new GameObject(Root.Runtime, name, Root);
        hinge.Transform.LocalPosition = new Vector3(x - (width * 0.5f), 0f, z);
        var panel = ScenePieces.Mesh(Root.Runtime, name + "Panel", hinge, PrimitiveShape.Box, Materials.Metal, new Vector3(width * 0.5f, WallHeight * 0.5f, 0f), new Vector3(width, WallHeight, 0.18f));
        panel.AddBehaviour<BoxCollider>();

        const float OpenAngle = -105f;
        void Swing(float degrees) => hinge.Transform.LocalRotation = Rotations.Euler(0f, degrees, 0f);
        static float Ease(float t) => t >= 1f ? 1f : t * t * (3f - (2f * t));

        var animation = hinge.AddBehaviour<AnimationController>(a =>
        {
            a.AddParameter("DoorClosed", AnimationParameterType.Bool);
            a.AddState("Opening", 1.1f, loop: false, apply: (_, t) => Swing(OpenAngle * Ease(t))).Next = "Open";
            a.AddState("Open", apply: (_, _) => Swing(OpenAngle));
            a.AddState("Closing", 0.8f, loop: false, apply: (_, t) => Swing(OpenAngle * (1f - Ease(t)))).Next = "Shut";
            a.AddState("Shut", apply: (_, _) => Swing(0f));
            a.AddTransition("Opening", "Closing", "DoorClosed");
            a.AddTransition("Open", "Closing", "DoorClosed");
        });
        animation.Enabled = false;
        return animation;
    }

    /// <summary>
    /// The level's record, finished by a trigger; its doors are the ones built. <paramref name="time"/>
    /// is the clock, <paramref name="par"/> the clock seconds under which a run earns the time star.
    /// The first room is furnished now that its props stand.
    /// </summary>
    public LevelDesigning Record(GameObject spawn, float time, string objective, float cash, int experience, bool isDoor = false, bool isCamera = false, bool isNightVision = false, string task = "", float par = 0f)
    {
        if (_firstRoom is { } room && !_furnished)
        {
            _furnished = true;
            RoomDressing.FirstRoom(this, room.X1, room.Z1, room.X2, room.Z2);
        }

        return new()
        {
            levelTime = time,
            parTime = par,
            isTrigger = true,
            isDoor = isDoor,
            Doors = [.. Doors],
            isCamera = isCamera,
            isNightVision = isNightVision,
            objectText = objective,
            taskText = task,
            playerPos = spawn,
            levelCash = cash,
            experience = experience,
            theme = LevelLook.DefaultTheme(Number, isNightVision),
        };
    }

    /// <summary>Whether a box (centre, size) is clear of every solid box and every piece of furniture of the level built so far.</summary>
    public bool IsClear(Vector3 centre, Vector3 size)
    {
        var min = centre - (size * 0.5f);
        var max = centre + (size * 0.5f);
        foreach (var (at, s) in _decor)
        {
            if (Overlap(min, max, at - (s * 0.5f), at + (s * 0.5f)))
            {
                return false;
            }
        }

        foreach (var child in Root.Transform.Children)
        {
            if (child.GameObject.GetBehaviour<BoxCollider>() is not { IsTrigger: false } || child.GameObject.GetBehaviour<MeshRenderer>() is null)
            {
                continue;
            }

            var half = child.LocalScale * 0.5f;
            if (Overlap(min, max, child.LocalPosition - half, child.LocalPosition + half))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Overlap(Vector3 min, Vector3 max, Vector3 otherMin, Vector3 otherMax)
        => min.X < otherMax.X && max.X > otherMin.X && min.Y < otherMax.Y && max.Y > otherMin.Y && min.Z < otherMax.Z && max.Z > otherMin.Z;

    /// <summary>An <see cref="AutoCloseDoor"/> volume that shuts <paramref name="door"/> when the player walks in.</summary>
    public AutoCloseDoor AutoClose(string name, float x, float z, AnimationController door, Vector3 size)
    {
        var o = Volume(name, x, z, size);
        return o.AddBehaviour<AutoCloseDoor>(a => a.door = door);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using SilentMission.Platform.Engine;

namespace SilentMission.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>
/// The run's colliders: trigger volumes, solid shapes and walking bodies.
/// <para><b>Each fixed step</b> (after <c>OnFixedUpdate</c>): walking bodies move and slide along solid
/// colliders; then every trigger pair is checked and entries and exits are reported.</para>
/// <para><b>Which pairs report</b>: 3D with 3D and 2D with 2D only; at least one of the two is a
/// trigger and at least one is a mover (a <see cref="WalkingBody"/>, a collider on an object that has
/// one or under one, or a collider flagged <see cref="Collider.IsKinematicMover"/>). Two still
/// colliders never report, whatever moves them, and colliders of the same object or the same body
/// never report against each other. Touching is not overlapping.</para>
/// <para><b>Reports</b>: an entry or exit goes to both sides: <c>OnTriggerEntered</c> /
/// <c>OnTriggerExited</c> runs on every enabled behaviour of each collider's object, receiving the
/// other collider. Within a step, exits are reported before entries, and of a pair the mover's side
/// hears first (of two movers, the one enabled first). A collider that is disabled,
/// deactivated or destroyed while inside leaves at once; its own object's behaviours hear nothing,
/// and the other side gets its exit at the start of the next fixed step (if it is still there then).
/// A pair that stops qualifying (a trigger flag cleared) exits at the next step.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that takes every layer (<see cref="GameObject.Layer"/> 0 to 31).</summary>
    public const int AllLayers = ~0;

    /// <summary>Gap kept between a body and what it slides along.</summary>
    public const float Skin = 1e-4f;

    /// <summary>Side of a cell of the ground-plane grid that finds what is near a mover.</summary>
    public const float CellSize = 4f;

    private const int MaxSubsteps = 16;
    private const int ResolveIterations = 4;

    private readonly GameRuntime _runtime;
    private readonly List<Collider> _colliders3D = new();
    private readonly List<Collider> _colliders2D = new();
    private readonly List<Collider> _still3D = new();
    private readonly List<Collider> _moverSolids = new();
    private readonly List<Collider> _movers3D = new();
    private readonly List<Collider> _near = new();
    private readonly SpatialGrid _grid = new(CellSize);

    // The 3D movers where they stand this step, so a mover tests only the movers near it.
    private readonly SpatialGrid _moverGrid = new(CellSize);
    private readonly List<Collider> _nearMovers = new();
    private readonly List<Collider> _lineNear = new();
    private readonly List<Collider> _movers2D = new();
    private readonly List<WalkingBody> _bodies = new();
    private readonly Dictionary<long, Contact> _contacts = new();
    private readonly List<long> _ended = new();
    private List<PairEvent> _events = new();
    private List<PairEvent> _pendingExits = new();
    private bool _categoriesDirty;
    private int _nextId;
    private int _stamp;

    internal PhysicsWorld(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Colliders taking part now (3D and 2D).</summary>
    public int ColliderCount => _colliders3D.Count + _colliders2D.Count;

    /// <summary>The registered 3D colliders, in registration order.</summary>
    internal IReadOnlyList<Collider> Colliders3D => _colliders3D;

    /// <summary>Trigger pairs currently inside each other.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while the two colliders are reported as inside each other.</summary>
    public bool IsTouching(Collider a, Collider b) => a != b && _contacts.ContainsKey(Key(a, b));

    // ---- Queries ------------------------------------------------------------------------------

    /// <summary>
    /// The nearest 3D collider along a ray within <paramref name="maxDistance"/> (use
    /// <see cref="float.PositiveInfinity"/> for no limit). Triggers count only if asked. A collider that
    /// contains the ray's origin is not hit, so a ray from inside a character's own body sees past it.
    /// Only colliders whose object's layer is in <paramref name="layerMask"/> count.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false, int layerMask = AllLayers)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        var dir = direction / len;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        foreach (var c in _colliders3D)
        {
            if (!Queried(c, includeTriggers, layerMask))
            {
                continue;
            }

            c.RefreshShape();
            if (!RayHitsBounds(in c.Shape, origin, inv, best))
            {
                continue;
            }

            if (Geometry.Raycast(in c.Shape, origin, dir, best, out var t, out var n) && (bestCollider is null || t < best))
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + (dir * best), bestNormal, best);
        return true;
    }

    /// <summary>The first 3D collider between two points (see <see cref="Raycast"/>).</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, bool includeTriggers = false, int layerMask = AllLayers)
        => Raycast(from, to - from, Vector3.Distance(from, to), out hit, includeTriggers, layerMask);

    /// <summary>
    /// True if no solid collider that stays put (a wall, a prop, a closed door) lies between the two
    /// points: triggers, walking bodies and what moves with them are looked through, so a guard
    /// sees past itself and its target. Only the still colliders in the grid cells round the line
    /// are tested, each where it stands now; the cells are those of the line's box grown by
    /// <see cref="LineMargin"/>, as the grid follows a collider moved by script at the next fixed step.
    /// </summary>
    public bool IsLineClear(Vector3 from, Vector3 to)
    {
        var direction = to - from;
        var length = direction.Length();
        if (length < 1e-6f || !float.IsFinite(length))
        {
            return true;
        }

        if (_categoriesDirty)
        {
            RebuildCategories();
        }

        var dir = direction / length;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var margin = new Vector3(LineMargin, 0f, LineMargin);
        _lineNear.Clear();
        _grid.Query(Vector3.Min(from, to) - margin, Vector3.Max(from, to) + margin, _lineNear);
        var clear = true;
        for (var i = 0; i < _lineNear.Count && clear; i++)
        {
            var c = _lineNear[i];
            if (!BlocksSight(c))
            {
                continue;
            }

            c.RefreshShape();
            clear = !(RayHitsBounds(in c.Shape, from, inv, length) && Geometry.Raycast(in c.Shape, from, dir, length, out _, out _));
        }

        _lineNear.Clear();
        return clear;
    }

    /// <summary>How far round a sight line <see cref="IsLineClear"/> looks for still colliders beyond the line's own cells, in metres.</summary>
    public const float LineMargin = 2f;

    /// <summary>
    /// Fills <paramref name="results"/> (after clearing it) with the colliders that stop
    /// <see cref="IsLineClear"/> (solid and staying put) whose box meets the box from
    /// <paramref name="min"/> to <paramref name="max"/>: the few that a fan of sight lines inside
    /// that box has to test with <see cref="ClearDistance"/>. Returns the count. They are found
    /// through the grid of still colliders, whose cells follow a collider moved by script at the
    /// next fixed step (a sliding door is found where it stood up to a step ago).
    /// </summary>
    public int SightBlockers(Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        if (_categoriesDirty)
        {
            RebuildCategories();
        }

        _grid.Query(min, max, results);
        var kept = 0;
        for (var i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (!BlocksSight(c))
            {
                continue;
            }

            c.RefreshShape();
            if (Geometry.BoundsOverlap(in c.Shape, min, max))
            {
                results[kept++] = c;
            }
        }

        results.RemoveRange(kept, results.Count - kept);
        return kept;
    }

    /// <summary>
    /// How far a sight line from <paramref name="from"/> along <paramref name="direction"/> runs
    /// before the first of <paramref name="blockers"/> (from <see cref="SightBlockers"/>) stops it;
    /// <paramref name="maxDistance"/> if none does. A blocker holding the start is looked through.
    /// </summary>
    public static float ClearDistance(Vector3 from, Vector3 direction, float maxDistance, List<Collider> blockers)
    {
        if (blockers.Count == 0)
        {
            return MathF.Max(0f, maxDistance);
        }

        var length = direction.Length();
        if (length < 1e-6f || !(maxDistance > 0f) || !float.IsFinite(length))
        {
            return MathF.Max(0f, maxDistance);
        }

        var dir = direction / length;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var best = maxDistance;
        for (var i = 0; i < blockers.Count; i++)
        {
            var c = blockers[i];
            if (RayHitsBounds(in c.Shape, from, inv, best) && Geometry.Raycast(in c.Shape, from, dir, best, out var t, out _) && t < best)
            {
                best = t;
            }
        }

        return best;
    }

    /// <summary>Whether a collider stops a sight line: solid, staying put, not part of a walking body, 3D.</summary>
    private static bool BlocksSight(Collider c)
        => !(c.ActsAsTrigger || c is WalkingBody || c.IsKinematicMover || c.OwnerBody is not null || c.Is2D);

    /// <summary>Adds to <paramref name="results"/> (after clearing it) every 3D collider overlapping the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false, int layerMask = AllLayers)
    {
        results.Clear();
        var probe = default(WorldShape);
        probe.SetSegment(ShapeKind.Sphere, center, center, radius);
        foreach (var c in _colliders3D)
        {
            if (!Queried(c, includeTriggers, layerMask))
            {
                continue;
            }

            c.RefreshShape();
            if (Geometry.Overlap(in probe, in c.Shape))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    /// <summary>Every 3D collider overlapping the sphere, in a new list.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, bool includeTriggers = false, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, includeTriggers, layerMask);
        return list;
    }

    /// <summary>Adds to <paramref name="results"/> (after clearing it) every 2D collider containing the point; returns the count.</summary>
    public int OverlapPoint2D(Vector2 point, List<Collider> results)
    {
        results.Clear();
        foreach (var c in _colliders2D)
        {
            if (c.ContainsPoint(new Vector3(point, 0f)))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    // ---- Registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.WorldIndex >= 0)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++_nextId;
        }

        var list = c.Is2D ? _colliders2D : _colliders3D;
        c.WorldIndex = list.Count;
        list.Add(c);
        c.CachedTransformVersion = -1;
        _categoriesDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.WorldIndex < 0)
        {
            return;
        }

        var list = c.Is2D ? _colliders2D : _colliders3D;
        var last = list[^1];
        list[c.WorldIndex] = last;
        last.WorldIndex = c.WorldIndex;
        list.RemoveAt(list.Count - 1);
        c.WorldIndex = -1;
        _categoriesDirty = true;

        if (c.ContactCount == 0)
        {
            return;
        }

        // Leaves its contacts at once; the other sides hear of it at the next step.
        _ended.Clear();
        foreach (var (key, contact) in _contacts)
        {
            if (contact.A == c || contact.B == c)
            {
                _ended.Add(key);
                var other = contact.A == c ? contact.B : contact.A;
                _pendingExits.Add(new PairEvent(other, c, enter: false, bothSides: false));
            }
        }

        foreach (var key in _ended)
        {
            EndContact(key);
        }

        _ended.Clear();
    }

    internal void MarkCategoriesDirty() => _categoriesDirty = true;

    // ---- The fixed step -----------------------------------------------------------------------

    internal void Step(float dt)
    {
        StepCount++;
        _stamp++;

        // Exits left over from colliders that went away since the last step.
        (_events, _pendingExits) = (_pendingExits, _events);
        _pendingExits.Clear();

        if (_categoriesDirty)
        {
            RebuildCategories();
        }

        // Still colliders may still be moved by script (a sliding door): keep the grid up to date.
        foreach (var c in _still3D)
        {
            c.RefreshShape();
            if (c.GridTransformVersion != c.CachedTransformVersion || c.GridShapeVersion != c.CachedShapeVersion)
            {
                _grid.Update(c);
            }
        }

        foreach (var c in _moverSolids)
        {
            c.RefreshShape();
        }

        foreach (var b in _bodies)
        {
            MoveBody(b, dt);
        }

        foreach (var c in _movers3D)
        {
            c.RefreshShape();
        }

        foreach (var c in _colliders2D)
        {
            c.RefreshShape();
        }

        _moverGrid.Clear();
        foreach (var c in _movers3D)
        {
            _moverGrid.Insert(c);
        }

        foreach (var m in _movers3D)
        {
            _near.Clear();
            _grid.Query(m.Shape.Min, m.Shape.Max, _near);
            foreach (var c in _near)
            {
                TestPair(m, c);
            }

            // The movers near it, in the movers' own order (the order their entries are reported in).
            _nearMovers.Clear();
            _moverGrid.Query(m.Shape.Min, m.Shape.Max, _nearMovers);
            SortByMoverIndex(_nearMovers);
            foreach (var c in _nearMovers)
            {
                if (c.Id > m.Id)
                {
                    TestPair(m, c);
                }
            }
        }

        _nearMovers.Clear();

        _near.Clear();
        foreach (var m in _movers2D)
        {
            foreach (var c in _colliders2D)
            {
                if (!c.IsMoverCached || c.Id > m.Id)
                {
                    TestPair(m, c);
                }
            }
        }

        // Exits first, then entries (entries were queued while finding contacts; move them behind).
        CollectExits();
        Deliver();
    }

    // Insertion sort: the lists are short and mostly in order already; allocates nothing.
    private static void SortByMoverIndex(List<Collider> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].MoverIndex > c.MoverIndex)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    private void RebuildCategories()
    {
        _categoriesDirty = false;
        _still3D.Clear();
        _moverSolids.Clear();
        _grid.Clear();
        _movers3D.Clear();
        _movers2D.Clear();
        _bodies.Clear();
        foreach (var c in _colliders3D)
        {
            Categorise(c);
        }

        foreach (var c in _colliders2D)
        {
            Categorise(c);
        }

        // Both grids lay their array of cells over the still colliders' extent, with room round it for the movers.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in _still3D)
        {
            c.RefreshShape();
            min = Vector3.Min(min, c.Shape.Min);
            max = Vector3.Max(max, c.Shape.Max);
        }

        var room = new Vector3(ExtentRoom, 0f, ExtentRoom);
        _grid.SetExtent(min - room, max + room);
        _moverGrid.SetExtent(min - room, max + room);
        foreach (var c in _still3D)
        {
            _grid.Insert(c);
        }
    }

    // How far past the still colliders the grids' arrays of cells reach, in metres.
    private const float ExtentRoom = 4f * CellSize;

    private void Categorise(Collider c)
    {
        c.OwnerBody = c as WalkingBody ?? FindBody(c.GameObject);
        c.IsMoverCached = c.IsKinematicMover || c.OwnerBody is not null;
        c.InGrid = false;
        if (c is WalkingBody body)
        {
            _bodies.Add(body);
        }

        if (c.Is2D)
        {
            if (c.IsMoverCached)
            {
                _movers2D.Add(c);
            }
        }
        else if (c.IsMoverCached)
        {
            c.MoverIndex = _movers3D.Count;
            _movers3D.Add(c);
            if (c is not WalkingBody && !c.IsTrigger)
            {
                _moverSolids.Add(c);
            }
        }
        else
        {
            _still3D.Add(c);
        }
    }

    private static WalkingBody? FindBody(GameObject o)
    {
        for (var g = o; g is not null; g = g.Parent)
        {
            var behaviours = g.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is WalkingBody wb && wb.IsRegistered)
                {
                    return wb;
                }
            }
        }

        return null;
    }

    private void MoveBody(WalkingBody body, float dt)
    {
        var request = (body.Velocity * dt) + body.TakePendingMove();
        request.Y = 0f;
        if (!float.IsFinite(request.X) || !float.IsFinite(request.Z))
        {
            request = Vector3.Zero;
        }

        body.RefreshShape();
        var p0 = body.Shape.P0;
        var p1 = body.Shape.P1;
        var r = body.Shape.Radius;
        var min = body.Shape.Min;
        var max = body.Shape.Max;

        // What the body could reach this step: its box grown by the request and by a radius for push-outs.
        var reach = new Vector3(MathF.Abs(request.X) + r, 0f, MathF.Abs(request.Z) + r);
        _near.Clear();
        _grid.Query(min - reach, max + reach, _near);
        foreach (var c in _moverSolids)
        {
            _near.Add(c);
        }

        var length = request.Length();
        var substeps = r > 0f ? Math.Clamp((int)MathF.Ceiling(length / (r * 0.5f)), 1, MaxSubsteps) : 1;
        var stepMove = request / substeps;
        var offset = Vector3.Zero;
        var touched = false;
        for (var s = 0; s < substeps; s++)
        {
            offset += stepMove;
            for (var iteration = 0; iteration < ResolveIterations; iteration++)
            {
                var pushed = false;
                foreach (var solid in _near)
                {
                    if (solid.ActsAsTrigger
                        || !Geometry.BoundsOverlap(in solid.Shape, min + offset, max + offset)
                        || solid.OwnerBody == body
                        || !Geometry.Penetration(p0 + offset, p1 + offset, r, in solid.Shape, out var normal, out var depth))
                    {
                        continue;
                    }

                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    var flatLength = flat.Length();
                    if (flatLength < 0.25f)
                    {
                        continue;
                    }

                    offset += flat / flatLength * ((depth / flatLength) + Skin);
                    pushed = true;
                    touched = true;
                }

                if (!pushed)
                {
                    break;
                }
            }
        }

        body.IsTouchingSolid = touched;
        body.LastDisplacement = offset;
        if (offset != Vector3.Zero)
        {
            body.Transform.Position += offset;
        }
    }

    /// <summary>Records a contact if the pair qualifies and overlaps; <paramref name="m"/> is a mover.</summary>
    private void TestPair(Collider m, Collider c)
    {
        if (c == m
            || (!m.ActsAsTrigger && !c.ActsAsTrigger)
            || !Geometry.BoundsOverlap(in m.Shape, in c.Shape)
            || c.GameObject == m.GameObject
            || (m.OwnerBody is not null && m.OwnerBody == c.OwnerBody)
            || !Geometry.Overlap(in m.Shape, in c.Shape))
        {
            return;
        }

        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, Key(m, c), out var existed);
        if (!existed)
        {
            contact.A = m;
            contact.B = c;
            m.ContactCount++;
            c.ContactCount++;
            _events.Add(new PairEvent(m, c, enter: true, bothSides: true));
        }

        contact.Stamp = _stamp;
    }

    /// <summary>Ends every contact not seen this step and puts their exits before the step's entries.</summary>
    private void CollectExits()
    {
        var firstEntry = 0;
        while (firstEntry < _events.Count && !_events[firstEntry].Enter)
        {
            firstEntry++;
        }

        _ended.Clear();
        foreach (var (key, contact) in _contacts)
        {
            if (contact.Stamp != _stamp)
            {
                _ended.Add(key);
            }
        }

        if (_ended.Count == 0)
        {
            return;
        }

        var entries = _events.Count - firstEntry;
        foreach (var key in _ended)
        {
            var contact = _contacts[key];
            _events.Add(new PairEvent(contact.A, contact.B, enter: false, bothSides: true));
            EndContact(key);
        }

        if (entries > 0)
        {
            // Rotate [entries][exits] into [exits][entries] in place.
            var span = CollectionsMarshal.AsSpan(_events)[firstEntry..];
            span.Reverse();
            span[..(span.Length - entries)].Reverse();
            span[(span.Length - entries)..].Reverse();
        }

        _ended.Clear();
    }

    private void EndContact(long key)
    {
        if (_contacts.Remove(key, out var contact))
        {
            contact.A.ContactCount--;
            contact.B.ContactCount--;
        }
    }

    private void Deliver()
    {
        var events = _events;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Dispatch(e.First, e.Second, e.Enter);
                if (e.BothSides)
                {
                    Dispatch(e.Second, e.First, e.Enter);
                }
            }
        }
        finally
        {
            // A report that threw (strict runs) is not repeated at the next step.
            events.Clear();
        }
    }

    /// <summary>Calls every enabled behaviour of the receiver's object, if the receiver is still in the world.</summary>
    private void Dispatch(Collider receiver, Collider other, bool enter)
    {
        if (!receiver.IsRegistered)
        {
            return;
        }

        var behaviours = receiver.GameObject.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count && i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                Call(b, other, enter);
            }
            catch (Exception ex) when (!_runtime.Strict)
            {
                _runtime.Log.Write($"Exception in {b.GetType().Name}.{(enter ? "OnTriggerEntered" : "OnTriggerExited")} on '{b.GameObject.Name}': {ex}");
            }
        }
    }

    private static void Call(Behaviour b, Collider other, bool enter)
    {
        if (enter)
        {
            b.OnTriggerEntered(other);
        }
        else
        {
            b.OnTriggerExited(other);
        }
    }

    private static bool RayHitsBounds(in WorldShape s, Vector3 origin, Vector3 inv, float maxDistance)
    {
        var t1 = (s.Min - origin) * inv;
        var t2 = (s.Max - origin) * inv;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(Nan0(tmin.X, float.NegativeInfinity), Nan0(tmin.Y, float.NegativeInfinity)), MathF.Max(Nan0(tmin.Z, float.NegativeInfinity), 0f));
        var exit = MathF.Min(MathF.Min(Nan0(tmax.X, float.PositiveInfinity), Nan0(tmax.Y, float.PositiveInfinity)), MathF.Min(Nan0(tmax.Z, float.PositiveInfinity), maxDistance));
        return enter <= exit;
    }

    /// <summary>A query looks at the collider: not a trigger unless triggers are asked for, and on a layer in the mask.</summary>
    private static bool Queried(Collider c, bool includeTriggers, int layerMask)
        => (includeTriggers || !c.ActsAsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    private static float Nan0(float v, float fallback) => float.IsNaN(v) ? fallback : v;

    private static long Key(Collider a, Collider b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int Stamp;
    }

    private readonly struct PairEvent
    {
        public PairEvent(Collider first, Collider second, bool enter, bool bothSides)
        {
            First = first;
            Second = second;
            Enter = enter;
            BothSides = bothSides;
        }

        public Collider First { get; }
        public Collider Second { get; }
        public bool Enter { get; }
        public bool BothSides { get; }
    }
}

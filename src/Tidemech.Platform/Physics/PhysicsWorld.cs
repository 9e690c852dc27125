using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// The physics of a host: bodies, colliders, contact events and ray casts.
/// <list type="bullet">
/// <item>Each step (run by the host only while game time moves): dynamic bodies integrate and are
/// pushed out of static solid colliders and the ground plane; character bodies fall while they
/// stand on nothing; then every pair of overlapping colliders with at least one non-static member
/// is found (shapes within <see cref="ContactOffset"/> count as touching; kinematic and dynamic
/// bodies are swept from where the previous step left them, up to <see cref="MaxSweepDistance"/>).</item>
/// <item>A pair reports begin in the step it starts overlapping and end in the step it stops, or
/// in the next step after one of its colliders is disabled or destroyed. A pair with a trigger
/// reports OnTriggerBegin/End (the other collider), otherwise OnCollisionBegin/End
/// (<see cref="Contact"/>), to every behaviour of each collider's object and of its body's object
/// when that differs, disabled behaviours included; destroyed and inactive objects get nothing.
/// Events come in the order of the pairs' colliders' registration, ends before begins.</item>
/// <item>Static-static pairs, pairs within one body and pairs of ignored layers never report.</item>
/// <item>Ray casts see colliders as the last step (or a change of the collider set) placed them.</item>
/// <item>Steps, moves and queries allocate nothing once the scene's sizes have been reached.</item>
/// </list>
/// </summary>
public sealed class PhysicsWorld
{
    private const float GroundProbe = 0.05f;

    private readonly Host _host;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<CharacterBody> _characters = new();
    private readonly SpatialGrid _grid = new();
    private readonly Dictionary<long, PairState> _pairs = new();
    private readonly List<FoundPair> _found = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<long> _staleKeys = new();
    private readonly List<long> _removedKeys = new();
    private readonly List<Collider> _candidates = new();
    private readonly uint[] _ignoredLayers = new uint[32];
    private uint _raycastIgnored = 1u << Layers.IgnoreRaycast;

    /// <summary>Layers that ray casts never hit, as a bit mask: the ignore-ray-casts layer always, and any a scene adds.</summary>
    public uint RaycastIgnoredLayers
    {
        get => _raycastIgnored;
        set => _raycastIgnored = value | (1u << Layers.IgnoreRaycast);
    }
    private Proxy[] _proxies = new Proxy[64];
    private int[] _seen = new int[64];
    private int _nextId = 1;
    private int _mark;
    private int _bodyVersion = 1;
    private bool _anyLayerIgnored;
    private int _stepStamp;
    private int _pairSerial;
    private bool _gridDirty = true;
    private float _cellSize = 4f;

    internal PhysicsWorld(Host host) => _host = host;

    /// <summary>Whether ray casts hit trigger colliders (one global setting).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The height of the ground plane; no dynamic body or character falls below it.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Shapes closer than this count as touching, so resting and sliding contacts hold steady.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>A body that moved farther than this in one step was placed, not moved: it is not swept.</summary>
    public float MaxSweepDistance { get; set; } = 25f;

    /// <summary>Edge of the broadphase grid's cubic cells, in world units (about the size of the common collider).</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a positive number.");
            }

            _cellSize = value;
            _gridDirty = true;
        }
    }

    /// <summary>The enabled colliders, in no promised order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Pairs currently in contact.</summary>
    public int ContactCount => _pairs.Count;

    /// <summary>Colliders on these two layers never report contacts with each other.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }

        _anyLayerIgnored = false;
        for (int i = 0; i < 32; i++)
        {
            _anyLayerIgnored |= _ignoredLayers[i] != 0;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoredLayers[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The nearest hit along a ray, skipping the ignore-ray-casts layer; triggers per <see cref="QueriesHitTriggers"/>. Colliders around the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return false;
        }

        return WalkRay(origin, dir, maxDistance, null, out hit);
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return 0;
        }

        WalkRay(origin, dir, maxDistance, results, out _);
        SpanSort.Sort(CollectionsMarshal.AsSpan(results), default(HitComparer));
        return results.Count;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World != null)
        {
            return;
        }

        c.World = this;
        c.Id = _nextId++;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        if (_proxies.Length < _colliders.Count)
        {
            Array.Resize(ref _proxies, _proxies.Length * 2);
            Array.Resize(ref _seen, _proxies.Length);
        }

        c.ComputeShape(out c.Shape);
        c.PreviousCenter = c.Shape.Center;
        c.Swept = false;
        c.BodyVersion = 0;
        RefreshKind(c);
        _gridDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        c.World = null;
        _gridDirty = true;

        _removedKeys.Clear();
        foreach (KeyValuePair<long, PairState> kv in _pairs)
        {
            if (kv.Value.A == c || kv.Value.B == c)
            {
                _removedKeys.Add(kv.Key);
            }
        }

        for (int i = 0; i < _removedKeys.Count; i++)
        {
            _pairs.Remove(_removedKeys[i], out PairState st);
            if (st.Reported)
            {
                // Delivered by the step in progress if there is one, else by the next.
                _events.Add(new ContactEvent(_removedKeys[i], st.Serial, false, st.Trigger, st.A, st.B, st.Point, st.Normal));
            }
        }
    }

    internal void AddBody(Rigidbody body)
    {
        if (body.World != null)
        {
            return;
        }

        body.World = this;
        body.Index = _bodies.Count;
        _bodyVersion++;
        _bodies.Add(body);
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.World != this)
        {
            return;
        }

        int last = _bodies.Count - 1;
        Rigidbody moved = _bodies[last];
        _bodies[body.Index] = moved;
        moved.Index = body.Index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        body.World = null;
        body.Colliders.Clear();
        _bodyVersion++;
    }

    internal void AddCharacter(CharacterBody body)
    {
        if (body.World != null)
        {
            return;
        }

        body.World = this;
        body.Index = _characters.Count;
        _bodyVersion++;
        _characters.Add(body);
    }

    internal void RemoveCharacter(CharacterBody body)
    {
        if (body.World != this)
        {
            return;
        }

        int last = _characters.Count - 1;
        CharacterBody moved = _characters[last];
        _characters[body.Index] = moved;
        moved.Index = body.Index;
        _characters.RemoveAt(last);
        body.Index = -1;
        body.World = null;
        _bodyVersion++;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        _stepStamp++;
        IntegrateBodies(dt);
        RefreshStatics();
        _grid.Build(_proxies, _colliders.Count, staticsOnly: true, _cellSize);
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            if (!body.IsKinematic && body.Colliders.Count > 0)
            {
                ResolveDynamic(body);
            }
        }

        for (int i = 0; i < _characters.Count; i++)
        {
            ApplyCharacterGravity(_characters[i], dt);
        }

        RefreshMovers(sweep: true);
        _grid.Build(_proxies, _colliders.Count, staticsOnly: false, _cellSize);
        FindPairs();
        int firstNew = _events.Count;
        DiffPairs();
        if (_events.Count - firstNew > 1)
        {
            SpanSort.Sort(CollectionsMarshal.AsSpan(_events)[firstNew..], default(EventComparer));
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            c.PreviousCenter = c.Shape.Center;
        }

        DeliverEvents();
    }

    private void IntegrateBodies(float dt)
    {
        Vector3 g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            body.Colliders.Clear();
            if (body.IsKinematic)
            {
                continue;
            }

            Vector3 v = body.Velocity;
            if (body.UseGravity)
            {
                v += g * dt;
            }

            if (body.Drag > 0f)
            {
                v *= MathF.Max(0f, 1f - body.Drag * dt);
            }

            body.Velocity = v;
            if (v != Vector3.Zero)
            {
                body.Object.Position += v * dt;
            }
        }
    }

    /// <summary>
    /// Finds what moves a collider. The answer is kept until a body is enabled or disabled anywhere
    /// or the collider's object changes parent, since walking behaviours every step costs more than the rest of it.
    /// </summary>
    private void RefreshKind(Collider c)
    {
        if (c.BodyVersion == _bodyVersion && c.CachedParent == c.Object.Parent)
        {
            if (c.Body != null)
            {
                c.Kind = c.Body.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
            }

            return;
        }

        c.ResolveBody(out c.Body, out c.Character, out c.Kind);
        c.BodyObject = c.Body != null ? c.Body.Object : c.Character?.Object;
        c.BodyVersion = _bodyVersion;
        c.CachedParent = c.Object.Parent;
    }

    /// <summary>Refreshes every collider's body and the static shapes, and lists dynamic colliders with their bodies.</summary>
    private void RefreshStatics()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            RefreshKind(c);
            if (c.Kind == BodyKind.Static)
            {
                c.ComputeShape(out c.Shape);
                c.Swept = false;
                SetProxy(i, c, c.Shape.Min, c.Shape.Max);
            }
            else
            {
                _proxies[i].Static = false;
                if (c.Kind == BodyKind.Dynamic && c.Body!.World == this)
                {
                    c.Body.Colliders.Add(c);
                }
            }
        }
    }

    /// <summary>Computes the shapes of every non-static collider, with the sweep since the last step.</summary>
    private void RefreshMovers(bool sweep)
    {
        float maxSweep = MaxSweepDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Kind == BodyKind.Static)
            {
                continue;
            }

            c.ComputeShape(out c.Shape);
            Vector3 min = c.Shape.Min;
            Vector3 max = c.Shape.Max;
            c.Swept = false;
            if (sweep && c.Kind != BodyKind.Character)
            {
                float moved = Vector3.Distance(c.Shape.Center, c.PreviousCenter);
                if (moved > 0.25f * c.Shape.Inner && moved <= maxSweep)
                {
                    c.Swept = true;
                    c.SweptCore = ShapeData.Segment(c.PreviousCenter, c.Shape.Center, c.Shape.Inner);
                    min = Vector3.Min(min, c.SweptCore.Min);
                    max = Vector3.Max(max, c.SweptCore.Max);
                }
            }

            SetProxy(i, c, min, max);
        }
    }

    private void SetProxy(int i, Collider c, Vector3 min, Vector3 max)
    {
        // Half the offset on each box: two boxes then meet exactly when their shapes' boxes are within the offset.
        var half = new Vector3(ContactOffset * 0.5f);
        ref Proxy p = ref _proxies[i];
        p.Min = min - half;
        p.Max = max + half;
        p.Id = c.Id;
        p.Static = c.Kind == BodyKind.Static;
    }

    private void EnsureGrid()
    {
        if (!_gridDirty)
        {
            return;
        }

        RefreshStatics();
        RefreshMovers(sweep: false);
        _grid.Build(_proxies, _colliders.Count, staticsOnly: false, _cellSize);
        _gridDirty = false;
    }

    /// <summary>
    /// Scans each cell's entries pairwise (a pair seen in several cells counts only in the cell
    /// holding the low corner of the boxes' overlap), then tests the oversized items against everyone.
    /// </summary>
    private void FindPairs()
    {
        _found.Clear();
        GridEntry[] entries = _grid.Entries;
        int nx = _grid.CountX;
        int nz = _grid.CountZ;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int end = _grid.End(x, z);
                for (int a = _grid.Start(x, z); a < end - 1; a++)
                {
                    ref GridEntry ea = ref entries[a];
                    for (int b = a + 1; b < end; b++)
                    {
                        ref GridEntry eb = ref entries[b];
                        if ((ea.Static && eb.Static) ||
                            ea.Min.X > eb.Max.X || eb.Min.X > ea.Max.X ||
                            ea.Min.Y > eb.Max.Y || eb.Min.Y > ea.Max.Y ||
                            ea.Min.Z > eb.Max.Z || eb.Min.Z > ea.Max.Z)
                        {
                            continue;
                        }

                        if (_grid.CellX(MathF.Max(ea.Min.X, eb.Min.X)) == x && _grid.CellZ(MathF.Max(ea.Min.Z, eb.Min.Z)) == z)
                        {
                            NarrowPair(ea.Item, eb.Item);
                        }
                    }
                }
            }
        }

        Proxy[] proxies = _proxies;
        int count = _colliders.Count;
        List<int> large = _grid.Large;
        for (int l = 0; l < large.Count; l++)
        {
            int i = large[l];
            ref Proxy pi = ref proxies[i];
            for (int j = 0; j < count; j++)
            {
                ref Proxy pj = ref proxies[j];
                if (j == i || (pi.Static && pj.Static) || (!pj.InGrid && j < i) ||
                    pi.Min.X > pj.Max.X || pj.Min.X > pi.Max.X ||
                    pi.Min.Y > pj.Max.Y || pj.Min.Y > pi.Max.Y ||
                    pi.Min.Z > pj.Max.Z || pj.Min.Z > pi.Max.Z)
                {
                    continue;
                }

                NarrowPair(i, j);
            }
        }
    }

    private void NarrowPair(int i, int j)
    {
        Collider c = _colliders[i];
        Collider o = _colliders[j];
        if (c.Kind == BodyKind.Static)
        {
            (c, o) = (o, c);
        }

        if (TestPair(c, o, ContactOffset, out Vector3 point, out Vector3 normal))
        {
            bool cFirst = c.Id < o.Id;
            Collider a = cFirst ? c : o;
            Collider b = cFirst ? o : c;
            _found.Add(new FoundPair(PairKey(a, b), a, b, point, cFirst ? normal : -normal));
        }
    }

    /// <summary>The narrow test shared by the grid and the brute-force reference; the normal points from o towards c.</summary>
    private bool TestPair(Collider c, Collider o, float skin, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (c.Kind == BodyKind.Static && o.Kind == BodyKind.Static)
        {
            return false;
        }

        if (c.BodyObject != null && c.BodyObject == o.BodyObject)
        {
            return false;
        }

        if (_anyLayerIgnored && (_ignoredLayers[c.Object.Layer & 31] & (1u << (o.Object.Layer & 31))) != 0)
        {
            return false;
        }

        if (Geometry.Test(c.Shape, o.Shape, skin, out _, out normal, out point))
        {
            return true;
        }

        if (c.Swept && Geometry.Test(c.SweptCore, o.Shape, skin, out _, out normal, out point))
        {
            return true;
        }

        if (o.Swept && Geometry.Test(c.Shape, o.SweptCore, skin, out _, out normal, out point))
        {
            return true;
        }

        return c.Swept && o.Swept && Geometry.Test(c.SweptCore, o.SweptCore, skin, out _, out normal, out point);
    }

    private void DiffPairs()
    {
        for (int i = 0; i < _found.Count; i++)
        {
            FoundPair f = _found[i];
            ref PairState st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, f.Key, out bool exists);
            if (!exists)
            {
                st.A = f.A;
                st.B = f.B;
                st.Trigger = f.A.IsTrigger || f.B.IsTrigger;
                st.Serial = ++_pairSerial;
                st.Reported = false;
                _events.Add(new ContactEvent(f.Key, st.Serial, true, st.Trigger, f.A, f.B, f.Point, f.Normal));
            }

            st.Stamp = _stepStamp;
            st.Point = f.Point;
            st.Normal = f.Normal;
        }

        _staleKeys.Clear();
        foreach (KeyValuePair<long, PairState> kv in _pairs)
        {
            if (kv.Value.Stamp != _stepStamp)
            {
                _staleKeys.Add(kv.Key);
            }
        }

        for (int i = 0; i < _staleKeys.Count; i++)
        {
            _pairs.Remove(_staleKeys[i], out PairState st);
            if (st.Reported)
            {
                _events.Add(new ContactEvent(_staleKeys[i], st.Serial, false, st.Trigger, st.A, st.B, st.Point, st.Normal));
            }
        }
    }

    private void DeliverEvents()
    {
        try
        {
            // Hooks may end more contacts (by disabling colliders); those join the list and are delivered in this pass.
            for (int i = 0; i < _events.Count; i++)
            {
                ContactEvent ev = _events[i];
                if (ev.Begin)
                {
                    ref PairState st = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, ev.Key);
                    if (Unsafe.IsNullRef(ref st) || st.Serial != ev.Serial)
                    {
                        continue;
                    }

                    st.Reported = true;
                }

                DeliverSide(ev, ev.A, ev.B, ev.Normal);
                DeliverSide(ev, ev.B, ev.A, -ev.Normal);
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private void DeliverSide(in ContactEvent ev, Collider self, Collider other, Vector3 normal)
    {
        SceneObject otherObject = other.BodyObject is { IsDestroyed: false } bo ? bo : other.Object;
        DeliverTo(self.Object, ev, self, other, otherObject, normal);
        SceneObject? bodyObject = self.BodyObject;
        if (bodyObject != null && bodyObject != self.Object)
        {
            DeliverTo(bodyObject, ev, self, other, otherObject, normal);
        }
    }

    private void DeliverTo(SceneObject target, in ContactEvent ev, Collider self, Collider other, SceneObject otherObject, Vector3 normal)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Behaviour> list = target.Behaviours;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            Behaviour b = list[i];
            if (b.IsDestroyed || !b.Created)
            {
                continue;
            }

            try
            {
                if (ev.Trigger)
                {
                    if (ev.Begin)
                    {
                        b.CallTriggerBegin(other);
                    }
                    else
                    {
                        b.CallTriggerEnd(other);
                    }
                }
                else
                {
                    var contact = new Contact(otherObject, other, self, ev.Point, normal);
                    if (ev.Begin)
                    {
                        b.CallCollisionBegin(contact);
                    }
                    else
                    {
                        b.CallCollisionEnd(contact);
                    }
                }
            }
            catch (Exception ex) when (_host.ReportBehaviourException(b, ex))
            {
            }

            if (target.IsDestroyed || !target.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    // ---- dynamic bodies ----

    private void ResolveDynamic(Rigidbody body)
    {
        float ground = GroundHeight;
        for (int iteration = 0; iteration < 3; iteration++)
        {
            bool pushed = false;
            List<Collider> own = body.Colliders;
            for (int k = 0; k < own.Count; k++)
            {
                Collider c = own[k];
                if (c.IsTrigger)
                {
                    continue;
                }

                c.ComputeShape(out c.Shape);
                if (c.Shape.Min.Y < ground)
                {
                    Push(body, c, new Vector3(0f, ground - c.Shape.Min.Y, 0f), Vector3.UnitY);
                    pushed = true;
                }

                GatherStaticSolids(c.Shape.Min, c.Shape.Max, 0u);
                for (int s = 0; s < _candidates.Count; s++)
                {
                    Collider wall = _candidates[s];
                    Geometry.Test(c.Shape, wall.Shape, 0f, out float separation, out Vector3 normal, out _);
                    if (separation < -1e-5f)
                    {
                        Push(body, c, normal * -separation, normal);
                        pushed = true;
                    }
                }
            }

            if (!pushed)
            {
                break;
            }
        }
    }

    private static void Push(Rigidbody body, Collider c, Vector3 delta, Vector3 normal)
    {
        body.Object.Position += delta;
        c.Shape.Translate(delta);
        Vector3 v = body.Velocity;
        float into = Vector3.Dot(v, normal);
        if (into < 0f)
        {
            v -= normal * into;
            Vector3 tangent = v - normal * Vector3.Dot(v, normal);
            float speed = tangent.Length();
            float drop = MathF.Max(0f, body.Friction) * -into;
            v -= speed <= drop ? tangent : tangent * (drop / speed);
            body.Velocity = v;
        }
    }

    /// <summary>Static solid colliders whose boxes meet the given box, into the candidate list.</summary>
    private void GatherStaticSolids(Vector3 min, Vector3 max, uint passThroughLayers)
    {
        _candidates.Clear();
        var inflate = new Vector3(ContactOffset);
        min -= inflate;
        max += inflate;
        int mark = NextMark();
        if (_grid.Overlaps(min, max, out int x0, out int x1, out int z0, out int z1))
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int end = _grid.End(x, z);
                    for (int e = _grid.Start(x, z); e < end; e++)
                    {
                        AddCandidate(_grid.ItemAt(e), mark, min, max, passThroughLayers);
                    }
                }
            }
        }

        List<int> large = _grid.Large;
        for (int l = 0; l < large.Count; l++)
        {
            AddCandidate(large[l], mark, min, max, passThroughLayers);
        }
    }

    private void AddCandidate(int j, int mark, Vector3 min, Vector3 max, uint passThroughLayers)
    {
        if (_seen[j] == mark)
        {
            return;
        }

        _seen[j] = mark;
        Collider o = _colliders[j];
        if (o.Kind != BodyKind.Static || o.IsTrigger || ((passThroughLayers >> (o.Object.Layer & 31)) & 1) != 0)
        {
            return;
        }

        if (o.Shape.Min.X > max.X || o.Shape.Max.X < min.X ||
            o.Shape.Min.Y > max.Y || o.Shape.Max.Y < min.Y ||
            o.Shape.Min.Z > max.Z || o.Shape.Max.Z < min.Z)
        {
            return;
        }

        _candidates.Add(o);
    }

    private int NextMark()
    {
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_seen);
            _mark = 1;
        }

        return _mark;
    }

    // ---- character bodies ----

    internal void MoveCharacter(CharacterBody body, Vector3 displacement)
    {
        SceneObject obj = body.Object;
        Vector3 start = obj.Position;
        if (!IsFinite(displacement))
        {
            body.Velocity = Vector3.Zero;
            return;
        }

        Vector3 end = MoveCapsule(body, start, displacement, out bool grounded, out _);
        obj.Position = end;
        if (grounded)
        {
            body.IsGrounded = true;
            body.VerticalSpeed = MathF.Max(0f, body.VerticalSpeed);
        }

        float dt = _host.Time.DeltaTime;
        Vector3 moved = end - start;
        moved.Y = 0f;
        body.Velocity = dt > 0f ? moved / dt : Vector3.Zero;
    }

    private void ApplyCharacterGravity(CharacterBody body, float dt)
    {
        float vy = body.IsGrounded ? 0f : body.VerticalSpeed;
        vy += Gravity.Y * dt;
        float dy = vy * dt;
        if (body.IsGrounded)
        {
            // Stay in touch with the floor when walking down a slope or a step.
            dy = MathF.Min(dy, -GroundProbe);
        }

        Vector3 start = body.Object.Position;
        Vector3 end = MoveCapsule(body, start, new Vector3(0f, dy, 0f), out bool grounded, out bool ceiling);
        if (grounded)
        {
            body.IsGrounded = true;
            body.VerticalSpeed = 0f;
        }
        else
        {
            body.IsGrounded = false;
            body.VerticalSpeed = ceiling && vy > 0f ? 0f : vy;
        }

        body.Object.Position = end;
    }

    /// <summary>Moves a character's capsule in steps no longer than half its radius, pushing it out of static solids after each.</summary>
    private Vector3 MoveCapsule(CharacterBody body, Vector3 p, Vector3 displacement, out bool grounded, out bool ceiling)
    {
        EnsureGrid();
        grounded = false;
        ceiling = false;
        float r = MathF.Max(0.01f, body.Radius);
        float h = MathF.Max(body.Height, 2f * r);
        float length = displacement.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(length / (0.5f * r)), 1, 64);
        Vector3 end = p + displacement;
        var reach = new Vector3(r, 0f, r);
        GatherStaticSolids(Vector3.Min(p, end) - reach, Vector3.Max(p, end) + reach + new Vector3(0f, h, 0f), (uint)body.PassThroughLayers);
        Vector3 step = displacement / steps;
        float ground = GroundHeight;
        var bottom = new Vector3(0f, r, 0f);
        var top = new Vector3(0f, h - r, 0f);
        for (int s = 0; s < steps; s++)
        {
            p += step;
            for (int iteration = 0; iteration < 4; iteration++)
            {
                bool pushed = false;
                if (p.Y < ground)
                {
                    p.Y = ground;
                    grounded = true;
                }

                for (int k = 0; k < _candidates.Count; k++)
                {
                    ShapeData capsule = ShapeData.Segment(p + bottom, p + top, r);
                    Geometry.Test(capsule, _candidates[k].Shape, 0f, out float separation, out Vector3 normal, out _);
                    if (separation < -1e-5f)
                    {
                        p += normal * -separation;
                        pushed = true;
                        if (normal.Y > 0.5f)
                        {
                            grounded = true;
                        }
                        else if (normal.Y < -0.5f)
                        {
                            ceiling = true;
                        }
                    }
                }

                if (!pushed)
                {
                    break;
                }
            }
        }

        if (p.Y < ground)
        {
            p.Y = ground;
            grounded = true;
        }

        return p;
    }

    // ---- ray casts ----

    private bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }

        dir = direction / length;
        EnsureGrid();
        return true;
    }

    /// <summary>Walks the grid cells along the ray's track over the ground plane (2D DDA), testing each collider once; with a list it collects every hit, else keeps the nearest and stops once no nearer hit can follow.</summary>
    private bool WalkRay(Vector3 origin, Vector3 dir, float maxDistance, List<RaycastHit>? all, out RaycastHit hit)
    {
        hit = default;
        int mark = NextMark();
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        List<int> large = _grid.Large;
        for (int l = 0; l < large.Count; l++)
        {
            RayTest(large[l], mark, origin, dir, all, ref best, ref bestIndex, ref bestNormal);
        }

        if (!_grid.IsEmpty)
        {
            float cs = _grid.CellSize;
            float ox = _grid.OriginX;
            float oz = _grid.OriginZ;
            if (RaySpan(origin.X, dir.X, ox, ox + _grid.CountX * cs, out float inX, out float outX) &&
                RaySpan(origin.Z, dir.Z, oz, oz + _grid.CountZ * cs, out float inZ, out float outZ))
            {
                float tEnter = MathF.Max(0f, MathF.Max(inX, inZ));
                float tExit = MathF.Min(maxDistance, MathF.Min(outX, outZ));
                if (tEnter <= tExit)
                {
                    int x = _grid.CellX(origin.X + dir.X * tEnter);
                    int z = _grid.CellZ(origin.Z + dir.Z * tEnter);
                    int sx = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
                    int sz = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
                    float tMaxX = sx != 0 ? (ox + (x + (sx > 0 ? 1 : 0)) * cs - origin.X) / dir.X : float.PositiveInfinity;
                    float tMaxZ = sz != 0 ? (oz + (z + (sz > 0 ? 1 : 0)) * cs - origin.Z) / dir.Z : float.PositiveInfinity;
                    float dX = sx != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
                    float dZ = sz != 0 ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
                    while (true)
                    {
                        int end = _grid.End(x, z);
                        for (int e = _grid.Start(x, z); e < end; e++)
                        {
                            RayTest(_grid.ItemAt(e), mark, origin, dir, all, ref best, ref bestIndex, ref bestNormal);
                        }

                        float next = MathF.Min(tMaxX, tMaxZ);
                        if (float.IsPositiveInfinity(next) || next > tExit || (all == null && bestIndex >= 0 && best <= next))
                        {
                            break;
                        }

                        if (tMaxX <= tMaxZ)
                        {
                            x += sx;
                            tMaxX += dX;
                            if (x < 0 || x >= _grid.CountX)
                            {
                                break;
                            }
                        }
                        else
                        {
                            z += sz;
                            tMaxZ += dZ;
                            if (z < 0 || z >= _grid.CountZ)
                            {
                                break;
                            }
                        }
                    }
                }
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(origin + dir * best, bestNormal, best, _colliders[bestIndex]);
        return true;
    }

    private void RayTest(int index, int mark, Vector3 origin, Vector3 dir, List<RaycastHit>? all, ref float best, ref int bestIndex, ref Vector3 bestNormal)
    {
        if (_seen[index] == mark)
        {
            return;
        }

        _seen[index] = mark;
        Collider c = _colliders[index];
        if (!RayAccepts(c))
        {
            return;
        }

        if (Geometry.Ray(c.Shape, origin, dir, best, out float t, out Vector3 normal))
        {
            if (all != null)
            {
                all.Add(new RaycastHit(origin + dir * t, normal, t, c));
            }
            else if (bestIndex < 0 || t < best || (t == best && c.Id < _colliders[bestIndex].Id))
            {
                best = t;
                bestIndex = index;
                bestNormal = normal;
            }
        }
    }

    /// <summary>The stretch of the ray parameter where one coordinate lies within [lo, hi].</summary>
    private static bool RaySpan(float o, float d, float lo, float hi, out float tIn, out float tOut)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            tIn = float.NegativeInfinity;
            tOut = float.PositiveInfinity;
            return o >= lo && o <= hi;
        }

        float t1 = (lo - o) / d;
        float t2 = (hi - o) / d;
        tIn = MathF.Min(t1, t2);
        tOut = MathF.Max(t1, t2);
        return tOut >= 0f;
    }

    private bool RayAccepts(Collider c) => (RaycastIgnoredLayers & (1u << (c.Object.Layer & 31))) == 0 && (QueriesHitTriggers || !c.IsTrigger);

    // ---- reference implementations for the benchmarks ----

    /// <summary>Refreshes bodies, shapes and sweeps as a step would, without moving anything or finding pairs.</summary>
    internal void RefreshForMeasurement()
    {
        RefreshStatics();
        RefreshMovers(sweep: true);
    }

    /// <summary>The step's pair finding alone: bins the refreshed proxies and scans the grid.</summary>
    internal void FindPairsForMeasurement(List<long> keys)
    {
        _grid.Build(_proxies, _colliders.Count, staticsOnly: false, _cellSize);
        _gridDirty = false;
        FindPairs();
        keys.Clear();
        for (int i = 0; i < _found.Count; i++)
        {
            keys.Add(_found[i].Key);
        }
    }

    /// <summary>Takes the current shapes as where the next sweep starts, as the end of a step does.</summary>
    internal void EndMeasurement()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].PreviousCenter = _colliders[i].Shape.Center;
        }
    }

    /// <summary>All pairs tested one by one against the shapes the last refresh left; the baseline for the grid.</summary>
    internal void FindPairsBruteForce(List<long> keys)
    {
        keys.Clear();
        float skin = ContactOffset;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider a = _colliders[i];
            ref Proxy pa = ref _proxies[i];
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                ref Proxy pb = ref _proxies[j];
                if (pa.Min.X > pb.Max.X || pb.Min.X > pa.Max.X ||
                    pa.Min.Y > pb.Max.Y || pb.Min.Y > pa.Max.Y ||
                    pa.Min.Z > pb.Max.Z || pb.Min.Z > pa.Max.Z)
                {
                    continue;
                }

                Collider b = _colliders[j];
                Collider c = a.Kind != BodyKind.Static ? a : b;
                Collider o = c == a ? b : a;
                if (TestPair(c, o, skin, out _, out _))
                {
                    keys.Add(a.Id < b.Id ? PairKey(a, b) : PairKey(b, a));
                }
            }
        }
    }

    /// <summary>The nearest ray hit by testing every collider; the baseline for the grid walk.</summary>
    internal bool RaycastBruteForce(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return false;
        }

        int mark = NextMark();
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        for (int i = 0; i < _colliders.Count; i++)
        {
            RayTest(i, mark, origin, dir, null, ref best, ref bestIndex, ref bestNormal);
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(origin + dir * best, bestNormal, best, _colliders[bestIndex]);
        return true;
    }

    internal static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void CheckLayer(int layer)
    {
        if (layer < 0 || layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }

    private struct PairState
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        public int Serial;
        public bool Trigger;
        public bool Reported;
        public Vector3 Point;
        public Vector3 Normal;
    }

    private readonly record struct FoundPair(long Key, Collider A, Collider B, Vector3 Point, Vector3 Normal);

    /// <summary>A begin or end of one pair; the normal points from B towards A.</summary>
    private readonly record struct ContactEvent(long Key, int Serial, bool Begin, bool Trigger, Collider A, Collider B, Vector3 Point, Vector3 Normal);

    private readonly struct EventComparer : IComparer<ContactEvent>
    {
        public int Compare(ContactEvent x, ContactEvent y)
        {
            int byKey = x.Key.CompareTo(y.Key);
            return byKey != 0 ? byKey : x.Begin.CompareTo(y.Begin);
        }
    }

    private readonly struct HitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }
}

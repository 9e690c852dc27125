using System.Numerics;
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
/// <item>Steps, moves and queries allocate nothing once the scene's sizes have been reached; the
/// first step of a scene makes room for the host's <see cref="HostOptions.PlayRoom"/> colliders more than it holds then.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float GroundProbe = 0.05f;

    /// <summary>Colliders a scene may add in play, over those it set itself up with, before the world's lists must grow.</summary>
    private readonly int _playRoom;

    private readonly Host _host;
    private readonly IndexedList<Collider> _colliders = new();
    private readonly IndexedList<Rigidbody> _bodies = new();
    private readonly IndexedList<CharacterBody> _characters = new();
    private readonly SpatialGrid _grid = new();
    private readonly Dictionary<long, PairState> _pairs = new();
    // Sized with the play room for a busy step (many colliders ending their contacts at once), so play does not grow them.
    private readonly List<FoundPair> _found;
    private readonly List<ContactEvent> _events = new(256);
    private readonly List<long> _staleKeys = new(256);
    private readonly List<long> _removedKeys = new(256);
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
    private int _reservedForLoad = -1;
    private int _mark;
    private bool _anyLayerIgnored;
    private int _stepStamp;
    private int _pairSerial;
    private bool _gridDirty = true;

    // Between the start of a step and its movers' refresh: the static shapes and every collider's body are as RefreshStatics left them.
    private bool _staticsFresh;
    private float _cellSize = 4f;

    internal PhysicsWorld(Host host, int playRoom)
    {
        _host = host;
        _playRoom = playRoom;
        _found = new List<FoundPair>(playRoom);
    }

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

    /// <summary>The enabled colliders as the step walks them, each one's broadphase box at the same index in <see cref="Proxies"/>.</summary>
    internal IndexedList<Collider> ColliderList => _colliders;

    /// <summary>The colliders' broadphase boxes as the last refresh left them.</summary>
    internal Proxy[] Proxies => _proxies;

    /// <summary>The pairs the last pair finding found.</summary>
    internal List<FoundPair> FoundPairs => _found;

    /// <summary>True while a contact begin or end of the collider is found but not delivered yet (the end of a contact it was in when disabled, until the next step).</summary>
    internal bool HasPendingEvents(Collider c)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            if (_events[i].A == c || _events[i].B == c)
            {
                return true;
            }
        }

        return false;
    }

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

    internal int NextMark()
    {
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_seen);
            _mark = 1;
        }

        return _mark;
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
}

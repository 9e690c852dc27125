using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.Engine;

/// <summary>
/// The live scene: every object of the current scene and those kept across loads.
/// <list type="bullet">
/// <item>Finding: the first active object with a tag, the first active behaviour of a type, or
/// all of them; "first" means creation order. Objects whose destruction is pending are still found
/// until the end of the frame.</item>
/// <item>Destroying is deferred to the end of the frame; destroying after a delay counts game time.</item>
/// <item>Loads by exact name or build index are requests carried out between frames (the last
/// request of a frame wins). A load destroys every object except those kept across loads. An
/// unknown name or index writes an error line and leaves the current scene running.</item>
/// <item>Objects built together (a scene, a template instance) get their created and enabled calls
/// only after the whole tree exists, in creation order.</item>
/// </list>
/// Its concerns, one file each: creation and the delivery of lifecycle calls (Scene.Lifecycle.cs),
/// finding (Scene.Finding.cs), destroying and the compaction of its lists (Scene.Destroying.cs) and
/// loading (Scene.Loading.cs); its indexes are registered once, here, with <see cref="SceneIndexes"/>,
/// and the instances kept for reuse are its <see cref="TemplatePool"/>'s.
/// </summary>
public sealed partial class Scene
{
    // Room of the lists a frame fills as things start and go: a soldier's or a vehicle's tree, so the first of them in play allocates nothing.
    private const int FlushRoom = 256;

    // The scene's lists hold their items with the numbers they were added with (objects by creation,
    // behaviours by addition, roots by becoming one), so one item is taken out by halving over the
    // numbers: see OrderedList.
    private readonly OrderedList<SceneObject> _objects = new();
    private readonly OrderedList<SceneObject> _roots = new();
    private readonly OrderedList<Behaviour> _behaviours = new();
    private readonly OrderedList<Behaviour> _updates = new();
    private readonly OrderedList<Behaviour> _lateUpdates = new();

    // Where the running update pass is in the stretch it was handed, for its guard to name a behaviour that throws.
    private int _passAt;

    // Objects by the names looked for with FindByName, behaviours by the types looked for (the UI
    // hit-tests buttons every frame), objects by tag: so finding costs the matches only.
    private readonly SceneIndex.ObjectsByName _byName = new();
    private readonly SceneIndex.BehavioursByType _ofType = new();
    private readonly SceneIndex.ObjectsByTag _byTag = new();

    // Every index above, registered once: the flush, compaction, reservation and prewarm walk them here.
    private readonly SceneIndexes _indexes;

    private readonly TemplatePool _pool;

    internal Scene(Host host)
    {
        Host = host;
        _pool = new TemplatePool(this, FlushRoom);

        // What play adds over what a scene was built with (shots, the bodies soldiers leave, wrecks)
        // fits in the lists as they are after a load, so a new most of objects in play allocates nothing.
        _indexes = new SceneIndexes(
            new SceneIndex.AllObjects(_objects, playRoom: FlushRoom * 4),
            new SceneIndex.Roots(_roots, playRoom: FlushRoom),
            _byName,
            new SceneIndex.BehaviourList(_behaviours, HookFlags.None, playRoom: FlushRoom * 4),
            new SceneIndex.BehaviourList(_updates, HookFlags.Update, playRoom: FlushRoom),
            new SceneIndex.BehaviourList(_lateUpdates, HookFlags.LateUpdate, playRoom: FlushRoom),
            _ofType,
            _byTag);
    }

    public Host Host { get; }

    /// <summary>The name of the scene last loaded, or "" before the first load.</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>The build index of the scene last loaded, or -1 before the first load.</summary>
    public int CurrentBuildIndex { get; private set; } = -1;

    /// <summary>Number of loads carried out so far.</summary>
    public int LoadCount { get; private set; }

    public bool HasPendingLoad => _pendingLoad.HasValue;

    /// <summary>The name of the scene asked for that loads at the next frame, or null when none is.</summary>
    public string? PendingLoadName => _pendingLoad is int index ? Host.SceneList.At(index)?.Name : null;

    /// <summary>Live objects (not yet destroyed), in creation order.</summary>
    public int ObjectCount => _objects.Count(o => !o.IsDestroyed);

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Sky, sun and fog of the current scene; each load starts from the defaults.</summary>
    public RenderSettings RenderSettings { get; private set; } = new();
}

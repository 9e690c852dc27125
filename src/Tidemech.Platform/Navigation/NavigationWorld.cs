using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// The walkable grid of the current scene and the path finder over it. The grid is baked from the
/// scene's static solid colliders (no body, character or agent on the object or its parents, not a
/// trigger) whose top is above <see cref="BlockingHeight"/> and whose bottom is below
/// <see cref="AgentHeight"/>; it covers the XZ extent of those blocking shapes plus
/// <see cref="Margin"/>, and everything outside it is open ground. A scene that holds agents when
/// it has loaded is baked as part of the load, so its first frame of play does not pay for it;
/// any other scene is baked on first need. <see cref="Rebake"/> bakes again;
/// <see cref="Version"/> changes with every bake so agents know to re-plan.
/// </summary>
public sealed class NavigationWorld
{
    private readonly Host _host;
    private NavGrid? _grid;
    private GridPathfinder? _finder;
    private GridPathfinder? _agentFinder;
    private int _bakedForLoad = -1;

    internal NavigationWorld(Host host)
    {
        _host = host;
        Planner = new RoutePlanner(this);
    }

    /// <summary>Searches the agents' routes, a slice of the work each frame.</summary>
    public RoutePlanner Planner { get; }

    internal Host Host => _host;

    /// <summary>Edge of a grid cell in world units (a very large scene gets coarser cells).</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Open ground added around the colliders' extent.</summary>
    public float Margin { get; set; } = 4f;

    /// <summary>Shapes whose top is not above this height can be walked over.</summary>
    public float BlockingHeight { get; set; } = 0.4f;

    /// <summary>Shapes whose bottom is at or above this height can be walked under.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>The widest agent radius the grid tells apart; wider agents are treated as this wide.</summary>
    public float MaxClearance { get; set; } = 3f;

    /// <summary>How far, in cells, a blocked goal looks for the nearest walkable cell.</summary>
    public int GoalSearchRings { get; set; } = 64;

    public int Version { get; private set; }

    public int BakeCount => Version;

    public NavGrid Grid
    {
        get
        {
            EnsureBaked();
            return _grid!;
        }
    }

    /// <summary>The finder of <see cref="FindPath"/>; the agents' searches have one of their own, so neither disturbs the other.</summary>
    internal GridPathfinder Finder
    {
        get
        {
            EnsureBaked();
            return _finder ??= new GridPathfinder(_grid!);
        }
    }

    /// <summary>Bakes the grid again from the scene as it stands now (for scenes that place colliders after loading).</summary>
    public void Rebake()
    {
        _grid = NavGridBaker.Bake(_host.Scene, this);
        _finder = null;
        _agentFinder = new GridPathfinder(_grid);
        _bakedForLoad = _host.Scene.LoadCount;
        Version++;
        Planner.Reset(_agentFinder);
    }

    /// <summary>
    /// Called by the host right after a scene load: when the new scene has agents, bakes now and
    /// labels the grid's regions for each agent's radius, so no frame of play pays for either.
    /// </summary>
    internal void OnSceneLoaded()
    {
        List<NavAgent> agents = _host.Scene.FindObjectsOfType<NavAgent>();
        if (agents.Count == 0)
        {
            return;
        }

        EnsureBaked();
        var radii = new HashSet<float>();
        foreach (NavAgent agent in agents)
        {
            if (radii.Count < GridPathfinder.RegionRadii && radii.Add(_grid!.EffectiveRadius(agent.Radius)))
            {
                _agentFinder!.PrepareRegions(agent.Radius);
            }
        }
    }

    /// <summary>Makes sure the grid belongs to the scene loaded last.</summary>
    public void EnsureBaked()
    {
        if (_grid == null || _bakedForLoad != _host.Scene.LoadCount)
        {
            Rebake();
        }
    }

    public bool IsWalkable(Vector3 point, float radius)
    {
        NavGrid grid = Grid;
        (int x, int y) = grid.CoordsOf(point);
        return grid.IsWalkable(x, y, grid.EffectiveRadius(radius));
    }

    /// <summary>
    /// A route for an agent of the given radius as corners on the XZ plane at the start's height,
    /// the start first. A blocked goal is replaced by the nearest walkable cell that can be reached.
    /// False, with an empty list, when there is no route. Allocates nothing once the list has room.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float radius, List<Vector3> corners) =>
        Finder.FindCorners(from, to, radius, from.Y, GoalSearchRings, corners);

    /// <summary>A key of the grid cell under a point that also works outside the grid; agents re-plan when it changes.</summary>
    internal long CellKey(Vector3 point)
    {
        NavGrid grid = Grid;
        (int x, int y) = grid.CoordsOf(point);
        return ((long)x << 32) ^ (uint)y;
    }
}

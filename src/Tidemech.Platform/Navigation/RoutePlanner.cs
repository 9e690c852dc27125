namespace Tidemech.Platform.Navigation;

/// <summary>
/// Searches the agents' routes a slice at a time, so that no frame pays for a long search whole.
/// <list type="bullet">
/// <item>Each frame the searches of all agents together examine at most <see cref="Budget"/> cells,
/// counted as <see cref="GridPathfinder.ContinueCorners"/> counts them, overrunning it by at most
/// one step. A search that does not fit goes on in the next frame, and its agent follows the route
/// it has meanwhile.</item>
/// <item>Requests are served first come, first served, one search at a time, and an agent has at
/// most one request waiting; its next goes to the back. So no agent is starved: a request is
/// finished within (its own work + the work of the requests before it) / <see cref="Budget"/>
/// frames of play, plus one (while game time stands still agents do not move, and nothing is searched).</item>
/// <item>A search begins from the agent's position and destination as they are when its turn
/// comes, and finds the route <see cref="NavigationWorld.FindPath"/> gives from there at once.</item>
/// <item>A request whose agent is disabled, destroyed or reset is dropped; a new bake drops every
/// request, and the agents ask again.</item>
/// </list>
/// The work is done inside the agents' per-frame calls, by the first of them with a request
/// waiting, so a search that fits is finished in the frame it was asked for.
/// </summary>
public sealed class RoutePlanner
{
    private readonly NavigationWorld _world;
    // Room for more requests than a level has agents, so asking never grows the queue in play.
    private readonly Queue<(NavAgent Agent, long Ticket)> _waiting = new(256);
    private GridPathfinder? _finder;
    private NavAgent? _current;
    private long _currentTicket;
    private long _nextTicket = 1;
    private long _frame = -1;
    private int _left;

    internal RoutePlanner(NavigationWorld world) => _world = world;

    /// <summary>
    /// What <see cref="Budget"/> is unless set: in play about 0.025 ms of searching a frame, which
    /// most re-plans fit whole, while the longest (across a level) take a few frames.
    /// </summary>
    public const int DefaultBudget = 2250;

    /// <summary>Cells a frame's searches may examine, all agents together; 0 or less: no limit, each search is done whole.</summary>
    public int Budget { get; set; } = DefaultBudget;

    /// <summary>Cells examined so far in the frame last worked in.</summary>
    public int SpentThisFrame { get; private set; }

    /// <summary>Requests not yet finished, the one being searched included.</summary>
    public int Pending
    {
        get
        {
            int count = _current != null && _current.Awaits(_currentTicket) ? 1 : 0;
            foreach ((NavAgent agent, long ticket) in _waiting)
            {
                count += agent.Awaits(ticket) ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Puts an agent's request at the back of the queue; the ticket tells its request apart from any earlier one.</summary>
    internal long Request(NavAgent agent)
    {
        long ticket = _nextTicket++;
        _waiting.Enqueue((agent, ticket));
        return ticket;
    }

    /// <summary>Spends what is left of this frame's budget on the requests, in order.</summary>
    internal void Work()
    {
        long frame = _world.Host.Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _left = Budget > 0 ? Budget : int.MaxValue;
            SpentThisFrame = 0;
        }

        while (_left > 0)
        {
            if ((_current == null || !_current.Awaits(_currentTicket)) && !TakeNext())
            {
                return;
            }

            int before = _left;
            RouteSearchStatus status = _finder!.ContinueCorners(ref _left);
            SpentThisFrame += before - _left;
            if (status != RouteSearchStatus.Searching)
            {
                NavAgent agent = _current!;
                _current = null;
                agent.TakeRoute(status == RouteSearchStatus.Found);
            }
        }
    }

    /// <summary>A new grid: every request is dropped and its agent told, so it asks again.</summary>
    internal void Reset(GridPathfinder finder)
    {
        if (_current != null && _current.Awaits(_currentTicket))
        {
            _current.DropRequest();
        }

        _current = null;
        while (_waiting.Count > 0)
        {
            (NavAgent agent, long ticket) = _waiting.Dequeue();
            if (agent.Awaits(ticket))
            {
                agent.DropRequest();
            }
        }

        _finder = finder;
    }

    private bool TakeNext()
    {
        _current = null;
        while (_waiting.Count > 0)
        {
            (NavAgent agent, long ticket) = _waiting.Dequeue();
            if (agent.Awaits(ticket))
            {
                _current = agent;
                _currentTicket = ticket;
                agent.BeginRoute(_finder!, _world.GoalSearchRings);
                return true;
            }
        }

        return false;
    }
}

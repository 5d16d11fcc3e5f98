using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Engine.Async;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Local avoidance: when the neighbours are searched and where. Neighbours move a few centimetres a frame, so they are
/// found every other frame. A big crowd's search runs on a worker thread: it is handed the poses right after the
/// step of the frame before its turn and joined when its turn comes, so it overlaps the rest of that frame instead of
/// adding to it. Its answer is a function of those poses alone, the same it would be on the game thread.
/// Searches take turns, so the worker never writes the answer the agents are reading; the answer read is either
/// one of theirs, as it came, or the system's own copy when agents came or went while it was searched.
/// A worker that is late (its core taken by another program) is not waited for: the same search, from the same
/// poses, runs here instead, and the late one's answer is dropped when it comes.
/// </summary>
public sealed partial class NavAgentSystem
{
    private const int OwnAnswer = -1;

    // How long a due search may keep the game thread waiting before it is run here: under what it costs.
    private static readonly TimeSpan SearchPatience = TimeSpan.FromMicroseconds(20);

    private readonly CrowdNeighbours[] _searches = [new(), new(), new()];
    private readonly CrowdNeighbours _own = new();
    private readonly NeighbourScratch _scratch = new();
    private readonly NeighbourScratch _workerScratch = new();
    private readonly Action[] _runSearch = new Action[3];
    private NavAgent[] _searched = new NavAgent[64];
    private WorkerLane? _lane;
    private int _inFlight = -1;
    private int _dropped = -1;
    private int _loaded = -1;
    private bool _reservePending;
    private int _reading = OwnAnswer;
    private int _membershipAtLoad;
    private int _membership;

    // The answer the step reads, by agent slot.
    private Vector2[] _separation;
    private Vector2[] _correction;
    private int[] _contactCount;
    private Contact[] _contacts;

    /// <summary>Crowds at least this big search their neighbours on a worker thread (tests set it to 0 or to int.MaxValue).</summary>
    public int OffThreadNeighbourSearchFrom { get; set; } = 96;

    /// <summary>Called on the worker as each of its searches starts (tests hold it up to make it late).</summary>
    internal Action? WorkerSearchStarting { get; set; }

    /// <summary>Searches taken from the worker because it was late (diagnostics and tests).</summary>
    public int LateSearchCount { get; private set; }

    /// <summary>A search neither read nor possibly still written by the worker.</summary>
    private int IdleSearch
    {
        get
        {
            for (int i = 0; i < _searches.Length; i++)
            {
                if (i != _reading && i != _inFlight && i != _dropped && i != _loaded)
                {
                    return i;
                }
            }

            throw new InvalidOperationException("No idle neighbour search.");
        }
    }

    /// <summary>Takes the pending search's answer, or searches now when none is pending.</summary>
    private void FindNeighbours(int n)
    {
        int index;
        if (_inFlight >= 0)
        {
            index = _inFlight;
            if (!_lane!.TryJoin(SearchPatience))
            {
                // Late: the same search from the same poses, here (in another search: the worker is still writing
                // its own). The worker's answer will be dropped.
                int late = index;
                index = IdleSearch;
                _searches[index].LoadFrom(_searches[late], _pos.Length);
                _searches[index].Run(_scratch);
                _dropped = late;
                LateSearchCount++;
            }

            _inFlight = -1;
        }
        else if (_loaded >= 0)
        {
            // Loaded ahead while the worker was still busy with a dropped search: run here, as it was loaded.
            index = _loaded;
            _searches[index].Run(_scratch);
        }
        else
        {
            index = IdleSearch;
            CrowdNeighbours search = _searches[index];
            search.Prepare(n, AvoidancePadding, _pos.Length);
            Array.Copy(_pos, search.Positions, n);
            Array.Copy(_radius, search.Radii, n);
            Array.Copy(_weight, search.Weights, n);
            search.Run(_scratch);
            _membershipAtLoad = _membership;
        }

        _loaded = -1;
        Adopt(index, n);
        CatchUpReserve();
    }

    /// <summary>Room the crowd's growth could not make while the worker was busy, made once it is not.</summary>
    private void CatchUpReserve()
    {
        if (_reservePending && _lane is not { Busy: true })
        {
            ReserveSearches(_pos.Length);
        }
    }

    /// <summary>
    /// In the frame before a search's turn, a big crowd's search is loaded with the poses the moves end with
    /// (the caller fills them in as it goes) and started on the worker. It is loaded even when the worker is still
    /// busy (and then run here when due), so what a search sees never depends on how fast the worker was.
    /// Null when this search will be run here from the poses of its own frame.
    /// </summary>
    private CrowdNeighbours? BeginSearchAhead(int n)
    {
        if (n < OffThreadNeighbourSearchFrom || n == 0 || _inFlight >= 0 || _loaded >= 0)
        {
            return null;
        }

        if (_dropped >= 0 && _lane!.TryJoin(TimeSpan.Zero))
        {
            _dropped = -1;
            CatchUpReserve();
        }

        _loaded = IdleSearch;
        CrowdNeighbours search = _searches[_loaded];
        search.Prepare(n, AvoidancePadding, _pos.Length);
        return search;
    }

    /// <summary>The search begun by <see cref="BeginSearchAhead"/> is loaded: it starts unless the worker is still busy.</summary>
    private void EndSearchAhead()
    {
        _membershipAtLoad = _membership;
        if (_dropped >= 0)
        {
            // The worker is still on the late search of last time.
            return;
        }

        _lane ??= new WorkerLane("Crowd neighbours");
        _inFlight = _loaded;
        _loaded = -1;
        _lane.Start(_runSearch[_inFlight]);
    }

    /// <summary>
    /// Makes a finished search's answer the one the step reads. When agents came or went since it was loaded, each
    /// answer goes to its agent's slot now, and newcomers start with none until the next search.
    /// </summary>
    private void Adopt(int index, int n)
    {
        CrowdNeighbours search = _searches[index];
        if (_membershipAtLoad == _membership && search.Count == n)
        {
            Read(search);
            _reading = index;
            EnsureAvoidanceRoom(n, _pos.Length);
            return;
        }

        CrowdNeighbours own = _own;
        own.EnsureOutputs(_pos.Length);
        Array.Clear(own.Separation, 0, n);
        Array.Clear(own.Correction, 0, n);
        Array.Clear(own.ContactCount, 0, n);
        for (int k = 0; k < search.Count; k++)
        {
            NavAgent agent = _searched[k];
            if (agent.System != this)
            {
                continue;
            }

            int i = agent.Index;
            own.Separation[i] = search.Separation[k];
            own.Correction[i] = search.Correction[k];
            int contacts = search.ContactCount[k];
            own.ContactCount[i] = contacts;
            Array.Copy(search.Contacts, k * MaxContacts, own.Contacts, i * MaxContacts, contacts);
        }

        Read(own);
        _reading = OwnAnswer;
    }

    private void Read(CrowdNeighbours answer)
    {
        _separation = answer.Separation;
        _correction = answer.Correction;
        _contactCount = answer.ContactCount;
        _contacts = answer.Contacts;
    }

    /// <summary>Room in the answer read for <paramref name="room"/> agents, keeping the first <paramref name="count"/>.</summary>
    private void EnsureAvoidanceRoom(int count, int room)
    {
        if (_separation.Length >= room && _contacts.Length >= room * MaxContacts)
        {
            return;
        }

        CrowdNeighbours own = _own;
        if (_reading != OwnAnswer)
        {
            // Copied out of the search's arrays first: the next search will write over those.
            own.EnsureOutputs(room);
            Array.Copy(_separation, own.Separation, count);
            Array.Copy(_correction, own.Correction, count);
            Array.Copy(_contactCount, own.ContactCount, count);
            Array.Copy(_contacts, own.Contacts, count * MaxContacts);
            _reading = OwnAnswer;
        }
        else
        {
            own.EnsureOutputs(room);
        }

        Read(own);
    }

    /// <summary>The searches' jobs for the worker, and room for as many agents as the system has, made up front.</summary>
    private void ReserveSearches(int capacity)
    {
        for (int i = 0; i < _searches.Length; i++)
        {
            CrowdNeighbours search = _searches[i];
            _runSearch[i] ??= () =>
            {
                WorkerSearchStarting?.Invoke();
                search.Run(_workerScratch);
            };

            // Not what the worker may be using now: those get their room as soon as it is done with them.
            if (i != _inFlight && i != _dropped)
            {
                search.Reserve(capacity);
            }
        }

        _scratch.Reserve(capacity);
        _reservePending = _lane is { Busy: true };
        if (!_reservePending)
        {
            _workerScratch.Reserve(capacity);
        }

        if (_searched.Length < capacity)
        {
            _searched = new NavAgent[capacity];
        }
    }

    /// <summary>Keeps an agent's last avoidance with it when its slot moves, and clears what a new one finds there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MoveAvoidance(int from, int to)
    {
        _separation[to] = _separation[from];
        _correction[to] = _correction[from];
        int contacts = _contactCount[from];
        _contactCount[to] = contacts;
        Array.Copy(_contacts, from * MaxContacts, _contacts, to * MaxContacts, contacts);
    }

    private void ClearAvoidance(int slot)
    {
        _separation[slot] = Vector2.Zero;
        _correction[slot] = Vector2.Zero;
        _contactCount[slot] = 0;
    }
}

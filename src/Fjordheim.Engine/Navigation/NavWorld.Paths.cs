using System.Numerics;

namespace Fjordheim.Engine.Navigation;

public sealed partial class NavWorld
{
    private const int CacheSize = 64;
    /// <summary>Budget a sight check is charged, in opened cells: about what a long line costs.</summary>
    private const int SightCost = 40;
    /// <summary>How many corners of a shared path a newcomer tries to join.</summary>
    private const int JoinTries = 8;

    private readonly Queue<NavAgent> _requests = new();
    private readonly PathSearch _search = new();
    private readonly List<int> _cells = new();
    private readonly List<Vector2> _turns = new();
    private readonly List<Vector2> _corners = new();
    private readonly CachedPath[] _cache = new CachedPath[CacheSize];
    private int _cacheNext;
    private NavAgent? _searching;
    private Vector2 _searchEnd;
    private int _searchGoal;

    /// <summary>A path found for one goal, kept so later agents heading there can join it.</summary>
    private sealed class CachedPath
    {
        public int Goal = -1;
        public int Class;
        public int Version = -1;
        public NavPathStatus Status;
        public Vector2[] Corners = new Vector2[16];
        public int Count;
    }

    /// <summary>Searches waiting, the running one included.</summary>
    public int PendingSearches => _requests.Count + (_searching is not null ? 1 : 0);

    internal void OnDestinationChanged(NavAgent agent)
    {
        if (!Grid.IsBuilt || !agent.IsOnNavArea) return;
        var d = new Vector2(agent.Destination.X, agent.Destination.Z);
        if (agent.HasPath && !agent.PathPending && agent.PathStatus == NavPathStatus.Complete
            && Vector2.Distance(d, agent.RequestedDestination) < Settings.RepathDistance)
        {
            // A small move: keep the path and only shift its end, if the last leg still sees it.
            int n = agent.PathCount;
            var from = n >= 2 ? agent.PathCorners[n - 2] : agent.Pos;
            if (Grid.IsWalkable(d, agent.Class) && Grid.LineWalkable(from, d, agent.Class))
            {
                agent.PathCorners[n - 1] = d;
                agent.RecomputeSuffix();
            }
            return;
        }
        RequestPath(agent);
    }

    internal void RequestPath(NavAgent agent)
    {
        agent.PathPending = true;
        if (agent.Queued || ReferenceEquals(_searching, agent)) return;
        agent.Queued = true;
        _requests.Enqueue(agent);
    }

    internal void CancelRequest(NavAgent agent)
    {
        // The queue is left alone; a cancelled agent is skipped when its turn comes.
        agent.Queued = false;
        agent.PathPending = false;
        if (ReferenceEquals(_searching, agent)) AbortSearch();
    }

    private void AbortSearch()
    {
        if (_searching is { } a)
        {
            _search.Abort();
            _searching = null;
            // Still wanted: it goes back in line.
            if (a.World == this && a.HasDestinationSet && a.PathPending) { a.Queued = true; _requests.Enqueue(a); }
        }
    }

    private void ClearCache()
    {
        for (int i = 0; i < _cache.Length; i++) if (_cache[i] is { } c) c.Goal = -1;
    }

    /// <summary>Grid cells the path search opened in the last step; never more than <see cref="NavSettings.SearchBudget"/>.</summary>
    public int LastSearchCells { get; private set; }

    /// <summary>Works through the requests in the order they came until the frame's budget is spent.</summary>
    private void RunSearches()
    {
        LastSearchCells = 0;
        int budget = Math.Max(1, Settings.SearchBudget);
        while (budget > 0)
        {
            if (_searching is null)
            {
                if (!TryStartNext(ref budget)) return;
                continue;
            }
            int opened = _search.Run(budget);
            LastSearchCells += opened;
            budget -= Math.Max(1, opened);
            if (_search.Active) return;
            var agent = _searching;
            _searching = null;
            _search.CollectCells(_cells);
            bool reached = _search.ReachedGoal;
            var end = reached ? _searchEnd : Grid.CellCentre(_search.EndCell);
            budget -= PathSearch.Smooth(Grid, _cells, agent.Pos, end, agent.Class, _turns, _corners) * SightCost;
            var status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
            agent.SetPath(_corners, status);
            Remember(_searchGoal, agent.Class, status, _corners);
        }
    }

    private bool TryStartNext(ref int budget)
    {
        while (_requests.Count > 0)
        {
            var agent = _requests.Dequeue();
            if (!agent.Queued || agent.World != this || !agent.HasDestinationSet) continue;
            agent.Queued = false;
            if (!agent.IsOnNavArea) { agent.PathPending = false; continue; }
            agent.Class = Grid.ClassFor(agent.Radius);
            int cls = agent.Class;
            var pos = new Vector2(agent.Node.Position.X, agent.Node.Position.Z);
            agent.Pos = pos;
            var dest = new Vector2(agent.Destination.X, agent.Destination.Z);
            agent.RequestedDestination = dest;
            int start = Grid.NearestWalkableCell(pos, cls, Settings.SnapDistance);
            if (start < 0)
            {
                agent.PathCount = 0;
                agent.PathPending = false;
                agent.PathStatus = NavPathStatus.Invalid;
                continue;
            }
            // A destination off the area or inside a wall means the walkable point nearest it.
            int goal = Grid.NearestWalkableCell(dest, cls, Settings.SnapDistance);
            Vector2 end;
            if (goal >= 0 && Grid.IsWalkable(dest, cls)) end = dest;
            else if (goal >= 0) end = Grid.CellCentre(goal);
            else
            {
                int gx = Math.Clamp(Grid.CellX(dest.X), 0, Grid.Width - 1), gz = Math.Clamp(Grid.CellZ(dest.Y), 0, Grid.Height - 1);
                goal = Grid.Index(gx, gz);
                end = Grid.CellCentre(goal);
            }
            budget -= SightCost;
            if (Grid.IsWalkable(end, cls) && Grid.LineWalkable(pos, end, cls))
            {
                _corners.Clear();
                _corners.Add(pos);
                _corners.Add(end);
                agent.SetPath(_corners, NavPathStatus.Complete);
                return true;
            }
            if (TryJoin(agent, pos, end, goal, cls, ref budget)) return true;
            _searching = agent;
            _searchEnd = end;
            _searchGoal = goal;
            _search.Begin(Grid, start, goal, cls, Settings.MaxSearchCells);
            return true;
        }
        return false;
    }

    /// <summary>Heads for the furthest corner of a path already found for the same goal that is in plain sight.</summary>
    private bool TryJoin(NavAgent agent, Vector2 pos, Vector2 end, int goal, int cls, ref int budget)
    {
        for (int i = 0; i < _cache.Length; i++)
        {
            var c = _cache[i];
            if (c is null || c.Goal != goal || c.Class != cls || c.Version != Version) continue;
            int last = Math.Min(c.Count - 1, JoinTries);
            for (int k = last; k >= 1; k--)
            {
                budget -= SightCost;
                if (!Grid.LineWalkable(pos, c.Corners[k], cls)) continue;
                _corners.Clear();
                _corners.Add(pos);
                for (int j = k; j < c.Count; j++) _corners.Add(c.Corners[j]);
                // Same goal cell, its own end point: the last leg still sees it from a corner in the same cell's reach.
                if (c.Status == NavPathStatus.Complete && _corners.Count >= 2 && Grid.LineWalkable(_corners[^2], end, cls)) _corners[^1] = end;
                agent.SetPath(_corners, c.Status);
                return true;
            }
        }
        return false;
    }

    private void Remember(int goal, int cls, NavPathStatus status, List<Vector2> corners)
    {
        var c = _cache[_cacheNext] ??= new CachedPath();
        _cacheNext = (_cacheNext + 1) % _cache.Length;
        if (c.Corners.Length < corners.Count)
        {
            c.Corners = new Vector2[corners.Count * 2];
        }
        for (int i = 0; i < corners.Count; i++) c.Corners[i] = corners[i];
        c.Count = corners.Count;
        c.Goal = goal;
        c.Class = cls;
        c.Version = Version;
        c.Status = status;
    }
}

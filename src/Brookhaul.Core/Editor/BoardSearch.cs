using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>
/// Looks, on a worker, for the clearing roads of the board being edited: the complete search, stopped at two
/// roads, a node budget or a time limit. One search runs at a time; a board that changes meanwhile is looked at
/// next, and only the newest board's answer is kept. The main loop reads <see cref="Latest"/> and never waits.
/// </summary>
public sealed class BoardSearch : IDisposable
{
    public const long Budget = 4_000_000;
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(4);

    /// <summary>What the search said of one board.</summary>
    public sealed record Answer(int Version, int Count, bool Complete, IReadOnlyList<SolutionRoad>? FirstRoad, string? Error)
    {
        public string Text => Error != null ? "search failed: " + Error
            : Count == 0 ? (Complete ? "no clearing road" : "no road found (search cut short)")
            : Count == 1 ? (Complete ? "one clearing road: unique" : "a clearing road (cut short)")
            : "2+ clearing roads: not unique";

        public bool Unique => Error == null && Count == 1 && Complete;
    }

    private readonly object gate = new();
    private (MapInfoVerB Board, int Version)? pending;
    private bool running;
    private bool disposed;
    private volatile Answer? latest;

    /// <summary>The answer for the newest board looked at, or null while none is in.</summary>
    public Answer? Latest => latest;

    /// <summary>True while a board waits for its answer.</summary>
    public bool Busy
    {
        get { lock (gate) return running || pending != null; }
    }

    /// <summary>Asks for a look at a board (a copy the caller gives up).</summary>
    public void Look(MapInfoVerB board, int version)
    {
        lock (gate)
        {
            if (disposed) return;
            pending = (board, version);
            if (running) return;
            running = true;
        }
        _ = Task.Run(Work);
    }

    /// <summary>Runs the looks until none is left; a test can call it to wait.</summary>
    private void Work()
    {
        while (true)
        {
            (MapInfoVerB Board, int Version) job;
            lock (gate)
            {
                if (pending == null || disposed) { running = false; return; }
                job = pending.Value;
                pending = null;
            }
            Answer answer;
            try
            {
                // One look answers both: the road to show is the first one counted, kept as the count finds it.
                var found = RoadSearch.FromStage(job.Board).Search(2, Budget, keepRoads: true, timeLimit: TimeLimit);
                answer = new Answer(job.Version, found.Count, found.Complete || found.LimitReached,
                    found.Solutions.FirstOrDefault(), null);
            }
            // A board the search cannot take must not stop the looks at the boards after it.
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                answer = new Answer(job.Version, 0, false, null, e.Message);
            }
            lock (gate)
            {
                // An answer for a board that has already changed again is not shown.
                if (pending == null) latest = answer;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            pending = null;
        }
    }
}

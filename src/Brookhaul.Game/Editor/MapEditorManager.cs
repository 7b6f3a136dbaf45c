using System.Collections.Concurrent;
using Brookhaul.Core;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Editor;

/// <summary>
/// The editor scene's controller: the editing rules, the worker search of the board, the two stage lists and
/// their checks, and the shared stages server. Everything that runs on a worker (the search, the checks, the
/// server) hands its answer back through <see cref="Pump"/>, which the scene calls once a frame.
/// </summary>
internal sealed class MapEditorManager : IDisposable
{
    private readonly ConcurrentQueue<Action> mailbox = new();
    private readonly RunContext run;
    private CancellationTokenSource? checkCancel;

    public readonly StageEditor Editor;
    public readonly BoardSearch Search;
    public readonly AllStagesManager AllStages;
    public readonly ChapterTableStagesManager ChapterTable = new();
    public readonly StageListTab Tab = new();
    public readonly StageSolutionMarks Marks;
    public readonly MapContentClient Server;

    /// <summary>The last check's findings (empty when it found nothing), or null before any check.</summary>
    public List<StageCheckEntry>? CheckResults;
    public string CheckTitle = "";
    public bool CheckRunning;

    /// <summary>Shared stages of the open browser page, and what the browser says.</summary>
    public IReadOnlyList<SharedMap> SharedMaps = [];
    public string SharedStatus = "";
    public bool SharedBusy;
    public MapContentClient.Sort SharedSort = MapContentClient.Sort.New;
    public int SharedPage = 1;

    /// <summary>A cleared shared stage waiting for the player's rating.</summary>
    public string? RateStage;

    /// <summary>A line for scripted runs and tests ("editor: saved x").</summary>
    public Action<string> Report = static _ => { };

    public MapEditorManager(RunContext run, IMapServerAccess server, ChapterDataHolder? catalogue)
    {
        this.run = run;
        Editor = new StageEditor(run.Stages);
        Search = new BoardSearch();
        AllStages = new AllStagesManager(run);
        Marks = new StageSolutionMarks(run);
        Server = new MapContentClient(run.Stages, server);
        ChapterTable.Build(catalogue);
        AllStages.Refresh();
        Marks.Read(ChapterTable.Stages);
        Marks.Read(AllStages.Names);
        Editor.BoardChanged += () => Search.Look(Editor.Record, Editor.Version);
        Editor.Saved += name =>
        {
            AllStages.Refresh();
            Marks.Set(name, Editor.HasSolution);
            Tab.Dirty = true;
            Report($"editor: saved {name}" + (Editor.HasSolution ? " with solution" : ""));
        };
        Search.Look(Editor.Record, Editor.Version);
    }

    /// <summary>Runs what the workers handed back; on the main loop only.</summary>
    public void Pump()
    {
        while (mailbox.TryDequeue(out var a)) a();
    }

    private void Post(Action a) => mailbox.Enqueue(a);

    /// <summary>The search's answer for the board as it is now, or null while it is being looked at.</summary>
    public BoardSearch.Answer? CurrentAnswer => Search.Latest is { } a && a.Version == Editor.Version ? a : null;

    // ---- lists ----

    public void LoadStage(string name)
    {
        if (Editor.LoadStage(name))
        {
            Marks.Set(name, Editor.HasSolution);
            Report($"editor: loaded {name}" + (Editor.HasSolution ? " with solution" : " without solution"));
        }
    }

    public List<StageListEntry> ShownList() => Tab.Shown == StageListTab.Tab.All ? AllStages.Shown(Marks) : ChapterTable.Shown(Marks);

    // ---- checks ----

    public void CheckChapterTableSolutions() => RunCheck("Stages without a solution", names => EditorChecks.CheckChapterTableSolutions(names, new MapSerializer(run.Stages)));

    public void CheckAllStagesValid() => RunCheck("Stored solutions that fail", names => EditorChecks.CheckAllStagesValid(names, new MapSerializer(run.Stages), checkCancel!.Token));

    // Starting a check cancels the one in progress; only the newest one's findings are shown.
    private void RunCheck(string title, Func<List<string>, List<StageCheckEntry>> check)
    {
        checkCancel?.Cancel();
        checkCancel = new CancellationTokenSource();
        var token = checkCancel.Token;
        var names = ChapterTable.Stages.ToList();
        CheckRunning = true;
        CheckTitle = title;
        CheckResults = null;
        Tab.Show(StageListTab.Tab.Checks);
        Editor.Say($"Checking {names.Count} stages...");
        _ = Task.Run(() =>
        {
            List<StageCheckEntry> found;
            // A stage that breaks the check is a finding too; the check must still end.
            try { found = check(names); }
            catch (Exception e) when (e is not OutOfMemoryException) { found = [new StageCheckEntry("", "The check stopped: " + e.Message)]; }
            Post(() =>
            {
                if (token.IsCancellationRequested) return;
                CheckRunning = false;
                CheckResults = found;
                Editor.Say(found.Count == 0 ? $"{title}: none of {names.Count} stages" : $"{title}: {found.Count} of {names.Count} stages");
                Report($"editor: check found {found.Count}");
            });
        });
    }

    // ---- shared stages ----

    /// <summary>Fetches a shared stage and opens it in the editor; then plays it when asked to.</summary>
    public void LoadMapCMS(string id, Action? then = null)
    {
        TryRate();
        SharedBusy = true;
        SharedStatus = "Fetching " + MapContentClient.Shown(id) + "...";
        var task = Server.LoadMapCMS(id);
        task.ContinueWith(t => Post(() => Fetched(t.Result, then)), TaskScheduler.Default);
    }

    /// <summary>Fetches the stage the server has for this player next, then plays it when asked to.</summary>
    public void LoadMapCMSNext(Action? then = null)
    {
        TryRate();
        SharedBusy = true;
        SharedStatus = "Asking for the next shared stage...";
        // The signed-in player is who asks: the token says so; no id is typed.
        Server.LoadMapCMSNext("").ContinueWith(t => Post(() => Fetched(t.Result, then)), TaskScheduler.Default);
    }

    /// <summary>Tells the server a shared stage was cleared, with its road; said in the status line only when it fails.</summary>
    public void ReportSharedClear(string id, IReadOnlyList<Brookhaul.Core.Rules.GridPos> road) =>
        Server.ReportClear(id, road).ContinueWith(t => Post(() =>
        {
            if (t.Result.Error != null) Editor.Say("The clear was not counted: " + t.Result.Error);
        }), TaskScheduler.Default);

    /// <summary>What the player sees of a stage: a shared stage's name and author, never its id.</summary>
    public string TitleOf(string fileName) => Server.NameOf(fileName)?.Title ?? "\u201c" + fileName + "\u201d";

    private void Fetched(MapReply<string> reply, Action? then)
    {
        SharedBusy = false;
        if (reply.Error != null)
        {
            SharedStatus = "Not fetched: " + reply.Error;
            Editor.Say(SharedStatus);
            return;
        }
        AllStages.Refresh();
        Editor.FileName = "";
        LoadStage(reply.Value!);
        SharedStatus = "Fetched " + TitleOf(reply.Value!);
        Editor.Say("Opened " + TitleOf(reply.Value!));
        then?.Invoke();
    }

    /// <summary>Sends the rating typed for a shared stage, if there is one, and clears it.</summary>
    public void TryRate()
    {
        var id = MapContentClient.IdOf(Editor.FileName);
        if (id == null || Editor.Rating.Length == 0) return;
        if (!int.TryParse(Editor.Rating, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int rating))
        {
            Editor.Rating = "";
            Editor.Say("A rating is a whole number from 1 to 5");
            return;
        }
        Editor.Rating = "";
        var title = TitleOf(Editor.FileName);
        Server.TryRate(id, rating, "").ContinueWith(t => Post(() =>
            Editor.Say(t.Result.Error == null ? $"Rated {title}: {rating} \u2605" : "Rating not sent: " + t.Result.Error)), TaskScheduler.Default);
    }

    public void Rate(int stars)
    {
        Editor.Rating = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TryRate();
        RateStage = null;
    }

    public void Browse(MapContentClient.Sort sort, int page)
    {
        SharedSort = sort;
        SharedPage = Math.Max(1, page);
        SharedBusy = true;
        SharedStatus = "Loading...";
        Server.Browse(sort, SharedPage).ContinueWith(t => Post(() =>
        {
            SharedBusy = false;
            if (t.Result.Error != null) { SharedStatus = t.Result.Error; SharedMaps = []; return; }
            SharedMaps = t.Result.Value!;
            SharedStatus = SharedMaps.Count == 0 ? "No shared stages on this page" : "";
        }), TaskScheduler.Default);
    }

    /// <summary>Shares the board as the signed-in player.</summary>
    public void Upload()
    {
        // The server takes only stages whose stored road clears; saying so here saves a round trip.
        if (Editor.SolutionCheck != Brookhaul.Core.Solver.StageValidChecker.Outcome.Passed)
        {
            Editor.Say("Not shared: test-play the stage to the clear first, so it has a road that clears");
            return;
        }
        var rec = Editor.Record;
        // A shared stage opened here goes up under its own name, not the file name its id gave it.
        rec.StageName = Server.NameOf(Editor.FileName) is { Name.Length: > 0 } shared ? shared.Name : Editor.FileName;
        Editor.Say("Sharing...");
        Server.Upload(rec).ContinueWith(t => Post(() =>
            Editor.Say(t.Result.Error == null ? $"Shared as {t.Result.Value}" : "Not shared: " + t.Result.Error)), TaskScheduler.Default);
    }

    public void Dispose()
    {
        checkCancel?.Cancel();
        Search.Dispose();
        Server.Dispose();
    }
}

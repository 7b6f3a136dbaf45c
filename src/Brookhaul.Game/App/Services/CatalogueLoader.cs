using System.Collections;
using System.Diagnostics;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Loads the chapter catalogue and the lobby's model templates off the main loop while the logo shows.
/// The catalogue is handed out (<see cref="Catalogue"/>) and given to the run's context only once every
/// chapter and the keyword table are in: nothing in the game sizes a table or an unlock list from a
/// catalogue that is still filling.
/// </summary>
internal sealed class CatalogueLoader
{
    private readonly RunContext run;
    private readonly Action? loadTemplates;
    private Task<ChapterDataHolder>? loading;
    private volatile ChapterDataHolder? loaded;

    /// <param name="loadTemplates">Builds the templates the first scenes draw; none in tests.</param>
    public CatalogueLoader(RunContext run, Action? loadTemplates = null)
    {
        this.run = run;
        this.loadTemplates = loadTemplates;
    }

    /// <summary>The fully loaded catalogue, or null while loading (or before it started).</summary>
    public ChapterDataHolder? Catalogue => loaded;

    public bool IsLoaded => loaded != null;

    /// <summary>How long the loading took, for the start-up report.</summary>
    public double LoadMilliseconds { get; private set; }

    /// <summary>Starts loading from the run's content folder (or <paramref name="contentFolder"/>); later calls do nothing.</summary>
    public void Begin(string? contentFolder = null)
    {
        if (loading != null || loaded != null) return;
        var folder = contentFolder ?? run.ContentFolder;
        var templates = loadTemplates;
        loading = Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            var holder = ChapterDataHolder.LoadAll(folder, run.StageFolder);
            try { templates?.Invoke(); }
            catch (Exception e) { Log.Error($"templates could not be built: {e.Message}"); }
            LoadMilliseconds = sw.Elapsed.TotalMilliseconds;
            return holder;
        });
    }

    /// <summary>Waits (a frame at a time) until everything is in, then publishes the catalogue. No time limit.</summary>
    public IEnumerator WaitForLoad()
    {
        Begin();
        while (!loading!.IsCompleted) yield return null;
        Publish();
    }

    /// <summary>Blocks until loaded; for tools and tests that have no main loop.</summary>
    public ChapterDataHolder LoadNow(string? contentFolder = null)
    {
        Begin(contentFolder);
        loading!.Wait();
        Publish();
        return loaded!;
    }

    private void Publish()
    {
        if (loaded != null) return;
        ChapterDataHolder holder;
        try { holder = loading!.Result; }
        catch (AggregateException e)
        {
            // A catalogue that cannot load at all leaves the game with no chapters, not without a lobby.
            Log.Error($"chapter catalogue failed to load: {e.GetBaseException().Message}");
            holder = new ChapterDataHolder(Path.Combine(Path.GetTempPath(), "brookhaul-no-content"));
        }
        run.Catalogue = holder;
        loaded = holder;
        Log.Info($"chapter catalogue loaded: {holder.MainChapterCount} main, {holder.PrimeChapterCount} prime");
    }
}

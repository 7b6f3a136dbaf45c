using System.Collections;
using System.Diagnostics;

namespace Brookhaul.Game.App;

/// <summary>
/// Loads the chapter catalogue and the lobby's model templates off the main loop while the logo shows.
/// The catalogue is handed out (<see cref="Catalogue"/>) and bound to the progress record only once every
/// chapter and the keyword table are in: nothing in the game sizes a table or an unlock list from a
/// catalogue that is still filling.
/// </summary>
public static class CatalogueLoader
{
    private static Task<ChapterDataHolder>? loading;
    private static volatile ChapterDataHolder? loaded;

    /// <summary>Builds the templates the first scenes draw; set by the game, empty in tests.</summary>
    public static Action? LoadTemplates;

    /// <summary>The fully loaded catalogue, or null while loading (or before it started).</summary>
    public static ChapterDataHolder? Catalogue => loaded;

    public static bool IsLoaded => loaded != null;

    /// <summary>How long the loading took, for the start-up report.</summary>
    public static double LoadMilliseconds { get; private set; }

    /// <summary>Starts loading from <paramref name="contentFolder"/> (the program's content by default); later calls do nothing.</summary>
    public static void Begin(string? contentFolder = null)
    {
        if (loading != null || loaded != null) return;
        var templates = LoadTemplates;
        loading = Task.Run(() =>
        {
            var sw = Stopwatch.StartNew();
            var holder = new ChapterDataHolder(contentFolder);
            holder.LoadAllChapterInTable();
            holder.LoadStageUnlockData();
            try { templates?.Invoke(); }
            catch (Exception e) { Log.Error($"templates could not be built: {e.Message}"); }
            LoadMilliseconds = sw.Elapsed.TotalMilliseconds;
            return holder;
        });
    }

    /// <summary>Waits (a frame at a time) until everything is in, then publishes the catalogue. No time limit.</summary>
    public static IEnumerator WaitForLoad()
    {
        Begin();
        while (!loading!.IsCompleted) yield return null;
        Publish();
    }

    /// <summary>Blocks until loaded; for tools and tests that have no main loop.</summary>
    public static ChapterDataHolder LoadNow(string? contentFolder = null)
    {
        Begin(contentFolder);
        loading!.Wait();
        Publish();
        return loaded!;
    }

    private static void Publish()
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
        PlayerData.Catalogue = new ChapterCatalogue(holder);
        loaded = holder;
        Log.Info($"chapter catalogue loaded: {holder.MainChapterCount} main, {holder.PrimeChapterCount} prime");
    }

    /// <summary>Forgets the catalogue (tests run several start-ups in one process).</summary>
    public static void Reset()
    {
        loading?.Wait();
        loading = null;
        loaded = null;
        LoadMilliseconds = 0;
    }
}

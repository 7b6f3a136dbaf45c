using System.Text.Json;
using System.Text.Json.Nodes;
using Brookhaul.Core.Board;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.App;

/// <summary>
/// Every clear goes to the server as its stage and the road's cells, which the server drives itself before it
/// counts anything public (the leaderboard, achievements). Reports wait in the preference store until the
/// server takes them, so clears made offline or before a restart are sent at the next sign-in; one a stage is
/// kept (a later clear of the same stage replaces the waiting one). Clears made before the game reported them
/// are sent once from the roads the player kept. All state changes on the game's thread.
/// </summary>
public sealed class ClearReports
{
    public const string PendingKey = "clear_reports_pending";
    public const string KeptRoadsSentKey = "clear_reports_kept_roads_sent";
    public const string ClearsPath = "api/v1/clears";
    public const int MaxPending = 512;
    // The server takes at most this many cells a road.
    public const int MaxCells = 1024;

    private readonly Preferences prefs;
    private readonly Func<ServerSession?> session;
    private readonly Func<bool> signedIn;
    private readonly MainLoopQueue queue;
    private List<Report>? pending;
    private bool sending;

    /// <summary>One clear: a shipped stage by name, a shared stage by id or the stage of a day by its date, and the road's cells in order.</summary>
    public sealed record Report(string? Stage, string? Map, IReadOnlyList<GridPos> Road, string? Daily = null)
    {
        public string Key => Stage != null ? "stage:" + Stage : Map != null ? "map:" + Map : "daily:" + Daily;
    }

    public ClearReports(Preferences prefs, Func<ServerSession?> session, Func<bool> signedIn, MainLoopQueue queue)
    {
        this.prefs = prefs;
        this.session = session;
        this.signedIn = signedIn;
        this.queue = queue;
    }

    /// <summary>Reports waiting for the server.</summary>
    public int PendingCount => Pending.Count;

    /// <summary>A report is on its way.</summary>
    public bool IsSending => sending;

    /// <summary>A clear of a shipped stage, kept until the server has it.</summary>
    public void ClearedStage(string stage, IReadOnlyList<GridPos> road) => Add(new Report(stage, null, [.. road]));

    /// <summary>A clear of a shared stage, kept until the server has it.</summary>
    public void ClearedMap(string mapId, IReadOnlyList<GridPos> road) => Add(new Report(null, mapId, [.. road]));

    /// <summary>A clear of the stage of a day ("2027-01-04"); the server times it from its own first fetch.</summary>
    public void ClearedDaily(string date, IReadOnlyList<GridPos> road) => Add(new Report(null, null, [.. road], date));

    private void Add(Report report)
    {
        if (report.Road.Count == 0 || report.Road.Count > MaxCells) return;
        var all = Pending;
        all.RemoveAll(r => r.Key == report.Key);
        if (all.Count >= MaxPending) all.RemoveAt(0);
        all.Add(report);
        Write();
        SendPending();
    }

    /// <summary>
    /// Once an installation: the clears the record holds with a kept road are reported, so clears made before
    /// the game reported them count too. A kept road that does not clear is refused by the server and dropped.
    /// </summary>
    public void QueueKeptRoads(PlayerData player, IChapterCatalogue chapters)
    {
        if (prefs.GetBool(KeptRoadsSentKey, false)) return;
        var all = Pending;
        foreach (var chapter in chapters.MainChapterNameList.Concat(chapters.PrimeChapterNameDic.Values))
        {
            var names = chapters.GetStageNames(chapter);
            if (names == null) continue;
            for (int i = 0; i < names.Count; i++)
            {
                if (!player.IsStageClear(chapter, i) || !player.stageUserSolution.TryGetValue(names[i], out var kept)) continue;
                var cells = kept.RoadDatas.Where(r => r != null).Select(r => new GridPos(r.x, r.y)).ToList();
                var report = new Report(names[i], null, cells);
                if (cells.Count == 0 || cells.Count > MaxCells || all.Any(r => r.Key == report.Key) || all.Count >= MaxPending) continue;
                all.Add(report);
            }
        }
        prefs.SetBool(KeptRoadsSentKey, true);
        Write();
    }

    /// <summary>Sends the waiting reports one after another while the server takes them; stops at the first it does not answer.</summary>
    public void SendPending()
    {
        if (sending || !signedIn() || session() is not { } s || Pending.Count == 0) return;
        var report = Pending[0];
        sending = true;
        queue.Then(s.SendAsync(HttpMethod.Post, ClearsPath, Body(report), maxReplyBytes: 16 * 1024), reply =>
        {
            sending = false;
            // Taken, or refused for good (a road that does not clear, a stage the server does not have): either way it is done.
            bool done = reply.IsSuccess || (reply.Answered && reply.Status is >= 400 and < 500 and not (401 or 408 or 429));
            if (!done)
            {
                Log.Info("clears: the server did not take a clear now (" + reply.Describe() + "); it waits");
                return;
            }
            if (!reply.IsSuccess) Log.Warning("clears: the server refused the clear of " + report.Key + ": " + reply.Describe());
            Pending.RemoveAll(r => ReferenceEquals(r, report));
            Write();
            SendPending();
        });
    }

    public static string Body(Report report)
    {
        var road = new JsonArray();
        foreach (var c in report.Road) road.Add(new JsonArray(c.X, c.Y));
        var body = new JsonObject();
        if (report.Stage != null) body["stage"] = report.Stage;
        else if (report.Map != null) body["map"] = report.Map;
        else body["daily"] = report.Daily;
        body["road"] = road;
        return body.ToJsonString();
    }

    private List<Report> Pending => pending ??= Read();

    private List<Report> Read()
    {
        var list = new List<Report>();
        var text = prefs.GetString(PendingKey, "") ?? "";
        if (text.Length == 0) return list;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return list;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (list.Count >= MaxPending) break;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("road", out var road) || road.ValueKind != JsonValueKind.Array) continue;
                string? stage = e.TryGetProperty("stage", out var st) && st.ValueKind == JsonValueKind.String ? st.GetString() : null;
                string? map = e.TryGetProperty("map", out var mp) && mp.ValueKind == JsonValueKind.String ? mp.GetString() : null;
                string? daily = e.TryGetProperty("daily", out var dy) && dy.ValueKind == JsonValueKind.String ? dy.GetString() : null;
                if ((stage != null ? 1 : 0) + (map != null ? 1 : 0) + (daily != null ? 1 : 0) != 1) continue;
                var cells = new List<GridPos>();
                foreach (var c in road.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 2 && c[0].TryGetInt32(out int x) && c[1].TryGetInt32(out int y))
                        cells.Add(new GridPos(x, y));
                if (cells.Count is > 0 and <= MaxCells) list.Add(new Report(stage, map, cells, daily));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Waiting reports are worth little next to the progress itself: a damaged list starts over.
            Log.Warning("clears: the waiting clear reports cannot be read; they are dropped");
        }
        return list;
    }

    private void Write()
    {
        var array = new JsonArray();
        foreach (var r in Pending) array.Add(JsonNode.Parse(Body(r)));
        prefs.SetString(PendingKey, array.ToJsonString());
        // On disk at once: a clear made just before the game closes is still sent.
        prefs.Store.Flush();
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// The stage of the day from the server, and the day's leaderboard. The last two days fetched are kept in the
/// preference store, so today's and yesterday's stage can be played offline (without a rank). Replies are read
/// into temporaries and checked before anything is kept; all state changes on the game's thread.
/// </summary>
public sealed class DailyStageClient(Preferences prefs, Func<ServerSession?> session, MainLoopQueue queue)
{
    public const string KeptKey = "daily_stages";
    public const string DailyPath = "api/v1/daily";
    public const string LeaderboardPath = "api/v1/daily/leaderboard";
    /// <summary>A stage document and its envelope; larger replies are refused.</summary>
    public const int MaxReplyBytes = 256 * 1024;
    private const int Kept = 2;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>One day's stage as served: its stage document has no solution.</summary>
    public sealed record Day(string Date, string Code, string Stage, DateTimeOffset OpensAt, DateTimeOffset ClosesAt);

    public sealed record Row(string Name, double Seconds, long Rank);

    public sealed record Board(string Date, IReadOnlyList<Row> Top, Row? Me, int Streak);

    private List<Day>? kept;

    /// <summary>Days fetched before, the newest first: at most today's and yesterday's matter.</summary>
    public IReadOnlyList<Day> KeptDays => Read();

    /// <summary>A kept day that can still be played at <paramref name="now"/>: today's or yesterday's, the newest first.</summary>
    public Day? Playable(DateTimeOffset now)
    {
        foreach (var d in Read())
            if (d.ClosesAt > now.AddDays(-1) && d.OpensAt <= now) return d;
        return null;
    }

    /// <summary>Fetches today's stage (this starts the player's time on the server); none when the server cannot say.</summary>
    public void Fetch(Action<Day?> done)
    {
        if (session() is not { } s) { done(null); return; }
        queue.Then(s.SendAsync(HttpMethod.Get, DailyPath, maxReplyBytes: MaxReplyBytes, timeout: Timeout), reply =>
        {
            var day = reply.IsSuccess ? ReadDay(reply.Body) : null;
            if (day != null) Keep(day);
            else if (reply.Answered) Log.Warning("daily: the server's stage of the day could not be read: " + reply.Describe());
            done(day);
        });
    }

    /// <summary>The day's leaderboard with the player's place and streak; none when the server cannot say.</summary>
    public void Leaderboard(string date, int top, Action<Board?> done)
    {
        if (session() is not { } s || !IsDate(date)) { done(null); return; }
        string path = LeaderboardPath + "?date=" + date + "&top=" + Math.Clamp(top, 1, 100).ToString(CultureInfo.InvariantCulture);
        queue.Then(s.SendAsync(HttpMethod.Get, path, maxReplyBytes: 64 * 1024, timeout: Timeout), reply => done(reply.IsSuccess ? ReadBoard(reply.Body) : null));
    }

    public static bool IsDate(string? text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The reply of the day's stage, or null when it is not one.</summary>
    public static Day? ReadDay(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            string? date = Text(r, "date"), code = Text(r, "code"), stage = Text(r, "stage");
            if (!IsDate(date) || code == null || code.Length > 20 || stage == null || stage.Length == 0) return null;
            if (!r.TryGetProperty("opensAt", out var o) || !o.TryGetDateTimeOffset(out var opens)
                || !r.TryGetProperty("closesAt", out var c) || !c.TryGetDateTimeOffset(out var closes) || closes <= opens) return null;
            return new Day(date!, code, stage, opens, closes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The day's leaderboard reply, or null when it is not one.</summary>
    public static Board? ReadBoard(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("top", out var top) || top.ValueKind != JsonValueKind.Array) return null;
            var rows = new List<Row>();
            foreach (var e in top.EnumerateArray())
                if (rows.Count < 100 && ReadRow(e) is { } row) rows.Add(row);
            var me = r.TryGetProperty("me", out var m) ? ReadRow(m) : null;
            int streak = r.TryGetProperty("streak", out var s) && s.TryGetInt32(out int n) ? Math.Max(0, n) : 0;
            return new Board(Text(r, "date") ?? "", rows, me, streak);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static Row? ReadRow(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        var name = Text(e, "name") ?? "";
        if (name.Length > 64) name = name[..64];
        if (!e.TryGetProperty("seconds", out var s) || !s.TryGetDouble(out double seconds) || !double.IsFinite(seconds) || seconds < 0) return null;
        long rank = e.TryGetProperty("rank", out var k) && k.TryGetInt64(out long rv) ? rv : 0;
        return new Row(name, seconds, rank);
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private void Keep(Day day)
    {
        var all = Read();
        all.RemoveAll(d => d.Date == day.Date);
        all.Insert(0, day);
        all.Sort((a, b) => string.CompareOrdinal(b.Date, a.Date));
        if (all.Count > Kept) all.RemoveRange(Kept, all.Count - Kept);
        var array = new JsonArray();
        foreach (var d in all)
            array.Add(new JsonObject
            {
                ["date"] = d.Date, ["code"] = d.Code, ["stage"] = d.Stage,
                ["opensAt"] = d.OpensAt.ToString("O", CultureInfo.InvariantCulture), ["closesAt"] = d.ClosesAt.ToString("O", CultureInfo.InvariantCulture),
            });
        prefs.SetString(KeptKey, array.ToJsonString());
    }

    private List<Day> Read()
    {
        if (kept != null) return kept;
        kept = new List<Day>();
        var text = prefs.GetString(KeptKey, "") ?? "";
        if (text.Length == 0) return kept;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Array)
                foreach (var e in doc.RootElement.EnumerateArray())
                    if (kept.Count < Kept && ReadDay(e.GetRawText()) is { } d) kept.Add(d);
        }
        catch (JsonException)
        {
            Log.Warning("daily: the kept stages of the day cannot be read; they are dropped");
        }
        return kept;
    }
}

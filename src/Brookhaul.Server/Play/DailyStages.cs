using System.Collections.Concurrent;
using System.Globalization;
using Brookhaul.Content;
using Brookhaul.Core.Stage;
using Brookhaul.Server.Data;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Play;

/// <summary>
/// The stage of each UTC day. It is made from the date by a fixed recipe, so every process would make the
/// same one; the first to finish stores it and every process serves what is stored. A day's stage is made once a
/// process, off the request threads, and kept in memory; the next day's is made ahead when today's is asked for.
/// </summary>
public sealed partial class DailyStages(IServiceScopeFactory scopes, TimeProvider time, ILogger<DailyStages> log)
{
    /// <summary>A stage made or read back: its code, the full stage and the document served (no solution).</summary>
    public sealed record Day(DateOnly Date, string Code, MapInfoVerB Info, string PublicDocument)
    {
        public DateTimeOffset OpensAt => new(Date.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        public DateTimeOffset ClosesAt => OpensAt.AddDays(1);
    }

    private readonly ConcurrentDictionary<DateOnly, Lazy<Task<Day>>> days = new();

    /// <summary>Threads one day's stage is made on: the rest of the machine keeps answering requests.</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    public DateOnly Today => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    public static string Key(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateOnly? ParseKey(string? text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>The day's stage, made or read on first use; requests for it wait on the one making.</summary>
    public Task<Day> Get(DateOnly date)
    {
        var entry = days.GetOrAdd(date, d => new Lazy<Task<Day>>(() => Task.Run(() => Load(d))));
        var task = entry.Value;
        // A failed making is tried again by the next request, not kept.
        if (task.IsFaulted) days.TryRemove(new KeyValuePair<DateOnly, Lazy<Task<Day>>>(date, entry));
        Forget(date);
        return task;
    }

    /// <summary>Starts making the day after <paramref name="date"/>, so its first request does not wait.</summary>
    public void Prepare(DateOnly date) => _ = Get(date.AddDays(1)).ContinueWith(
        t => NotMadeAhead(log, t.Exception), TaskContinuationOptions.OnlyOnFaulted);

    // Only yesterday, today and tomorrow are asked for; older days leave the cache.
    private void Forget(DateOnly asked)
    {
        if (days.Count <= 4) return;
        foreach (var d in days.Keys)
            if (d < asked.AddDays(-2)) days.TryRemove(d, out _);
    }

    private async Task<Day> Load(DateOnly date)
    {
        string key = Key(date);
        await using (var scope = scopes.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<BrookhaulDb>();
            var stored = await db.DailyStages.AsNoTracking().FirstOrDefaultAsync(d => d.Date == key);
            if (stored != null) return Read(date, stored);
        }
        var made = Make(date, Workers);
        string document = StageXml.ToText(made.Info);
        await using (var scope = scopes.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<BrookhaulDb>();
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            string code = made.Code.ToString();
            // Another process may have stored the day first: what is stored is the day's stage.
            await db.Database.ExecuteSqlInterpolatedAsync($"""
                INSERT INTO "DailyStages" ("Date", "Code", "Document", "CreatedAt") VALUES ({key}, {code}, {document}, {now})
                ON CONFLICT ("Date") DO NOTHING
                """);
            var stored = await db.DailyStages.AsNoTracking().FirstAsync(d => d.Date == key);
            Made(log, key, stored.Code);
            return Read(date, stored);
        }
    }

    /// <summary>
    /// Makes the day's stage from its recipe: the first of the day's codes that gives a stage. Bounded by the
    /// generator's step budgets, and the same on every machine.
    /// </summary>
    public static NewStageResult Make(DateOnly date, int workers)
    {
        var generator = new NewStage { Workers = workers };
        for (int attempt = 0; attempt < DailyRecipe.Attempts; attempt++)
            if (generator.Make(DailyRecipe.For(date, attempt)) is { } made) return made;
        throw new InvalidOperationException("no daily stage could be made for " + Key(date));
    }

    private static Day Read(DateOnly date, DailyStage stored)
    {
        var info = StageXml.Read(stored.Document, "daily stage " + stored.Date);
        return new Day(date, stored.Code, info, PublicText(info));
    }

    /// <summary>The stage as served to players: everything but its solution.</summary>
    public static string PublicText(MapInfoVerB info)
    {
        var copy = StageXml.Read(StageXml.ToText(info), info.StageName);
        copy.SolutionList = null;
        return StageXml.ToText(copy);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The next day's stage could not be made ahead")]
    private static partial void NotMadeAhead(ILogger logger, Exception? failure);

    [LoggerMessage(Level = LogLevel.Information, Message = "The stage of {Date} is {Code}")]
    private static partial void Made(ILogger logger, string date, string code);
}

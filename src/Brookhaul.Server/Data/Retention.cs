/*
 * Runs a timed clean-up loop over three tables, with each pass taking its clock reading from the
 * caller. The loop hands the current time to the pass, which turns it into cutoffs and issues one
 * bulk delete per table, each under its own entry to the write gate. The deletes share no
 * transaction, so a failure part-way keeps those already done, and the next pass picks up the
 * rest.
 */
using Brookhaul.Server.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server.Data;

/// <summary>
/// Deletes analytics events and crash reports older than the retention setting, and daily limits of past
/// days, soon after start-up and then every hour. Every process may do it; deleting twice is harmless.
/// </summary>
public sealed partial class Retention(IServiceScopeFactory scopes, IOptions<ServerSettings> settings, ILogger<Retention> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromHours(1);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await Task.Delay(TimeSpan.FromMinutes(1), stoppingToken);
            while (!stoppingToken.IsCancellationRequested)
            {
                // A failed pass is logged and retried after the next wait; cancellation passes
                // through to the outer catch, so a shutdown is not logged as a failure.
                try
                {
                    await RunOnce(Api.NowMs(), stoppingToken);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    LogFailed(log, e.GetType().Name, e.Message);
                }
                await Task.Delay(Every, stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    /// <summary>One pass, as of <paramref name="nowMs"/>: what it deleted.</summary>
    public async Task<(int Events, int Crashes)> RunOnce(long nowMs, CancellationToken ct)
    {
        // At least one day is kept, even for a zero or negative setting. The cast comes first
        // because 25 days is already 2,160,000,000 ms, more than an int holds.
        long before = nowMs - (long)Math.Max(1, settings.Value.RetentionDays) * 24 * 60 * 60 * 1000;
        int yesterday = Quotas.Today(nowMs) - 1;
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<BrookhaulDb>();
        var gate = scope.ServiceProvider.GetRequiredService<WriteGate>();
        int events, crashes;
        using (await gate.EnterAsync(ct)) events = await db.Events.Where(e => e.Received < before).ExecuteDeleteAsync(ct);
        using (await gate.EnterAsync(ct)) crashes = await db.Crashes.Where(c => c.Received < before).ExecuteDeleteAsync(ct);
        // On day 20000 this deletes rows of day 19998 and earlier. Day 0 needs its own test, or
        // the limits that never reset would be wiped.
        using (await gate.EnterAsync(ct)) await db.Quotas.Where(q => q.Day != Quotas.Forever && q.Day < yesterday).ExecuteDeleteAsync(ct);
        if (events + crashes > 0) LogDeleted(log, events, crashes);
        return (events, crashes);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Retention deleted {Events} events and {Crashes} crash reports")]
    private static partial void LogDeleted(ILogger logger, int events, int crashes);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Retention pass failed: {Kind}: {Message}")]
    private static partial void LogFailed(ILogger logger, string kind, string message);
}

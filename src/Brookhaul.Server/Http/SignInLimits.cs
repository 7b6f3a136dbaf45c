using System.Globalization;
using Brookhaul.Server.Data;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server.Http;

/// <summary>
/// Limits on guessing, counted in the store so every server process shares them. Only failures count
/// against a name or an address: players behind one shared address who sign in rightly are never held
/// back by someone there guessing, and wrong guesses for one name delay only that name. A name's tries
/// wait longer the more wrong passwords it had (doubling, up to a cap), so its owner still gets in after the
/// wait; an address with very many wrong passwords over all names waits out the window. Device sign-ins
/// (a random 256-bit secret, nothing to guess) neither count against an address nor wait for one, so the
/// game's own sign-in on a shared address always goes through.
/// </summary>
public sealed partial class SignInLimits(IOptions<ServerSettings> settings, TimeProvider time, Ops.ServerMetrics metrics, ILogger<SignInLimits> log)
{
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan AccountWindow = TimeSpan.FromHours(1);

    /// <summary>Why a try is refused now, and when it may come again.</summary>
    public sealed record Refusal(int RetryAfterSeconds, string Message);

    public static string NameKey(string nameKey) => "name:" + nameKey;
    public static string DeviceKey(string playerId) => "name:device:" + playerId;
    private static string AddressKey(string address) => "addr:" + address;
    private static string NewAccountKey(string address) => "new:" + address;

    /// <summary>
    /// Whether a sign-in for <paramref name="key"/> may be checked now; <paramref name="address"/> is null
    /// where the address limit does not apply (device sign-ins).
    /// </summary>
    public async Task<Refusal?> CheckSignInAsync(BrookhaulDb db, string key, string? address, CancellationToken ct)
    {
        var s = settings.Value;
        long now = Now(), since = now - (long)FailureWindow.TotalMilliseconds;
        string addressKey = address == null ? key : AddressKey(address);
        var counts = await db.SignInAttempts.AsNoTracking()
            .Where(a => (a.Key == key || a.Key == addressKey) && a.At > since)
            .GroupBy(a => a.Key)
            .Select(g => new { g.Key, Count = g.Count(), Last = g.Max(a => a.At), First = g.Min(a => a.At) })
            .ToListAsync(ct);
        var forName = counts.FirstOrDefault(c => c.Key == key);
        var forAddress = address == null ? null : counts.FirstOrDefault(c => c.Key == addressKey);
        if (address != null && forAddress != null && forAddress.Count >= Math.Max(1, s.SignInFailuresPerAddress))
        {
            int wait = Seconds(forAddress.First + (long)FailureWindow.TotalMilliseconds - now);
            LogRefused(log, "address", address, wait);
            metrics.Refused("sign-in-address");
            return new Refusal(wait, "too many failed sign-ins from this address; wait and try again");
        }
        if (forName != null && forName.Count >= Math.Max(1, s.SignInFreeFailures))
        {
            int over = forName.Count - Math.Max(1, s.SignInFreeFailures);
            long delayMs = (long)Math.Min(Math.Max(1, s.SignInMaxDelaySeconds), Math.Pow(2, Math.Min(over, 30))) * 1000;
            long waitMs = forName.Last + delayMs - now;
            if (waitMs > 0)
            {
                int wait = Seconds(waitMs);
                LogRefused(log, "name", address ?? "a device", wait);
                metrics.Refused("sign-in-name");
                return new Refusal(wait, "too many wrong passwords for this name; wait and try again");
            }
        }
        return null;
    }

    /// <summary>Counts a failed sign-in against its name (or device) and, where it applies, its address.</summary>
    public async Task FailedAsync(BrookhaulDb db, WriteGate gate, string key, string address, bool countAddress, string shown, CancellationToken ct)
    {
        LogFailed(log, shown, address);
        metrics.Refused("wrong-credentials");
        long now = Now();
        db.SignInAttempts.Add(new SignInAttempt { Key = key, At = now });
        if (countAddress) db.SignInAttempts.Add(new SignInAttempt { Key = AddressKey(address), At = now });
        using var writing = await gate.EnterAsync(ct);
        await db.SaveChangesAsync(ct);
        await Prune(db, now, ct);
    }

    /// <summary>Whether the address may make another device account now; counts it when so.</summary>
    public async Task<Refusal?> NewAccountAsync(BrookhaulDb db, WriteGate gate, string address, CancellationToken ct)
    {
        long now = Now(), since = now - (long)AccountWindow.TotalMilliseconds;
        var key = NewAccountKey(address);
        var made = await db.SignInAttempts.AsNoTracking().Where(a => a.Key == key && a.At > since)
            .GroupBy(a => a.Key).Select(g => new { Count = g.Count(), First = g.Min(a => a.At) }).FirstOrDefaultAsync(ct);
        if (made != null && made.Count >= Math.Max(1, settings.Value.AccountsPerAddressPerHour))
        {
            int wait = Seconds(made.First + (long)AccountWindow.TotalMilliseconds - now);
            LogRefused(log, "new accounts", address, wait);
            metrics.Refused("new-accounts");
            return new Refusal(wait, "too many new accounts from this address; wait and try again");
        }
        db.SignInAttempts.Add(new SignInAttempt { Key = key, At = now });
        using var writing = await gate.EnterAsync(ct);
        await db.SaveChangesAsync(ct);
        return null;
    }

    /// <summary>The answer to a refused try.</summary>
    public static IResult Refuse(HttpContext ctx, Refusal refusal)
    {
        ctx.Response.Headers.RetryAfter = refusal.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Api.Error(StatusCodes.Status429TooManyRequests, refusal.Message);
    }

    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Now and then, rows no window still looks at go; one statement on the time index.</summary>
    private static async Task Prune(BrookhaulDb db, long now, CancellationToken ct)
    {
        if (Random.Shared.Next(64) != 0) return;
        long before = now - (long)AccountWindow.TotalMilliseconds;
        await db.SignInAttempts.Where(a => a.At < before).ExecuteDeleteAsync(ct);
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static int Seconds(long ms) => (int)Math.Max(1, (ms + 999) / 1000);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Sign-in failed for {Who} from {Address}")]
    private static partial void LogFailed(ILogger logger, string who, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Sign-in refused by the {Limit} limit for {Address}; retry after {Seconds} s")]
    private static partial void LogRefused(ILogger logger, string limit, string address, int seconds);
}

/*
 * Counts attempts in a separate one-minute window for each address, refusing at once when the
 * window is spent.
 */
using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server.Http;

/// <summary>Anonymous ratings allowed per client address and minute, in this process.</summary>
public sealed class AnonymousThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter;

    public AnonymousThrottle(IOptions<ServerSettings> settings)
    {
        // A setting of zero or below still allows one, as the limiter rejects a non-positive
        // permit limit.
        int perMinute = Math.Max(1, settings.Value.AnonymousRatingsPerMinute);
        limiter = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public bool TryTake(HttpContext ctx)
    {
        // Requests without an address share one window. Disposing the lease returns no permit;
        // only a new window does.
        using var lease = limiter.AttemptAcquire(ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        return lease.IsAcquired;
    }

    public void Dispose() => limiter.Dispose();
}

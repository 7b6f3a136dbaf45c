namespace Brookhaul.Server.Ops;

/// <summary>
/// Logs server failures so that an outage does not flood the log: the first of a kind (same exception and
/// message at the same endpoint) is logged whole, with its stack trace; the same again within a minute is
/// only counted, and the count is logged as one line when the minute is over.
/// </summary>
public sealed partial class FailureLog : IDisposable
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    /// <summary>Kinds kept apart at once; past it, failures of new kinds are counted together.</summary>
    private const int MaxKinds = 256;
    private const string OtherKinds = "(other failures)";

    private readonly ILogger<FailureLog> log;
    private readonly TimeProvider time;
    private readonly Lock gate = new();
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private readonly ITimer flusher;

    private sealed class Kind(DateTimeOffset started)
    {
        public DateTimeOffset Started = started;
        public int Repeats;
    }

    public FailureLog(ILogger<FailureLog> log, TimeProvider time)
    {
        this.log = log;
        this.time = time;
        flusher = time.CreateTimer(_ => Flush(), null, Window, Window);
    }

    /// <summary>Logs one failed request's exception, or counts it when its kind was logged within the minute.</summary>
    public void Report(Exception e, string where)
    {
        var key = where + " " + Describe(e);
        var now = time.GetUtcNow();
        lock (gate)
        {
            if (kinds.TryGetValue(key, out var kind))
            {
                if (now - kind.Started < Window)
                {
                    kind.Repeats++;
                    return;
                }
                if (kind.Repeats > 0) LogRepeats(log, kind.Repeats, key, (int)(now - kind.Started).TotalSeconds);
                kinds.Remove(key);
            }
            if (kinds.Count >= MaxKinds)
            {
                if (!kinds.TryGetValue(OtherKinds, out var other)) return;
                other.Repeats++;
                return;
            }
            kinds[key] = new Kind(now);
            if (kinds.Count == MaxKinds) kinds[OtherKinds] = new Kind(now);
        }
        LogFirst(log, e, where);
    }

    /// <summary>Writes the counts of kinds whose minute is over and forgets them.</summary>
    public void Flush()
    {
        var now = time.GetUtcNow();
        List<(string Key, int Repeats, int Seconds)>? done = null;
        lock (gate)
        {
            foreach (var (key, kind) in kinds)
            {
                if (now - kind.Started < Window) continue;
                (done ??= []).Add((key, kind.Repeats, (int)(now - kind.Started).TotalSeconds));
            }
            if (done != null) foreach (var d in done) kinds.Remove(d.Key);
        }
        if (done == null) return;
        foreach (var d in done)
            if (d.Repeats > 0) LogRepeats(log, d.Repeats, d.Key, d.Seconds);
    }

    /// <summary>The exception types and the innermost message: what makes two failures the same.</summary>
    private static string Describe(Exception e)
    {
        var types = new List<string>();
        var x = e;
        for (; x.InnerException != null && types.Count < 8; x = x.InnerException) types.Add(x.GetType().Name);
        types.Add(x.GetType().Name);
        return string.Join("/", types) + ": " + x.Message;
    }

    public void Dispose() => flusher.Dispose();

    [LoggerMessage(Level = LogLevel.Error, Message = "A request failed at {Where}; the same failure again within a minute is only counted")]
    private static partial void LogFirst(ILogger logger, Exception e, string where);

    [LoggerMessage(Level = LogLevel.Error, Message = "The same failure again {Count} times in {Seconds} s: {Kind}")]
    private static partial void LogRepeats(ILogger logger, int count, string kind, int seconds);
}

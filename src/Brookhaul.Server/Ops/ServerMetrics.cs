using System.Diagnostics.Metrics;

namespace Brookhaul.Server.Ops;

/// <summary>
/// The server's own counters, on the meter <see cref="MeterName"/> (exported with the request, Kestrel and
/// database-pool meters). Handed to whatever counts; names and tags are what the scrape shows.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Brookhaul.Server";

    private readonly Counter<long> commits;
    private readonly Counter<long> clears;
    private readonly Counter<long> refusals;

    public ServerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        commits = meter.CreateCounter<long>("brookhaul.commits", unit: "{commit}", description: "Saved-game commits, by outcome (written, conflict)");
        clears = meter.CreateCounter<long>("brookhaul.clears.verified", unit: "{clear}", description: "Clears the server drove and found to clear, by kind of stage");
        refusals = meter.CreateCounter<long>("brookhaul.refusals", unit: "{request}", description: "Requests refused by a limit or a check, by reason");
    }

    /// <summary>
    /// Whether an instrument of the meters listened to reaches the scrape: the requests' counts and latencies,
    /// this meter's counters and the database pool's use. Everything else is dropped before it is measured, since
    /// each per-command or per-request instrument costs every request a shared update under load.
    /// </summary>
    public static bool Exported(string meter, string instrument) => meter switch
    {
        MeterName => true,
        "Microsoft.AspNetCore.Hosting" => instrument == "http.server.request.duration",
        "Npgsql" => instrument.StartsWith("db.client.connection.", StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>A commit was decided: written, or refused because its base was not the current version.</summary>
    public void Committed(bool written) => commits.Add(1, new KeyValuePair<string, object?>("outcome", written ? "written" : "conflict"));

    /// <summary>A reported clear was driven and cleared (<paramref name="kind"/>: "shipped" or "shared", say).</summary>
    public void ClearVerified(string kind) => clears.Add(1, new KeyValuePair<string, object?>("kind", kind));

    /// <summary>A request was refused; <paramref name="reason"/> is a short fixed word, never text from outside.</summary>
    public void Refused(string reason) => refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));
}

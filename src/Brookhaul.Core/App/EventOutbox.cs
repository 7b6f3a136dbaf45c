using System.Text;
using System.Text.Json.Nodes;

namespace Brookhaul.Core.App;

/// <summary>
/// Where analytics events go. With sharing on and a server set, they are sent in batches (kept, bounded, while
/// the server cannot be reached); otherwise they are written to a local file in the data folder, which is
/// kept under a size limit by rolling it over once.
/// </summary>
public sealed class EventOutbox
{
    public const string EventsPath = "api/v1/events";
    public const string FileName = "events.jsonl";
    public const int MaxFileBytes = 512 * 1024;
    public const int MaxBatch = 100;
    public const int MaxQueued = 1000;
    private const int SendAt = 20;

    private readonly string folder;
    private readonly SharingConsent consent;
    private readonly Func<ServerSession?> session;
    private readonly MainLoopQueue queue;
    private readonly List<AnalyticsEvent> outgoing = [];
    private bool sending;
    private bool warnedFile;

    public EventOutbox(string dataFolder, SharingConsent consent, Func<ServerSession?> session, MainLoopQueue queue)
    {
        folder = Path.Combine(dataFolder, "analytics");
        this.consent = consent;
        this.session = session;
        this.queue = queue;
    }

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Also every event goes to the log, so a run can be followed without any client.</summary>
    public void Record(AnalyticsEvent e)
    {
        Log.Info("analytics: " + e.Name + (e.Parameters.Count > 0 ? " " + string.Join(" ", e.Parameters.Select(p => p.Key + "=" + p.Value)) : ""));
        if (consent.IsOn && session() != null)
        {
            if (outgoing.Count >= MaxQueued) outgoing.RemoveAt(0);
            outgoing.Add(e);
            if (outgoing.Count >= SendAt) Flush();
        }
        else WriteLocal(e);
    }

    /// <summary>Sends what is queued (one batch at a time); a failure keeps it for the next try.</summary>
    public void Flush()
    {
        var s = session();
        if (sending || outgoing.Count == 0 || s == null || !consent.IsOn || !s.HasToken) return;
        var batch = outgoing.Take(MaxBatch).ToList();
        var body = new JsonArray([.. batch.Select(e => (JsonNode)e.ToJson())]).ToJsonString();
        sending = true;
        queue.Then(s.SendAsync(HttpMethod.Post, EventsPath, body), reply =>
        {
            sending = false;
            if (reply.IsSuccess || reply.Status is 400 or 413)
            {
                // A batch the server refuses as bad would be refused forever: drop it, say so.
                if (!reply.IsSuccess) Log.Warning("analytics: the server refused a batch (" + reply.Describe() + "); dropped");
                foreach (var e in batch) outgoing.Remove(e);
                if (outgoing.Count >= SendAt) Flush();
            }
            else Log.Warning("analytics: sending failed (" + reply.Describe() + "); kept for later");
        });
    }

    private void WriteLocal(AnalyticsEvent e)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = FilePath;
            var line = e.ToJson().ToJsonString() + "\n";
            var info = new FileInfo(path);
            if (info.Exists && info.Length + Encoding.UTF8.GetByteCount(line) > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
            File.AppendAllText(path, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!warnedFile) Log.Warning("analytics: the local events file cannot be written: " + ex.Message);
            warnedFile = true;
        }
    }
}

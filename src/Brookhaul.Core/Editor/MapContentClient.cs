using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Editor;

/// <summary>
/// The shared stages on the map server: fetch a stage document, ask which stage to play next, rate, upload,
/// and browse the list. Every call has a time limit and a size cap and answers a reply (a value or a reason),
/// never throws for a failing server. Only a success that reads as a stage, and passes the stage rules, is
/// written; it is written as the checked record, not as the text that came in. Ids go into addresses only
/// when plain, and every value in an address is percent-encoded once.
/// </summary>
public sealed class MapContentClient : IDisposable
{
    public const int MaxIdLength = 64;
    /// <summary>A stage document of an 11 × 11 board full of objects stays far below this.</summary>
    public const int MaxStageBytes = 256 * 1024;
    public const int MaxListBytes = 512 * 1024;
    public const int MaxSmallReplyBytes = 4 * 1024;
    /// <summary>Shared stages are saved under this prefix and the server's id.</summary>
    public const string StagePrefix = "cms_";
    /// <summary>The server's page of shared stages holds this many; a shorter page is the last.</summary>
    public const int PageSize = 20;
    /// <summary>Beside the fetched stages: each one's own name and author, since its file is named by its id.</summary>
    public const string NamesFileName = "shared-stage-names.json";
    private const int MaxNames = 2000;
    private const int MaxNamesBytes = 512 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    private readonly StageFolders stages;
    private readonly IMapServerAccess access;
    private readonly HttpClient http;

    /// <param name="access">The server's address and the signed-in player's token; no address means offline.</param>
    /// <param name="handler">The message handler (tests give their own); by default sockets with no redirects.</param>
    /// <param name="stages">Where a fetched stage is saved.</param>
    public MapContentClient(StageFolders stages, IMapServerAccess access, HttpMessageHandler? handler = null)
    {
        this.stages = stages;
        this.access = access;
        http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = Timeout,
            MaxResponseContentBufferSize = MaxListBytes,
        };
    }

    public bool Online => access.ServerAddress != null;

    /// <summary>Letters, digits, '-' and '_', at most <see cref="MaxIdLength"/> of them.</summary>
    public static bool IsPlainId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    /// <summary>The stage name a shared stage is saved under, or null when the id is not plain.</summary>
    public static string? StageNameFor(string id) => IsPlainId(id) ? StagePrefix + id : null;

    /// <summary>The server id in a shared stage's name, or null when the name is not one.</summary>
    public static string? IdOf(string stageName) =>
        stageName.StartsWith(StagePrefix, StringComparison.Ordinal) && IsPlainId(stageName[StagePrefix.Length..])
            ? stageName[StagePrefix.Length..] : null;

    private static string Q(string value) => Uri.EscapeDataString(value);

    private Uri? Address(string pathAndQuery)
    {
        if (access.ServerAddress is not { } server) return null;
        var text = server.ToString();
        if (!text.EndsWith('/')) text += "/";
        return new Uri(new Uri(text), pathAndQuery);
    }

    // ---- the calls ----

    /// <summary>Fetches a shared stage and saves it as "cms_" + id in the data folder.</summary>
    public async Task<MapReply<string>> LoadMapCMS(string id, CancellationToken cancel = default)
    {
        if (!IsPlainId(id)) return MapReply.Fail<string>($"\"{Shown(id)}\" is not a map id (letters, digits, '-' and '_' only)");
        var url = Address("api/v1/map/xml?map_id=" + Q(id));
        if (url == null) return Offline<string>();
        Log.Info("url=" + url);
        var reply = await Send(HttpMethod.Get, url, null, MaxStageBytes, cancel).ConfigureAwait(false);
        if (reply.Error != null) return MapReply.Fail<string>(reply.Error);
        string name = StagePrefix + id;
        MapInfoVerB info;
        try
        {
            info = StageXml.Read(reply.Value!, name + ".xml");
        }
        catch (StageFormatException e)
        {
            return MapReply.Fail<string>("the server's reply is not a stage: " + e.Problem);
        }
        if (info.MapWidth > StageEditor.MaxMapSize - 1 || info.MapHeight > StageEditor.MaxMapSize - 1)
            return MapReply.Fail<string>($"the shared stage is {info.MapWidth} × {info.MapHeight}, larger than {StageEditor.MaxMapSize - 1} a side");
        // The file goes by the id (the name may be anything); the stage's own name and author are kept beside it.
        var title = Shown(info.StageName).Trim();
        known.TryGetValue(id, out var listed);
        Remember(id, new SharedName(title.Length > 0 ? title : listed?.Name ?? "", listed?.Author ?? ""));
        info.StageName = name;
        var serializer = new MapSerializer(stages);
        serializer.SetMapInfo(info);
        try
        {
            serializer.Serialize(name);
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException)
        {
            return MapReply.Fail<string>("the shared stage could not be saved: " + e.Message);
        }
        return MapReply.Ok<string>(name);
    }

    /// <summary>The id of the stage the server would have this player play next.</summary>
    public async Task<MapReply<string>> NextMapId(string userId, CancellationToken cancel = default)
    {
        var url = Address("api/v1/map/next?user_id=" + Q(userId));
        if (url == null) return Offline<string>();
        var reply = await Send(HttpMethod.Get, url, null, MaxSmallReplyBytes, cancel).ConfigureAwait(false);
        if (reply.Error != null) return reply;
        var id = reply.Value!.Trim();
        return IsPlainId(id) ? MapReply.Ok<string>(id) : MapReply.Fail<string>("the server's next map is not a plain id");
    }

    /// <summary>Fetches and saves the stage the server names next.</summary>
    public async Task<MapReply<string>> LoadMapCMSNext(string userId, CancellationToken cancel = default)
    {
        var next = await NextMapId(userId, cancel).ConfigureAwait(false);
        return next.Error != null ? next : await LoadMapCMS(next.Value!, cancel).ConfigureAwait(false);
    }

    /// <summary>Rates a shared stage from 1 to 5.</summary>
    public async Task<MapReply<bool>> TryRate(string mapId, int rating, string userId, CancellationToken cancel = default)
    {
        if (!IsPlainId(mapId)) return MapReply.Fail<bool>("not a map id");
        if (rating is < 1 or > 5) return MapReply.Fail<bool>("a rating is a whole number from 1 to 5");
        var url = Address("api/v1/rating?map_id=" + Q(mapId) + "&rating=" + Q(rating.ToString(CultureInfo.InvariantCulture)) + "&user_id=" + Q(userId));
        if (url == null) return Offline<bool>();
        var body = new StringContent("", new UTF8Encoding(false), "application/json");
        var reply = await Send(HttpMethod.Post, url, body, MaxSmallReplyBytes, cancel).ConfigureAwait(false);
        return reply.Error != null ? MapReply.Fail<bool>(reply.Error) : MapReply.Ok<bool>(true);
    }

    /// <summary>Uploads a stage as the signed-in player; answers the id the server gave it.</summary>
    public async Task<MapReply<string>> Upload(MapInfoVerB stage, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(access.Token)) return MapReply.Fail<string>("sign in to share a stage");
        var url = Address("api/v1/maps");
        if (url == null) return Offline<string>();
        var bytes = StageXml.ToBytes(stage);
        if (bytes.Length > MaxStageBytes) return MapReply.Fail<string>("the stage is too large to share");
        var body = new ByteArrayContent(bytes);
        body.Headers.ContentType = new MediaTypeHeaderValue("application/xml") { CharSet = "utf-8" };
        var reply = await Send(HttpMethod.Post, url, body, MaxSmallReplyBytes, cancel).ConfigureAwait(false);
        if (reply.Error != null) return reply;
        try
        {
            var id = JsonSerializer.Deserialize<UploadReply>(reply.Value!, Json)?.Id;
            return IsPlainId(id) ? MapReply.Ok<string>(id!) : MapReply.Fail<string>("the server's reply names no plain id");
        }
        catch (JsonException)
        {
            return MapReply.Fail<string>("the server's reply is not readable");
        }
    }

    public enum Sort { New, Top, Played }

    /// <summary>One page of the shared stages, newest, best rated or most played first.</summary>
    public async Task<MapReply<IReadOnlyList<SharedMap>>> Browse(Sort sort, int page, CancellationToken cancel = default)
    {
        string s = sort switch { Sort.Top => "top", Sort.Played => "played", _ => "new" };
        var url = Address($"api/v1/maps?sort={s}&page={Math.Max(1, page).ToString(CultureInfo.InvariantCulture)}");
        if (url == null) return Offline<IReadOnlyList<SharedMap>>();
        var reply = await Send(HttpMethod.Get, url, null, MaxListBytes, cancel).ConfigureAwait(false);
        if (reply.Error != null) return MapReply.Fail<IReadOnlyList<SharedMap>>(reply.Error);
        try
        {
            var list = JsonSerializer.Deserialize<BrowseReply>(reply.Value!, Json)?.Maps ?? [];
            var maps = new List<SharedMap>();
            foreach (var m in list)
            {
                // An entry whose id could not be used in an address is left out.
                if (m == null || !IsPlainId(m.Id)) continue;
                var shown = m with { Name = Shown(m.Name), Author = Shown(m.Author) };
                maps.Add(shown);
                known[shown.Id] = new SharedName(shown.Name ?? "", shown.Author ?? "");
            }
            return MapReply.Ok<IReadOnlyList<SharedMap>>(maps);
        }
        catch (JsonException)
        {
            return MapReply.Fail<IReadOnlyList<SharedMap>>("the server's list is not readable");
        }
    }

    /// <summary>Reports a clear of a shared stage with its road's cells; the server counts it (and lets the player rate) once it drove it.</summary>
    public async Task<MapReply<bool>> ReportClear(string mapId, IReadOnlyList<GridPos> road, CancellationToken cancel = default)
    {
        if (!IsPlainId(mapId)) return MapReply.Fail<bool>("not a map id");
        if (string.IsNullOrEmpty(access.Token)) return MapReply.Fail<bool>("sign in to have a clear counted");
        var url = Address("api/v1/clears");
        if (url == null) return Offline<bool>();
        var cells = new System.Text.Json.Nodes.JsonArray();
        foreach (var c in road) cells.Add(new System.Text.Json.Nodes.JsonArray(c.X, c.Y));
        var json = new System.Text.Json.Nodes.JsonObject { ["map"] = mapId, ["road"] = cells }.ToJsonString();
        var reply = await Send(HttpMethod.Post, url, new StringContent(json, new UTF8Encoding(false), "application/json"), MaxSmallReplyBytes, cancel)
            .ConfigureAwait(false);
        return reply.Error != null ? MapReply.Fail<bool>(reply.Error) : MapReply.Ok<bool>(true);
    }

    // ---- names of fetched stages ----

    /// <summary>A shared stage's own name and author.</summary>
    public sealed record SharedName(string Name, string Author)
    {
        /// <summary>"Name by Author", or what of it is known; never the id.</summary>
        public string Title => Name.Length == 0 ? "a shared stage" + (Author.Length > 0 ? " by " + Author : "")
            : Author.Length > 0 ? $"\u201c{Name}\u201d by {Author}" : $"\u201c{Name}\u201d";
    }

    // The names seen in this run's lists, for the stage fetched next.
    private readonly Dictionary<string, SharedName> known = new(StringComparer.Ordinal);

    private string NamesPath => Path.Combine(stages.Saved, NamesFileName);

    /// <summary>The name and author of a fetched shared stage by its file name (cms_ + id); none for other stages.</summary>
    public SharedName? NameOf(string stageFileName) =>
        IdOf(stageFileName) is { } id ? ReadNames(stages).GetValueOrDefault(id) ?? known.GetValueOrDefault(id) : null;

    /// <summary>The same, read from a data folder's stages alone (what a stage being played needs).</summary>
    public static SharedName? NameOf(StageFolders stages, string stageFileName) =>
        IdOf(stageFileName) is { } id ? ReadNames(stages).GetValueOrDefault(id) : null;

    private static Dictionary<string, SharedName> ReadNames(StageFolders stages)
    {
        var path = Path.Combine(stages.Saved, NamesFileName);
        try
        {
            if (!File.Exists(path)) return [];
            var read = JsonSerializer.Deserialize<Dictionary<string, SharedName>>(SafeFile.ReadAllBytes(path, MaxNamesBytes), Json);
            var names = new Dictionary<string, SharedName>(StringComparer.Ordinal);
            foreach (var (id, n) in read ?? [])
                if (IsPlainId(id) && n != null) names[id] = new SharedName(Shown(n.Name), Shown(n.Author));
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Only the titles are lost: the stages themselves are their own files.
            Log.Warning("shared stages: the names file cannot be read (" + e.GetType().Name + ")");
            return [];
        }
    }

    private void Remember(string id, SharedName name)
    {
        var names = ReadNames(stages);
        if (names.Count >= MaxNames && !names.ContainsKey(id)) names.Remove(names.Keys.First());
        names[id] = name;
        try
        {
            DurableFile.Replace(NamesPath, JsonSerializer.SerializeToUtf8Bytes(names, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("shared stages: the names file cannot be written: " + e.Message);
        }
    }

    // ---- the wire ----

    private static MapReply<T> Offline<T>() => MapReply.Fail<T>("no map server is set (offline)");

    private async Task<MapReply<string>> Send(HttpMethod method, Uri url, HttpContent? body, int cap, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, url) { Content = body };
        if (!string.IsNullOrEmpty(access.Token)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", access.Token);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > cap) return MapReply.Fail<string>("the server's reply is too large");
            var text = await ReadCapped(response.Content, cap, timeout.Token).ConfigureAwait(false);
            if (text == null) return MapReply.Fail<string>("the server's reply is too large");
            if (!response.IsSuccessStatusCode)
                return MapReply.Fail<string>($"the server said {(int)response.StatusCode}" + (Reason(text) is { } r ? ": " + r : ""));
            return MapReply.Ok<string>(text);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return MapReply.Fail<string>("the server did not answer in time");
        }
        catch (OperationCanceledException)
        {
            return MapReply.Fail<string>("cancelled");
        }
        catch (HttpRequestException e)
        {
            return MapReply.Fail<string>("the server could not be reached" + (e.StatusCode is { } c ? $" ({(int)c})" : ""));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DecoderFallbackException)
        {
            return MapReply.Fail<string>("the server's reply broke off");
        }
    }

    private static async Task<string?> ReadCapped(HttpContent content, int cap, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(cap + 1, 64 * 1024)];
        using var all = new MemoryStream();
        while (true)
        {
            int n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) break;
            all.Write(buffer, 0, n);
            if (all.Length > cap) return null;
        }
        return new UTF8Encoding(false, true).GetString(all.GetBuffer(), 0, (int)all.Length);
    }

    // The server's errors are one small JSON object with a message; anything else is not shown.
    private static string? Reason(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            foreach (var key in new[] { "message", "error", "reason" })
                if (doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String) return Shown(v.GetString());
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>A text from outside, made fit to show: no control characters, at most 80 characters.</summary>
    public static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, 80));
        foreach (char c in text)
        {
            if (b.Length >= 80) break;
            if (!char.IsControl(c) && !char.IsSurrogate(c)) b.Append(c);
        }
        return b.ToString();
    }

    public void Dispose() => http.Dispose();

    private sealed record UploadReply(string? Id);
    private sealed record BrowseReply(List<SharedMap?>? Maps);
}

/// <summary>A call's answer: a value, or why there is none.</summary>
public sealed record MapReply<T>(T? Value, string? Error);

/// <summary>Makes <see cref="MapReply{T}"/> answers.</summary>
public static class MapReply
{
    public static MapReply<T> Ok<T>(T value) => new(value, null);
    public static MapReply<T> Fail<T>(string error) => new(default, error);
}

/// <summary>One shared stage of the server's list.</summary>
public sealed record SharedMap(string Id, string? Name, string? Author, int Width, int Height, double Rating, int Ratings, int Plays);

/// <summary>Where the map server is and who is signed in; a null address means offline.</summary>
public interface IMapServerAccess
{
    Uri? ServerAddress { get; }
    string? Token { get; }
}

/// <summary>A fixed address and token (tests, a setting read once).</summary>
public sealed record MapServerAccess(Uri? ServerAddress, string? Token = null) : IMapServerAccess
{
    public static readonly MapServerAccess None = new((Uri?)null);
}

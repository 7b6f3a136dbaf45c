using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// Who the game is on the server. It signs in silently with a device account (an id and a random secret the
/// server makes on first sign-in, kept in the encrypted preference store), or with the name and password the
/// player linked to an account, and keeps the bearer token until shortly before it expires. A request turned
/// away with 401 signs in again once. Secrets, passwords and tokens never reach the log. Safe to call from
/// any thread; sign-ins are one at a time.
/// </summary>
public sealed class ServerSession : IDisposable
{
    public const string PlayerIdKey = "server_player_id";
    public const string DeviceSecretKey = "server_device_secret";
    public const string LoginNameKey = "server_login_name";
    public const string LinkedTokenKey = "server_linked_token";
    public const string LinkedTokenExpiresKey = "server_linked_token_expires";
    public const string DeviceNameKey = "server_device_name";
    public const int MaxNameLength = 32;
    // The server's rule for a new password; told before sending so a short one never makes a round trip.
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    // A token this close to its end is renewed first, so no request goes out on one about to lapse.
    private static readonly TimeSpan RenewBefore = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan AssumedLifetime = TimeSpan.FromMinutes(10);

    private readonly ServiceHttp http;
    private readonly PreferenceStore store;
    private readonly ISecretVault secrets;
    private readonly Func<DateTimeOffset> now;
    private readonly SemaphoreSlim signingIn = new(1, 1);
    private readonly object gate = new();
    private string? token;
    private DateTimeOffset expires;

    /// <param name="secrets">Where the device secret and the sign-in token are kept; a file of the store's folder unless given.</param>
    public ServerSession(ServiceHttp http, PreferenceStore store, Func<DateTimeOffset>? now = null, ISecretVault? secrets = null)
    {
        this.http = http;
        this.store = store;
        this.now = now ?? (() => DateTimeOffset.UtcNow);
        this.secrets = secrets ?? new FileSecretVault(Path.GetDirectoryName(store.FilePath)!);
        MoveSecretsOutOfTheStore();
    }

    // Older versions kept the secrets in the preference store, which every installation can open: they move out.
    private void MoveSecretsOutOfTheStore()
    {
        bool moved = false;
        foreach (var key in new[] { DeviceSecretKey, LinkedTokenKey })
        {
            if (NonEmpty(store.GetString(key, null)) is not { } value) continue;
            if (secrets.Get(key) == null && !secrets.Set(key, value)) continue;
            store.DeleteKey(key);
            moved = true;
        }
        if (moved)
        {
            store.Flush();
            Log.Info("online: the sign-in secrets moved to " + secrets.Where);
        }
    }

    public ServiceHttp Http => http;

    /// <summary>The name the player signed in with on this installation, or none while it uses its device account.</summary>
    public string? LoginName => NonEmpty(store.GetString(LoginNameKey, null));

    /// <summary>The name of the account in use: the one signed in with, or the one linked to this computer's own account.</summary>
    public string? AccountName => LoginName ?? NonEmpty(store.GetString(DeviceNameKey, null));

    /// <summary>Which account the cloud copy belongs to: a change means the copy must be merged again.</summary>
    public string? AccountKey => LoginName is { } name ? "name:" + name
        : NonEmpty(store.GetString(PlayerIdKey, null)) is { } id ? "device:" + id : null;

    /// <summary>The token to send now, or none while signed out or about to lapse.</summary>
    public string? CurrentToken
    {
        get { lock (gate) return token != null && now() < expires - RenewBefore ? token : null; }
    }

    public bool HasToken
    {
        get { lock (gate) return token != null && now() < expires - RenewBefore; }
    }

    /// <summary>Signs in (making the device account first when there is none) unless a good token is held.</summary>
    public async Task<SessionResult> SignInAsync(CancellationToken cancel = default)
    {
        await signingIn.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (HasToken) return SessionResult.Ok;
            if (LoginName is { } name) return SignInLinked(name);
            return await SignInDevice(remade: false, cancel).ConfigureAwait(false);
        }
        finally
        {
            signingIn.Release();
        }
    }

    private SessionResult SignInLinked(string name)
    {
        // The password is never kept; the token the name sign-in gave lasts until it expires.
        var kept = NonEmpty(secrets.Get(LinkedTokenKey));
        if (kept != null && long.TryParse(store.GetString(LinkedTokenExpiresKey, null), NumberStyles.None, CultureInfo.InvariantCulture, out var until)
            && now() < DateTimeOffset.FromUnixTimeSeconds(until) - RenewBefore)
        {
            Keep(kept, DateTimeOffset.FromUnixTimeSeconds(until));
            return SessionResult.Ok;
        }
        return SessionResult.Fail($"the sign-in of \"{name}\" has expired: sign in again with the name and password", needsPassword: true);
    }

    private async Task<SessionResult> SignInDevice(bool remade, CancellationToken cancel)
    {
        var id = NonEmpty(store.GetString(PlayerIdKey, null));
        var secret = NonEmpty(secrets.Get(DeviceSecretKey));
        if (id == null || secret == null)
        {
            var made = await http.SendAsync(HttpMethod.Post, "api/v1/accounts", "{}", cancel: cancel).ConfigureAwait(false);
            if (!made.Answered) return SessionResult.NoAnswer("making the device account failed: " + made.Describe());
            if (made.Status != 201 && made.Status != 200) return SessionResult.Fail("making the device account failed: " + made.Describe());
            if (!TryReadAccount(made.Body, out id, out secret)) return SessionResult.Fail("the server's new account reply is not {\"playerId\",\"secret\"}");
            if (!secrets.Set(DeviceSecretKey, secret)) return SessionResult.Fail("the new device account's secret could not be kept on this computer");
            store.SetString(PlayerIdKey, id);
            store.Flush();
            Log.Info("online: a device account was made for this installation");
        }
        var body = new JsonObject { ["playerId"] = id, ["secret"] = secret }.ToJsonString();
        var reply = await http.SendAsync(HttpMethod.Post, "api/v1/auth/token", body, cancel: cancel).ConfigureAwait(false);
        if (reply.Status == 401 && !remade)
        {
            // This server does not know the account (another server, or its data was reset): start a new one.
            Log.Warning("online: the server does not know this installation's device account; making a new one");
            store.DeleteKey(PlayerIdKey);
            secrets.Delete(DeviceSecretKey);
            return await SignInDevice(remade: true, cancel).ConfigureAwait(false);
        }
        return TakeToken(reply);
    }

    /// <summary>
    /// Signs this installation in to the account a name was linked to (on another installation, say). From
    /// then on the game uses that account; its cloud copy is merged at the next step of the caller.
    /// </summary>
    public async Task<SessionResult> SignInWithNameAsync(string name, string password, CancellationToken cancel = default)
    {
        if (CheckName(name) is { } bad) return SessionResult.Fail(bad);
        if (password.Length == 0 || password.Length > MaxPasswordLength) return SessionResult.Fail($"the password must be at most {MaxPasswordLength} characters");
        await signingIn.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var body = new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString();
            var reply = await http.SendAsync(HttpMethod.Post, "api/v1/auth/token", body, cancel: cancel).ConfigureAwait(false);
            if (reply.Status == 401) return SessionResult.Fail("that name and password do not match an account");
            var result = TakeToken(reply);
            if (!result.Success) return result;
            lock (gate)
            {
                store.SetString(LoginNameKey, name);
                secrets.Set(LinkedTokenKey, token!);
                store.SetString(LinkedTokenExpiresKey, expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
            }
            store.Flush();
            return result;
        }
        finally
        {
            signingIn.Release();
        }
    }

    /// <summary>
    /// Adds a name and password to the account signed in now, so another installation can sign in to it, or
    /// changes them. The server wants proof beyond the token: this computer's device secret for an account
    /// without a password yet, else <paramref name="currentPassword"/>.
    /// </summary>
    public async Task<SessionResult> LinkAsync(string name, string password, string? currentPassword = null, CancellationToken cancel = default)
    {
        if (CheckName(name) is { } bad) return SessionResult.Fail(bad);
        if (CheckNewPassword(password) is { } weak) return SessionResult.Fail(weak);
        var body = new JsonObject { ["name"] = name, ["password"] = password };
        bool named = AccountName != null;
        if (named)
        {
            if (string.IsNullOrEmpty(currentPassword)) return SessionResult.Fail("type the account's current password to change its name or password");
            body["currentPassword"] = currentPassword;
        }
        else if (NonEmpty(secrets.Get(DeviceSecretKey)) is { } secret) body["secret"] = secret;
        var reply = await SendAsync(HttpMethod.Put, "api/v1/accounts/me/login", body.ToJsonString(), cancel: cancel).ConfigureAwait(false);
        if (reply.IsSuccess)
        {
            // The name now belongs to the account in use; shown as it is from here on.
            if (LoginName != null) store.SetString(LoginNameKey, name);
            else store.SetString(DeviceNameKey, name);
            store.Flush();
            return SessionResult.Ok;
        }
        return !reply.Answered ? SessionResult.NoAnswer("the server did not answer; nothing was changed")
            : reply.Status == 409 ? SessionResult.Fail("that name is taken")
            : reply.Status == 403 && named ? SessionResult.Fail("the current password is wrong")
            : SessionResult.Fail("linking failed: " + ServerMessage(reply));
    }

    /// <summary>Why a new password cannot be used, or none: the server's rule, in words.</summary>
    public static string? CheckNewPassword(string password) =>
        password.Length < MinPasswordLength ? $"the password needs at least {MinPasswordLength} characters"
        : password.Length > MaxPasswordLength ? $"the password can have at most {MaxPasswordLength} characters"
        : null;

    // The server's own sentence when it gave one, else the status.
    private static string ServerMessage(ServiceReply reply)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && Text(doc.RootElement, "error") is { Length: > 0 and <= 200 } said) return said;
        }
        catch (JsonException)
        {
        }
        return reply.Describe();
    }

    /// <summary>
    /// Ends the session on the server (with <paramref name="everywhere"/>, every session of the account, on every
    /// computer) and goes back to this computer's own account. The name and its token are forgotten here even
    /// when the server gives no answer: the token then lapses on its own.
    /// </summary>
    public async Task<SessionResult> SignOutAsync(bool everywhere = false, CancellationToken cancel = default)
    {
        string? current;
        lock (gate) current = token;
        ServiceReply? reply = null;
        if (current != null)
            reply = await http.SendAsync(HttpMethod.Post, everywhere ? "api/v1/auth/signout-all" : "api/v1/auth/signout", "{}", current, cancel: cancel)
                .ConfigureAwait(false);
        SignOut();
        return reply is { Answered: false } && everywhere
            ? SessionResult.NoAnswer("signed out here; the server did not answer, so other computers stay signed in until their sign-in lapses")
            : SessionResult.Ok;
    }

    /// <summary>Back to the device account: the linked name and its token are forgotten here.</summary>
    public void SignOut()
    {
        lock (gate)
        {
            token = null;
            store.DeleteKey(LoginNameKey);
            secrets.Delete(LinkedTokenKey);
            store.DeleteKey(LinkedTokenExpiresKey);
        }
        store.Flush();
    }

    /// <summary>A request with the bearer token; signs in first when needed, and once more after a 401.</summary>
    public async Task<ServiceReply> SendAsync(HttpMethod method, string path, string? json = null, int? maxReplyBytes = null,
        TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        for (int attempt = 0; ; attempt++)
        {
            var signedIn = await SignInAsync(cancel).ConfigureAwait(false);
            if (!signedIn.Success) return ServiceReply.NoAnswer("not signed in: " + signedIn.Message);
            string? current;
            lock (gate) current = token;
            var reply = await http.SendAsync(method, path, json, current, maxReplyBytes, timeout, cancel).ConfigureAwait(false);
            if (reply.Status != 401 || attempt > 0) return reply;
            lock (gate)
            {
                if (token == current) token = null;
                if (LoginName != null) secrets.Delete(LinkedTokenKey);
            }
        }
    }

    public void Dispose() => signingIn.Dispose();

    /// <summary>Why a name cannot be used, or none: 1 to 32 characters, no control characters.</summary>
    public static string? CheckName(string name) =>
        name.Length == 0 ? "the name is empty"
        : name.Length > MaxNameLength ? $"the name is longer than {MaxNameLength} characters"
        : name.Any(char.IsControl) ? "the name holds a control character"
        : null;

    private SessionResult TakeToken(ServiceReply reply)
    {
        if (!reply.Answered) return SessionResult.NoAnswer("signing in failed: " + reply.Describe());
        if (!reply.IsSuccess) return SessionResult.Fail("signing in failed: " + reply.Describe());
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("token", out var t) || t.ValueKind != JsonValueKind.String
                || string.IsNullOrEmpty(t.GetString()))
                return SessionResult.Fail("the sign-in reply holds no token");
            var until = root.TryGetProperty("expiresAt", out var e) ? ReadTime(e) : null;
            Keep(t.GetString()!, until ?? now() + AssumedLifetime);
            return SessionResult.Ok;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return SessionResult.Fail("the sign-in reply is not JSON");
        }
    }

    private void Keep(string value, DateTimeOffset until)
    {
        lock (gate)
        {
            token = value;
            expires = until;
        }
    }

    private static DateTimeOffset? ReadTime(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String when DateTimeOffset.TryParse(e.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) => t,
        JsonValueKind.Number when e.TryGetInt64(out var s) && s > 0 && s < 253402300799 => DateTimeOffset.FromUnixTimeSeconds(s),
        _ => null,
    };

    private static bool TryReadAccount(string body, out string id, out string secret)
    {
        id = secret = "";
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            id = Text(root, "playerId") ?? "";
            secret = Text(root, "secret") ?? "";
            return id.Length is > 0 and <= 200 && secret.Length is > 0 and <= 1000;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string? Text(JsonElement o, string name) =>
        !o.TryGetProperty(name, out var v) ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString()
        : v.ValueKind == JsonValueKind.Number ? v.GetRawText()
        : null;

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}

/// <summary>Why a sign-in failed, for code that decides what to do next (the message is for the player).</summary>
public enum SignInFailure
{
    /// <summary>It did not fail.</summary>
    None,
    /// <summary>The server gave no answer (down, slow, no network): nothing is known about the player; worth trying again.</summary>
    Unreachable,
    /// <summary>The linked name's sign-in has expired: only the player's password can renew it.</summary>
    NeedsPassword,
    /// <summary>The server answered no, or the request could not be made (no server set, a bad name): trying again changes nothing.</summary>
    Refused,
}

/// <summary>The outcome of a sign-in: success, or why not (<see cref="Failure"/>) with a message a player can read.</summary>
public readonly record struct SessionResult(bool Success, string Message, SignInFailure Failure = SignInFailure.None)
{
    public static readonly SessionResult Ok = new(true, "");
    public static SessionResult Fail(string message, bool needsPassword = false) =>
        new(false, message, needsPassword ? SignInFailure.NeedsPassword : SignInFailure.Refused);
    public static SessionResult NoAnswer(string message) => new(false, message, SignInFailure.Unreachable);

    public bool NeedsPassword => Failure == SignInFailure.NeedsPassword;
    public bool Unreachable => Failure == SignInFailure.Unreachable;
}

/*
 * Maps the HTTP routes by which a player gets an account, signs in for a token, changes the
 * password or device secret, and ends sessions. SignIn hands over to CheckDevice or CheckPassword,
 * while LinkLogin and RotateSecret ask ProveOwner for more than a token. Secrets and tokens are
 * returned in clear once and stored as hashes. Handlers that need a transaction enter the
 * WriteGate before opening it, and a credential change commits together with RevokeOthers, which
 * deletes the account's other tokens.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server.Endpoints;

/// <summary>
/// Device accounts, sign-in, linking a name and password to an account, and the sessions (tokens) an
/// account holds: signing out, and revoking the others whenever the credentials change.
/// </summary>
public static class AccountEndpoints
{
    public const string SignInPolicy = "sign-in";
    private const int MaxBody = 4 * 1024;
    /// <summary>
    /// Both password bounds count UTF-16 units, as string.Length does, so many emoji take two. The
    /// minimum applies when LinkLogin sets a password; the maximum is also checked before verifying
    /// one, so the hasher is not run on overlong text.
    /// </summary>
    private const int MinPassword = 8;
    private const int MaxPassword = 128;

    public sealed record AccountReply(string PlayerId, string Secret);
    public sealed record TokenReply(string Token, DateTimeOffset ExpiresAt);
    public sealed record SecretReply(string Secret);

    /// <summary>
    /// The rate limit covers the routes that create, check or change credentials, and the sign-out
    /// routes go without it. RequirePlayer goes on the routes whose handlers read the caller
    /// through Auth.Player or Auth.TokenHash.
    /// </summary>
    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/accounts", CreateAccount).RequireRateLimiting(SignInPolicy);
        api.MapPost("/auth/token", SignIn).RequireRateLimiting(SignInPolicy);
        api.MapPut("/accounts/me/login", LinkLogin).RequireRateLimiting(SignInPolicy).RequirePlayer();
        api.MapPost("/accounts/me/secret", RotateSecret).RequireRateLimiting(SignInPolicy).RequirePlayer();
        api.MapPost("/auth/signout", SignOut).RequirePlayer();
        api.MapPost("/auth/signout-all", SignOutAll).RequirePlayer();
    }

    private static async Task<IResult> CreateAccount(HttpContext ctx, BrookhaulDb db, WriteGate gate, SignInLimits limits, CancellationToken ct)
    {
        // Asked before the gate is entered below, because it is handed the same gate and the
        // semaphore behind that is not re-entrant: a request entering twice would wait for itself.
        if (await limits.NewAccountAsync(db, gate, SignInLimits.Address(ctx), ct) is { } refused) return SignInLimits.Refuse(ctx, refused);
        var secret = Credentials.NewSecret();
        var account = new Account { Id = Credentials.NewPlayerId(), SecretHash = Credentials.Hash(secret), Created = Api.NowMs() };
        db.Accounts.Add(account);
        using var writing = await gate.EnterAsync(ct);
        await db.SaveChangesAsync(ct);
        return Results.Json(new AccountReply(account.Id, secret), statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> SignIn(HttpContext ctx, BrookhaulDb db, PasswordHasher<Account> hasher,
        IOptions<ServerSettings> settings, WriteGate gate, SignInLimits limits, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBody, ct);
        if (body == null) return Api.TooLarge($"a sign-in is at most {MaxBody} bytes");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return Api.BadRequest("send a JSON object with playerId and secret, or name and password");
        var root = doc.RootElement;

        string? accountId;
        string limitKey, shown, address = SignInLimits.Address(ctx);
        bool byName;
        // playerId wins when a body holds both forms: with playerId, secret, name and password all
        // present, the device secret is checked and the name is not looked at.
        if (Text(root, "playerId") is { } playerId)
        {
            var secret = Text(root, "secret");
            if (secret == null) return Api.BadRequest("secret is missing");
            (limitKey, shown, byName) = (SignInLimits.DeviceKey(Texts.IsPlainId(playerId) ? playerId : "?"), "a device account", false);
            // Malformed ids share the one key made from "?", so made-up text does not become limit
            // keys of its own. The limit is asked before the secret is compared, so a refused
            // request learns nothing about it. No address is passed here, unlike for a name.
            if (await limits.CheckSignInAsync(db, limitKey, null, ct) is { } refused) return SignInLimits.Refuse(ctx, refused);
            accountId = await CheckDevice(db, playerId, secret, ct);
        }
        else if (Text(root, "name") is { } name)
        {
            var password = Text(root, "password");
            if (password == null) return Api.BadRequest("password is missing");
            bool plain = Texts.IsSignInName(name);
            (limitKey, shown, byName) = (SignInLimits.NameKey(plain ? Texts.NameKey(name) : "?"), plain ? "the name " + Texts.Quoted(name) : "a malformed name", true);
            if (await limits.CheckSignInAsync(db, limitKey, address, ct) is { } refused) return SignInLimits.Refuse(ctx, refused);
            accountId = await CheckPassword(db, hasher, name, password, ct);
        }
        else return Api.BadRequest("send playerId and secret, or name and password");

        // An unknown account and a wrong secret or password both arrive here as null and get the
        // same answer.
        if (accountId == null)
        {
            await limits.FailedAsync(db, gate, limitKey, address, byName, shown, ct);
            return Api.Unauthorized("wrong credentials");
        }
        long now = Api.NowMs();
        var token = Credentials.NewSecret();
        // A setting of 0 or below still gives one day, so a token is not already expired when it
        // is handed out.
        var expires = DateTimeOffset.UtcNow.AddDays(Math.Max(1, settings.Value.TokenLifetimeDays));
        db.Tokens.Add(new AccessToken { Hash = Credentials.Hash(token), AccountId = accountId, ExpiresAt = expires.ToUnixTimeMilliseconds() });
        int keep = Math.Max(1, settings.Value.MaxTokensPerAccount);
        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        // The new row must be in the database first, because the deletes below run there directly
        // and do not see pending changes. With keep at 3 and three live tokens, the insert makes
        // four and the one soonest to expire is deleted.
        await db.SaveChangesAsync(ct);
        // Expired tokens of this player are dropped as it signs in again; they would never be honoured anyway.
        await db.Tokens.Where(t => t.AccountId == accountId && t.ExpiresAt <= now).ExecuteDeleteAsync(ct);
        // Past the bound the oldest go: every token lives as long, so the soonest to expire is the oldest.
        var newest = db.Tokens.Where(k => k.AccountId == accountId).OrderByDescending(k => k.ExpiresAt).Take(keep).Select(k => k.Hash);
        await db.Tokens.Where(t => t.AccountId == accountId && !newest.Contains(t.Hash)).ExecuteDeleteAsync(ct);
        await transaction.CommitAsync(ct);
        return Results.Json(new TokenReply(token, expires));
    }

    private static async Task<string?> CheckDevice(BrookhaulDb db, string playerId, string secret, CancellationToken ct)
    {
        if (!Texts.IsPlainId(playerId)) return null;
        var stored = await db.Accounts.AsNoTracking().Where(a => a.Id == playerId).Select(a => a.SecretHash).FirstOrDefaultAsync(ct);
        if (stored == null) return null;
        // The comparison takes as long wherever the bytes differ, so timing does not show how much
        // of a guess was right.
        return CryptographicOperations.FixedTimeEquals(stored, Credentials.Hash(secret)) ? playerId : null;
    }

    private static async Task<string?> CheckPassword(BrookhaulDb db, PasswordHasher<Account> hasher, string name, string password, CancellationToken ct)
    {
        if (!Texts.IsSignInName(name) || password.Length > MaxPassword) return null;
        // An account whose name folds onto an older one's kept its earlier key (see NameKeys).
        string key = Texts.NameKey(name), legacy = Texts.LegacyNameKey(name);
        // These rows are tracked, unlike the one in CheckDevice, because a rehash below may change
        // one. Accounts without a password are left out, so PasswordHash is not null in the loop.
        var candidates = await db.Accounts.Where(a => (a.NameKey == key || a.NameKey == legacy) && a.PasswordHash != null).ToListAsync(ct);
        if (candidates.Count == 0)
        {
            // Spend the same time as a real check, so answers do not tell which names exist.
            hasher.VerifyHashedPassword(new Account(), DummyHash.Value, password);
            return null;
        }
        Account? account = null;
        var result = PasswordVerificationResult.Failed;
        // One typed name can match two accounts, one by the current key and one by the legacy key.
        // The current key is tried first, but the password decides: if it fails there and fits the
        // other, the other account is signed in.
        foreach (var candidate in candidates.OrderBy(a => a.NameKey == key ? 0 : 1))
        {
            result = hasher.VerifyHashedPassword(candidate, candidate.PasswordHash!, password);
            if (result == PasswordVerificationResult.Failed) continue;
            account = candidate;
            break;
        }
        if (account == null) return null;
        // The hasher reports this when the password fits but its stored hash uses an older format
        // or a lower iteration count. The clear password is at hand during this call, so the hash
        // can be renewed now.
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
        {
            account.PasswordHash = hasher.HashPassword(account, password);
            await db.SaveChangesAsync(ct);
        }
        return account.Id;
    }

    /// <summary>
    /// Built on first use and then shared, since making a hash is slow by design. It comes from a
    /// random secret that is not kept, and being a well-formed hash it makes the verifier do its
    /// full work.
    /// </summary>
    private static readonly Lazy<string> DummyHash = new(() => new PasswordHasher<Account>().HashPassword(new Account(), Credentials.NewSecret()));

    /// <summary>
    /// Links a name and password, or changes them. It needs the account's current password ("currentPassword"),
    /// or for an account without one its device secret ("secret"), and it revokes every other token.
    /// </summary>
    private static async Task<IResult> LinkLogin(HttpContext ctx, BrookhaulDb db, PasswordHasher<Account> hasher, PasswordPolicy passwords, WriteGate gate, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBody, ct);
        if (body == null) return Api.TooLarge($"a login is at most {MaxBody} bytes");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return Api.BadRequest("send a JSON object with name and password");
        var name = Text(doc.RootElement, "name");
        var password = Text(doc.RootElement, "password");
        if (Texts.NameProblem(name) is { } nameProblem) return Api.BadRequest(nameProblem);
        if (password == null || password.Length < MinPassword || password.Length > MaxPassword)
            return Api.BadRequest($"the password must be {MinPassword} to {MaxPassword} characters");
        if (passwords.Problem(password) is { } weak) return Api.BadRequest(weak);

        var player = Auth.Player(ctx);
        var account = await db.Accounts.FirstOrDefaultAsync(a => a.Id == player, ct);
        if (account == null) return Api.Unauthorized("the account no longer exists");
        // Comes before the name lookup, so a caller who holds just a token is not told whether a
        // name is taken.
        if (ProveOwner(account, doc.RootElement, hasher) is { } refusal) return refusal;
        // An account that kept its earlier key (its name folds onto an older account's) keeps it for the same name.
        var key = account.Name == name && account.NameKey == Texts.LegacyNameKey(name!) ? account.NameKey : Texts.NameKey(name!);
        // The player's own row is excluded, so changing the password under the same name passes.
        // This check answers the usual case; when two requests pass it together, the unique
        // violation caught below settles who gets the name.
        if (await db.Accounts.AnyAsync(a => a.NameKey == key && a.Id != player, ct)) return NameTaken();
        account.Name = name;
        account.NameKey = key;
        // Hashing is slow, so it is done before the gate is entered and other writers do not wait
        // for it.
        account.PasswordHash = hasher.HashPassword(account, password);
        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        try
        {
            // Returning from the catch disposes the transaction uncommitted, so nothing of the
            // change stays in the database.
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e))
        {
            return NameTaken(); // another player took it between the check and the write
        }
        // The token that made this request is spared, so the player stays signed in here and is
        // signed out elsewhere. In the shared transaction, a failure while revoking also undoes
        // the new credentials.
        await RevokeOthers(db, player, Auth.TokenHash(ctx), ct);
        await transaction.CommitAsync(ct);
        return Results.NoContent();
    }

    /// <summary>A new device secret in place of the old, which it needs (or the password of a named account); other tokens are revoked.</summary>
    private static async Task<IResult> RotateSecret(HttpContext ctx, BrookhaulDb db, PasswordHasher<Account> hasher, WriteGate gate, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBody, ct);
        if (body == null) return Api.TooLarge($"a request is at most {MaxBody} bytes");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return Api.BadRequest("send a JSON object with the current secret (or currentPassword)");
        var player = Auth.Player(ctx);
        var account = await db.Accounts.FirstOrDefaultAsync(a => a.Id == player, ct);
        if (account == null) return Api.Unauthorized("the account no longer exists");
        // Either proof of ownership will do here: the device secret itself, or the password of a named account.
        bool bySecret = Text(doc.RootElement, "secret") is { } given
            && CryptographicOperations.FixedTimeEquals(account.SecretHash, Credentials.Hash(given));
        // A named account that sends a wrong secret can still pass with currentPassword. For an
        // account without a password, ProveOwner would just compare the same secret again, so it
        // is refused straight away.
        if (!bySecret && (account.PasswordHash == null || ProveOwner(account, doc.RootElement, hasher) != null))
            return Api.Error(StatusCodes.Status403Forbidden, "send the current device secret as \"secret\" (or the password as \"currentPassword\")");
        var secret = Credentials.NewSecret();
        account.SecretHash = Credentials.Hash(secret);
        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        await db.SaveChangesAsync(ct);
        await RevokeOthers(db, player, Auth.TokenHash(ctx), ct);
        await transaction.CommitAsync(ct);
        // Sent after the commit, so if the write fails the old secret stays valid and the client
        // is not given one that was never stored.
        return Results.Json(new SecretReply(secret));
    }

    /// <summary>Ends this token's session.</summary>
    private static async Task<IResult> SignOut(HttpContext ctx, BrookhaulDb db, WriteGate gate, CancellationToken ct)
    {
        // The session is found by its token hash and not by player, so the account's other
        // sessions go on. If the row is already gone, nothing is deleted and the answer is still
        // 204.
        var hash = Auth.TokenHash(ctx);
        using var writing = await gate.EnterAsync(ct);
        await db.Tokens.Where(t => t.Hash == hash).ExecuteDeleteAsync(ct);
        return Results.NoContent();
    }

    /// <summary>Ends every session of the account, this one included.</summary>
    private static async Task<IResult> SignOutAll(HttpContext ctx, BrookhaulDb db, WriteGate gate, CancellationToken ct)
    {
        var player = Auth.Player(ctx);
        using var writing = await gate.EnterAsync(ct);
        await db.Tokens.Where(t => t.AccountId == player).ExecuteDeleteAsync(ct);
        return Results.NoContent();
    }

    /// <summary>
    /// The delete runs at once and does not wait for SaveChanges, so callers put it inside their
    /// transaction, after saving the new credentials.
    /// </summary>
    private static Task<int> RevokeOthers(BrookhaulDb db, string player, byte[] keep, CancellationToken ct) =>
        db.Tokens.Where(t => t.AccountId == player && t.Hash != keep).ExecuteDeleteAsync(ct);

    /// <summary>
    /// Null when the body proves the caller owns the account beyond holding a token: the current password, or
    /// for an account without one the device secret. A token alone is not enough to change how one signs in.
    /// </summary>
    private static IResult? ProveOwner(Account account, JsonElement body, PasswordHasher<Account> hasher)
    {
        // Once a password is set it is the one proof accepted here: a named account that sends
        // just its device secret gets 403. RotateSecret tests that secret itself before calling.
        if (account.PasswordHash != null)
        {
            var current = Text(body, "currentPassword");
            if (current == null) return Api.Error(StatusCodes.Status403Forbidden, "send the current password as \"currentPassword\"");
            if (current.Length > MaxPassword || hasher.VerifyHashedPassword(account, account.PasswordHash, current) == PasswordVerificationResult.Failed)
                return Api.Error(StatusCodes.Status403Forbidden, "the current password is wrong");
            return null;
        }
        var secret = Text(body, "secret");
        if (secret == null) return Api.Error(StatusCodes.Status403Forbidden, "send the device secret as \"secret\" to link a name to this account");
        return CryptographicOperations.FixedTimeEquals(account.SecretHash, Credentials.Hash(secret))
            ? null : Api.Error(StatusCodes.Status403Forbidden, "the device secret is wrong");
    }

    private static IResult NameTaken() => Api.Error(StatusCodes.Status409Conflict, "that name is taken; choose another");

    /// <summary>
    /// A missing member, a number and an explicit null all give null, while an empty string is
    /// returned as it is. obj must be a JSON object, as TryGetProperty throws on other kinds; the
    /// handlers check that first.
    /// </summary>
    private static string? Text(JsonElement obj, string member) =>
        obj.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

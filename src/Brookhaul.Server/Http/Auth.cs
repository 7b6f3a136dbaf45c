using Brookhaul.Server.Data;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Http;

/// <summary>
/// Bearer tokens: every request that needs one is checked against the store, so any server process behind
/// a load balancer honours a token another one gave, and nothing about players lives in a process.
/// </summary>
public static class Auth
{
    private const string PlayerItem = "brookhaul.player";
    private const string TokenItem = "brookhaul.token";
    private const int MaxTokenLength = 200;

    public enum Outcome { Absent, Valid, Invalid }

    /// <summary>The signed-in player of a request that passed <see cref="Require"/>.</summary>
    public static string Player(HttpContext ctx) => (string)ctx.Items[PlayerItem]!;

    /// <summary>The stored hash of the token a request that passed <see cref="Require"/> was signed in with.</summary>
    public static byte[] TokenHash(HttpContext ctx) => (byte[])ctx.Items[TokenItem]!;

    /// <summary>Checks the request's token, if it carries one.</summary>
    public static async Task<(Outcome Outcome, string? PlayerId)> CheckAsync(HttpContext ctx, BrookhaulDb db)
    {
        string? header = ctx.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(header)) return (Outcome.Absent, null);
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length > scheme.Length + MaxTokenLength)
            return (Outcome.Invalid, null);
        var hash = Credentials.Hash(header[scheme.Length..].Trim());
        long now = Api.NowMs();
        var player = await db.Tokens.AsNoTracking()
            .Where(t => t.Hash == hash && t.ExpiresAt > now)
            .Select(t => t.AccountId)
            .FirstOrDefaultAsync(ctx.RequestAborted);
        if (player == null) return (Outcome.Invalid, null);
        ctx.Items[TokenItem] = hash;
        return (Outcome.Valid, player);
    }

    /// <summary>An endpoint filter that answers 401 unless the request carries a live token.</summary>
    public static async ValueTask<object?> Require(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var ctx = invocation.HttpContext;
        var db = ctx.RequestServices.GetRequiredService<BrookhaulDb>();
        var (outcome, player) = await CheckAsync(ctx, db);
        if (outcome == Outcome.Absent) return Api.Unauthorized();
        if (outcome == Outcome.Invalid) return Api.Unauthorized("the token is not valid or has expired; sign in again");
        ctx.Items[PlayerItem] = player;
        return await next(invocation);
    }

    /// <summary>Marks endpoints as needing a token.</summary>
    public static TBuilder RequirePlayer<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(Require);
}

using System.Text.Json;

namespace Brookhaul.Server.Http;

/// <summary>The one shape of every error the server makes: {"error": "a sentence a person can read"}.</summary>
public static class Api
{
    public static IResult Error(int status, string message) => Results.Json(new ErrorReply(message), statusCode: status);

    public static IResult BadRequest(string message) => Error(StatusCodes.Status400BadRequest, message);
    public static IResult Unauthorized(string message = "sign in first: send the token as \"Authorization: Bearer TOKEN\"") =>
        Error(StatusCodes.Status401Unauthorized, message);
    public static IResult NotFound(string message) => Error(StatusCodes.Status404NotFound, message);
    public static IResult TooLarge(string message) => Error(StatusCodes.Status413PayloadTooLarge, message);

    /// <summary>429: a limit is used up; Retry-After says in how many seconds it frees.</summary>
    public static IResult TooMany(HttpContext ctx, int retryAfterSeconds, string message)
    {
        ctx.Response.Headers.RetryAfter = retryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Error(StatusCodes.Status429TooManyRequests, message);
    }

    /// <summary>429 for a daily limit, which frees at the next UTC midnight.</summary>
    public static IResult DailyLimit(HttpContext ctx, string message) =>
        TooMany(ctx, Data.Quotas.SecondsToTomorrow(NowMs()), message + "; try again tomorrow (UTC)");

    /// <summary>Writes the error shape straight to a response (for middleware that has no result to return).</summary>
    public static Task WriteError(HttpContext ctx, int status, string message)
    {
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new ErrorReply(message));
    }

    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static readonly JsonDocumentOptions JsonOptions = new() { MaxDepth = 16 };
}

public sealed record ErrorReply(string Error);

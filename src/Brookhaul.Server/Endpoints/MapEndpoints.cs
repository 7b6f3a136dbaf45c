/*
 * Stores uploaded stages, hands them out and collects ratings for them. An upload passes through
 * CheckStage, which parses it and plays its solution, and what is stored is the parsed record
 * written out again, not the text that came in. Next and Rate both identify the caller through
 * Rater, whose key is "p:" plus a player id or "u:" plus an anonymous id. That key ties the
 * ratings and the stages already handed out to one rater, so its form must stay stable. Browse
 * works out averages and counts from the rating rows at query time.
 */
using System.Globalization;
using System.Text;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Brookhaul.Server.Endpoints;

/// <summary>
/// Shared stages: players upload stage documents, anyone reads and browses them, and players rate them.
/// An upload is kept only when the game's own stage reader accepts it, it fits the editor's board, and its
/// stored solution clears it.
/// </summary>
public static class MapEndpoints
{
    public const int MaxSide = 11;
    public const int MaxDocumentBytes = 64 * 1024;
    public const int PageSize = 20;
    /// <summary>
    /// Also keeps the row offset in Browse small: (10,000 - 1) * 20 = 199,980, far below the limit
    /// of an int.
    /// </summary>
    public const int MaxPage = 10_000;
    public const int MaxMapName = 64;
    private const string Anonymous = "Player";

    public sealed record UploadReply(string Id);
    public sealed record MapItem(string Id, string Name, string Author, int Width, int Height, double Rating, int Ratings, long Plays);
    public sealed record MapList(IReadOnlyList<MapItem> Maps);

    public static void Map(RouteGroupBuilder api)
    {
        // Only uploading demands a signed-in player. Next and Rate look at the token themselves
        // through Rater, because they also take anonymous callers.
        api.MapPost("/maps", Upload).RequirePlayer();
        api.MapGet("/maps", Browse);
        api.MapGet("/map/xml", Document);
        api.MapGet("/map/next", Next);
        api.MapPost("/rating", Rate);
    }

    private static async Task<IResult> Upload(HttpContext ctx, BrookhaulDb db, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var type = ctx.Request.ContentType ?? "";
        // A prefix test, so "application/xml; charset=utf-8" passes as well. A missing header
        // became "" above and is refused.
        if (!type.StartsWith("application/xml", StringComparison.OrdinalIgnoreCase) && !type.StartsWith("text/xml", StringComparison.OrdinalIgnoreCase))
            return Api.Error(StatusCodes.Status415UnsupportedMediaType, "send the stage document as application/xml");
        var body = await BodyReader.ReadAsync(ctx.Request, MaxDocumentBytes, ct);
        if (body == null) return Api.TooLarge($"a stage document is at most {MaxDocumentBytes / 1024} KB");
        var text = BodyReader.Utf8(body);
        if (text == null) return Api.BadRequest("the stage document must be UTF-8 text");
        if (CheckStage(text, out var info) is { } refusal) return Api.BadRequest(refusal);

        var player = Auth.Player(ctx);
        int limit = settings.Value.MaxMapsPerPlayer;
        // Counted after the document has been checked. With a limit of 5, a player who has 4
        // stages may add one and a player who has 5 gets a 409.
        if (await db.Maps.CountAsync(m => m.AuthorId == player, ct) >= limit)
            return Api.Error(StatusCodes.Status409Conflict, $"a player may share at most {limit} stages");
        var name = ShownName(info!.StageName);
        // Written from the parsed record, so readers get the form StageXml produces and anything
        // the reader did not take up is not passed on.
        var document = StageXml.ToText(info);
        // Tries up to four ids, attempts 0 to 3. A collision on the last one is not caught,
        // because the filter asks for attempt < 3, and the exception leaves the method.
        for (int attempt = 0; ; attempt++)
        {
            var map = new SharedMap
            {
                Id = Credentials.NewMapId(), AuthorId = player, Name = name, Width = info.MapWidth, Height = info.MapHeight,
                Document = document, Created = Api.NowMs(),
            };
            db.Maps.Add(map);
            try
            {
                await db.SaveChangesAsync(ct);
                return Results.Json(new UploadReply(map.Id), statusCode: StatusCodes.Status201Created);
            }
            catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e) && attempt < 3)
            {
                db.ChangeTracker.Clear(); // the random id was taken: draw another
            }
        }
    }

    /// <summary>Why a stage document is refused, or null with the record it reads as.</summary>
    public static string? CheckStage(string text, out MapInfoVerB? info)
    {
        // Stays null on every refusal and is set only at the end, so a caller may use info exactly
        // when the answer is null.
        info = null;
        MapInfoVerB read;
        try
        {
            read = StageXml.Read(text, "the stage");
        }
        catch (StageFormatException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or System.Xml.XmlException)
        {
            return "the stage cannot be read: " + e.Message;
        }
        // Tested before the solution is played, so a board too large to share is never simulated.
        // A side of 11 passes and 12 is refused.
        if (read.MapWidth > MaxSide || read.MapHeight > MaxSide)
            return $"the board is {read.MapWidth} × {read.MapHeight}; shared stages are at most {MaxSide} × {MaxSide}";
        StageValidChecker.Outcome outcome;
        try
        {
            outcome = StageValidChecker.CheckStage(read);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A document the reader accepts should always play; if one does not, it is refused, not served.
            return "the stage cannot be played: " + e.Message;
        }
        // Lists the refused outcomes only; any other outcome falls through and the stage is
        // accepted. A new failing outcome in StageValidChecker therefore needs its own case here.
        switch (outcome)
        {
            case StageValidChecker.Outcome.NoSolution: return "the stage has no stored solution";
            case StageValidChecker.Outcome.SolutionError: return "the stored solution cannot be laid on the board";
            case StageValidChecker.Outcome.NotCleared: return "the stored solution does not clear the stage";
        }
        info = read;
        return null;
    }

    /// <summary>
    /// A name that is blank or not showable within MaxMapName is replaced as a whole, not cut, and
    /// does not cause the upload to be refused.
    /// </summary>
    private static string ShownName(string stageName)
    {
        var name = stageName.Trim();
        if (name.Length == 0 || !Texts.IsShowable(name, MaxMapName)) return "untitled";
        return name;
    }

    /// <summary>The stage document; each read counts as a play.</summary>
    private static async Task<IResult> Document(string? map_id, BrookhaulDb db, CancellationToken ct)
    {
        if (IdProblem(map_id, "map_id") is { } problem) return Api.BadRequest(problem);
        // The database adds the one in a single statement, so reads at the same moment do not lose
        // counts. The number of rows changed also tells whether the stage exists.
        int found = await db.Maps.Where(m => m.Id == map_id).ExecuteUpdateAsync(s => s.SetProperty(m => m.Plays, m => m.Plays + 1), ct);
        if (found == 0) return Api.NotFound("there is no shared stage with that id");
        var document = await db.Maps.AsNoTracking().Where(m => m.Id == map_id).Select(m => m.Document).FirstOrDefaultAsync(ct);
        // The stage can vanish between the update and this read, so a missing document is answered
        // as not found too.
        if (document == null) return Api.NotFound("there is no shared stage with that id");
        return Results.Text(document, "application/xml", Encoding.UTF8);
    }

    /// <summary>
    /// The newest stage this rater has not been handed, not rated and not made, as a bare id; each answer is
    /// remembered so the next call hands the following one.
    /// </summary>
    private static async Task<IResult> Next(HttpContext ctx, string? user_id, BrookhaulDb db, CancellationToken ct)
    {
        // Identity is optional here. Without one, rater is null, nothing is filtered or
        // remembered, and each call answers the newest stage.
        var (rater, refusal) = await Rater(ctx, db, user_id, required: false);
        if (refusal != null) return refusal;
        var maps = db.Maps.AsNoTracking();
        if (rater != null)
        {
            // Takes the player id back out of the key: "p:abc" gives "abc". For a "u:" key it is
            // null, so no stage that has an author is left out as the rater's own.
            var author = rater.StartsWith("p:", StringComparison.Ordinal) ? rater[2..] : null;
            // Ratings are tested apart from MapsSeen because a stage can be rated by id without
            // ever having been handed out here.
            maps = maps.Where(m => m.AuthorId != author
                && !db.Ratings.Any(r => r.MapId == m.Id && r.RaterKey == rater)
                && !db.MapsSeen.Any(s => s.MapId == m.Id && s.RaterKey == rater));
        }
        // The id settles the order of stages created in the same millisecond, so the pick does not
        // depend on how the database returns ties.
        var id = await maps.OrderByDescending(m => m.Created).ThenBy(m => m.Id).Select(m => m.Id).FirstOrDefaultAsync(ct);
        if (id == null) return Api.NotFound("there is no shared stage left to play");
        if (rater != null)
        {
            // Saved before the id is answered; without this row the next call would hand out the
            // same stage again.
            db.MapsSeen.Add(new MapSeen { RaterKey = rater, MapId = id });
            try { await db.SaveChangesAsync(ct); }
            catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e)) { } // two calls at once: both hand the same stage
        }
        return Results.Text(id, "text/plain", Encoding.UTF8);
    }

    /// <summary>One rating a rater and stage, from 1 to 5; a new one replaces the rater's earlier one.</summary>
    private static async Task<IResult> Rate(HttpContext ctx, string? map_id, string? rating, string? user_id, BrookhaulDb db, CancellationToken ct)
    {
        if (IdProblem(map_id, "map_id") is { } problem) return Api.BadRequest(problem);
        // NumberStyles.None allows digits only, so "+3", " 3" and "3.0" are refused, as is a
        // missing rating.
        if (!int.TryParse(rating, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1 || value > 5)
            return Api.BadRequest("rating must be a whole number from 1 to 5");
        var (rater, refusal) = await Rater(ctx, db, user_id, required: true);
        if (refusal != null) return refusal;
        if (!await db.Maps.AnyAsync(m => m.Id == map_id, ct)) return Api.NotFound("there is no shared stage with that id");
        long now = Api.NowMs();
        // Updates first and inserts only when no row was changed. If another request inserts the
        // same rating in between, the insert fails and the second pass updates that row: 0
        // changed, collision, then 1 changed.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int changed = await db.Ratings.Where(r => r.MapId == map_id && r.RaterKey == rater)
                .ExecuteUpdateAsync(s => s.SetProperty(r => r.Value, value).SetProperty(r => r.Updated, now), ct);
            if (changed > 0) return Results.NoContent();
            db.Ratings.Add(new MapRating { MapId = map_id!, RaterKey = rater!, Value = value, Updated = now });
            try
            {
                await db.SaveChangesAsync(ct);
                return Results.NoContent();
            }
            catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e))
            {
                // The failed insert is still tracked as added, and the next SaveChangesAsync would
                // send it again.
                db.ChangeTracker.Clear();
            }
        }
        return Api.Error(StatusCodes.Status503ServiceUnavailable, "the rating could not be stored; try again");
    }

    /// <summary>
    /// Who rates: the signed-in player when a token is sent (whatever user_id says), else the user_id
    /// parameter, kept apart from players' own ratings so an anonymous id can never replace one.
    /// </summary>
    private static async Task<(string? Rater, IResult? Refusal)> Rater(HttpContext ctx, BrookhaulDb db, string? userId, bool required)
    {
        var (outcome, player) = await Auth.CheckAsync(ctx, db);
        // A bad token is refused even when user_id is given, so a player whose session has expired
        // is told so instead of silently acting as an anonymous rater.
        if (outcome == Auth.Outcome.Invalid) return (null, Api.Unauthorized("the token is not valid or has expired; sign in again"));
        if (player != null) return ("p:" + player, null);
        if (string.IsNullOrEmpty(userId))
            return required ? (null, Api.BadRequest("sign in, or give user_id")) : (null, null);
        if (IdProblem(userId, "user_id") is { } problem) return (null, Api.BadRequest(problem));
        // The setting blocks anonymous callers only where identity is required, which is for
        // rating. Next still accepts a user_id when it is off.
        if (required && !ctx.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.AnonymousRatings)
            return (null, Api.Unauthorized());
        // The prefixes keep the two kinds apart: player "abc" is "p:abc" and user_id "abc" is
        // "u:abc", so they never share a rating row.
        return ("u:" + userId, null);
    }

    /// <summary>
    /// Answers null when the id can be used, otherwise the text for the 400 reply, with the
    /// parameter's name put in.
    /// </summary>
    private static string? IdProblem(string? id, string what)
    {
        if (string.IsNullOrEmpty(id)) return $"{what} is missing";
        return Texts.IsPlainId(id) ? null : $"{what} must be a plain id: 1 to 64 letters, digits, - or _";
    }

    private static async Task<IResult> Browse(string? sort, string? page, BrookhaulDb db, CancellationToken ct)
    {
        sort ??= "new";
        if (sort is not ("new" or "top" or "played")) return Api.BadRequest("sort must be new, top or played");
        int n = 1;
        // n keeps its 1 when no page is given. TryParse overwrites it otherwise, and every failed
        // parse returns here, so n is in range below.
        if (page != null && (!int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n < 1 || n > MaxPage))
            return Api.BadRequest($"page must be a whole number from 1 to {MaxPage}");
        // A left join, so a stage whose author has no account row is still listed; its author
        // shows as Anonymous, like an account without a name.
        var rows = from m in db.Maps.AsNoTracking()
                   join a in db.Accounts on m.AuthorId equals a.Id into authors
                   from a in authors.DefaultIfEmpty()
                   select new
                   {
                       m.Id, m.Name, Author = a == null ? null : a.Name, m.Width, m.Height, m.Plays, m.Created,
                       Count = db.Ratings.Count(r => r.MapId == m.Id),
                       Average = db.Ratings.Where(r => r.MapId == m.Id).Average(r => (double?)r.Value) ?? 0.0,
                   };
        // Every order ends with the id, so ties have a fixed place and do not move between pages
        // while the data stays the same.
        rows = sort switch
        {
            "top" => rows.OrderByDescending(r => r.Average).ThenByDescending(r => r.Count).ThenByDescending(r => r.Created).ThenBy(r => r.Id),
            "played" => rows.OrderByDescending(r => r.Plays).ThenByDescending(r => r.Created).ThenBy(r => r.Id),
            _ => rows.OrderByDescending(r => r.Created).ThenBy(r => r.Id),
        };
        // Page 1 skips nothing and page 3 skips 40 rows. A page past the end gives an empty list,
        // not an error.
        var list = await rows.Skip((n - 1) * PageSize).Take(PageSize).ToListAsync(ct);
        // Rounded only for the reply: an average of 4.3333 shows as 4.33, but sorting has already
        // used the full value.
        return Results.Json(new MapList(list.ConvertAll(r =>
            new MapItem(r.Id, r.Name, r.Author ?? Anonymous, r.Width, r.Height, Math.Round(r.Average, 2), r.Count, r.Plays))));
    }
}

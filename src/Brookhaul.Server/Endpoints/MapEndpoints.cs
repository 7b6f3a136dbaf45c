using System.Globalization;
using System.Text;
using Brookhaul.Core.Board;
using Brookhaul.Core.Stage;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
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

    public sealed record DuplicateReply(string Error, string Id);

    private static async Task<IResult> Upload(HttpContext ctx, BrookhaulDb db, WriteGate gate, ShippedStages shipped,
        IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var type = ctx.Request.ContentType ?? "";
        if (!type.StartsWith("application/xml", StringComparison.OrdinalIgnoreCase) && !type.StartsWith("text/xml", StringComparison.OrdinalIgnoreCase))
            return Api.Error(StatusCodes.Status415UnsupportedMediaType, "send the stage document as application/xml");
        var body = await BodyReader.ReadAsync(ctx.Request, MaxDocumentBytes, ct);
        if (body == null) return Api.TooLarge($"a stage document is at most {MaxDocumentBytes / 1024} KB");
        var text = BodyReader.Utf8(body);
        if (text == null) return Api.BadRequest("the stage document must be UTF-8 text");
        if (CheckStage(text, out var info) is { } refusal) return Api.BadRequest(refusal);

        var key = ShippedStages.BoardKey(info!);
        if (shipped.IsShipped(key)) return Api.Error(StatusCodes.Status409Conflict, "that board is one of the game's own stages");
        if (await SharedWithKey(db, key, ct) is { } existing) return Duplicate(existing);

        var player = Auth.Player(ctx);
        var s = settings.Value;
        var name = ShownName(info!.StageName);
        var document = StageXml.ToText(info);
        var board = WithoutSolution(info);
        for (int attempt = 0; ; attempt++)
        {
            var map = new SharedMap
            {
                Id = Credentials.NewMapId(), AuthorId = player, Name = name, Width = info.MapWidth, Height = info.MapHeight,
                Document = document, Board = board, BoardKey = key, Created = Api.NowMs(),
            };
            using (await gate.EnterAsync(ct))
            {
                await using var transaction = await db.Database.BeginTransactionAsync(ct);
                int today = Quotas.Today(map.Created);
                if (!await Quotas.TryTake(db, player, Quotas.Uploads, today, 1, s.UploadsPerDay, ct))
                    return Api.DailyLimit(ctx, $"a player may share at most {s.UploadsPerDay} stages a day");
                if (!await Quotas.TryTake(db, player, Quotas.Maps, Quotas.Forever, 1, s.MaxMapsPerPlayer, ct))
                    return Api.Error(StatusCodes.Status409Conflict, $"a player may share at most {s.MaxMapsPerPlayer} stages");
                db.Maps.Add(map);
                try
                {
                    await db.SaveChangesAsync(ct);
                    await transaction.CommitAsync(ct);
                    return Results.Json(new UploadReply(map.Id), statusCode: StatusCodes.Status201Created);
                }
                catch (DbUpdateException e) when (DataStore.IsUniqueViolation(e) && attempt < 3)
                {
                    await transaction.RollbackAsync(CancellationToken.None);
                    db.ChangeTracker.Clear();
                }
            }
            // The same board shared at the same moment by another request, or the random id was taken: draw another.
            if (await SharedWithKey(db, key, ct) is { } raced) return Duplicate(raced);
        }
    }

    private static Task<string?> SharedWithKey(BrookhaulDb db, string key, CancellationToken ct) =>
        db.Maps.AsNoTracking().Where(m => m.BoardKey == key).Select(m => m.Id).FirstOrDefaultAsync(ct);

    private static IResult Duplicate(string id) =>
        Results.Json(new DuplicateReply("that board is already shared (turned or mirrored or not) as " + id, id), statusCode: StatusCodes.Status409Conflict);

    /// <summary>The document as players other than its author are given it: the board, not the road that clears it.</summary>
    public static string WithoutSolution(MapInfoVerB info)
    {
        var solution = info.SolutionList;
        info.SolutionList = null;
        try { return StageXml.ToText(info); }
        finally { info.SolutionList = solution; }
    }

    /// <summary>Why a stage document is refused, or null with the record it reads as.</summary>
    public static string? CheckStage(string text, out MapInfoVerB? info)
    {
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
        if (read.MapWidth > MaxSide || read.MapHeight > MaxSide)
            return $"the board is {read.MapWidth} × {read.MapHeight}; shared stages are at most {MaxSide} × {MaxSide}";
        if (read.SolutionList is not { Count: > 0 } solution) return "the stage has no stored solution";
        bool cleared;
        try
        {
            // The stored road driven as it stands, as the tool's simulate drives it: nothing is filled in.
            cleared = RoadCells.Clears(read, solution);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A document the reader accepts should always play; if one does not, it is refused, not served.
            return "the stage cannot be played: " + e.Message;
        }
        if (!cleared) return "the stored solution does not clear the stage";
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

    /// <summary>
    /// The stage document: its author gets it whole, anyone else the board without its solution. A signed-in
    /// player's first read of it counts as a play.
    /// </summary>
    private static async Task<IResult> Document(HttpContext ctx, string? map_id, BrookhaulDb db, WriteGate gate, CancellationToken ct)
    {
        if (IdProblem(map_id, "map_id") is { } problem) return Api.BadRequest(problem);
        var (outcome, player) = await Auth.CheckAsync(ctx, db);
        if (outcome == Auth.Outcome.Invalid) return Api.Unauthorized("the token is not valid or has expired; sign in again");
        var row = await db.Maps.AsNoTracking().Where(m => m.Id == map_id).Select(m => new { m.AuthorId, m.Document, m.Board }).FirstOrDefaultAsync(ct);
        if (row == null) return Api.NotFound("there is no shared stage with that id");
        if (player != null && player == row.AuthorId) return Results.Text(row.Document, "application/xml", Encoding.UTF8);
        if (player != null) await CountPlay(db, gate, map_id!, player, ct);
        var board = row.Board ?? WithoutSolution(StageXml.Read(row.Document, "shared stage " + map_id));
        return Results.Text(board, "application/xml", Encoding.UTF8);
    }

    private static async Task CountPlay(BrookhaulDb db, WriteGate gate, string mapId, string player, CancellationToken ct)
    {
        // Playing a stage again is a read, not a write.
        if (await db.MapPlays.AnyAsync(p => p.MapId == mapId && p.AccountId == player, ct)) return;
        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        int first = await db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO "MapPlays" ("MapId", "AccountId") VALUES ({mapId}, {player}) ON CONFLICT ("MapId", "AccountId") DO NOTHING
            """, ct);
        if (first == 1) await db.Maps.Where(m => m.Id == mapId).ExecuteUpdateAsync(u => u.SetProperty(m => m.Plays, m => m.Plays + 1), ct);
        await transaction.CommitAsync(ct);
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

    /// <summary>
    /// One rating a rater and stage, from 1 to 5; a new one replaces the rater's earlier one. A player rates
    /// only a stage it has a verified clear of and did not make; the stage's average is brought up to date in
    /// the same transaction, so browsing reads it as stored.
    /// </summary>
    private static async Task<IResult> Rate(HttpContext ctx, string? map_id, string? rating, string? user_id, BrookhaulDb db,
        WriteGate gate, AnonymousThrottle throttle, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        if (IdProblem(map_id, "map_id") is { } problem) return Api.BadRequest(problem);
        if (!int.TryParse(rating, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1 || value > 5)
            return Api.BadRequest("rating must be a whole number from 1 to 5");
        var (rater, refusal) = await Rater(ctx, db, user_id, required: true);
        if (refusal != null) return refusal;
        var author = await db.Maps.AsNoTracking().Where(m => m.Id == map_id).Select(m => m.AuthorId).FirstOrDefaultAsync(ct);
        if (author == null) return Api.NotFound("there is no shared stage with that id");
        var s = settings.Value;
        string? player = rater!.StartsWith("p:", StringComparison.Ordinal) ? rater[2..] : null;
        if (player == author) return Api.Error(StatusCodes.Status403Forbidden, "a player cannot rate a stage of its own");
        if (player != null && !await db.Clears.AnyAsync(c => c.AccountId == player && c.Kind == ClearKind.Shared && c.StageId == map_id, ct))
            return Api.Error(StatusCodes.Status403Forbidden, "clear the stage before rating it: report the clear first");
        if (player == null && !throttle.TryTake(ctx)) return Api.TooMany(ctx, 60, "too many anonymous ratings from this address; wait a minute");
        double weight = player != null ? 1 : Math.Clamp(s.AnonymousRatingWeight, 0, 1);
        long now = Api.NowMs();

        using var writing = await gate.EnterAsync(ct);
        await using var transaction = await db.Database.BeginTransactionAsync(ct);
        if (player != null && !await Quotas.TryTake(db, player, Quotas.Ratings, Quotas.Today(now), 1, s.RatingsPerDay, ct))
            return Api.DailyLimit(ctx, $"a player may rate at most {s.RatingsPerDay} times a day");
        // The stage's row first: its lock orders the ratings of one stage, so each sees the last one's sums.
        await db.Maps.Where(m => m.Id == map_id).ExecuteUpdateAsync(u => u.SetProperty(m => m.RatingCount, m => m.RatingCount), ct);
        var old = await db.Ratings.AsNoTracking().Where(r => r.MapId == map_id && r.RaterKey == rater)
            .Select(r => new { r.Value, r.Weight }).FirstOrDefaultAsync(ct);
        await db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO "Ratings" ("MapId", "RaterKey", "Value", "Weight", "Updated") VALUES ({map_id}, {rater}, {value}, {weight}, {now})
            ON CONFLICT ("MapId", "RaterKey") DO UPDATE SET "Value" = excluded."Value", "Weight" = excluded."Weight", "Updated" = excluded."Updated"
            """, ct);
        double addSum = value * weight - (old == null ? 0 : old.Value * old.Weight);
        double addWeight = weight - (old?.Weight ?? 0);
        int addCount = old == null ? 1 : 0;
        await db.Maps.Where(m => m.Id == map_id).ExecuteUpdateAsync(u => u
            .SetProperty(m => m.RatingSum, m => m.RatingSum + addSum)
            .SetProperty(m => m.RatingWeight, m => m.RatingWeight + addWeight)
            .SetProperty(m => m.RatingCount, m => m.RatingCount + addCount)
            .SetProperty(m => m.Rating, m => m.RatingWeight + addWeight > 1e-9 ? (m.RatingSum + addSum) / (m.RatingWeight + addWeight) : 0), ct);
        await transaction.CommitAsync(ct);
        return Results.NoContent();
    }

    /// <summary>
    /// Who rates: the signed-in player when a token is sent (whatever user_id says), else (only with the
    /// AnonymousRatings setting) the user_id parameter, kept apart from players' own ratings so an anonymous
    /// id can never replace one.
    /// </summary>
    private static async Task<(string? Rater, IResult? Refusal)> Rater(HttpContext ctx, BrookhaulDb db, string? userId, bool required)
    {
        var (outcome, player) = await Auth.CheckAsync(ctx, db);
        if (outcome == Auth.Outcome.Invalid) return (null, Api.Unauthorized("the token is not valid or has expired; sign in again"));
        if (player != null) return ("p:" + player, null);
        if (string.IsNullOrEmpty(userId))
            return required ? (null, Api.BadRequest("sign in, or give user_id")) : (null, null);
        if (IdProblem(userId, "user_id") is { } problem) return (null, Api.BadRequest(problem));
        // Off, an anonymous id rates nothing and is remembered nowhere: anyone can send anyone's id.
        if (!ctx.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.AnonymousRatings)
            return required ? (null, Api.Unauthorized("sign in to rate stages")) : (null, null);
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
        if (page != null && (!int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out n) || n < 1 || n > MaxPage))
            return Api.BadRequest($"page must be a whole number from 1 to {MaxPage}");
        var rows = from m in db.Maps.AsNoTracking()
                   join a in db.Accounts on m.AuthorId equals a.Id into authors
                   from a in authors.DefaultIfEmpty()
                   select new
                   {
                       m.Id, m.Name, Author = a == null ? null : a.Name, m.Width, m.Height, m.Plays, m.Created,
                       Count = m.RatingCount, Average = m.Rating,
                   };
        rows = sort switch
        {
            "top" => rows.OrderByDescending(r => r.Average).ThenByDescending(r => r.Count).ThenByDescending(r => r.Created).ThenBy(r => r.Id),
            "played" => rows.OrderByDescending(r => r.Plays).ThenByDescending(r => r.Created).ThenBy(r => r.Id),
            _ => rows.OrderByDescending(r => r.Created).ThenBy(r => r.Id),
        };
        var list = await rows.Skip((n - 1) * PageSize).Take(PageSize).ToListAsync(ct);
        return Results.Json(new MapList(list.ConvertAll(r =>
            new MapItem(r.Id, r.Name, r.Author ?? Anonymous, r.Width, r.Height, Math.Round(r.Average, 2), r.Count, r.Plays))));
    }
}

/*
 * Takes a player's report of a cleared stage and records it once the road has been checked. Report
 * reads the bounded body and Parse turns it into a Claim; a daily claim then leaves for
 * DailyEndpoints. For the others the stage is found among the shipped stages or the shared maps,
 * Verify tries the road on it, and the ledger records the clear and gives the score. Parse and
 * Verify return the reason for a refusal, and null means success.
 */
using System.Text.Json;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Server.Data;
using Brookhaul.Server.Http;
using Brookhaul.Server.Play;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Endpoints;

/// <summary>
/// Clears: a player reports a stage and the road that cleared it; the server drives the road on its own copy
/// of the stage with the game's rules and keeps the clear only when it clears.
/// </summary>
public static class ClearEndpoints
{
    public const int MaxBody = 16 * 1024;
    /// <summary>More cells than the largest board has.</summary>
    public const int MaxCells = 1024;

    public sealed record ClearReply(bool Verified, long Score);

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("/clears", Report).RequirePlayer();
    }

    /// <summary>A clear as reported: which stage, and the road's cells.</summary>
    public readonly record struct Claim(ClearKind Kind, string StageId, List<GridPos> Cells);

    private static async Task<IResult> Report(HttpContext ctx, BrookhaulDb db, ShippedStages shipped, ClearLedger ledger, Ops.ServerMetrics metrics,
        DailyStages daily, WriteGate gate, TimeProvider time, CancellationToken ct)
    {
        var body = await BodyReader.ReadAsync(ctx.Request, MaxBody, ct);
        if (body == null) return Api.TooLarge($"a clear is at most {MaxBody / 1024} KB");
        using var doc = BodyReader.ParseJson(body, out var problem);
        if (doc == null) return Api.BadRequest(problem!);
        if (Parse(doc.RootElement, out var claim) is { } refusal) return Api.BadRequest(refusal);
        // Daily claims leave before the lookup and Verify below, so the default arm of the switch
        // stands for Shared alone.
        if (claim.Kind == ClearKind.Daily) return await DailyEndpoints.Clear(ctx, db, daily, gate, time, claim.StageId, claim.Cells, metrics, ct);

        MapInfoVerB? info = claim.Kind switch
        {
            ClearKind.Shipped => shipped.Find(claim.StageId),
            _ => await SharedStage(db, claim.StageId, ct),
        };
        if (info == null)
            return Api.NotFound(claim.Kind == ClearKind.Shipped ? "there is no shipped stage of that name" : "there is no shared stage with that id");
        // A well-formed report whose road fails gets 422 with the reason and is counted in the
        // metrics; malformed bodies were answered with 400 above. The ledger is reached only past
        // this point.
        if (Verify(info, claim.Cells) is { } why)
        {
            metrics.Refused("clear-not-verified");
            return Api.Error(StatusCodes.Status422UnprocessableEntity, why);
        }

        long score = await ledger.Record(db, Auth.Player(ctx), claim.Kind, claim.StageId, RoadText(claim.Cells), ct);
        metrics.ClearVerified(claim.Kind == ClearKind.Shipped ? "shipped" : "shared");
        return Results.Json(new ClearReply(true, score), statusCode: StatusCodes.Status201Created);
    }

    /// <summary>Why the cells do not clear the stage, or null when they do.</summary>
    public static string? Verify(MapInfoVerB info, IReadOnlyList<GridPos> cells)
    {
        // A new map for each call keeps one request's board apart from another's. Two things can
        // fail: ToSolution may build no road from the cells, and then gives its own reason, or the
        // road it builds may not clear the stage.
        var map = new TileMap();
        map.Load(info);
        var road = RoadCells.ToSolution(map, cells, out var problem);
        if (road == null) return problem;
        return RoadCells.Clears(map, road) ? null : "the road does not clear the stage";
    }

    /// <summary>
    /// Null covers both an unknown id and a document the reader rejects, so Report answers 404 in
    /// either case.
    /// </summary>
    private static async Task<MapInfoVerB?> SharedStage(BrookhaulDb db, string id, CancellationToken ct)
    {
        var document = await db.Maps.AsNoTracking().Where(m => m.Id == id).Select(m => m.Document).FirstOrDefaultAsync(ct);
        if (document == null) return null;
        try
        {
            return StageXml.Read(document, "shared stage " + id);
        }
        catch (StageFormatException)
        {
            return null; // every stored document passed the same reader at upload
        }
    }

    /// <summary>Why the body is not a clear, or null with the claim it makes.</summary>
    public static string? Parse(JsonElement root, out Claim claim)
    {
        // On a refusal the claim stays at its default, with Cells null, so callers must look at
        // the returned text first.
        claim = default;
        const string shape = "send {\"stage\": NAME}, {\"map\": ID} or {\"daily\": \"YYYY-MM-DD\"}, with \"road\": [[x, y], ...] from the start cell to the end cell";
        if (root.ValueKind != JsonValueKind.Object) return shape;
        bool hasStage = root.TryGetProperty("stage", out var stage), hasMap = root.TryGetProperty("map", out var map),
            hasDaily = root.TryGetProperty("daily", out var daily);
        // Just one of the three may be present: stage together with map counts 2, an empty object
        // counts 0, and both are refused.
        if ((hasStage ? 1 : 0) + (hasMap ? 1 : 0) + (hasDaily ? 1 : 0) != 1) return shape;
        var id = hasStage ? stage : hasMap ? map : daily;
        if (hasDaily && (id.ValueKind != JsonValueKind.String || DailyStages.ParseKey(id.GetString()) == null))
            return "daily must be a day as YYYY-MM-DD";
        if (id.ValueKind != JsonValueKind.String || !Texts.IsPlainId(id.GetString()))
            return (hasStage ? "stage" : "map") + " must be a plain id: 1 to 64 letters, digits, - or _";
        if (!root.TryGetProperty("road", out var road) || road.ValueKind != JsonValueKind.Array) return shape;
        // Checked before a list of this length is allocated; 1024 cells pass and 1025 do not.
        if (road.GetArrayLength() > MaxCells) return $"a road has at most {MaxCells} cells";
        var cells = new List<GridPos>(road.GetArrayLength());
        foreach (var cell in road.EnumerateArray())
        {
            // The order matters: the length is checked before indexing, and the kind before
            // TryGetInt32, which throws on anything but a number. [3, 1.5] is refused, and so is
            // [3, 3000000000], which does not fit an int.
            if (cell.ValueKind != JsonValueKind.Array || cell.GetArrayLength() != 2
                || cell[0].ValueKind != JsonValueKind.Number || cell[1].ValueKind != JsonValueKind.Number
                || !cell[0].TryGetInt32(out int x) || !cell[1].TryGetInt32(out int y))
                return "every cell of the road is [x, y], two whole numbers";
            cells.Add(new GridPos(x, y));
        }
        // A misspelt or extra member is refused, not ignored, and its name is cut to 40 characters
        // to keep the reply short.
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("stage" or "map" or "daily" or "road")) return $"unknown member \"{(p.Name.Length > 40 ? p.Name[..40] : p.Name)}\"";
        claim = new Claim(hasStage ? ClearKind.Shipped : hasMap ? ClearKind.Shared : ClearKind.Daily, id.GetString()!, cells);
        return null;
    }

    /// <summary>The road as it is kept: the cells as a compact JSON list.</summary>
    public static string RoadText(IReadOnlyList<GridPos> cells)
    {
        // Eight characters a cell fit two-digit coordinates, as in [12,34] with its comma, and two
        // more the outer brackets; the builder grows if numbers are longer. Cells (0,1) and (0,2)
        // give [[0,1],[0,2]], and an empty list gives [].
        var text = new System.Text.StringBuilder(cells.Count * 8 + 2).Append('[');
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('[').Append(cells[i].X).Append(',').Append(cells[i].Y).Append(']');
        }
        return text.Append(']').ToString();
    }
}

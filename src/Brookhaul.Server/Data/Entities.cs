namespace Brookhaul.Server.Data;

// Times are whole milliseconds since 1970-01-01 UTC: both stores order and compare them the same way.

/// <summary>A player: a device account, optionally with a name and password linked to it.</summary>
public sealed class Account
{
    public string Id { get; set; } = "";
    /// <summary>SHA-256 of the device secret; the secret itself is never stored.</summary>
    public byte[] SecretHash { get; set; } = [];
    /// <summary>The name exactly as the player gave it.</summary>
    public string? Name { get; set; }
    /// <summary>The name folded for uniqueness and sign-in, so lookalike spellings cannot both be taken.</summary>
    public string? NameKey { get; set; }
    public string? PasswordHash { get; set; }
    public long Created { get; set; }
}

/// <summary>A bearer token, kept only as its SHA-256.</summary>
public sealed class AccessToken
{
    public byte[] Hash { get; set; } = [];
    public string AccountId { get; set; } = "";
    public long ExpiresAt { get; set; }
}

/// <summary>The one saved game "brookhaul" of a player; <see cref="Version"/> grows by one a commit.</summary>
public sealed class SavedGame
{
    public string AccountId { get; set; } = "";
    public long Version { get; set; }
    public long PlayedTime { get; set; }
    public string Description { get; set; } = "";
    public long Modified { get; set; }
    /// <summary>The JSON object of player-data keys to their stored forms, as compact text.</summary>
    public string Data { get; set; } = "{}";
}

public sealed class AchievementRecord
{
    public string AccountId { get; set; } = "";
    public string AchievementId { get; set; } = "";
    public double Progress { get; set; }
    public long? UnlockedAt { get; set; }
}

/// <summary>A player's best leaderboard score.</summary>
public sealed class ScoreRecord
{
    public string AccountId { get; set; } = "";
    public long Value { get; set; }
    public long Updated { get; set; }
}

public sealed class AnalyticsEvent
{
    public long Id { get; set; }
    public string AccountId { get; set; } = "";
    public string Body { get; set; } = "";
    public long Received { get; set; }
}

public sealed class CrashReport
{
    public long Id { get; set; }
    public string AccountId { get; set; } = "";
    public string Text { get; set; } = "";
    public long Received { get; set; }
}

/// <summary>A stage a player shared; the document is the checked record written back out, not the upload's bytes.</summary>
public sealed class SharedMap
{
    public string Id { get; set; } = "";
    public string AuthorId { get; set; } = "";
    public string Name { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
    public string Document { get; set; } = "";
    /// <summary>The document without its stored solution, as anyone but the author is given it (null on stages shared before it was kept).</summary>
    public string? Board { get; set; }
    /// <summary>Hex SHA-256 of the board's key under turns and mirrors: one copy a board (null on stages shared before it was kept).</summary>
    public string? BoardKey { get; set; }
    public long Created { get; set; }
    public long Plays { get; set; }
    /// <summary>The weighted sum and total weight of its ratings, and their count, kept with every rating written.</summary>
    public double RatingSum { get; set; }
    public double RatingWeight { get; set; }
    public int RatingCount { get; set; }
    /// <summary>RatingSum / RatingWeight (0 unrated), stored so browsing by rating reads an index.</summary>
    public double Rating { get; set; }
}

/// <summary>One rating of one stage by one rater ("p:" a signed-in player, "u:" an anonymous user_id).</summary>
public sealed class MapRating
{
    public string MapId { get; set; } = "";
    public string RaterKey { get; set; } = "";
    public int Value { get; set; }
    /// <summary>How much the rating counts in the average: 1 for a player, less for an anonymous id.</summary>
    public double Weight { get; set; } = 1;
    public long Updated { get; set; }
}

/// <summary>A stage the next-map address has already handed to a rater, so the next call hands another.</summary>
public sealed class MapSeen
{
    public string RaterKey { get; set; } = "";
    public string MapId { get; set; } = "";
}

/// <summary>
/// What kind of stage a verified clear is of; a stage is named by its kind and an id within it. Another kind
/// of stage (one a day, say, by its date) is another value here and another way to find its document.
/// </summary>
public enum ClearKind
{
    /// <summary>A stage that ships with the game, by its name ("begin_1").</summary>
    Shipped = 0,
    /// <summary>A shared stage, by its id.</summary>
    Shared = 1,
    /// <summary>The stage of a day, by its date ("2027-01-04"); its clears are kept with their times.</summary>
    Daily = 2,
}

/// <summary>
/// A clear the server verified by driving the road on its own copy of the stage: one row a player and stage,
/// kept from the first verified clear. Everything public about progress is counted from these rows.
/// </summary>
public sealed class ClearRecord
{
    public string AccountId { get; set; } = "";
    public ClearKind Kind { get; set; }
    public string StageId { get; set; } = "";
    /// <summary>The road that cleared it, as the JSON list of cells it was reported in.</summary>
    public string Road { get; set; } = "[]";
    public long ClearedAt { get; set; }
}

/// <summary>How much of one limit a player has used in one day (days since 1970; 0 for a limit that never resets).</summary>
public sealed class QuotaUse
{
    public string AccountId { get; set; } = "";
    public string Kind { get; set; } = "";
    public int Day { get; set; }
    public int Used { get; set; }
}

/// <summary>A signed-in player has played a shared stage: a play counts once a player.</summary>
public sealed class MapPlay
{
    public string MapId { get; set; } = "";
    public string AccountId { get; set; } = "";
}

/// <summary>
/// One counted sign-in event: a failed check of a name's password or a device's secret, or a new account,
/// under a key saying what it counts against ("name:", "addr:", "new:"). Kept in the store so every server
/// process counts the same; rows older than the longest window are deleted.
/// </summary>
public sealed class SignInAttempt
{
    public long Id { get; set; }
    public string Key { get; set; } = "";
    public long At { get; set; }
}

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
    public long Created { get; set; }
    public long Plays { get; set; }
}

/// <summary>One rating of one stage by one rater ("p:" a signed-in player, "u:" an anonymous user_id).</summary>
public sealed class MapRating
{
    public string MapId { get; set; } = "";
    public string RaterKey { get; set; } = "";
    public int Value { get; set; }
    public long Updated { get; set; }
}

/// <summary>A stage the next-map address has already handed to a rater, so the next call hands another.</summary>
public sealed class MapSeen
{
    public string RaterKey { get; set; } = "";
    public string MapId { get; set; } = "";
}

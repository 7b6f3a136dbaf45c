using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Data;

/// <summary>
/// The stage of one UTC day, made once from the date and kept: the first process to store it wins, and every
/// process serves the stored one.
/// </summary>
public sealed class DailyStage
{
    /// <summary>"2027-01-04".</summary>
    public string Date { get; set; } = "";
    public string Code { get; set; } = "";
    /// <summary>The whole stage file, its solution included; served without it.</summary>
    public string Document { get; set; } = "";
    public long CreatedAt { get; set; }

    internal static void Model(ModelBuilder b)
    {
        b.Entity<DailyStage>(e =>
        {
            e.HasKey(d => d.Date);
            e.Property(d => d.Date).HasMaxLength(10);
            e.Property(d => d.Code).HasMaxLength(16);
        });
        b.Entity<DailyFetch>(e =>
        {
            e.HasKey(f => new { f.Date, f.AccountId });
            e.Property(f => f.Date).HasMaxLength(10);
            e.Property(f => f.AccountId).HasMaxLength(32);
        });
        b.Entity<DailyClear>(e =>
        {
            e.HasKey(c => new { c.Date, c.AccountId });
            e.Property(c => c.Date).HasMaxLength(10);
            e.Property(c => c.AccountId).HasMaxLength(32);
            e.HasIndex(c => new { c.Date, c.Milliseconds });
            e.HasIndex(c => new { c.AccountId, c.Date });
        });
    }
}

/// <summary>A player's first fetch of a day's stage: the moment the player's time starts. Never moved later.</summary>
public sealed class DailyFetch
{
    public string Date { get; set; } = "";
    public string AccountId { get; set; } = "";
    public long FetchedAt { get; set; }
}

/// <summary>A player's first verified clear of a day's stage, timed by the server from the player's first fetch.</summary>
public sealed class DailyClear
{
    public string Date { get; set; } = "";
    public string AccountId { get; set; } = "";
    public long Milliseconds { get; set; }
    public long ClearedAt { get; set; }
    /// <summary>The road that cleared it, as the JSON list of cells it was reported in.</summary>
    public string Road { get; set; } = "[]";
}

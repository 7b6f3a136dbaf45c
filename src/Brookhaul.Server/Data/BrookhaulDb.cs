/*
 * Maps the server's entities to tables: keys, column lengths and indexes. The sets name the
 * tables, and OnModelCreating shapes them when Entity Framework first builds the model.
 * ClearLedger writes some of these tables in raw SQL, so their names, columns and keys must stay
 * in step with its statements. A change to the mapping needs a migration for each store's
 * subclass.
 */
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Data;

/// <summary>
/// The server's one data model, the same for SQLite and PostgreSQL. Each store has a subclass only so that
/// each has its own migrations: the generated steps carry the store's column types.
/// </summary>
public abstract class BrookhaulDb(DbContextOptions options) : DbContext(options)
{
    public DbSet<Account> Accounts => Set<Account>();
    public DbSet<AccessToken> Tokens => Set<AccessToken>();
    public DbSet<SavedGame> Saves => Set<SavedGame>();
    /// <summary>
    /// The set's name becomes the table name, and ClearLedger spells out "Achievements", "Scores"
    /// and "Clears" in its SQL; renaming one of these sets breaks those statements.
    /// </summary>
    public DbSet<AchievementRecord> Achievements => Set<AchievementRecord>();
    public DbSet<ScoreRecord> Scores => Set<ScoreRecord>();
    public DbSet<AnalyticsEvent> Events => Set<AnalyticsEvent>();
    public DbSet<CrashReport> Crashes => Set<CrashReport>();
    public DbSet<SharedMap> Maps => Set<SharedMap>();
    public DbSet<MapRating> Ratings => Set<MapRating>();
    public DbSet<MapSeen> MapsSeen => Set<MapSeen>();
    public DbSet<ClearRecord> Clears => Set<ClearRecord>();
    public DbSet<QuotaUse> Quotas => Set<QuotaUse>();
    public DbSet<MapPlay> MapPlays => Set<MapPlay>();
    public DbSet<SignInAttempt> SignInAttempts => Set<SignInAttempt>();
    public DbSet<DailyStage> DailyStages => Set<DailyStage>();
    public DbSet<DailyFetch> DailyFetches => Set<DailyFetch>();
    public DbSet<DailyClear> DailyClears => Set<DailyClear>();

    protected override void OnModelCreating(ModelBuilder b)
    {
        b.Entity<Account>(e =>
        {
            e.HasKey(a => a.Id);
            // PostgreSQL refuses a value longer than the maximum, while SQLite does not enforce
            // it.
            e.Property(a => a.Id).HasMaxLength(32);
            e.Property(a => a.Name).HasMaxLength(128);
            e.Property(a => a.NameKey).HasMaxLength(256);
            // The database itself refuses a second account with the same NameKey, even when two
            // are inserted at once.
            e.HasIndex(a => a.NameKey).IsUnique();
        });
        b.Entity<AccessToken>(e =>
        {
            // The hash is the key, so a token is found by its hash directly; the index below finds
            // those of one account.
            e.HasKey(t => t.Hash);
            e.Property(t => t.AccountId).HasMaxLength(32);
            e.HasIndex(t => t.AccountId);
        });
        b.Entity<SavedGame>(e =>
        {
            // The account is the whole key, so an account has at most one save row.
            e.HasKey(s => s.AccountId);
            e.Property(s => s.AccountId).HasMaxLength(32);
        });
        b.Entity<AchievementRecord>(e =>
        {
            // ClearLedger's upsert names exactly these two columns as its conflict target, so the
            // key must keep them.
            e.HasKey(a => new { a.AccountId, a.AchievementId });
            e.Property(a => a.AccountId).HasMaxLength(32);
            e.Property(a => a.AchievementId).HasMaxLength(64);
        });
        b.Entity<ScoreRecord>(e =>
        {
            // One score row per account: a first clear inserts 1, and a later one conflicts on
            // this key and adds 1.
            e.HasKey(s => s.AccountId);
            e.Property(s => s.AccountId).HasMaxLength(32);
            e.HasIndex(s => s.Value);
        });
        b.Entity<AnalyticsEvent>(e =>
        {
            e.HasKey(x => x.Id);
            e.Property(x => x.AccountId).HasMaxLength(32);
            e.HasIndex(x => x.Received);
        });
        b.Entity<CrashReport>(e =>
        {
            e.HasKey(x => x.Id);
            e.Property(x => x.AccountId).HasMaxLength(32);
            e.HasIndex(x => x.Received);
        });
        b.Entity<SharedMap>(e =>
        {
            e.HasKey(m => m.Id);
            e.Property(m => m.Id).HasMaxLength(32);
            e.Property(m => m.AuthorId).HasMaxLength(32);
            e.Property(m => m.Name).HasMaxLength(128);
            e.HasIndex(m => m.AuthorId);
            e.HasIndex(m => m.Created);
            e.HasIndex(m => m.Plays);
            e.HasIndex(m => m.Rating);
            e.Property(m => m.BoardKey).HasMaxLength(64);
            e.HasIndex(m => m.BoardKey).IsUnique();
        });
        b.Entity<MapRating>(e =>
        {
            // One row per map and rater, so a second rating has to update the first.
            e.HasKey(r => new { r.MapId, r.RaterKey });
            e.Property(r => r.MapId).HasMaxLength(32);
            e.Property(r => r.RaterKey).HasMaxLength(80);
        });
        b.Entity<MapSeen>(e =>
        {
            // The rater comes first, the reverse of MapRating, so the key's index serves a search
            // for all the maps of one rater.
            e.HasKey(r => new { r.RaterKey, r.MapId });
            e.Property(r => r.MapId).HasMaxLength(32);
            e.Property(r => r.RaterKey).HasMaxLength(80);
        });
        b.Entity<ClearRecord>(e =>
        {
            // This key makes a clear count once: a repeat of the same account, kind and stage
            // conflicts, inserts nothing and leaves the score alone.
            e.HasKey(c => new { c.AccountId, c.Kind, c.StageId });
            e.Property(c => c.AccountId).HasMaxLength(32);
            e.Property(c => c.StageId).HasMaxLength(64);
        });
        b.Entity<QuotaUse>(e =>
        {
            e.HasKey(q => new { q.AccountId, q.Kind, q.Day });
            e.Property(q => q.AccountId).HasMaxLength(32);
            e.Property(q => q.Kind).HasMaxLength(16);
            // Day is last in the key, so a search by day alone needs its own index.
            e.HasIndex(q => q.Day);
        });
        b.Entity<MapPlay>(e =>
        {
            e.HasKey(p => new { p.MapId, p.AccountId });
            e.Property(p => p.MapId).HasMaxLength(32);
            e.Property(p => p.AccountId).HasMaxLength(32);
        });
        b.Entity<SignInAttempt>(e =>
        {
            e.HasKey(x => x.Id);
            e.Property(x => x.Key).HasMaxLength(300);
            // Serves a search for one key within a span of time; the index on At alone serves a
            // search by time across keys.
            e.HasIndex(x => new { x.Key, x.At });
            e.HasIndex(x => x.At);
        });
        // DailyStage adds its own mapping to the same builder.
        DailyStage.Model(b);
    }
}

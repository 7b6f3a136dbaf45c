/*
 * Migrates a database from its first schema to the newest and checks what survives. It stops at
 * the first migration, fills the old tables by plain SQL, runs the remaining migrations and reads
 * the result through the entity classes. The order is essential: rows added after the full
 * migration would never pass through the steps under test.
 */
using Brookhaul.Server.Data;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Brookhaul.Server.Tests;

/// <summary>A database from before clears were verified keeps nothing public the server did not check.</summary>
public class TrustMigrationTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    [Theory, MemberData(nameof(Stores))]
    public async Task WhatWasTakenOnTrustIsDroppedAndAveragesAreKeptOnTheStage(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("bh-trust-migration-").FullName;
        try
        {
            // Each store has its own context type. Pooling is off so that disposing the context
            // releases the SQLite file before the folder is deleted.
            await using BrookhaulDb db = store == "postgres"
                ? new PostgresBrookhaulDb(new DbContextOptionsBuilder<PostgresBrookhaulDb>().UseNpgsql(Tests.Stores.NewPostgresDatabase()).Options)
                : new SqliteBrookhaulDb(new DbContextOptionsBuilder<SqliteBrookhaulDb>().UseSqlite($"Data Source={Path.Combine(dataDir, "old.db")};Pooling=false").Options);
            var migrator = db.GetService<IMigrator>();
            var all = db.Database.GetMigrations().ToList();
            // Naming a target stops there, leaving the oldest schema in place.
            await migrator.MigrateAsync(all[0]);
            // Plain SQL, because the entity classes describe the newest schema and not this one.
            foreach (var sql in new[]
            {
                """INSERT INTO "Accounts" ("Id", "SecretHash", "Created") VALUES ('author', '', 1), ('rater', '', 1)""",
                """INSERT INTO "Scores" ("AccountId", "Value", "Updated") VALUES ('author', 1000000000, 1)""",
                """INSERT INTO "Achievements" ("AccountId", "AchievementId", "Progress", "UnlockedAt") VALUES ('author', 'FifthChapter', 100, 1), ('author', 'Cul_de_sac', 100, 1), ('author', 'made_up', 100, 1)""",
                """INSERT INTO "Maps" ("Id", "AuthorId", "Name", "Width", "Height", "Document", "Created", "Plays") VALUES ('m1', 'author', 'x', 3, 3, '<MapInfoVerB />', 1, 7)""",
                """INSERT INTO "Ratings" ("MapId", "RaterKey", "Value", "Updated") VALUES ('m1', 'u:sock1', 5, 1), ('m1', 'p:author', 5, 1), ('m1', 'p:rater', 3, 1)""",
            })
                await db.Database.ExecuteSqlRawAsync(sql);

            // Without a target, all remaining migrations run, over the rows just inserted.
            await migrator.MigrateAsync();

            Assert.Empty(await db.Scores.ToListAsync());
            // Of three achievements, "FifthChapter" and "made_up" are dropped.
            Assert.Equal(["Cul_de_sac"], await db.Achievements.Select(a => a.AchievementId).ToListAsync());
            // The "u:" rating and the author's rating of their own map go; the other player's 3
            // stays, with weight 1.
            var rating = Assert.Single(await db.Ratings.ToListAsync());
            Assert.Equal(("p:rater", 3, 1.0), (rating.RaterKey, rating.Value, rating.Weight));
            var map = await db.Maps.SingleAsync();
            // The average was (5 + 5 + 3) / 3 and is now 3.0 from one rating; the play count is
            // untouched.
            Assert.Equal((1, 3.0, 7L), (map.RatingCount, map.Rating, map.Plays));
            // The author's one existing map is entered as one use of the lasting map quota.
            var cap = await db.Quotas.SingleAsync();
            Assert.Equal(("author", Quotas.Maps, Quotas.Forever, 1), (cap.AccountId, cap.Kind, cap.Day, cap.Used));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

using System.Diagnostics;
using System.Security.Cryptography;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>A save cut short by the process being killed must never cost the player what was saved before.</summary>
public sealed class InterruptedSaveTests
{
    private const int Kills = 60;

    [Fact]
    public void KilledInTheMiddleOfSavingNeverLosesOrDamagesProgress()
    {
        using var folder = new TempFolder();
        var env = new Dictionary<string, string>
        {
            [PreferenceKeySetting.EnvironmentVariable] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
        };
        var key = Convert.FromBase64String(env[PreferenceKeySetting.EnvironmentVariable]);
        var random = new Random(20261222);
        var acknowledged = 0;
        var killedWhileSaving = 0;

        for (var round = 0; round < Kills; round++)
        {
            using var child = ChildProcessEntry.Start(env, ChildProcessEntry.SaveLoopVerb, folder.Path);
            var ready = child.StandardOutput.ReadLine();
            if (ready == null || !ready.StartsWith("ready", StringComparison.Ordinal))
                Assert.Fail("child failed: " + child.StandardError.ReadToEnd());
            // Every save completed so far must be there when the child starts again.
            Assert.True(int.Parse(ready["ready ".Length..]) >= acknowledged, $"round {round}: child read {ready}, {acknowledged} was saved");

            var lines = new List<string>();
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(line);
            }) { IsBackground = true };
            reader.Start();
            // Past start-up (the first save is slow while the runtime warms up), then at a random moment.
            var started = Stopwatch.StartNew();
            while (started.Elapsed < TimeSpan.FromSeconds(10))
            {
                lock (lines) if (lines.Count > 0) break;
                Thread.Sleep(1);
            }
            Thread.Sleep(random.Next(0, 25));
            child.Kill();
            child.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(5));
            lock (lines) if (lines.Count > 0) acknowledged = int.Parse(lines[^1]);
            // A temporary file left behind means the kill landed inside a save, the case that matters.
            var main = Path.Combine(folder.Path, PreferenceStore.FileName);
            if (File.Exists(main + PreferenceStore.TempSuffix) || File.Exists(main + PreferenceStore.BackupSuffix + PreferenceStore.TempSuffix))
                killedWhileSaving++;

            using var store = new PreferenceStore(folder.Path, key);
            // Before the first completed save there may be nothing yet; after it, the main file must always read.
            Assert.Equal(acknowledged == 0 && store.LoadedFrom == PreferenceStore.Source.Fresh
                ? PreferenceStore.Source.Fresh : PreferenceStore.Source.Main, store.LoadedFrom);
            var counter = store.GetInt(SaveLoopKeys.Counter);
            Assert.True(counter >= acknowledged, $"round {round}: read {counter}, {acknowledged} was saved");
            // The two values were saved together, so they must come from one save.
            if (counter > 0) Assert.Equal(SaveLoopKeys.PayloadFor(counter), store.GetString(SaveLoopKeys.Payload));
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*" + PreferenceStore.BadSuffix + "*"));
        Assert.True(acknowledged > Kills, $"only {acknowledged} saves completed; the kills did not land inside save loops");
        Assert.True(killedWhileSaving >= Kills / 6, $"only {killedWhileSaving} of {Kills} kills landed inside a save");
    }

    private const int KillsAfterRecovery = 60;

    // Two ways the main file is found damaged: cut short, and one byte changed in the middle.
    private static readonly Func<byte[], byte[]>[] Damages =
    [
        bytes => bytes[..(bytes.Length / 2)],
        bytes => { var d = (byte[])bytes.Clone(); d[d.Length / 2] ^= 0x20; return d; },
    ];

    [Fact]
    public void KilledInTheFirstSaveAfterRecoveringFromTheBackupKeepsTheRecoveredOrTheSavedState()
    {
        var env = new Dictionary<string, string>
        {
            [PreferenceKeySetting.EnvironmentVariable] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
        };
        var key = Convert.FromBase64String(env[PreferenceKeySetting.EnvironmentVariable]);
        var random = new Random(20261223);
        int beforeWriting = 0, whileWriting = 0, afterTheRename = 0;
        // The kill delays that landed on either side of the rename, so later rounds can aim at what is still missing.
        int latestBefore = 2, earliestAfter = 14;
        bool Covered() => beforeWriting + whileWriting >= KillsAfterRecovery / 6 && afterTheRename >= KillsAfterRecovery / 6
            && whileWriting >= KillsAfterRecovery / 30;

        // A loaded machine stretches the save past the first window, so rounds go on, aimed, until every case is seen.
        for (var round = 0; round < KillsAfterRecovery || (!Covered() && round < 4 * KillsAfterRecovery); round++)
        {
            using var folder = new TempFolder();
            var main = Path.Combine(folder.Path, PreferenceStore.FileName);
            // The backup holds `recovered`; the main file, one save later, is then damaged.
            var recovered = 100 + round;
            using (var store = new PreferenceStore(folder.Path, key))
                foreach (var n in new[] { recovered, recovered + 50 })
                {
                    store.SetInt(SaveLoopKeys.Counter, n);
                    store.SetString(SaveLoopKeys.Payload, SaveLoopKeys.PayloadFor(n));
                    Assert.True(store.Flush());
                }
            var damaged = Damages[round % Damages.Length](File.ReadAllBytes(main));
            File.WriteAllBytes(main, damaged);
            var saved = recovered + 1;
            var backup = main + PreferenceStore.BackupSuffix;
            var backupWritten = File.GetLastWriteTimeUtc(backup);

            using var child = ChildProcessEntry.Start(env, ChildProcessEntry.RecoverSaveVerb, folder.Path);
            var ready = child.StandardOutput.ReadLine();
            if (ready == null || !ready.StartsWith("ready", StringComparison.Ordinal))
                Assert.Fail("child failed: " + child.StandardError.ReadToEnd());
            Assert.Equal($"ready {PreferenceStore.Source.Backup} {recovered}", ready);

            var lines = new List<string>();
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(line);
            }) { IsBackground = true };
            reader.Start();
            // The store has recovered and the save is starting; it is done within some 12 ms, so kill at a random moment of that.
            var delay = round < KillsAfterRecovery ? random.Next(2, 14)
                : afterTheRename < KillsAfterRecovery / 6 ? random.Next(latestBefore, latestBefore + 30)
                : beforeWriting + whileWriting < KillsAfterRecovery / 6 ? random.Next(0, Math.Max(1, earliestAfter / 2))
                : random.Next(Math.Min(latestBefore, earliestAfter), Math.Max(latestBefore, earliestAfter) + 1);
            Thread.Sleep(delay);
            child.Kill();
            child.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(5));
            bool acknowledged;
            lock (lines) acknowledged = lines.Count > 0;
            // The damaged file went aside on the recovery, so a main file now can only be the new save. Short of
            // that, a temporary file left behind or a backup written again means the kill landed inside the save's writes.
            var renamed = File.Exists(main);
            var writing = File.Exists(main + PreferenceStore.TempSuffix) || File.Exists(backup + PreferenceStore.TempSuffix)
                || File.GetLastWriteTimeUtc(backup) != backupWritten;
            if (renamed) { afterTheRename++; earliestAfter = Math.Min(earliestAfter, delay); }
            else
            {
                if (writing) whileWriting++; else beforeWriting++;
                latestBefore = Math.Max(latestBefore, delay);
            }

            int counter;
            using (var store = new PreferenceStore(folder.Path, key))
            {
                Assert.Equal(renamed ? PreferenceStore.Source.Main : PreferenceStore.Source.Backup, store.LoadedFrom);
                counter = store.GetInt(SaveLoopKeys.Counter);
                Assert.True(counter == (renamed || acknowledged ? saved : recovered), $"round {round}: read {counter}, renamed {renamed}, acknowledged {acknowledged}");
                Assert.Equal(SaveLoopKeys.PayloadFor(counter), store.GetString(SaveLoopKeys.Payload));
                // And the next save works from there.
                store.SetInt(SaveLoopKeys.Counter, counter + 1);
                store.SetString(SaveLoopKeys.Payload, SaveLoopKeys.PayloadFor(counter + 1));
                Assert.True(store.Flush());
            }
            using (var store = new PreferenceStore(folder.Path, key))
            {
                Assert.Equal(PreferenceStore.Source.Main, store.LoadedFrom);
                Assert.Equal(counter + 1, store.GetInt(SaveLoopKeys.Counter));
            }
            // The damaged file is kept as it was found, never saved over.
            var aside = Assert.Single(Directory.GetFiles(folder.Path, PreferenceStore.FileName + PreferenceStore.BadSuffix + "*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
        }

        Assert.True(beforeWriting + whileWriting >= KillsAfterRecovery / 6, $"only {beforeWriting + whileWriting} of {KillsAfterRecovery} kills landed before the rename");
        Assert.True(afterTheRename >= KillsAfterRecovery / 6, $"only {afterTheRename} of {KillsAfterRecovery} kills landed after the rename");
        // The writes are a few milliseconds at most, so fewer kills land inside them (10 to 15 of 60 here;
        // the floor is low because a loaded machine shifts kills out of so short a window).
        Assert.True(whileWriting >= KillsAfterRecovery / 30, $"only {whileWriting} of {KillsAfterRecovery} kills landed inside the save's writes");
    }
}

using System.Diagnostics;
using System.Security.Cryptography;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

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
}

using System.Security.Cryptography;
using System.Text;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Xunit.Abstractions;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>A damaged preference file or settings file never crashes or hangs the start; the store still opens and saves.</summary>
public sealed class PreferenceFuzzTests(ITestOutputHelper output) : IDisposable
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);
    private static readonly byte[][] Fragments =
        [.. new[] { "\"", "{", "}", "[", "]", ":", ",", "\n", "=", "null", "\"k\":\"v\"", "BHPREFS1\n", "\\u0000", "\\uD800", new string('[', 200) }
            .Select(Encoding.UTF8.GetBytes), [0], [0xFF, 0xFE], [0xC3]];
    private readonly TempFolder folder = new();
    private readonly IDisposable capture = Log.Capture((_, _) => { });

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    /// <summary>A fresh folder for one input, emptied afterwards so set-aside files do not pile up.</summary>
    private void InFreshFolder(Action<string> input)
    {
        var path = Path.Combine(folder.Path, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        try { input(path); }
        finally { Directory.Delete(path, recursive: true); }
    }

    [Fact]
    public void DamagedStoreFilesFallBackAndStillSave()
    {
        // A main file at generation 2 over a backup at generation 1, as two saves leave them.
        var setup = Path.Combine(folder.Path, "setup");
        using (var store = new PreferenceStore(setup, Key))
            for (var gen = 1; gen <= 2; gen++)
            {
                store.SetInt("gen", gen);
                store.SetFloat("volume", gen / 4f);
                store.SetString("name", "player " + gen);
                store.SetLong("play_time", 10_000_000_000L + gen);
                Assert.True(store.Flush());
            }
        var goodMain = File.ReadAllBytes(Path.Combine(setup, PreferenceStore.FileName));
        var goodBackup = File.ReadAllBytes(Path.Combine(setup, PreferenceStore.FileName + PreferenceStore.BackupSuffix));
        var shipped = PreferenceKeySetting.Shipped();

        Fuzz.Run("preference store", output, r => InFreshFolder(path =>
        {
            var main = Path.Combine(path, PreferenceStore.FileName);
            // Main damaged or gone, backup good, damaged or gone, in every mix.
            var mainIntact = r.Next(4) == 0;
            File.WriteAllBytes(main, mainIntact ? goodMain : Fuzz.Damage(goodMain, r, Fragments));
            switch (r.Next(3))
            {
                case 0: File.WriteAllBytes(main + PreferenceStore.BackupSuffix, goodBackup); break;
                case 1: File.WriteAllBytes(main + PreferenceStore.BackupSuffix, Fuzz.Damage(goodBackup, r, Fragments)); break;
            }
            int value = r.Next();
            PreferenceStore.Source from;
            using (var store = new PreferenceStore(path, Key, shipped))
            {
                from = store.LoadedFrom;
                foreach (var key in store.Keys)
                {
                    store.GetInt(key);
                    store.GetFloat(key);
                    store.GetString(key);
                }
                if (mainIntact) Assert.Equal(PreferenceStore.Source.Main, from);
                // A file that passes its check is the good one; no damage slips through as other values.
                if (from == PreferenceStore.Source.Main) Assert.Equal(2, store.GetInt("gen"));
                if (from == PreferenceStore.Source.Backup) Assert.Equal(1, store.GetInt("gen"));
                store.SetInt("fuzz", value);
                // Only a store saved under another key is left as it is, unsaved.
                Assert.Equal(from != PreferenceStore.Source.OtherKey, store.Flush());
            }
            if (from == PreferenceStore.Source.OtherKey) return;
            using var reopened = new PreferenceStore(path, Key, shipped);
            Assert.Equal(PreferenceStore.Source.Main, reopened.LoadedFrom);
            Assert.Equal(value, reopened.GetInt("fuzz"));
        }));
    }

    /// <summary>An escaped lone surrogate is valid JSON text but not a string .NET can hold.</summary>
    [Theory]
    [InlineData("{\"PreferenceKe\\uD800\": 1}")]
    [InlineData("{\"PreferenceKey\": \"\\uDC00\"}")]
    public void LoneSurrogateInSettingsIsIgnored(string text)
    {
        File.WriteAllText(Path.Combine(folder.Path, PreferenceKeySetting.SettingsFileName), text);
        Assert.Equal(PreferenceKeySetting.Shipped(), PreferenceKeySetting.Resolve(folder.Path, null));
    }

    [Fact]
    public void DamagedSettingsFileFallsBackToTheShippedKey()
    {
        var good = Encoding.UTF8.GetBytes($"{{\n  \"{PreferenceKeySetting.SettingName}\": \"{Convert.ToBase64String(Key)}\"\n}}\n");
        var shipped = PreferenceKeySetting.Shipped();
        Assert.NotNull(shipped);

        Fuzz.Run("settings reader", output, r => InFreshFolder(path =>
        {
            var intact = r.Next(8) == 0;
            File.WriteAllBytes(Path.Combine(path, PreferenceKeySetting.SettingsFileName), intact ? good : Fuzz.Damage(good, r, Fragments));
            var key = PreferenceKeySetting.Resolve(path, null);
            // Damage can leave another well-formed key; anything else falls back to the shipped one.
            Assert.NotNull(key);
            Assert.Equal(PreferenceKeySetting.KeyBytes, key.Length);
            if (intact) Assert.Equal(Key, key);
        }));
    }
}

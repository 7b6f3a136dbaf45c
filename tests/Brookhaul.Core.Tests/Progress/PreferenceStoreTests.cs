/*
 * Exercises the enciphered preference store against real files in a temporary folder: what reads
 * back, what happens to damaged, foreign or unwritable files, and what is logged. Many tests save
 * numbered generations, close the store, tamper with the files and open it again. After two saves
 * the main file holds generation 2 and the backup generation 1, so the number read back tells
 * which file answered. The second class works on single stored values, building files by hand with
 * the cipher so that a broken value sits inside a file that passes its check. Both classes capture
 * the log from construction until Dispose.
 */
using System.Security.Cryptography;
using System.Text;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Shared by the stores a test opens without naming a key, which is what lets one read what
    /// another wrote. Tests that need a foreign key draw their own random one.
    /// </summary>
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);
    private readonly TempFolder folder = new();
    private readonly List<(Log.Level Level, string Text)> logged = [];
    private readonly IDisposable capture;

    /// <summary>
    /// List does not stand concurrent adds, so the sink locks it in case messages arrive from
    /// several threads.
    /// </summary>
    public PreferenceStoreTests() => capture = Log.Capture((level, text) => { lock (logged) logged.Add((level, text)); });

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Null stands for the default folder or key here, so this helper cannot open a store without a
    /// key; the test for that calls the constructor itself.
    /// </summary>
    private PreferenceStore Open(string? path = null, byte[]? key = null) => new(path ?? folder.Path, key ?? Key);

    /// <summary>
    /// Derives each value from the generation, so 2 gives 2, 2.5, "player 2" and 10,000,000,002,
    /// and a mix of two saves would show. It must end in a successful Flush, since that is what
    /// turns the previous main file into the backup.
    /// </summary>
    private static void WriteGeneration(PreferenceStore store, int generation)
    {
        store.SetInt("gen", generation);
        store.SetFloat("volume", generation + 0.5f);
        store.SetString("name", "player " + generation);
        store.SetLong("play_time", 10_000_000_000L + generation);
        Assert.True(store.Flush());
    }

    private static void AssertGeneration(PreferenceStore store, int generation)
    {
        // The fallbacks differ from anything WriteGeneration stores, so a missing value fails here
        // and cannot pass as a match.
        Assert.Equal(generation, store.GetInt("gen", -1));
        Assert.Equal(generation + 0.5f, store.GetFloat("volume", -1f));
        Assert.Equal("player " + generation, store.GetString("name", null));
        // A long reads back as its decimal text through GetString, unlike an int, which GetString
        // does not return.
        Assert.Equal((10_000_000_000L + generation).ToString(), store.GetString("play_time", null));
    }

    [Fact]
    public void RestartReadsBackEverythingSaved()
    {
        using (var first = Open()) WriteGeneration(first, 1);
        using var again = Open();
        Assert.Equal(PreferenceStore.Source.Main, again.LoadedFrom);
        AssertGeneration(again, 1);
        Assert.Equal(7, again.GetInt("never written", 7));
        Assert.Null(again.GetString("never written", null));
    }

    [Fact]
    public void UnflushedWritesAreNotOnDisk()
    {
        using (var first = Open())
        {
            WriteGeneration(first, 1);
            // Set after the last Flush: disposing the store does not save, so 99 is lost and 1
            // remains.
            first.SetInt("gen", 99);
        }
        using var again = Open();
        Assert.Equal(1, again.GetInt("gen"));
    }

    [Fact]
    public void StoreCopiedToAnotherFolderReadsBackWithTheSameKey()
    {
        using (var first = Open()) WriteGeneration(first, 3);
        using var elsewhere = new TempFolder();
        // The main file travels alone, without backup or settings, so reading it as Main shows
        // that its check does not depend on the folder.
        File.Copy(folder.File(PreferenceStore.FileName), elsewhere.File(PreferenceStore.FileName));
        using var other = Open(elsewhere.Path);
        Assert.Equal(PreferenceStore.Source.Main, other.LoadedFrom);
        AssertGeneration(other, 3);
    }

    [Fact]
    public void StoredFormMovesToAnotherInstallationAndAnotherKeyName()
    {
        using var mine = Open();
        mine.SetString("stageClear", "{\"Chapter_Begin\":[true]}");
        mine.SetInt("hints", 4);
        using var elsewhere = new TempFolder();
        using var theirs = Open(elsewhere.Path);
        // The stored form is accepted under a different name, so it is tied to the key bytes and
        // not to the entry it came from.
        Assert.True(theirs.SetRaw("tempData", mine.GetRaw("stageClear")));
        Assert.True(theirs.SetRaw("hints", mine.GetRaw("hints")));
        Assert.Equal("{\"Chapter_Begin\":[true]}", theirs.GetString("tempData"));
        Assert.Equal(4, theirs.GetInt("hints"));
        Assert.Equal("", theirs.GetRaw("absent"));
    }

    [Fact]
    public void StoredFormOfAnotherKeyOrGarbageIsRefused()
    {
        using var foreign = Open(key: RandomNumberGenerator.GetBytes(32));
        foreign.SetInt("hints", 4);
        using var mine = Open();
        // SetRaw tests the form under its own key before taking it. A refusal leaves no entry
        // behind, so HasKey is false and GetInt gives its default of 0.
        Assert.False(mine.SetRaw("hints", foreign.GetRaw("hints")));
        Assert.False(mine.SetRaw("hints", "not a stored form"));
        Assert.False(mine.HasKey("hints"));
        Assert.Equal(0, mine.GetInt("hints"));
    }

    [Fact]
    public void ValuesAreEncipheredAndFreshEachWrite()
    {
        using (var store = Open())
        {
            store.SetString("road", "VeryRecognisableRoadText");
            var before = store.GetRaw("road");
            store.SetString("road", "VeryRecognisableRoadText");
            // Sealing the same text twice gives different stored forms, so raw forms cannot be
            // compared to find out whether a value changed.
            Assert.NotEqual(before, store.GetRaw("road"));
            store.Flush();
        }
        var file = File.ReadAllBytes(folder.File(PreferenceStore.FileName));
        Assert.DoesNotContain("VeryRecognisableRoadText", Encoding.UTF8.GetString(file));
        Assert.DoesNotContain(Convert.ToBase64String(Key), Encoding.UTF8.GetString(file));
        // The key is searched for as raw bytes as well as in the Base64 text above; -1 means not
        // found.
        Assert.Equal(-1, file.AsSpan().IndexOf(Key));
    }

    [Fact]
    public void TypesDoNotReadAsOneAnother()
    {
        using var store = Open();
        store.SetString("k", "12");
        // The text "12" would parse as a number, but the kind is kept with the value, so asking
        // for another kind gives the caller's default.
        Assert.Equal(-3, store.GetInt("k", -3));
        store.SetInt("k", 12);
        Assert.Equal("none", store.GetString("k", "none"));
    }

    public static TheoryData<string> Damages() => ["flip-header", "flip-check", "flip-body", "flip-last", "truncate-half", "truncate-one", "empty", "garbage"];

    /// <summary>
    /// Aims at the parts of the file in turn. The header BHPREFS1 and its line break fill bytes 0
    /// to 8, so index 2 is the P, which 0x20 turns into p, and index 12 lies in the check that
    /// follows. XOR with a nonzero mask cannot leave a byte unchanged, so a flip is real damage
    /// whatever the random key produced.
    /// </summary>
    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "flip-header": bytes[2] ^= 0x20; break;
            case "flip-check": bytes[12] ^= 0x01; break;
            case "flip-body": bytes[bytes.Length / 2] ^= 0x01; break;
            case "flip-last": bytes[^2] ^= 0x04; break;
            case "truncate-half": bytes = bytes[..(bytes.Length / 2)]; break;
            case "truncate-one": bytes = bytes[..^1]; break;
            case "empty": bytes = []; break;
            // Well-formed JSON with a believable gen but no header or check; the 5 must not be
            // taken as a value.
            case "garbage": bytes = Encoding.ASCII.GetBytes("{\"gen\": 5}"); break;
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileFallsBackToTheBackupAndIsKeptAside(string how)
    {
        using (var store = Open())
        {
            WriteGeneration(store, 1);
            // The second save is needed to create a backup for the fallback, and that backup is
            // one generation behind.
            WriteGeneration(store, 2);
        }
        var main = folder.File(PreferenceStore.FileName);
        Damage(main, how);
        // Read after the damage, to prove later that the file set aside holds these very bytes.
        var damaged = File.ReadAllBytes(main);

        using (var store = Open())
        {
            Assert.Equal(PreferenceStore.Source.Backup, store.LoadedFrom);
            AssertGeneration(store, 1);
            Assert.Contains(logged, l => l.Level == Log.Level.Warning && l.Text.Contains("damaged"));
            // Saving after a fallback must set the damaged file aside and put generation 3 in its
            // place as the main file.
            WriteGeneration(store, 3);
        }

        var aside = Directory.GetFiles(folder.Path, PreferenceStore.FileName + PreferenceStore.BadSuffix + "*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        using var later = Open();
        Assert.Equal(PreferenceStore.Source.Main, later.LoadedFrom);
        AssertGeneration(later, 3);
    }

    [Fact]
    public void DamagedFileAndBackupStartFromDefaultsKeepingBoth()
    {
        using (var store = Open())
        {
            WriteGeneration(store, 1);
            WriteGeneration(store, 2);
        }
        Damage(folder.File(PreferenceStore.FileName), "flip-body");
        Damage(folder.File(PreferenceStore.FileName + PreferenceStore.BackupSuffix), "empty");
        using (var store = Open())
        {
            Assert.Equal(PreferenceStore.Source.Defaults, store.LoadedFrom);
            Assert.Equal(-1, store.GetInt("gen", -1));
            WriteGeneration(store, 4);
        }
        // The pattern begins with a wildcard, so it finds the damaged main file and the damaged
        // backup, one each.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*" + PreferenceStore.BadSuffix + "*").Length);
        using var later = Open();
        AssertGeneration(later, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void StoreUnderAnotherKeyIsLeftAloneAndComesBackWithTheKey(int saves)
    {
        // One save leaves a main file alone, two leave a backup as well; both layouts must survive
        // the wrong key.
        using (var store = Open())
            for (var generation = 1; generation <= saves; generation++) WriteGeneration(store, generation);
        // Names and bytes are recorded so that the checks below catch a rewrite, a file set aside
        // or a leftover temporary file.
        var files = Directory.GetFiles(folder.Path).ToDictionary(f => f, File.ReadAllBytes);
        using (var wrongKey = Open(key: RandomNumberGenerator.GetBytes(32)))
        {
            // A foreign key is told apart from damage: the store does not fall back or move files,
            // it reads defaults and refuses to save.
            Assert.Equal(PreferenceStore.Source.OtherKey, wrongKey.LoadedFrom);
            Assert.Equal(-1, wrongKey.GetInt("gen", -1));
            wrongKey.SetInt("gen", 50);
            Assert.False(wrongKey.Flush());
        }
        Assert.Contains(logged, l => l.Level == Log.Level.Error && l.Text.Contains("another key"));
        Assert.Equal(files.Keys.Order(), Directory.GetFiles(folder.Path).Order());
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        using var right = Open();
        Assert.Equal(PreferenceStore.Source.Main, right.LoadedFrom);
        AssertGeneration(right, saves);
    }

    [Fact]
    public void StoreUnderTheShippedKeyOpensWithAnotherConfiguredKey()
    {
        var shipped = PreferenceKeySetting.Shipped();
        Assert.NotNull(shipped);
        using (var store = Open(key: shipped)) WriteGeneration(store, 1);
        // The third argument is a further key to try on an existing file, so a store saved under
        // the shipped key still opens as Main.
        using (var custom = new PreferenceStore(folder.Path, RandomNumberGenerator.GetBytes(32), shipped))
        {
            Assert.Equal(PreferenceStore.Source.Main, custom.LoadedFrom);
            AssertGeneration(custom, 1);
            WriteGeneration(custom, 2);
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + PreferenceStore.BadSuffix + "*"));
        using var back = Open(key: shipped);
        // Opened with the shipped key alone. The backup holds generation 1, so reading 2 shows
        // that the save above stayed under the shipped key and did not move to the custom one.
        AssertGeneration(back, 2);
    }

    [Fact]
    public void KeyNeverReachesTheLog()
    {
        using (var store = Open()) WriteGeneration(store, 1);
        Damage(folder.File(PreferenceStore.FileName), "flip-body");
        // A refused raw form and the damaged file both give the store something to complain about.
        using (var store = Open()) store.SetRaw("x", "bogus");
        var keyText = Convert.ToBase64String(Key);
        // Assert.All passes on an empty list, so without this check a silent log would prove
        // nothing.
        Assert.NotEmpty(logged);
        Assert.All(logged, l => Assert.DoesNotContain(keyText, l.Text));
    }

    [Fact]
    public void StoreWithoutKeyKeepsValuesInMemoryAndLeavesTheFileAlone()
    {
        using (var store = Open()) WriteGeneration(store, 1);
        var before = File.ReadAllBytes(folder.File(PreferenceStore.FileName));
        using (var unkeyed = new PreferenceStore(folder.Path, null))
        {
            // Without a key the store still serves values for as long as it is open; Flush returns
            // false and the file keeps its bytes.
            unkeyed.SetInt("gen", 8);
            Assert.Equal(8, unkeyed.GetInt("gen"));
            Assert.False(unkeyed.Flush());
        }
        Assert.Equal(before, File.ReadAllBytes(folder.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void KeySettingComesFromTheEnvironmentThenTheDataFolderThenTheShippedFile()
    {
        // The variable is read by the caller; the process's own environment is never changed here.
        var shipped = PreferenceKeySetting.Resolve(folder.Path, null);
        Assert.NotNull(shipped);

        var local = RandomNumberGenerator.GetBytes(32);
        File.WriteAllText(folder.File(PreferenceKeySetting.SettingsFileName),
            $"{{\"PreferenceKey\":\"{Convert.ToBase64String(local)}\"}}");
        Assert.Equal(local, PreferenceKeySetting.Resolve(folder.Path, null));
        Assert.Equal(Key, PreferenceKeySetting.Resolve(folder.Path, Convert.ToBase64String(Key)));
        // An argument that is no usable key is passed over and the next source, the data folder,
        // answers; it does not jump to the shipped key.
        Assert.Equal(local, PreferenceKeySetting.Resolve(folder.Path, "too short"));
    }

    [Fact]
    public void SettingsFileThatIsADirectoryIsReportedAndSkipped()
    {
        Directory.CreateDirectory(folder.File(PreferenceKeySetting.SettingsFileName));
        // The folder with "-none" does not exist, so its result is the baseline without a local
        // setting, and a skipped directory must give the same.
        Assert.Equal(PreferenceKeySetting.Resolve(folder.Path + "-none", null), PreferenceKeySetting.Resolve(folder.Path, null));
        Assert.Contains(logged, l => l.Level == Log.Level.Warning
            && l.Text == $"{folder.File(PreferenceKeySetting.SettingsFileName)}: is a directory, not a settings file; ignored");
    }

    [Fact]
    public void TemporaryFilesOfACrashedSaveAreRemovedWhenTheStoreOpens()
    {
        using (var store = Open()) WriteGeneration(store, 1);
        // Saving uses a temporary file for the main file and another for the backup, so a crash
        // can leave either; opening removes both without reading them.
        var leftovers = new[] { folder.File(PreferenceStore.FileName + PreferenceStore.TempSuffix),
            folder.File(PreferenceStore.FileName + PreferenceStore.BackupSuffix + PreferenceStore.TempSuffix) };
        foreach (var leftover in leftovers) File.WriteAllText(leftover, "half a save");
        using var again = Open();
        AssertGeneration(again, 1);
        Assert.All(leftovers, l => Assert.False(File.Exists(l)));
    }

    [Fact]
    public void SaveFailingAtTheRenameLeavesNoTemporaryFile()
    {
        using var store = Open();
        WriteGeneration(store, 1);
        // The main file turned into a folder that is not empty: the new file is written, then cannot be renamed over it.
        File.Delete(store.FilePath);
        Directory.CreateDirectory(store.FilePath);
        File.WriteAllText(Path.Combine(store.FilePath, "inside"), "x");
        store.SetInt("gen", 2);
        // The result is not asserted, since this test is about the temporary file being cleared
        // away.
        store.Flush();
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + PreferenceStore.TempSuffix));
    }

    [Theory]
    [InlineData(PreferenceStore.FileName)]
    [InlineData(PreferenceStore.FileName + PreferenceStore.BackupSuffix)]
    public void FolderInPlaceOfAStoreFileIsMovedAsideAndSavesWork(string name)
    {
        Directory.CreateDirectory(folder.File(name));
        File.WriteAllText(Path.Combine(folder.File(name), "inside"), "x");
        using (var store = Open())
        {
            WriteGeneration(store, 1);
            // The first save creates the main file and the second the backup, so both names are
            // needed and a folder in either place gets in the way.
            WriteGeneration(store, 2);
        }
        using var again = Open();
        Assert.Equal(PreferenceStore.Source.Main, again.LoadedFrom);
        AssertGeneration(again, 2);
        var aside = Assert.Single(Directory.GetDirectories(folder.Path, name + PreferenceStore.BadSuffix + "*"));
        // The folder is moved whole, so what was inside it is still there.
        Assert.Equal("x", File.ReadAllText(Path.Combine(aside, "inside")));
    }

    [Fact]
    public void MissingMainFileIsTakenFromTheBackup()
    {
        using (var store = Open())
        {
            WriteGeneration(store, 1);
            WriteGeneration(store, 2);
        }
        File.Delete(folder.File(PreferenceStore.FileName));
        using var again = Open();
        Assert.Equal(PreferenceStore.Source.Backup, again.LoadedFrom);
        // The backup is one save behind, so the changes of generation 2 are gone.
        AssertGeneration(again, 1);
    }

    [Fact]
    public void FailedSaveReportsFalseKeepsTheOldFileAndSucceedsLater()
    {
        using var store = Open();
        WriteGeneration(store, 1);
        var before = File.ReadAllBytes(folder.File(PreferenceStore.FileName));
        // A folder where the temporary file must go makes the save fail the way a full or read-only disk would.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("gen", 2);
        Assert.False(store.Flush());
        Assert.Equal(before, File.ReadAllBytes(folder.File(PreferenceStore.FileName)));
        // A failed save does not roll back memory: the new value stays readable while the disk
        // keeps the old one.
        Assert.Equal(2, store.GetInt("gen"));
        Assert.Contains(logged, l => l.Level == Log.Level.Error);

        Directory.Delete(store.TempPath);
        // No value is set again before this retry, so the failed save must have left the change
        // waiting to be written.
        Assert.True(store.Flush());
        using var again = Open();
        Assert.Equal(2, again.GetInt("gen"));
    }
}

/// <summary>Stored values that are there but cannot be read, and values the reader would refuse being written.</summary>
public sealed class UnreadableValueTests : IDisposable
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);
    private readonly TempFolder folder = new();
    private readonly List<(Log.Level Level, string Text)> logged = [];
    private readonly IDisposable capture;

    public UnreadableValueTests() => capture = Log.Capture((level, text) => { lock (logged) logged.Add((level, text)); });

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    private PreferenceStore Open() => new(folder.Path, Key);

    /// <summary>A store file that passes its check under <see cref="Key"/> and holds exactly these stored forms.</summary>
    private void WriteFile(Dictionary<string, string> entries)
    {
        // The check covers the body alone and is made with the right key, so the store accepts the
        // file whatever the entries hold and meets the bad value only when it reads that entry.
        using var cipher = new PreferenceCipher(Key);
        var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(entries);
        File.WriteAllBytes(folder.File(PreferenceStore.FileName),
            [.. Encoding.ASCII.GetBytes("BHPREFS1\n" + Convert.ToBase64String(cipher.FileMac(body)) + "\n"), .. body]);
    }

    /// <summary>
    /// Pairs a kind made by StoredForm with the wording expected in the log. Garbage and a foreign
    /// key share one wording because both simply fail to decipher.
    /// </summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        { "empty", "is empty" },
        { "garbage", "does not decipher" },
        { "other key", "does not decipher" },
        { "text", "is not of type Int" },
        { "over the limit", "is over the read limit" },
    };

    /// <summary>
    /// The "text" form deciphers properly but holds the wrong kind for GetInt, and "over the limit"
    /// is the case that reaches the last arm, four characters too long.
    /// </summary>
    private static string StoredForm(string what)
    {
        using var mine = new PreferenceCipher(Key);
        using var other = new PreferenceCipher(RandomNumberGenerator.GetBytes(32));
        return what switch
        {
            "empty" => "",
            "garbage" => "not a stored form",
            "other key" => other.SealInt(4),
            "text" => mine.SealText("4"),
            _ => new string('A', PreferenceCipher.MaxStoredLength + 4),
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableValueIsReportedKeptAndSetAsideWhenWritten(string what, string problem)
    {
        var raw = StoredForm(what);
        using (var cipher = new PreferenceCipher(Key)) WriteFile(new() { ["hints"] = raw, ["other"] = cipher.SealInt(7) });
        using (var store = Open())
        {
            Assert.Equal(-1, store.GetInt("hints", -1));
            // Read twice on purpose: the log check below demands a single warning, so a repeated
            // read must stay quiet.
            Assert.Equal(-1, store.GetInt("hints", -1));
            // Changing the neighbour forces a save of the whole file, which must carry the
            // unreadable form along unchanged.
            store.SetInt("other", 8);
            Assert.True(store.Flush());
        }
        Assert.Single(logged, l => l.Level == Log.Level.Warning
            && l.Text == $"Preference store: stored value for \"hints\" {problem}; read as the default and kept as stored");
        using (var store = Open())
        {
            Assert.Equal(raw, store.GetRaw("hints"));
            Assert.Equal(-1, store.GetInt("hints", -1));
            // Writing the entry itself is what moves the old form aside under the suffixed name;
            // reading or saving leaves it in place.
            store.SetInt("hints", 5);
            Assert.True(store.Flush());
        }
        using var later = Open();
        Assert.Equal(5, later.GetInt("hints"));
        Assert.Equal(raw, later.GetRaw("hints" + PreferenceStore.UnreadableSuffix));
        Assert.Equal(8, later.GetInt("other"));
    }

    [Fact]
    public void ValueOverTheReadLimitIsNotStored()
    {
        using var store = Open();
        store.SetString("name", "kept");
        // The text alone fills the limit and sealing adds to it, so the stored form is too long.
        // The write is dropped and the earlier value stays.
        store.SetString("name", new string('a', PreferenceCipher.MaxStoredLength));
        Assert.Equal("kept", store.GetString("name"));
        Assert.Contains(logged, l => l.Level == Log.Level.Error && l.Text == "Preference store: value for \"name\" is over the read limit; not stored");
    }

    [Fact]
    public void FileOverTheReadLimitIsNotSaved()
    {
        using var store = Open();
        store.SetInt("gen", 1);
        Assert.True(store.Flush());
        var before = File.ReadAllBytes(store.FilePath);
        // Each text is two thirds of the limit for one value, so three together come to 3 x 2/3 =
        // 2 times that limit before sealing. The refusal comes from Flush, for the file as a
        // whole, and the previous file stays as it was.
        var big = new string('a', PreferenceCipher.MaxStoredLength * 2 / 3);
        for (var i = 0; i < 3; i++) store.SetString("big" + i, big);
        Assert.False(store.Flush());
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));
        Assert.Contains(logged, l => l.Level == Log.Level.Error && l.Text.Contains("over the read limit"));
    }
}

/*
 * Exercises the typed preferences over their store: a cache per type, stored forms, change
 * handlers, keys built from patterns, and the profile and app views that share keys. Many tests
 * write through one layer and read through another, because a cached value can differ from the
 * stored one. Each test has its own sandbox and data folder.
 */
using System.Text.Json;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

public sealed class UserDataManagerTests : IDisposable
{
    private readonly ProgressSandbox sandbox = new();
    /// <summary>
    /// Looked up at each use, because Restart replaces the run and a kept reference would belong to
    /// the disposed one.
    /// </summary>
    private Preferences Prefs => sandbox.Run.Preferences;
    private UserData Profile => sandbox.Run.UserData;
    private AppData App => new(sandbox.Run.Preferences);

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void FirstReadOfAKeyFixesItsValueForTheRun()
    {
        // The key is absent, so this read returns its default and caches it; the default of the
        // next read is then ignored.
        Assert.True(Prefs.GetBool("k", true));
        Assert.True(Prefs.GetBool("k", false));
        // Dropping it re-reads with the plain default, which then holds.
        Prefs.Invalidate("k");
        Assert.False(Prefs.GetBool("k", true));
    }

    [Fact]
    public void BooleansAreStoredAsOneOrZero()
    {
        Prefs.Store.SetInt("two", 2);
        // The key exists, so the default of true does not apply, and a stored 2 reads as false.
        Assert.False(Prefs.GetBool("two", true));

        Prefs.SetBool("flag", true);
        Assert.Equal(1, Prefs.GetInt("flag"));
        // Each type keeps its own cache.
        Prefs.SetBool("flag", false);
        // The earlier GetInt cached 1, and SetBool renews the store but not the int cache, so the
        // two now disagree: 1 here and 0 in the store.
        Assert.Equal(1, Prefs.GetInt("flag"));
        Assert.Equal(0, Prefs.Store.GetInt("flag", 9));
    }

    [Fact]
    public void LongsAndDoublesAreStoredAsText()
    {
        Prefs.SetLong("big", -9_000_000_000L);
        Assert.Equal("-9000000000", Prefs.Store.GetString("big"));
        Prefs.SetDouble("d", 0.1);
        Assert.Equal("0.1", Prefs.Store.GetString("d"));
        Prefs.Store.SetString("junk", "twelve");
        // Text that does not parse as a number gives the caller's default.
        Assert.Equal(5L, Prefs.GetLong("junk", 5));
    }

    [Fact]
    public void HandlersRunInOrderPerType()
    {
        var calls = new List<string>();
        Prefs.AddValueChangedHandler("k", v => calls.Add($"any {v} {v.GetType().Name}"));
        Prefs.AddIntValueChangedHandler("k", v => calls.Add($"int {v}"));
        Prefs.AddFloatValueChangedHandler("k", v => calls.Add($"float {v}"));
        Prefs.SetInt("k", 5);
        Prefs.SetLong("k", 6);
        Prefs.SetFloat("k", 0.5f);
        // The general handler runs first and gets the value in its own type. The long reaches that
        // handler alone, since neither typed handler takes it.
        Assert.Equal(["any 5 Int32", "int 5", "any 6 Int64", "any 0.5 Single", "float 0.5"], calls);
    }

    [Fact]
    public void SetReplacesAndRemoveTakesTheLastOccurrence()
    {
        var calls = new List<string>();
        Action<object> a = _ => calls.Add("a"), b = _ => calls.Add("b"), h = _ => calls.Add("h");
        Prefs.AddValueChangedHandler("k", a);
        Prefs.AddValueChangedHandler("k", b);
        Prefs.AddValueChangedHandler("k", a);
        // The list a, b, a becomes a, b; removing the first occurrence instead would leave b, a.
        Prefs.RemoveValueChangedHandler("k", a);
        Prefs.SetString("k", "x");
        Assert.Equal(["a", "b"], calls);
        Prefs.SetValueChangedHandler("k", h);
        Prefs.SetString("k", "y");
        Assert.Equal(["a", "b", "h"], calls);
        // Removing from a key without handlers must not throw.
        Prefs.RemoveValueChangedHandler("absent", a);
    }

    [Fact]
    public void IndexedKeysAreFormattedFromTheirPattern()
    {
        Profile.HighScore[7] = 3;
        Assert.Equal(3, Prefs.Store.GetInt("key_high_score_00007"));
        Assert.Equal(-1, Profile.HighScore[123456]);
        Profile.Tutorials[2] = true;
        Assert.Equal(1, Prefs.Store.GetInt("key_user_tutorials_02"));

        var rows = new UserDataManager._Bool2D(Prefs, "key_rows_{0:00}");
        var third = rows[3];
        // Asking for row 3 grows the list to rows 0 to 3, and reading row 1 afterwards adds
        // nothing.
        Assert.Equal(4, rows.size);
        Assert.Same(rows[1], rows.list[1]);
        Assert.Equal(4, rows.size);
        third[5] = true;
        // The index within the row comes before the row number in the key, so row 3, index 5 ends
        // in 05_03.
        Assert.Equal(1, Prefs.Store.GetInt("key_rows_05_03"));
    }

    [Fact]
    public void FirstUseOfTheProfileMarksTheStoreInitialised()
    {
        // Reading the property is enough to run the first-use setup, so its value can be
        // discarded.
        _ = Profile;
        for (var i = 0; i < 10; i++) Assert.Equal(1, Prefs.Store.GetInt($"key_stage_rows_{i:00000}"));
        Assert.Equal(1, Prefs.Store.GetInt("key_user_initialized"));
        Assert.Equal("Guest", Profile.Name);
        Assert.True(Profile.FirstLaunch);
        Assert.Equal(-1, Profile.Tutorial);
        Assert.Equal(AppData.GENDER_ALL, App.Gender);
    }

    [Fact]
    public void SharedKeysStayOneKey()
    {
        Profile.DailyTime = 77;
        // Clearing the cache forces the next read to come from the shared key in the store.
        Prefs.ClearCache();
        Assert.Equal(77, App.DailyTime);
        App.Share = 4;
        Assert.Equal(4, Profile.Share);
    }

    [Fact]
    public void SerializeExportsStoredFormsThatDeserializeElsewhere()
    {
        Prefs.Store.DeleteAll();
        Prefs.SetInt("key_share", 3);
        Prefs.SetLong("play_time", 99);
        var text = Profile.Serialize();
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        // The initialised flag is written by the first use of the profile, so it is exported too.
        Assert.Equal(["key_user_initialized", "key_share", "play_time"], members.Keys);
        Assert.Equal(Prefs.Store.GetRaw("key_share"), members["key_share"]);

        using var other = new TempFolder();
        Prefs.Store = new PreferenceStore(other.Path, ProgressSandbox.Key);
        Profile.Deserialize(text);
        // The damaged texts follow the good one, so the reads at the end also show that the
        // imported values outlast them.
        Profile.Deserialize("not json");
        // A cloud text with a lone surrogate in a name or a value is damage, not a crash.
        Profile.Deserialize("{\"key_sh\\uD800\": \"x\"}");
        Profile.Deserialize("{\"key_share\": \"\\uDC00\"}");
        Assert.Equal(3, Prefs.GetInt("key_share"));
        Assert.Equal(99, Prefs.GetLong("play_time"));
    }

    [Fact]
    public void UniqueIdIsMadeOnceAndAgainAfterReset()
    {
        var id = Prefs.GetUniqueID();
        Assert.Equal(id, Prefs.GetUniqueID());
        Assert.Single(sandbox.Logged, l => l.Text.StartsWith("Generated Unique ID: "));
        sandbox.Restart();
        // The test never flushes the id itself, so making it or closing the run must have written
        // it to disk.
        Assert.Equal(id, Prefs.GetUniqueID());
        Prefs.Reset();
        Assert.Empty(Prefs.Store.Keys);
        // Reset has to drop the cached id along with the stored one, or this call would return the
        // old id.
        var fresh = Prefs.GetUniqueID();
        Assert.NotEqual(id, fresh);
        Assert.Matches("^[A-Za-z]+[0-9A-F]+$", fresh);
    }
}

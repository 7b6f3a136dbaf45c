using System.Text.Json;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

public sealed class UserDataManagerTests : IDisposable
{
    private readonly ProgressSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void FirstReadOfAKeyFixesItsValueForTheRun()
    {
        Assert.True(UserDataManager.GetBool("k", true));
        Assert.True(UserDataManager.GetBool("k", false));
        // Dropping it re-reads with the plain default, which then holds.
        UserDataManager.Invalidate("k");
        Assert.False(UserDataManager.GetBool("k", true));
    }

    [Fact]
    public void BooleansAreStoredAsOneOrZero()
    {
        UserDataManager.Store.SetInt("two", 2);
        Assert.False(UserDataManager.GetBool("two", true));

        UserDataManager.SetBool("flag", true);
        Assert.Equal(1, UserDataManager.GetInt("flag"));
        // Each type keeps its own cache.
        UserDataManager.SetBool("flag", false);
        Assert.Equal(1, UserDataManager.GetInt("flag"));
        Assert.Equal(0, UserDataManager.Store.GetInt("flag", 9));
    }

    [Fact]
    public void LongsAndDoublesAreStoredAsText()
    {
        UserDataManager.SetLong("big", -9_000_000_000L);
        Assert.Equal("-9000000000", UserDataManager.Store.GetString("big"));
        UserDataManager.SetDouble("d", 0.1);
        Assert.Equal("0.1", UserDataManager.Store.GetString("d"));
        UserDataManager.Store.SetString("junk", "twelve");
        Assert.Equal(5L, UserDataManager.GetLong("junk", 5));
    }

    [Fact]
    public void HandlersRunInOrderPerType()
    {
        var calls = new List<string>();
        UserDataManager.AddValueChangedHandler("k", v => calls.Add($"any {v} {v.GetType().Name}"));
        UserDataManager.AddIntValueChangedHandler("k", v => calls.Add($"int {v}"));
        UserDataManager.AddFloatValueChangedHandler("k", v => calls.Add($"float {v}"));
        UserDataManager.SetInt("k", 5);
        UserDataManager.SetLong("k", 6);
        UserDataManager.SetFloat("k", 0.5f);
        Assert.Equal(["any 5 Int32", "int 5", "any 6 Int64", "any 0.5 Single", "float 0.5"], calls);
    }

    [Fact]
    public void SetReplacesAndRemoveTakesTheLastOccurrence()
    {
        var calls = new List<string>();
        Action<object> a = _ => calls.Add("a"), b = _ => calls.Add("b"), h = _ => calls.Add("h");
        UserDataManager.AddValueChangedHandler("k", a);
        UserDataManager.AddValueChangedHandler("k", b);
        UserDataManager.AddValueChangedHandler("k", a);
        UserDataManager.RemoveValueChangedHandler("k", a);
        UserDataManager.SetString("k", "x");
        Assert.Equal(["a", "b"], calls);
        UserDataManager.SetValueChangedHandler("k", h);
        UserDataManager.SetString("k", "y");
        Assert.Equal(["a", "b", "h"], calls);
        UserDataManager.RemoveValueChangedHandler("absent", a);
    }

    [Fact]
    public void IndexedKeysAreFormattedFromTheirPattern()
    {
        UserData.Current.HighScore[7] = 3;
        Assert.Equal(3, UserDataManager.Store.GetInt("key_high_score_00007"));
        Assert.Equal(-1, UserData.Current.HighScore[123456]);
        UserData.Current.Tutorials[2] = true;
        Assert.Equal(1, UserDataManager.Store.GetInt("key_user_tutorials_02"));

        var rows = new UserDataManager._Bool2D("key_rows_{0:00}");
        var third = rows[3];
        Assert.Equal(4, rows.size);
        Assert.Same(rows[1], rows.list[1]);
        Assert.Equal(4, rows.size);
        third[5] = true;
        Assert.Equal(1, UserDataManager.Store.GetInt("key_rows_05_03"));
    }

    [Fact]
    public void FirstUseOfTheProfileMarksTheStoreInitialised()
    {
        _ = UserData.Current;
        for (var i = 0; i < 10; i++) Assert.Equal(1, UserDataManager.Store.GetInt($"key_stage_rows_{i:00000}"));
        Assert.Equal(1, UserDataManager.Store.GetInt("key_user_initialized"));
        Assert.Equal("Guest", UserData.Current.Name);
        Assert.True(UserData.Current.FirstLaunch);
        Assert.Equal(-1, UserData.Current.Tutorial);
        Assert.Equal(AppData.GENDER_ALL, AppData.Gender);
    }

    [Fact]
    public void SharedKeysStayOneKey()
    {
        UserData.Current.DailyTime = 77;
        UserDataManager.ClearCache();
        Assert.Equal(77, AppData.DailyTime);
        AppData.Share = 4;
        Assert.Equal(4, UserData.Current.Share);
    }

    [Fact]
    public void SerializeExportsStoredFormsThatDeserializeElsewhere()
    {
        UserDataManager.Store.DeleteAll();
        UserDataManager.SetInt("key_share", 3);
        UserDataManager.SetLong("play_time", 99);
        var text = UserData.Current.Serialize();
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        // The initialised flag is written by the first use of the profile, so it is exported too.
        Assert.Equal(["key_user_initialized", "key_share", "play_time"], members.Keys);
        Assert.Equal(UserDataManager.Store.GetRaw("key_share"), members["key_share"]);

        using var other = new TempFolder();
        UserDataManager.Store = new PreferenceStore(other.Path, ProgressSandbox.Key);
        UserData.Current.Deserialize(text);
        UserData.Current.Deserialize("not json");
        // A cloud text with a lone surrogate in a name or a value is damage, not a crash.
        UserData.Current.Deserialize("{\"key_sh\\uD800\": \"x\"}");
        UserData.Current.Deserialize("{\"key_share\": \"\\uDC00\"}");
        Assert.Equal(3, UserDataManager.GetInt("key_share"));
        Assert.Equal(99, UserDataManager.GetLong("play_time"));
    }

    [Fact]
    public void UniqueIdIsMadeOnceAndAgainAfterReset()
    {
        var id = UserDataManager.GetUniqueID();
        Assert.Equal(id, UserDataManager.GetUniqueID());
        Assert.Single(sandbox.Logged, l => l.Text.StartsWith("Generated Unique ID: "));
        sandbox.Restart();
        Assert.Equal(id, UserDataManager.GetUniqueID());
        UserDataManager.Reset();
        Assert.Empty(UserDataManager.Store.Keys);
        var fresh = UserDataManager.GetUniqueID();
        Assert.NotEqual(id, fresh);
        Assert.Matches("^[A-Za-z]+[0-9A-F]+$", fresh);
    }
}

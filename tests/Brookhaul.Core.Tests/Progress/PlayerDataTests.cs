/*
 * Drives the player record inside a sandboxed run and checks what it keeps in memory, what text it
 * leaves in the preference store and which events it reports. A test changes the record through
 * its methods, then reads the stored text by key, inspects the sandbox's event list, or calls
 * Restart and looks at the record loaded again. After Restart the player is a different object, so
 * a reference taken earlier shows old memory and not what was saved. Reported events pile up in
 * one list, so tests that compare a single step clear it first.
 */
using System.Text;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Progress;

public sealed class PlayerDataTests : IDisposable
{
    private readonly ProgressSandbox sandbox = new();
    /// <summary>
    /// Fetched through sandbox.Run at each use, so the same expression serves before and after a
    /// Restart.
    /// </summary>
    private Preferences Prefs => sandbox.Run.Preferences;
    private UserData Profile => sandbox.Run.UserData;
    /// <summary>
    /// A new object on each access: a value written through one and read through the next comes
    /// back only if it lives in the preferences.
    /// </summary>
    private AppData App => new(sandbox.Run.Preferences);

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// A marker instead of null lets a failed assertion tell a record that was never written from
    /// one stored as empty text.
    /// </summary>
    private string Stored(string key) => Prefs.Store.GetString(key, null) ?? "(absent)";

    [Fact]
    public void FreshInstallationStartsWithDefaults()
    {
        var player = sandbox.Player;
        Assert.Equal(0, player.GetItem(PlayerItem.Hint));
        Assert.Equal([PlayerItem.Hint], player.playerItemDic.Keys);
        Assert.True(player.PlayerSettingsData.BGM);
        Assert.True(player.PlayerSettingsData.Effect);
        Assert.False(player.PlayerSettingsData.SpeedUp);
        Assert.Empty(player.stageClear);
        // The run keeps the one record it loaded.
        Assert.Same(player, sandbox.Run.PlayerInfo);
        Assert.True(sandbox.Run.PlayerInfoLoaded);
    }

    [Fact]
    public void RecordsAreStoredAsTheirExactJsonTexts()
    {
        var player = sandbox.Player;
        player.ClearStage("A", 0);
        player.AddItem(PlayerItem.Hint, 3);
        player.AddItem(PlayerItem.Clear, 1);
        player.AddUnlockKey("ice");
        player.PlayerSettingsData.Effect = false;
        player.PlayerSettingsData.SpeedUp = true;
        player.ChapterShown("A");
        player.SaveAllPlayerData();

        // Counting cleared prime chapters looks at their last stages, which lengthens their lists.
        Assert.Equal("{\"A\":[true],\"PA\":[false,false],\"PC\":[false,false]}", Stored("stageClear"));
        // Clearing stage 0 of A moves its index to 0 + 1 = 1 while the others stand at -1. The
        // comparison is on text, so the order of the chapters counts too.
        Assert.Equal("{\"A\":1,\"PA\":-1,\"B\":-1,\"C\":-1,\"PC\":-1}", Stored("chapterStageLockIndexes"));
        Assert.Equal("{\"Hint\":3,\"Clear\":1}", Stored("playerItemDic"));
        Assert.Equal("[\"ice\"]", Stored("containKeyList"));
        Assert.Equal("[\"A\"]", Stored("ShownChapterList"));
        Assert.Equal("{\"BGM\":true,\"Effect\":false,\"SpeedUp\":true,\"SelectedChapterName\":\"\"}", Stored("PlayerSettingsData"));
        // Taken from the end of the list because the clear above has already reported events of
        // its own.
        Assert.Equal("SaveGame stageClear,chapterStageLockIndexes,playerItemDic,containKeyList,ShownChapterList,stage_marks", sandbox.Reports.Events[^1]);
    }

    [Fact]
    public void RestartReadsBackEverythingSaved()
    {
        var player = sandbox.Player;
        player.ClearStage("A", 2);
        player.SaveAllPlayerData();
        // Changed after the full save, so these hints rest on SaveItems, as BGM below rests on
        // SavePlayerSettingData and the road on SaveUserSolution.
        player.AddItem(PlayerItem.Hint, 2);
        player.SaveItems();
        player.PlayerSettingsData.BGM = false;
        player.SavePlayerSettingData();
        player.ChapterShown("PA");
        player.SetUserStageSolution("a_2", [new RoadData(0, 0, RoadDirection.Down, RoadDirection.Up), new RoadData(0, 1, RoadDirection.Down, RoadDirection.Right)]);
        player.SaveUserSolution("a_2");
        Profile.Name = "Robin";
        // Larger than an int can hold (2,147,483,647), so a play time cut to 32 bits would not
        // come back equal.
        Profile.PlayTime = 12_345_678_901L;
        Profile.HighScore[7] = 40;
        App.Water = 12;
        Prefs.SetFloat("volume", 0.25f);
        // One third has no exact binary form, so a detour through float or a rounded text would
        // fail the exact comparison after the restart.
        Prefs.SetDouble("ratio", 1.0 / 3.0);
        var id = Prefs.GetUniqueID();
        Prefs.Flush();

        sandbox.Restart();
        var again = sandbox.Player;
        // A new object shows that the values below were loaded and not simply still in memory.
        Assert.NotSame(player, again);
        Assert.True(again.IsStageClear("A", 2));
        Assert.False(again.IsStageClear("A", 1));
        // Clearing stage 2 alone leaves stage 1 uncleared, yet the index goes to 2 + 1 = 3.
        Assert.Equal(3, again.chapterStageLockIndexes["A"]);
        Assert.True(again.IsChapterUnlocked("B"));
        Assert.True(again.IsChapterUnlocked("PA"));
        Assert.Equal(2, again.GetItem(PlayerItem.Hint));
        Assert.False(again.PlayerSettingsData.BGM);
        Assert.True(again.IsShownChapter("PA"));
        Assert.Equal([new RoadData(0, 0, RoadDirection.Down, RoadDirection.Up), new RoadData(0, 1, RoadDirection.Down, RoadDirection.Right)],
            again.stageUserSolution["a_2"].RoadDatas);
        Assert.Equal("Robin", Profile.Name);
        Assert.Equal(12_345_678_901L, Profile.PlayTime);
        Assert.Equal(40, Profile.HighScore[7]);
        Assert.Equal(12, App.Water);
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(1.0 / 3.0, Prefs.GetDouble("ratio"));
        Assert.Equal(id, Prefs.GetUniqueID());
    }

    [Fact]
    public void UnreadableRecordLoadsAsItsDefaultAndIsLogged()
    {
        // Four kinds of bad record: text that is no JSON, an array where a dictionary belongs, a
        // bare null that parses but holds no object, and a dictionary with null for a number.
        Prefs.Store.SetString("stageClear", "{not json");
        Prefs.Store.SetString("playerItemDic", "[1,2]");
        Prefs.Store.SetString("PlayerSettingsData", "null");
        Prefs.Store.SetString("chapterStageLockIndexes", "{\"A\":2,\"B\":null}");
        Prefs.Flush();
        sandbox.Restart();
        var player = sandbox.Player;
        Assert.Empty(player.stageClear);
        Assert.Equal(0, player.GetItem(PlayerItem.Hint));
        Assert.True(player.PlayerSettingsData.BGM);
        // One null entry spoils the whole record: the readable 2 for A is dropped with it and A is
        // back at 0.
        Assert.Equal(0, player.chapterStageLockIndexes["A"]);
        Assert.Contains(sandbox.Logged, l => l.Level == Log.Level.Error && l.Text.Contains("stageClear"));

        // Saving replaces the bad record, but what it held is kept beside it.
        player.SaveAllPlayerData();
        Assert.Equal("{}", Prefs.Store.GetString("stageClear"));
        Assert.Equal("{not json", Prefs.Store.GetString("stageClear.unreadable"));
    }

    [Fact]
    public void ClearQueriesLengthenListsAndCountOnlyTrueEntries()
    {
        var player = sandbox.Player;
        Assert.False(player.IsStageClear("B", 4));
        // Asking about index 4 grows the list to 4 + 1 = 5 false entries, so a mere query changes
        // the record.
        Assert.Equal([false, false, false, false, false], player.stageClear["B"]);
        Assert.False(player.IsStageClear("B", -1));
        Assert.Contains(sandbox.Logged, l => l.Level == Log.Level.Warning && l.Text == "StageIndex less than 0!!! : -1");

        player.stageClear["PA"] = [true, false];
        player.stageClear["PC"] = [false, true];
        player.stageClear["A"] = [true, true, true, true];
        // PA ends in false and PC in true, and the last entry decides, so one chapter counts.
        Assert.Equal(1, player.ClearedPrimeChaptersCount());
        // The total takes every true entry, 1 + 1 + 4 = 6, while the count for A alone gives 3 of
        // its four.
        Assert.Equal(6, player.ClearedStagesCount());
        Assert.Equal(3, player.ClearedStagesCount("A"));
    }

    [Fact]
    public void ItemsCountUpAndAHintUsedIsTaken()
    {
        var player = sandbox.Player;
        Assert.False(player.UseItem(PlayerItem.Hint));
        player.AddItem(PlayerItem.Hint, 2);
        Assert.True(player.UseItem(PlayerItem.Hint));
        Assert.Equal(1, player.GetItem(PlayerItem.Hint));
        player.AddItem(PlayerItem.Clear, -5);
        // Taking 5 from nothing stops at zero and does not leave a debt of -5.
        Assert.Equal(0, player.GetItem(PlayerItem.Clear));
        player.AddItem(PlayerItem.Hint, int.MaxValue);
        // One hint is left here, and 1 + int.MaxValue would wrap to a negative number; the count
        // stays at the maximum instead.
        Assert.Equal(int.MaxValue, player.GetItem(PlayerItem.Hint));
    }

    [Fact]
    public void ShownChaptersAreSavedAtOnce()
    {
        sandbox.Player.ChapterShown("A");
        // Shown twice but removed once below: no A may survive, whether the repeat is ignored or
        // both entries go. Nothing here calls a save before the restart.
        sandbox.Player.ChapterShown("A");
        sandbox.Player.ChapterShown("B");
        sandbox.Player.RemoveShown("A");
        sandbox.Restart();
        Assert.Equal(["B"], sandbox.Player.ShownChapterList);
    }

    [Fact]
    public void ClearsReportAchievementsAndAnalytics()
    {
        var player = sandbox.Player;
        player.ClearStage("A", 0);
        // The clear itself saves nothing: the stage controller saves once afterwards.
        Assert.Equal(["Achievement FirstStage 0", "Total 1", "StageCleared True A 0 False"], sandbox.Reports.Events);

        sandbox.Reports.Events.Clear();
        player.ClearStage("A", 0);
        Assert.Contains("Achievement FirstStage 0", sandbox.Reports.Events);
        // A repeated clear still reports, but its first flag is now False.
        Assert.Contains("StageCleared False A 0 False", sandbox.Reports.Events);

        sandbox.Reports.Events.Clear();
        player.ClearStage("A", 2);
        Assert.Contains("Achievement FirstChapter 0", sandbox.Reports.Events);

        sandbox.Reports.Events.Clear();
        player.ClearStage("PC", 1);
        // One prime chapter is a third of three (33.33) and a fifth of five (20). The total is 3
        // because A 0, A 2 and PC 1 are distinct; the repeat of A 0 added nothing.
        Assert.Equal(["PrimeCleared 1 1", "Achievement ThreePrimeChapters 33.33", "Achievement FivePrimeChapters 20", "Total 3", "StageCleared True PC 1 True"],
            sandbox.Reports.Events);
    }

    [Fact]
    public void The77thDistinctClearReportsItsAchievementOnce()
    {
        var big = new FakeCatalogue().Main("Big", 80);
        using var local = new ProgressSandbox(big);
        var player = local.Player;
        for (var i = 0; i < 78; i++)
        {
            local.Reports.Events.Clear();
            player.ClearStage("Big", i);
            // The index starts at 0, so 76 is the 77th clear; the loop runs one further to show
            // that the 78th does not report it again.
            Assert.Equal(i == 76, local.Reports.Events.Contains("Achievement Stages_77 0"));
        }
    }

    [Fact]
    public void NothingPluggedInStillRecordsClears()
    {
        sandbox.Run.Reports = null;
        sandbox.Player.ClearStage("A", 0);
        sandbox.Player.SaveAllPlayerData();
        sandbox.Restart();
        Assert.True(sandbox.Player.IsStageClear("A", 0));
    }
}

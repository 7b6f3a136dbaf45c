/*
 * Checks how a player's road solutions move between memory and one file per stage in the
 * "solutions" folder, and how a stored record from another installation is merged into the
 * player's own data. The tests work through sandbox.Player. Files meant to be loaded are written
 * before that player is first used, and sandbox.Restart makes it load again. The merge tests seed
 * the player, pass in text built by Foreign and compare the collections afterwards.
 */
using System.Text;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Progress;

public sealed class UserSolutionAndMergeTests : IDisposable
{
    private readonly ProgressSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// An empty name adds nothing to Path.Combine, so SolutionFile("") is the folder itself.
    /// </summary>
    private string SolutionFile(string name) => Path.Combine(sandbox.Folder.Path, "solutions", name);

    [Fact]
    public void KeptRoadIsWrittenAsItsJsonFile()
    {
        var player = sandbox.Player;
        player.SetUserStageSolution("a_1", [new RoadData(1, 2, RoadDirection.Up, RoadDirection.Right)]);
        Assert.True(player.SaveUserSolution("a_1"));
        // The numbers are the stored values of the directions, Up as 0 and Right as 3, so
        // renumbering the enum would change what existing files mean.
        Assert.Equal("{\"RoadDatas\":[{\"x\":1,\"y\":2,\"dirFrom\":0,\"dirTo\":3}]}", File.ReadAllText(SolutionFile("a_1")));
        player.RemoveUserSolution("a_1");
        Assert.False(player.SaveUserSolution("a_1"));
    }

    [Fact]
    public void SolutionFilesAreReadByNameWithoutExtensionAndBadOnesSkipped()
    {
        Directory.CreateDirectory(SolutionFile(""));
        File.WriteAllText(SolutionFile("b_1.json"), "{\"RoadDatas\":[{\"x\":3,\"y\":0,\"dirFrom\":1,\"dirTo\":2}]}");
        // The JSON is cut off, so this file must be reported and skipped without stopping the load
        // of the others.
        File.WriteAllText(SolutionFile("b_2"), "{\"RoadDatas\":");
        // With the extension dropped, this file and b_1.json both claim the key b_1. One entry
        // survives and a line is logged for that name.
        File.WriteAllText(SolutionFile("b_1"), "{\"RoadDatas\":[]}");
        // The content parses, so it has to be the file name that keeps this one from becoming a
        // key.
        File.WriteAllText(SolutionFile(".b_3.0123.tmp"), "{\"RoadDatas\":[]}");
        var player = sandbox.Player;
        Assert.Equal(["b_1"], player.stageUserSolution.Keys);
        Assert.Contains(sandbox.Logged, l => l.Text.StartsWith("Error loading user solution data: b_2"));
        Assert.Contains(sandbox.Logged, l => l.Text.StartsWith("Error loading user solution data: b_1"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/stage")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void SolutionNamesThatAreNotPlainNeverBecomePaths(string name)
    {
        var player = sandbox.Player;
        // Setting the solution in memory first means the refusal below comes from the name and not
        // from having nothing to save.
        player.SetUserStageSolution(name, []);
        Assert.False(player.SaveUserSolution(name));
        // From inside "solutions", "../escape" would land here, one level up.
        Assert.False(File.Exists(Path.Combine(sandbox.Folder.Path, "escape")));
        // GetFiles throws on an absent folder, so this also needs "solutions" to exist although
        // nothing was saved.
        Assert.Empty(Directory.GetFiles(SolutionFile(""), "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void RoadsKeptInTheStoreByOlderVersionsMoveIntoFilesOnce()
    {
        sandbox.Run.Preferences.Store.SetString("solutions/C_2", "{\"RoadDatas\":[{\"x\":0,\"y\":1,\"dirFrom\":2,\"dirTo\":0}]}");
        sandbox.Run.Preferences.Store.SetString("solutions/not_in_catalogue", "{\"RoadDatas\":[]}");
        // Flushed before the restart so that the reloaded player finds both entries.
        sandbox.Run.Preferences.Flush();
        sandbox.Restart();
        Assert.Equal(["C_2"], sandbox.Player.stageUserSolution.Keys);
        Assert.True(File.Exists(SolutionFile("C_2")));

        // With the folder in place, the store is no longer consulted.
        File.Delete(SolutionFile("C_2"));
        sandbox.Restart();
        Assert.Empty(sandbox.Player.stageUserSolution);
    }

    /// <summary>Another installation's stored form of a record, as the cloud copy carries it.</summary>
    private static string Foreign(string json)
    {
        // The second store uses the sandbox's key so that the player can open its text. The entry
        // name is arbitrary because the merge call names the record itself.
        using var other = new TempFolder();
        using var store = new PreferenceStore(other.Path, ProgressSandbox.Key);
        store.SetString("anything", json);
        return store.GetRaw("anything");
    }

    [Fact]
    public void MergedClearsAreJoinedAndNeverLost()
    {
        var player = sandbox.Player;
        // Positions are joined by OR: [true, false] with [false, true, true] gives [true, true,
        // true], the longer list setting the length.
        player.stageClear["A"] = [true, false];
        player.MergeEncryptDataAndSave("stageClear", Foreign("{\"A\":[false,true,true],\"B\":[true]}"));
        Assert.Equal([true, true, true], player.stageClear["A"]);
        Assert.Equal([true], player.stageClear["B"]);
    }

    [Fact]
    public void MergedLockIndexesNeverGoDown()
    {
        var player = sandbox.Player;
        player.chapterStageLockIndexes["A"] = 2;
        // With no local entry for C, the incoming -1 must end up as 0, while A keeps its 2 against
        // an incoming 1.
        player.chapterStageLockIndexes.Remove("C");
        player.MergeEncryptDataAndSave("chapterStageLockIndexes", Foreign("{\"A\":1,\"B\":1,\"C\":-1}"));
        Assert.Equal(2, player.chapterStageLockIndexes["A"]);
        Assert.Equal(1, player.chapterStageLockIndexes["B"]);
        Assert.Equal(0, player.chapterStageLockIndexes["C"]);
    }

    [Fact]
    public void MergedShownChaptersAreTheUnion()
    {
        var player = sandbox.Player;
        player.ShownChapterList.AddRange(["A", "B"]);
        // Local entries keep their order and new ones follow once each, so the repeated C and the
        // known A add nothing.
        player.MergeEncryptDataAndSave("ShownChapterList", Foreign("[\"C\",\"A\",\"C\"]"));
        Assert.Equal(["A", "B", "C"], player.ShownChapterList);
    }

    [Fact]
    public void MergeLeavesItemsAndIgnoresWhatDoesNotOpen()
    {
        var player = sandbox.Player;
        player.AddItem(PlayerItem.Hint, 2);
        player.MergeEncryptDataAndSave("playerItemDic", Foreign("{\"Hint\":9}"));
        Assert.Equal(2, player.GetItem(PlayerItem.Hint));

        player.stageClear["A"] = [true];
        player.MergeEncryptDataAndSave("stageClear", "bm90IG91cnM=");
        // Foreign wraps this text properly, so here it is the JSON inside that fails to parse.
        player.MergeEncryptDataAndSave("stageClear", Foreign("{broken"));
        Assert.Equal([true], player.stageClear["A"]);
    }
}

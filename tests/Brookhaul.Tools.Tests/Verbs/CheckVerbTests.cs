/*
 * Runs the check verb in-process and judges it by its exit code and printed lines: 0 when all
 * stages pass, 1 when something in the content fails, 2 when the input itself is unusable. Check
 * captures the output of one run. Tests that need damaged content build it in a temporary folder,
 * with Edit rewriting single stages, so the shipped files stay as they are for the other tests.
 */
using Brookhaul.Tools.Verbs;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Verbs;

public class CheckVerbTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    private static (int Code, string Out, string Err) Check(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CheckVerb.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void EveryShippedStageClearsWithItsStoredSolution()
    {
        var (code, output, _) = Check("--content", Shipped);

        Assert.Equal("160 passed, 0 failed", output.Trim());
        Assert.Equal(0, code);
    }

    [Fact]
    public void EachBrokenStageIsReportedAndTheRestStillChecked()
    {
        using var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(Shipped, "*.xml", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, which the verb needs to find chapters and
            // stages in the copy.
            var target = folder.File(Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The three edits give three different messages: no stored road, a road that does not
        // clear, and a road that cannot be laid.
        Edit(folder, "begin_1", s => s.SolutionList = new List<SolutionRoad>());
        // A gap of two cells in the middle, which the hint stubs on either side cannot close.
        Edit(folder, "begin_2", s => s.SolutionList!.RemoveRange(1, 2));
        // Lays a piece on an object's own cell, which no road piece can take.
        Edit(folder, "begin_3", s => s.SolutionList!.Insert(1, new SolutionRoad(s.TileObjects[0].Pos, RoadDirection.Left, RoadDirection.Right)));

        var (code, output, _) = Check("--content", folder.Path);

        Assert.Equal(1, code);
        // The 157 is 160 less the three edited stages, so a failure must not stop the run or be
        // counted twice.
        Assert.Equal(new[] { "begin_1 doesn't have solutions!", "begin_2 not cleared!!", "begin_3 solution has error!!!!", "157 passed, 3 failed" },
            output.Trim().Split('\n').Select(l => l.TrimEnd('\r')));
    }

    [Theory]
    [InlineData("malformed")]
    [InlineData("missing")]
    [InlineData("unreadable")]
    public void ChapterTheTableNamesButCannotBeReadIsAFailure(string kind)
    {
        using var folder = new TempFolder();
        var table = new ChapterTableData();
        table.ChapterList.Add(new ChapterUnlockData("Chapter_A", 0));
        table.Serialize(ChapterDataHolder.ChapterTableName, folder.Path);
        // In the missing case the table still names Chapter_A but no file is written for it.
        if (kind != "missing")
        {
            // The element is never closed, so the file is malformed XML even when it can be read.
            var file = folder.Write(Path.Combine(ChapterData.Folder, "Chapter_A.xml"), "<ChapterData>");
            if (kind == "unreadable")
            {
                // Windows does not support Unix file modes, so the unreadable case ends here
                // without checking anything.
                if (OperatingSystem.IsWindows()) return;
                File.SetUnixFileMode(file, UnixFileMode.None);
                // Root reads it all the same; then it is only malformed, which the first case covers.
                try { File.ReadAllBytes(file); return; }
                catch (UnauthorizedAccessException) { }
            }
        }

        var (code, output, _) = Quietly.Run(() => Check("--content", folder.Path));

        Assert.Equal(1, code);
        var lines = output.Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // The unreadable chapter counts as one failure of its own, although no stage was checked.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("ChapterData/Chapter_A: ", lines[0]);
        Assert.Equal("0 passed, 1 failed", lines[1]);
    }

    [Fact]
    public void MissingContentFolderIsBadInput()
    {
        using var folder = new TempFolder();

        // Three kinds of bad input share exit code 2: a folder that does not exist, one that
        // exists but is empty, and an unknown option.
        Assert.Equal(2, Check("--content", folder.File("nowhere")).Code);
        Assert.Equal(2, Check("--content", folder.Path).Code);
        Assert.Equal(2, Check("--strange").Code);
    }

    /// <summary>
    /// The change works on the loaded stage itself, which is then written back over the same file.
    /// </summary>
    private static void Edit(TempFolder folder, string stage, Action<MapInfoVerB> change)
    {
        var file = folder.File(Path.Combine("Stage", stage + ".xml"));
        var info = StageXml.ReadFile(file);
        change(info);
        StageXml.WriteFile(info, file);
    }
}

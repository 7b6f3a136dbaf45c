/*
 * Exercises DurableFile.Replace on a missing file, an existing one, a write that fails and a stale
 * temporary file. Each test then reads the content back and checks that no temporary file remains.
 * xUnit builds a new instance for each test case, so no case sees another's folder.
 */
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>Every save goes through one helper: the new content whole, or the old content untouched.</summary>
public sealed class DurableFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ReplacesTheFileAndLeavesNoTemporaryFileBehind()
    {
        var file = folder.File("deep/save.json");
        DurableFile.Replace(file, "first"u8);
        DurableFile.Replace(file, "second"u8);
        Assert.Equal("second", File.ReadAllText(file));
        Assert.Equal(["save.json"], Directory.GetFiles(folder.File("deep")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The flag chooses who names the temporary file: true passes the target's name plus .tmp,
    /// false passes null and leaves the name to Replace.
    /// </summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "cut short before the rename", false },
        { "cut short before the rename", true },
        { "rename refused", false },
        { "rename refused", true },
    };

    [Theory, MemberData(nameof(Failures))]
    public void AFailedWriteKeepsTheOldContentAndLeavesNoTemporaryFile(string failure, bool namedTemp)
    {
        var file = folder.Write("save.json", "old");
        var renameRefused = failure == "rename refused";
        // A folder that is not empty cannot be renamed over; a full disk fails before the rename instead.
        var target = file;
        // Here the target is the folder "save", which must survive with its place in the listing,
        // while save.json is a neighbour that must stay as it was.
        if (renameRefused)
        {
            folder.Write("save/inside", "x");
            target = folder.File("save");
        }
        // The callback runs before the rename, so throwing from it stands for a full disk. It is
        // null when the rename itself has to fail.
        Action<string>? cut = renameRefused ? null : _ => throw new IOException("disk full");
        Assert.ThrowsAny<IOException>(() => DurableFile.Replace(target, "new"u8, namedTemp ? target + ".tmp" : null, cut));
        Assert.Equal("old", File.ReadAllText(file));
        // The listing includes folders as well as files, and is sorted because the file system
        // promises no order.
        Assert.Equal(renameRefused ? ["save", "save.json"] : ["save.json"],
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ANamedTemporaryFileLeftByACrashIsWrittenOverByTheNextSave()
    {
        var file = folder.Write("save.json", "old");
        // The leftover is 20 bytes and the new content 5, so writing over it without cutting it
        // short would leave a tail in the saved file.
        var temp = folder.Write("save.json.tmp", "half of a crashed sa");
        DurableFile.Replace(file, "newer"u8, temp);
        Assert.Equal("newer", File.ReadAllText(file));
        Assert.False(File.Exists(temp));
    }
}

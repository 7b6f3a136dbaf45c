using Brookhaul.Core;
using Brookhaul.Core.Rules;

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

    [Fact]
    public void AWriteCutShortBeforeTheRenameKeepsTheOldContent()
    {
        var file = folder.Write("save.json", "old");
        Assert.Throws<IOException>(() => DurableFile.Replace(file, "new"u8, beforeReplace: _ => throw new IOException("power cut")));
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal(["save.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void ANamedTemporaryFileIsLeftForItsOwnerToFindWhenTheWriteIsCutShort()
    {
        var file = folder.Write("save.json", "old");
        var temp = file + ".tmp";
        Assert.Throws<IOException>(() => DurableFile.Replace(file, "new"u8, temp, _ => throw new IOException("power cut")));
        Assert.Equal("old", File.ReadAllText(file));
        Assert.Equal("new", File.ReadAllText(temp));
        DurableFile.Replace(file, "newer"u8, temp);
        Assert.Equal("newer", File.ReadAllText(file));
        Assert.False(File.Exists(temp));
    }
}

/*
 * Tests SafeFile directly, then the readers of preferences, settings, solutions, stages and
 * chapters, and the log sink. The device and pipe cases share a pattern: HostileFile.Make puts the
 * odd file where the reader looks, the reader is called through HostileFile.Promptly, and the test
 * checks what it falls back to. The reason for a refusal is looked for in the exception or in
 * captured log lines.
 */
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>
/// Every file the game reads from its data folder, replaced by a link to a device or a named pipe: each read
/// comes back at once and is handled as that reader handles a damaged file.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<(Log.Level Level, string Text)> logged = [];
    private readonly IDisposable capture;

    /// <summary>
    /// Capturing starts before the test body, and each case has its own instance, so the list holds
    /// no lines from an earlier case. The lock is there because lines can arrive from another
    /// thread.
    /// </summary>
    public HostileFileTests() => capture = Log.Capture((level, text) => { lock (logged) logged.Add((level, text)); });

    public void Dispose()
    {
        capture.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Matches the reason at any log level, so it shows that a refusal was logged but not how
    /// severely.
    /// </summary>
    private bool LoggedRefusal() { lock (logged) return logged.Any(l => l.Text.Contains("not a regular file", StringComparison.Ordinal)); }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void SafeFileRefusesWithoutReading(string kind)
    {
        // Where such files cannot be made, the test returns early and passes.
        if (!HostileFile.Supported) return;
        var path = HostileFile.Make(folder.File("odd"), kind);
        var e = HostileFile.Promptly(() => Assert.Throws<RefusedFileException>(() => SafeFile.ReadAllBytes(path, 1024)));
        Assert.Contains(kind == "fifo" ? "a named pipe" : "a character device", e.Message);
    }

    /// <summary>
    /// The limit is inclusive: 10 bytes against 10 are read, 11 against 10 are refused. An empty
    /// file is valid, and the 200,000-byte rows check the same rule on larger files.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 150_000, false)]
    [InlineData(200_000, 200_000, true)]
    public void ReadsAreBoundedByTheBytesRead(int size, int limit, bool accepted)
    {
        var path = folder.File("data");
        // Byte i is i modulo 256, so byte 300 holds 44; varied content lets the comparison notice
        // misplaced data that a file of zeros would hide.
        File.WriteAllBytes(path, [.. Enumerable.Range(0, size).Select(i => (byte)i)]);
        if (accepted) Assert.Equal(File.ReadAllBytes(path), SafeFile.ReadAllBytes(path, limit));
        else Assert.Contains("too large", Assert.Throws<RefusedFileException>(() => SafeFile.ReadAllBytes(path, limit)).Message);
    }

    [Fact]
    public void ALinkToARegularFileIsFollowed()
    {
        if (!HostileFile.Supported) return;
        var target = folder.Write("target", "kept");
        // The refusal depends on what the link leads to, not on its being a link; "kept" is 4
        // bytes, well within the limit of 10.
        File.CreateSymbolicLink(folder.File("link"), target);
        Assert.Equal("kept", SafeFile.ReadAllText(folder.File("link"), 10));
    }

    [Fact]
    public void AFolderIsRefusedAsAFolder()
    {
        Directory.CreateDirectory(folder.File("dir"));
        Assert.Contains("a directory", Assert.Throws<RefusedFileException>(() => SafeFile.ReadAllBytes(folder.File("dir"), 10)).Message);
    }

    /// <summary>
    /// The odd file is either the main file or the backup, and the other one is absent. Even a
    /// refused backup alone must give Defaults rather than Fresh, the source of a folder with
    /// nothing saved.
    /// </summary>
    [Theory]
    [InlineData("device", PreferenceStore.FileName)]
    [InlineData("fifo", PreferenceStore.FileName)]
    [InlineData("device", PreferenceStore.FileName + PreferenceStore.BackupSuffix)]
    [InlineData("fifo", PreferenceStore.FileName + PreferenceStore.BackupSuffix)]
    public void PreferenceStoreStartsFromDefaultsAndStillSaves(string kind, string name)
    {
        if (!HostileFile.Supported) return;
        HostileFile.Make(folder.File(name), kind);
        using var store = HostileFile.Promptly(() => new PreferenceStore(folder.Path, ProgressSandbox.Key));
        Assert.Equal(PreferenceStore.Source.Defaults, store.LoadedFrom);
        Assert.True(LoggedRefusal());
        // The refused file must not stand in the way of the next save.
        store.SetInt("gen", 1);
        Assert.True(store.Flush());
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void SettingsFileIsIgnoredWithAWarning(string kind)
    {
        if (!HostileFile.Supported) return;
        HostileFile.Make(folder.File(PreferenceKeySetting.SettingsFileName), kind);
        // The resolved key is not checked here, only that the call returns promptly and logs the
        // refusal.
        HostileFile.Promptly(() => PreferenceKeySetting.Resolve(folder.Path, env: null));
        Assert.True(LoggedRefusal());
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void SolutionFileIsSkippedWithAWarning(string kind)
    {
        using var sandbox = new ProgressSandbox();
        if (!HostileFile.Supported) return;
        HostileFile.Make(Path.Combine(sandbox.Folder.Path, PlayerData.SolutionsFolderName, "b_1"), kind);
        // The file is put in place after the sandbox is built but before the solutions are asked
        // for, so it is this access that meets it.
        var solutions = HostileFile.Promptly(() => sandbox.Player.stageUserSolution.Keys.ToList());
        Assert.Empty(solutions);
        // The sandbox has its own list of log lines, and one line must name both the solution and
        // the reason.
        Assert.Contains(sandbox.Logged, l => l.Text.StartsWith("Error loading user solution data: b_1", StringComparison.Ordinal) && l.Text.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void StageFileIsAFormatError(string kind)
    {
        if (!HostileFile.Supported) return;
        var path = HostileFile.Make(folder.File("a_1.xml"), kind);
        // The refusal reaches the caller as a StageFormatException, the same type as for malformed
        // content, with the reason kept in Problem.
        var e = HostileFile.Promptly(() => Assert.Throws<StageFormatException>(() => StageXml.ReadFile(path)));
        Assert.Contains("not a regular file", e.Problem);
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void ChapterDocumentIsSkippedWithAWarning(string kind)
    {
        if (!HostileFile.Supported) return;
        HostileFile.Make(ContentDocuments.PathOf(folder.Path, ChapterData.Folder, "Chapter_Odd"), kind);
        Assert.Null(HostileFile.Promptly(() => ContentDocuments.TryRead<ChapterData>(folder.Path, ChapterData.Folder, "Chapter_Odd")));
        // Checked before the holder is used, so the logged refusal can only come from TryRead.
        Assert.True(LoggedRefusal());
        var holder = new ChapterDataHolder(folder.Path);
        // The second way to the same document takes folder and name as one path and reports
        // failure by returning false.
        Assert.False(HostileFile.Promptly(() => holder.TryGetXmlReader($"{ChapterData.Folder}/Chapter_Odd", out _)));
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void LogFileIsRefusedAndLoggingCarriesOn(string kind)
    {
        if (!HostileFile.Supported) return;
        HostileFile.Make(folder.File(FileLogSink.FileName), kind);
        using var sink = HostileFile.Promptly(() => new FileLogSink(folder.Path));
        // There is nothing to assert: the test passes if neither opening the sink nor writing to
        // it throws or hangs.
        HostileFile.Promptly(() => sink.Write(Log.Level.Warning, "still here"));
    }
}

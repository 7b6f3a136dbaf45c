/*
 * Runs the built game on a prepared data folder with a script that places something in the editor,
 * leaves for the lobby and opens the editor again. The proof is the line the game prints when it
 * restores the unsaved board.
 */
using Xunit.Abstractions;

namespace Brookhaul.Game.Tests.Editor;

/// <summary>The built game's editor left for the lobby with unsaved work: it opens on that board again.</summary>
public sealed class EditorKeepsBoardWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-editor-keep-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void UnsavedWorkLeftForTheLobbyIsThereWhenTheEditorOpensAgain()
    {
        var data = Path.Combine(dir, "played");
        // With the first stage cleared the game starts in the lobby, which the script waits for
        // first; a fresh folder would open the stage instead.
        Brookhaul.Game.Tests.App.StartupWindowTests.PrepareFirstStageCleared(data);
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, """
            wait-lobby
            frames 30
            tap lobby-editor
            wait-editor
            frames 5
            key D1
            move 1 1
            click
            frames 5
            tap ed-lobby
            wait-lobby
            frames 30
            tap lobby-editor
            wait-editor
            frames 10
            quit
            """);
        // The outer limit is longer than the game's own 90 seconds, leaving it time to end by
        // itself.
        var r = GameProcess.Run(["--input-script", script, "--seconds", "90", "--data-dir", data], timeoutSeconds: 150);
        output.WriteLine(r.Stdout);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("gave up", r.Stdout);
        Assert.Contains("editor: the board as it was left", r.Stdout);
    }
}

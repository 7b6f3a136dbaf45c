using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Run;

/// <summary>
/// What crosses scene changes in one run besides progress: the stage handed to the next stage scene, the
/// game and speed modes, the editor's test play request and its result. The run owns
/// one (<see cref="RunContext.Play"/>) and hands it to the scenes.
/// </summary>
public sealed class PlayState
{
    /// <summary>The stage the next stage scene plays; the lobby, the next-stage button and the start-up set it.</summary>
    public StageRequest Stage = StageRequest.None;
    public GlobalVariables.GameMode GameMode = GlobalVariables.GameMode.RealGame;
    public GlobalVariables.TruckSpeedMode SpeedMode = GlobalVariables.TruckSpeedMode.Slow;
    /// <summary>Every road edit plays its result at once; there is no play button.</summary>
    public bool IsImmediateMode;

    /// <summary>The board the editor hands to test play (editor mode); the editor takes it back when the play ends.</summary>
    public TestPlayRequest? TestPlay;
    /// <summary>What the test play gives back to the editor: set when the board was cleared.</summary>
    public TestPlayResult? TestPlayResult;

    /// <summary>The board the editor was left with for the lobby: it opens on it again, so leaving loses no work.</summary>
    public TestPlayRequest? KeptEditorBoard;

    /// <summary>Roads left unfinished in this run, by stage name: each road's joins, laid again when the stage reopens.</summary>
    public readonly Dictionary<string, List<(GridPos A, GridPos B)>> UnfinishedRoads = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Hands the editor's board to the stage scene about to be loaded, to be played in editor mode.</summary>
    public void HandToTestPlay(TestPlayRequest request)
    {
        TestPlay = request;
        TestPlayResult = null;
        GameMode = GlobalVariables.GameMode.Editor;
    }

    /// <summary>The editor takes its board back, with what the play gave back; the next stages are played as a real game.</summary>
    public (TestPlayRequest? Request, TestPlayResult? Result) TakeTestPlayBack()
    {
        var back = (TestPlay, TestPlayResult);
        TestPlay = null;
        TestPlayResult = null;
        GameMode = GlobalVariables.GameMode.RealGame;
        return back;
    }

    /// <summary>Makes stage <paramref name="stage"/> of <paramref name="chapterName"/> the next stage scene's, played as a real game.</summary>
    public void SelectStage(string chapterName, int stage, bool fromLobby = false, bool firstTitle = false)
    {
        Stage = new StageRequest(chapterName, stage, fromLobby, firstTitle);
        GameMode = GlobalVariables.GameMode.RealGame;
    }

    /// <summary>
    /// Hands the stage request to the stage scene that is starting. Its first-title mark is used once: a
    /// later scene given the same request does not show the title again.
    /// </summary>
    public StageRequest TakeStage()
    {
        var request = Stage;
        if (request.FirstTitle) Stage = request with { FirstTitle = false };
        return request;
    }
}

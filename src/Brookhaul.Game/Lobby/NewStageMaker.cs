using Brookhaul.Content;
using Brookhaul.Core;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// Makes a generated stage on a worker while the frame loop only polls: its progress, a cancel, and once it is
/// made the stage file written among the player's own stages, where the editor and sharing find it.
/// </summary>
internal sealed class NewStageMaker(string stageFolder, Func<NewStage> generator) : IDisposable
{
    public enum Phase { Idle, Making, Made, Failed, Cancelled }

    private CancellationTokenSource? cancel;
    private Task<(NewStageResult? Made, string? File, string? Problem)>? work;
    private double fraction;

    public Phase State { get; private set; } = Phase.Idle;
    /// <summary>The code being made or last made.</summary>
    public StageCode? Code { get; private set; }
    /// <summary>The stage made, once <see cref="State"/> is <see cref="Phase.Made"/>.</summary>
    public NewStageResult? Result { get; private set; }
    /// <summary>Why the last making failed, in words.</summary>
    public string? Problem { get; private set; }
    /// <summary>The stage's name among the player's stages, once made.</summary>
    public string? StageName { get; private set; }

    public double Fraction => Volatile.Read(ref fraction);

    /// <summary>Starts making the code's stage; a making already under way is cancelled first.</summary>
    public void Start(StageCode code)
    {
        Cancel();
        Code = code;
        Result = null;
        Problem = null;
        StageName = null;
        Volatile.Write(ref fraction, 0);
        State = Phase.Making;
        var source = cancel = new CancellationTokenSource();
        var progress = new Progress(this);
        work = Task.Run(() => Make(code, progress, source.Token), source.Token);
    }

    /// <summary>Stops a making under way; the worker ends at its next candidate.</summary>
    public void Cancel()
    {
        if (State != Phase.Making) return;
        cancel?.Cancel();
        State = Phase.Cancelled;
        work = null;
    }

    /// <summary>Called once a frame: takes the worker's outcome when it is there. True on the frame the stage is made.</summary>
    public bool Poll()
    {
        if (State != Phase.Making || work is not { IsCompleted: true } done) return false;
        work = null;
        if (done.IsCanceled) { State = Phase.Cancelled; return false; }
        if (done.IsFaulted)
        {
            State = Phase.Failed;
            Problem = "the stage could not be made: " + done.Exception!.GetBaseException().Message;
            Log.Error(Problem);
            return false;
        }
        var (made, file, problem) = done.Result;
        if (made == null || file == null)
        {
            State = Phase.Failed;
            Problem = problem;
            return false;
        }
        Result = made;
        StageName = made.Info.StageName;
        State = Phase.Made;
        return true;
    }

    private (NewStageResult?, string?, string?) Make(StageCode code, IProgress<NewStageProgress> progress, CancellationToken token)
    {
        var made = generator().Make(code, progress, token);
        if (made == null) return (null, null, "no stage could be made for this code; try another seed or fewer mechanics");
        string file = Path.Combine(stageFolder, made.Info.StageName + ".xml");
        try
        {
            StageXml.WriteFile(made.Info, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StageFormatException)
        {
            return (null, null, "the stage could not be saved: " + e.Message);
        }
        return (made, file, null);
    }

    public void Dispose()
    {
        Cancel();
        cancel?.Dispose();
    }

    // Reports straight into a field: the frame loop reads it, and no report is posted to a context.
    private sealed class Progress(NewStageMaker owner) : IProgress<NewStageProgress>
    {
        public void Report(NewStageProgress value) => Volatile.Write(ref owner.fraction, value.Fraction);
    }
}

using Brookhaul.Core;

namespace Brookhaul.Core.Tests.Stage;

/// <summary>
/// A run of its own over fresh saved and shipped stage folders, removed afterwards. With <c>current</c> it is
/// the run in use while it lives, for code that reaches the run through its static façades.
/// </summary>
public sealed class StageFolderRun : IDisposable
{
    public TempFolder Data { get; } = new();
    public TempFolder Shipped { get; } = new();
    public RunContext Run { get; }
    private readonly IDisposable? scope;

    public StageFolderRun(bool current = true)
    {
        Run = new RunContext { DataFolder = Data.Path, StageFolder = Data.Path, ShippedStageFolder = Shipped.Path };
        if (current) scope = Run.Use();
    }

    public void Dispose()
    {
        scope?.Dispose();
        Run.Dispose();
        Data.Dispose();
        Shipped.Dispose();
    }
}

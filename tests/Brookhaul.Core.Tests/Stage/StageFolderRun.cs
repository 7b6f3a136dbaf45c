using Brookhaul.Core;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Stage;

/// <summary>
/// A run of its own over fresh saved and shipped stage folders, removed afterwards.
/// </summary>
public sealed class StageFolderRun : IDisposable
{
    public TempFolder Data { get; } = new();
    public TempFolder Shipped { get; } = new();
    public RunContext Run { get; }
    public StageFolderRun()
    {
        Run = new RunContext { DataFolder = Data.Path, StageFolder = Data.Path, ShippedStageFolder = Shipped.Path };
    }

    public void Dispose()
    {
        Run.Dispose();
        Data.Dispose();
        Shipped.Dispose();
    }
}

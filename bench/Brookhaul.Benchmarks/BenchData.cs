using Brookhaul.Core;

namespace Brookhaul.Benchmarks;

/// <summary>
/// A data folder of the bench's own, in the temporary folder, current for as long as it lives: a benchmark
/// never reads or writes the player's progress, preferences or logs. Deleted when disposed.
/// </summary>
public sealed class BenchData : IDisposable
{
    private readonly RunContext context;
    private readonly IDisposable scope;

    public BenchData()
    {
        Folder = Directory.CreateTempSubdirectory("brookhaul-bench-").FullName;
        context = new RunContext { DataFolder = Folder };
        scope = context.Use();
    }

    public string Folder { get; }

    public void Dispose()
    {
        scope.Dispose();
        context.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

using Brookhaul.Core.Run;

namespace Brookhaul.Benchmarks;

/// <summary>
/// A data folder of the bench's own, in the temporary folder, and a run on it for whatever the bench builds: a
/// benchmark never reads or writes the player's progress, preferences or logs. Deleted when disposed.
/// </summary>
public sealed class BenchData : IDisposable
{

    public BenchData()
    {
        Folder = Directory.CreateTempSubdirectory("brookhaul-bench-").FullName;
        Run = new RunContext { DataFolder = Folder };
    }

    public string Folder { get; }

    /// <summary>The run over <see cref="Folder"/>, handed to what the bench builds.</summary>
    public RunContext Run { get; }

    public void Dispose()
    {
        Run.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

using System.Runtime.CompilerServices;

namespace Brookhaul.Core.Tests;

/// <summary>
/// Many tests wait for a worker's answer in a blocking loop while hundreds run at once. Without spare pool
/// threads the workers (a loopback server, a client's continuation) queue behind the waiters and miss their
/// time limits, so the pool starts wide.
/// </summary>
internal static class TestThreads
{
#pragma warning disable CA2255 // a test assembly is the program here, not a library others load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void StartWide()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}

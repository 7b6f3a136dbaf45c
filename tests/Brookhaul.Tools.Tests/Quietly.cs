namespace Brookhaul.Tools.Tests;

/// <summary>
/// Content work drives roads with their records on, and a switch turn has no record, which is logged; such work
/// runs under the shared log lock so it never spills into another test's captured log.
/// </summary>
internal static class Quietly
{
    public static T Run<T>(Func<T> work)
    {
        T result = default!;
        RecordLog.Quiet(() => result = work());
        return result;
    }

    public static void Run(Action work) => RecordLog.Quiet(work);
}

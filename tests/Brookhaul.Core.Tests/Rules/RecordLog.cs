/// <summary>Runs code with the log captured; tests that touch the process-wide log share one collection.</summary>
internal static class RecordLog
{
    private static readonly object Gate = new();

    public static List<string> Capture(Action action)
    {
        var lines = new List<string>();
        lock (Gate)
        {
            var old = Log.Sink;
            Log.Sink = (_, text) => lines.Add(text);
            try
            {
                action();
            }
            finally
            {
                Log.Sink = old;
            }
        }
        return lines;
    }

    public static void Quiet(Action action) => Capture(action);
}

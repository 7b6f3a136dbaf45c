using System.Diagnostics;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>
/// Entry point of the test assembly when a test starts it as a child process. The test runner never calls it.
/// </summary>
public static class ChildProcessEntry
{
    public const string SaveLoopVerb = "save-loop";
    public const string RecoverSaveVerb = "recover-save";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoopVerb) return SaveLoop(args[1]);
        if (args.Length == 2 && args[0] == RecoverSaveVerb) return RecoverSave(args[1]);
        Console.Error.WriteLine("usage: " + SaveLoopVerb + "|" + RecoverSaveVerb + " FOLDER");
        return 2;
    }

    /// <summary>Saves a rising counter with a payload made from it, as fast as it can, until killed.</summary>
    private static int SaveLoop(string folder)
    {
        var key = PreferenceKeySetting.Resolve(folder);
        if (key == null) return 3;
        using var store = new PreferenceStore(folder, key);
        var n = store.GetInt(SaveLoopKeys.Counter);
        Console.Out.WriteLine("ready " + n);
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt(SaveLoopKeys.Counter, n);
            store.SetString(SaveLoopKeys.Payload, SaveLoopKeys.PayloadFor(n));
            if (!store.Flush()) return 4;
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Opens a store that recovers from its backup, saves the next counter once, says so, and waits to be killed.
    /// </summary>
    private static int RecoverSave(string folder)
    {
        var key = PreferenceKeySetting.Resolve(folder);
        if (key == null) return 3;
        using var store = new PreferenceStore(folder, key);
        var n = store.GetInt(SaveLoopKeys.Counter);
        Console.Out.WriteLine($"ready {store.LoadedFrom} {n}");
        Console.Out.Flush();
        n++;
        store.SetInt(SaveLoopKeys.Counter, n);
        store.SetString(SaveLoopKeys.Payload, SaveLoopKeys.PayloadFor(n));
        if (!store.Flush()) return 4;
        Console.Out.WriteLine(n);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Starts this assembly as a child with the given arguments and environment.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProcessEntry).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in environment) info.Environment[k] = v;
        return Process.Start(info) ?? throw new InvalidOperationException("child did not start");
    }
}

public static class SaveLoopKeys
{
    public const string Counter = "counter";
    public const string Payload = "payload";

    // Big enough that a save takes a while, so kills land inside one.
    public static string PayloadFor(int n) => string.Concat(Enumerable.Repeat(n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", 8000));
}

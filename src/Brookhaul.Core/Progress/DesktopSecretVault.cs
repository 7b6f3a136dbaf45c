using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Secrets in the desktop's secret service, through its command-line client (secret-tool), each under the
/// game's name, this installation's data folder and the secret's name. Values are read once and then held in
/// memory; every call of the tool has a time limit, and a value goes to it on its input, never on a command line.
/// </summary>
public sealed class DesktopSecretVault : ISecretVault
{
    public const string ToolName = "secret-tool";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);
    private const int MaxValueChars = 8 * 1024;

    private readonly string tool;
    private readonly string installation;
    private readonly object gate = new();
    private readonly Dictionary<string, string?> cache = new(StringComparer.Ordinal);

    public DesktopSecretVault(string tool, string dataFolder)
    {
        this.tool = tool;
        // The folder names the installation without putting its path in the keyring.
        installation = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..32].ToLowerInvariant();
    }

    public string Where => "the desktop's secret service";

    /// <summary>The vault when the tool is on the path and the service answers; none otherwise (the file vault is used).</summary>
    public static DesktopSecretVault? TryOpen(string dataFolder, string? path = null)
    {
        var tool = Find(path ?? Environment.GetEnvironmentVariable("PATH") ?? "");
        if (tool == null) return null;
        var vault = new DesktopSecretVault(tool, dataFolder);
        // The tool says "not found" and "no service" alike: only a value kept and read back shows the service works.
        var probe = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        bool works = vault.Run(probe, "store", "--label=Brookhaul probe", "application", "brookhaul", "installation", vault.installation, "name", "probe").Code == 0
            && vault.Uncached("probe") == probe;
        vault.Delete("probe");
        if (works) return vault;
        Log.Info("secrets: the desktop's secret service does not answer; a file of this installation keeps them");
        return null;
    }

    private static string? Find(string path)
    {
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, ToolName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private string? Uncached(string name)
    {
        lock (gate) cache.Remove(name);
        return Get(name);
    }

    public string? Get(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var known)) return known;
            var (code, output) = Run(null, "lookup", "application", "brookhaul", "installation", installation, "name", name);
            var value = code == 0 && output.Length > 0 ? output : null;
            cache[name] = value;
            return value;
        }
    }

    public bool Set(string name, string value)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var known) && known == value) return true;
            var (code, _) = Run(value, "store", "--label=Brookhaul " + name, "application", "brookhaul", "installation", installation, "name", name);
            if (code != 0)
            {
                Log.Error("secrets: the desktop's secret service did not keep a secret (exit " + code + ")");
                return false;
            }
            cache[name] = value;
            return true;
        }
    }

    public void Delete(string name)
    {
        lock (gate)
        {
            Run(null, "clear", "application", "brookhaul", "installation", installation, "name", name);
            cache[name] = null;
        }
    }

    /// <summary>The tool's exit code (-1 when it could not be run or ran over its time) and its first output line.</summary>
    private (int Code, string Output) Run(string? input, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null) return (-1, "");
            if (input != null) process.StandardInput.Write(input);
            process.StandardInput.Close();
            var read = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                return (-1, "");
            }
            var text = read.Wait(Limit) ? read.Result : "";
            if (text.Length > MaxValueChars) return (-1, "");
            return (process.ExitCode, text.TrimEnd('\n', '\r'));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return (-1, "");
        }
    }
}

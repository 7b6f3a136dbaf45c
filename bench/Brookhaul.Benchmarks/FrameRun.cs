using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Brookhaul.Engine;
using Brookhaul.Engine.Backend;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Benchmarks;

/// <summary>
/// The frame in a real window, measured against two yardsticks run in the same stretch of time: an empty
/// frame (clear and present only, the floor software GL sets) and a stand-in of 64 separately drawn lit
/// blocks with text. Each is its own process, one after the other, round after round, so that the shared
/// machine's load falls on all three alike; the report gives each one's median over the rounds.
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench/Brookhaul.Benchmarks -- --frame [STAGE] [--rounds N] [--seconds S] [--measure-from S] [--demo] [--game PATH] [--baseline PATH]</c>.
/// </summary>
public static partial class FrameRun
{
    public static int Drive(string[] args)
    {
        string stage = "begin_2";
        int rounds = 3;
        string seconds = "10";
        // Start-up (music being synthesised on other cores, the JIT's second pass) is not what a frame costs.
        string measureFrom = "4";
        bool demo = false;
        string? gameOverride = null;
        string? baseline = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = args[++i];
            else if (args[i] == "--measure-from" && i + 1 < args.Length) measureFrom = args[++i];
            else if (args[i] == "--demo") demo = true;
            else if (args[i] == "--game" && i + 1 < args.Length) gameOverride = args[++i];
            // A second build (say, the one being improved on) measured on the same stage in the same rounds.
            else if (args[i] == "--baseline" && i + 1 < args.Length) baseline = args[++i];
            else stage = args[i];
        }
        var self = typeof(FrameRun).Assembly.Location;
        // Another build of the game (say, an older one) can be measured against the same yardsticks.
        var game = gameOverride ?? Path.Combine(Path.GetDirectoryName(self)!, "Brookhaul.dll");
        // A data folder of the run's own, so no player's progress is read or written and runs do not share one.
        using var benchData = new BenchData();
        var data = benchData.Folder;
        string[] StageArgs(string build) => demo
            ? new[] { build, "--stage", stage, "--demo", "--seconds", seconds, "--measure-from", measureFrom, "--data-dir", data }
            : new[] { build, "--stage", stage, "--seconds", seconds, "--measure-from", measureFrom, "--data-dir", data };
        var runList = new List<(string Name, string[] Args)>
        {
            ("empty", new[] { self, "--frame-child", "empty", seconds, measureFrom }),
            ("stand-in", new[] { self, "--frame-child", "standin", seconds, measureFrom }),
            ($"stage {stage}{(demo ? " (demo)" : "")}", StageArgs(game)),
        };
        if (baseline != null) runList.Add(($"baseline {stage}{(demo ? " (demo)" : "")}", StageArgs(baseline)));
        var runs = runList.ToArray();
        var results = runs.Select(_ => new List<Result>()).ToArray();
        Console.WriteLine($"load average before: {LoadAverage()}");
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < runs.Length; k++)
            {
                var res = RunChild(runs[k].Args);
                if (res == null) { Console.Error.WriteLine($"{runs[k].Name}: no frame summary"); return 1; }
                results[k].Add(res);
                Console.WriteLine($"  round {r + 1} {runs[k].Name}: {res.Line}");
            }
        Console.WriteLine($"load average after: {LoadAverage()}");
        for (int k = 0; k < runs.Length; k++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{runs[k].Name,-24} median frame work {Median(results[k], x => x.Mean):0.00} ms (present {Median(results[k], x => x.Present):0.00} ms), " +
                $"{Median(results[k], x => x.MeshDraws):0} mesh draws, {Median(results[k], x => x.Triangles):0} triangles"));
        return 0;
    }

    private sealed record Result(string Line, double Mean, double Present, double MeshDraws, double Triangles);

    private static double Median(List<Result> list, Func<Result, double> pick)
    {
        var v = list.Select(pick).OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v[v.Length / 2];
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    private static Result? RunChild(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var mean = MeanRx().Match(output);
        if (!mean.Success) return null;
        var present = PresentRx().Match(output);
        var counts = CountsRx().Match(output);
        double D(Match m, int g) => m.Success ? double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) : 0;
        return new Result(mean.Value + (counts.Success ? $", {counts.Value}" : ""), D(mean, 1), D(present, 1), D(counts, 1), D(counts, 2));
    }

    [GeneratedRegex(@"frame work mean ([0-9.]+) ms")]
    private static partial Regex MeanRx();

    [GeneratedRegex(@"present ([0-9.]+) ms")]
    private static partial Regex PresentRx();

    [GeneratedRegex(@"([0-9.]+) mesh draws \(max \d+, [0-9.]+ see-through\), ([0-9]+) triangles")]
    private static partial Regex CountsRx();

    /// <summary>One yardstick in its own window: "empty" or "standin", for the given seconds.</summary>
    public static int Child(string[] args)
    {
        bool standIn = args.Length > 1 && args[1] == "standin";
        float seconds = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 10f;
        float measureFrom = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 0f;
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.AdviceFor()); return 3; }
        using var quiet = Log.Capture(static (_, _) => { });
        var host = new GameHost(new SilentLog());
        var stats = new FrameStats { MeasureFromSeconds = measureFrom };
        int code = DesktopRunner.Run(host, new DesktopOptions { StopAfterSeconds = seconds }, h =>
        {
            h.Scenes.Register("Yardstick", () => new Yardstick(standIn));
            h.Scenes.Load("Yardstick");
        }, stats);
        Console.WriteLine($"Brookhaul: {stats.Summary()}");
        return code;
    }

    private sealed class Yardstick : Scene
    {
        private readonly bool blocks;

        public Yardstick(bool blocks)
        {
            this.blocks = blocks;
            ClearColor = new Color32(58, 150, 196);
        }

        protected override void Start()
        {
            Camera.SetOrbit(Vector3.Zero, 55f, 0f, 600f);
            Camera.OrthographicSize = 220f;
            if (!blocks) return;
            var b = new MeshBuilder();
            b.BevelBox(new Vector3(-15.5f, -12, -15.5f), new Vector3(15.5f, 0, 15.5f), 1.1f, new Color32(200, 170, 110), new Color32(120, 196, 84));
            var block = b.Build();
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 9; x++)
                {
                    var n = Root.AddChild("Block");
                    n.LocalPosition = new Vector3(32 * (x - 4f), 0, 32 * (y - 4f));
                    // Each its own draw, as a plain program would draw them: the engine would merge still ones.
                    var r = n.AddComponent<MeshRenderer>();
                    r.Mesh = block;
                    r.Separate = true;
                }
        }

        protected override void OnGui(UiContext ui)
        {
            if (!blocks) return;
            ui.Panel(new UiRect(440, 14, 400, 60));
            ui.Label(new UiRect(440, 14, 400, 60), "Stand-in 9 x 9", 34);
            ui.Label(new UiRect(20, 640, 1240, 30), "A board of separately drawn lit blocks", 18);
            ui.Label(new UiRect(20, 680, 1240, 30), "with three lines of text", 18);
        }
    }
}

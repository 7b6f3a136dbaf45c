using System.Diagnostics;
using System.Globalization;
using Brookhaul.Content;

namespace Brookhaul.Benchmarks;

/// <summary>
/// Time to make a new stage, per board size and difficulty, over a run of seeds: p50 and p95 with the machine's
/// load average before and after, and how many seeds gave a stage, and one in the band. One stage at a time.
///   dotnet run -c Release --project bench/Brookhaul.Benchmarks -- --generation [--seeds 50] [--sizes 4-10]
///     [--difficulties gentle,fair,hard,fiendish] [--mechanics ice,tunnel|mixed]
/// "mixed" (the default) takes the mechanics from the seed: none, each single one, and ice with tunnels in turn.
/// The stage's candidates are tried on every core, as the game's worker does.
/// </summary>
public static class GenerationRun
{
    private static readonly StageMechanics[] Mixed =
    {
        StageMechanics.None, StageMechanics.Ice, StageMechanics.Trampoline, StageMechanics.Boil, StageMechanics.Curve,
        StageMechanics.Colours, StageMechanics.Tunnel, StageMechanics.Oasis, StageMechanics.Ice | StageMechanics.Tunnel,
    };

    public static int Drive(string[] args)
    {
        int seeds = int.Parse(Option(args, "--seeds", "50"), CultureInfo.InvariantCulture);
        var sizes = Option(args, "--sizes", "4-10").Split('-');
        int from = int.Parse(sizes[0], CultureInfo.InvariantCulture), to = int.Parse(sizes[^1], CultureInfo.InvariantCulture);
        var bands = new List<StageDifficulty>();
        foreach (var name in Option(args, "--difficulties", "gentle,fair,hard,fiendish").Split(','))
            bands.Add(StageDifficulties.Parse(name) ?? throw new ArgumentException($"no difficulty {name}"));
        string mechanicsText = Option(args, "--mechanics", "mixed");
        StageMechanics? fixedSet = mechanicsText == "mixed" ? null : StageMechanicNames.Parse(mechanicsText, out var problem)
            ?? throw new ArgumentException(problem);

        Console.WriteLine($"mechanics {mechanicsText}, {seeds} seeds each, {Environment.ProcessorCount} cores, one stage at a time, its candidates on every core");
        Console.WriteLine("size   difficulty    p50 s    p95 s    max s  made  in-band  load before/after");
        var maker = new NewStage();
        foreach (var band in bands)
            for (int side = from; side <= to; side++)
            {
                var load = LoadAverage();
                var times = new List<double>();
                int made = 0, inBand = 0;
                var (lowest, highest) = StageDifficulties.Grades(band);
                for (int s = 0; s < seeds; s++)
                {
                    var mechanics = fixedSet ?? Mixed[s % Mixed.Length];
                    // Tunnels need a larger board than the smallest; there the mix goes without them.
                    if (StageCode.Problem(side, side, mechanics) != null) mechanics &= ~StageMechanics.Tunnel;
                    var code = new StageCode(side, side, mechanics, band, (uint)(1000 + s));
                    long start = Stopwatch.GetTimestamp();
                    var result = Quiet(() => maker.Make(code));
                    times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
                    if (result == null) continue;
                    made++;
                    if (result.Grade.Grade >= lowest && result.Grade.Grade <= highest) inBand++;
                }
                times.Sort();
                Console.WriteLine(FormattableString.Invariant(
                    $"{side}x{side,-3} {StageDifficulties.Name(band),-10} {Percentile(times, 50),7:0.00}  {Percentile(times, 95),7:0.00}  {times[^1],7:0.00}  {made,4}  {inBand,7}  {load} / {LoadAverage()}"));
            }
        return 0;
    }

    // The drives the generator makes log switch turns they have no record for; the figures are the point here.
    private static T Quiet<T>(Func<T> run)
    {
        using (Brookhaul.Core.Log.Capture(static (_, _) => { }))
            return run();
    }

    private static double Percentile(List<double> sorted, int p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1)];

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}

/*
 * Makes stages from stage codes with NewStage and holds them to the audit, the road search and the
 * grader, then shows that the bytes follow from the code alone, whatever the worker count or the
 * load on the machine. Make is the common path: it turns a code into a result and fails the test
 * on null, so callers read Info and Grade directly. The fifty-code test goes round it to compare
 * two whole runs, one of them while BusyCores holds the processors. The last tests cover
 * cancelling through a progress report and refusing a code of another version.
 */
using Brookhaul.Content;
using Brookhaul.Core.Board;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

public class NewStageTests
{
    private static NewStageResult Make(StageCode code, int workers = 0)
    {
        // Zero leaves Workers at the maker's own default; a positive count is set before Make
        // runs.
        var maker = workers > 0 ? new NewStage { Workers = workers } : new NewStage();
        var made = Quietly.Run(() => maker.Make(code));
        Assert.NotNull(made);
        return made!;
    }

    public static TheoryData<StageCode> Codes() => new()
    {
        new StageCode(4, 4, StageMechanics.None, StageDifficulty.Gentle, 1),
        new StageCode(6, 6, StageMechanics.Ice | StageMechanics.Tunnel, StageDifficulty.Fair, 2),
        new StageCode(5, 5, StageMechanics.Boil, StageDifficulty.Hard, 3),
        new StageCode(5, 6, StageMechanics.Colours, StageDifficulty.Fair, 4),
        new StageCode(5, 5, StageMechanics.Trampoline | StageMechanics.Ice, StageDifficulty.Fiendish, 5),
        new StageCode(6, 6, StageMechanics.Oasis, StageDifficulty.Fair, 6),
        new StageCode(6, 6, StageMechanics.Curve, StageDifficulty.Gentle, 7),
        new StageCode(8, 8, StageMechanics.Tunnel, StageDifficulty.Fiendish, 8),
    };

    [Theory, MemberData(nameof(Codes))]
    public void NewStageKeepsEveryRuleOfTheShippedStages(StageCode code)
    {
        var made = Make(code);
        var info = made.Info;
        var audit = Quietly.Run(() => StageAudit.Of(info));

        Assert.Equal((code.Width, code.Height), (info.MapWidth, info.MapHeight));
        Assert.Equal(NewStage.Name(code), info.StageName);
        Assert.True(StageNames.IsPlain(info.StageName));
        var map = new TileMap();
        map.Load(info);
        Assert.True(map.CanBeCleared());
        // The flag matters as much as the count: one road from a search that broke off would not
        // show that it is the only one.
        Assert.Equal((1, true), (audit.Roads, audit.RoadsComplete));
        Assert.Empty(audit.IdlePieces);
        Assert.Empty(audit.IdleDecoys);
        Assert.Empty(audit.FlatJumps);
        Assert.False(audit.Corridor);
        Assert.False(audit.FewDryRoads);
        Assert.InRange(audit.ObstaclePercent, 0, StageGenerator.MaxObstaclePercent);
        Assert.InRange(audit.OffRoadPercent, 0, StageGenerator.MaxOffRoadPercent);
        Assert.True(StageSymmetry.ClearsInEveryTurn(info));
        var recipe = NewStage.Recipe(code);
        // Masking with Required lets a road use more than the recipe asks. If Ice and Tunnel are
        // required, a road using both and a curve passes, while one using only ice fails.
        Assert.Equal(recipe.Required, Quietly.Run(() => RoadTrace.Of(info, info.SolutionList!)).Used & recipe.Required);
        // Grading the finished map again must give the grade the maker returned, so the two cannot
        // drift apart.
        Assert.Equal(made.Grade, Quietly.Run(() => StageGrader.Grade(info)));
    }

    [Fact]
    public void ReachableBandsGiveAStageInTheBand()
    {
        foreach (var code in new[]
        {
            new StageCode(5, 5, StageMechanics.None, StageDifficulty.Gentle, 11),
            new StageCode(6, 6, StageMechanics.Ice, StageDifficulty.Fair, 12),
            new StageCode(5, 5, StageMechanics.Boil, StageDifficulty.Hard, 13),
            new StageCode(7, 7, StageMechanics.Tunnel, StageDifficulty.Fiendish, 14),
        })
        {
            var (lowest, highest) = StageDifficulties.Grades(code.Difficulty);
            // Both ends count as inside the band.
            Assert.InRange(Make(code).Grade.Grade, lowest, highest);
        }
    }

    [Fact]
    public void CodeMakesTheSameFileOnOneThreadAsOnAll()
    {
        var code = new StageCode(6, 5, StageMechanics.Trampoline, StageDifficulty.Fair, 99);

        Assert.Equal(StageXml.ToBytes(Make(code, workers: 1).Info), StageXml.ToBytes(Make(code, workers: Environment.ProcessorCount).Info));
    }

    [Fact]
    public void FiftyCodesMakeTheSameFilesOnABusyMachineAsOnAnIdleOne()
    {
        var mechanics = new[]
        {
            StageMechanics.None, StageMechanics.Ice, StageMechanics.Trampoline, StageMechanics.Boil, StageMechanics.Curve,
            StageMechanics.Colours, StageMechanics.Tunnel, StageMechanics.Oasis, StageMechanics.Ice | StageMechanics.Tunnel,
        };
        var codes = new List<StageCode>();
        // Sizes repeat every 6 codes, mechanics every 9 and difficulties every 4, so a combination
        // returns only after 36. At i = 10 the board is 6 wide and 5 + 10 / 3 % 2 = 6 high, with
        // mechanic 1 (Ice), difficulty 2 and last argument 7010.
        for (int i = 0; i < 50; i++)
            codes.Add(new StageCode(5 + i % 3, 5 + i / 3 % 2, mechanics[i % mechanics.Length], (StageDifficulty)(i % 4), (uint)(7000 + i)));

        // The idle pass has to come first, before the spinning threads exist.
        var idle = codes.ConvertAll(Files);
        List<byte[]?> busy;
        // Leaving the using statement stops and joins the threads, so the load covers just the
        // second pass.
        using (var load = new BusyCores())
            busy = codes.ConvertAll(Files);

        // A null in either pass fails as well, so two runs that both make nothing do not count as
        // equal. The message names the code.
        for (int i = 0; i < codes.Count; i++) Assert.True(idle[i] is not null && busy[i] is not null && idle[i]!.SequenceEqual(busy[i]!), codes[i].ToString());

        // Returns null where Make would assert, which leaves the failure to the loop that can name
        // the code.
        static byte[]? Files(StageCode code) => Quietly.Run(() => new NewStage().Make(code)) is { } made ? StageXml.ToBytes(made.Info) : null;
    }

    [Fact]
    public void MakingReportsProgressAndStopsWhenCancelled()
    {
        var code = new StageCode(9, 9, StageMechanics.Ice, StageDifficulty.Gentle, 5);
        var seen = new List<NewStageProgress>();
        using var cancel = new CancellationTokenSource();
        var progress = new Reported(p =>
        {
            // Report runs on whichever thread calls it, so the list is locked while it grows.
            lock (seen) seen.Add(p);
            cancel.Cancel();
        });

        // ThrowsAny also accepts derived types such as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => Quietly.Run(() => new NewStage().Make(code, progress, cancel.Token)));
        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.InRange(p.Fraction, 0, 1));
        // The first report must come before the whole budget is spent, or the cancel would have
        // nothing left to cut short.
        Assert.True(seen[0].Tried < NewStage.Budget(code));
    }

    [Fact]
    public void CodeOfAnotherVersionIsNotMade()
    {
        var code = new StageCode(6, 6, StageMechanics.None, StageDifficulty.Fair, 1) { Version = StageCode.CurrentVersion + 1 };

        // Throws wants exactly ArgumentException, not a derived type, and the message must contain
        // "version" in lower case.
        Assert.Contains("version", Assert.Throws<ArgumentException>(() => new NewStage().Make(code)).Message);
    }

    // Reports straight away on the caller's thread, unlike Progress<T>, which posts to a context.
    private sealed class Reported(Action<NewStageProgress> report) : IProgress<NewStageProgress>
    {
        public void Report(NewStageProgress value) => report(value);
    }

    /// <summary>A thread spinning on every core until disposed.</summary>
    private sealed class BusyCores : IDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly List<Thread> threads = new();

        public BusyCores()
        {
            for (int i = 0; i < Environment.ProcessorCount; i++)
            {
                var token = stop.Token;
                // Above-normal priority puts the spinners ahead of threads at normal priority, and
                // background threads cannot keep the process alive.
                var thread = new Thread(() =>
                {
                    // Repeating Sqrt(x + 1) settles near 1.618, so x stays finite however long the
                    // loop spins.
                    double x = 1;
                    while (!token.IsCancellationRequested) x = Math.Sqrt(x + 1);
                    // Using x after the loop keeps its arithmetic from being dropped as unused.
                    GC.KeepAlive(x);
                }) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
                thread.Start();
                threads.Add(thread);
            }
        }

        public void Dispose()
        {
            // Cancel must precede Join, or the joins would wait for ever. The source is disposed
            // last, when no thread reads its token.
            stop.Cancel();
            foreach (var t in threads) t.Join();
            stop.Dispose();
        }
    }
}

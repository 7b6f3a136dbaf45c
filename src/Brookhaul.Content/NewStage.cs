namespace Brookhaul.Content;

/// <summary>
/// Makes a stage from a <see cref="StageCode"/>: a board of the code's size built around its mechanics, every
/// clearing road using each of them, with one clearing road, every object doing its work and no corridor (the
/// rules of the shipped stages), and a grade inside the code's difficulty band. Only step budgets bound the work,
/// so a code gives the same stage, byte for byte, on any machine under any load. Meant to run on a worker: it
/// reports progress and stops when cancelled.
/// </summary>
public sealed class NewStage
{
    /// <summary>
    /// Candidates looked at, at most: a large board's long walk is kept far less often than a small board's road,
    /// though each costs less to try.
    /// </summary>
    public const int SmallCandidates = 600, LargeCandidates = 2400;
    // Candidates handed out together; the stage taken does not depend on it, only how far past it the work runs.
    private const int Chunk = 48;
    /// <summary>
    /// Stages kept outside the band after which the band is taken to be out of the board's reach: a small board
    /// keeps many candidates and reaches most bands, a large one keeps few and mostly grades high.
    /// </summary>
    public const int SmallOutsideKept = 8, LargeOutsideKept = 3;

    /// <summary>Threads the candidates are tried on; the stage made is the same for any count.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>The most candidates a code's stage looks at: the full recipe's, then half as many of a lighter one.</summary>
    public static int Budget(StageCode code) => First(code) + First(code) / 2;

    private static int First(StageCode code) => Large(code) ? LargeCandidates : SmallCandidates;

    private static bool Large(StageCode code) => code.Width * code.Height > StageLayout.LargestSmall;

    /// <summary>
    /// The stage of the code: the first candidate, in the seed's order, whose grade lies in the band; when
    /// <see cref="SmallOutsideKept"/> (<see cref="LargeOutsideKept"/> on a large board) were kept outside it
    /// first, or the candidates ran out (a fiendish 4 x 4, a fair 10 x 10, whose long road alone takes many steps
    /// of thought), the one of those nearest the band, the first of those as near. When none could be kept at all
    /// a lighter recipe is tried the same way; null when that keeps none either. Candidates are tried side by
    /// side, but the one taken depends only on the code. Throws <see cref="OperationCanceledException"/> when
    /// cancelled.
    /// </summary>
    public NewStageResult? Make(StageCode code, IProgress<NewStageProgress>? progress = null, CancellationToken cancel = default)
    {
        if (code.Version != StageCode.CurrentVersion)
            throw new ArgumentException($"this generator makes version {StageCode.CurrentVersion} codes, not version {code.Version}", nameof(code));
        if (StageCode.Problem(code.Width, code.Height, code.Mechanics) is { } problem) throw new ArgumentException(problem, nameof(code));
        var recipe = Recipe(code);
        var (low, high) = StageDifficulties.Range(code.Difficulty);
        string name = Name(code);
        int seed = unchecked((int)code.Seed);
        int first = First(code), budget = Budget(code);
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, Workers) };
        int outsideKept = Large(code) ? LargeOutsideKept : SmallOutsideKept;
        // A board with no room for all that the band asks for gets one of each object and fewer decoys.
        var stage = Search(recipe, seed, 0, first) ?? Search(Lighter(recipe), unchecked(seed + 1), first, budget - first);
        progress?.Report(new NewStageProgress(budget, budget));
        return stage == null ? null : new NewStageResult(code, stage.Info, stage.Grade);

        GeneratedStage? Search(StageRecipe recipe, int seed, int done, int count)
        {
            var made = new GeneratedStage?[Chunk];
            GeneratedStage? nearest = null;
            int outside = 0;
            for (int start = 0; start < count; start += Chunk)
            {
                int end = Math.Min(count, start + Chunk);
                Parallel.For(start, end, options, () => new StageGenerator(),
                    (i, _, generator) => { made[i - start] = generator.Candidate(recipe, seed, i, name); return generator; }, _ => { });
                progress?.Report(new NewStageProgress(done + end, budget));
                for (int i = start; i < end; i++)
                {
                    if (made[i - start] is not { } stage) continue;
                    if (Distance(stage) <= 0) return stage;
                    if (nearest == null || Distance(stage) < Distance(nearest)) nearest = stage;
                    if (++outside == outsideKept) return nearest;
                }
            }
            return nearest;
        }

        double Distance(GeneratedStage s) => Math.Max(low - s.Grade.Difficulty, s.Grade.Difficulty - high);
    }

    private static StageRecipe Lighter(StageRecipe r) => r with
    {
        IceCells = Math.Min(1, r.IceCells), Trampolines = Math.Min(1, r.Trampolines), Tunnels = Math.Min(1, r.Tunnels),
        Curves = Math.Min(1, r.Curves), Boilers = 0, Decoys = 1,
        Destinations = Math.Max(r.Oasis || r.Colours > 1 ? 2 : 1, r.Destinations - 1),
    };

    /// <summary>The stage's name: its code, lower case, after "new_".</summary>
    public static string Name(StageCode code) => "new_" + code.ToString().Replace("-", "", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>What a code's stage is made of; the difficulty band sets how much is on the board besides.</summary>
    public static StageRecipe Recipe(StageCode code)
    {
        double t = code.Difficulty switch
        {
            StageDifficulty.Gentle => 0.2,
            StageDifficulty.Fair => 0.5,
            StageDifficulty.Hard => 0.75,
            _ => 1.0,
        };
        int cells = code.Width * code.Height;
        bool small = cells <= 25, large = cells > StageLayout.LargestSmall;
        var m = code.Mechanics;
        // Two of a kind where the band is hard and the board has the room.
        int two = t > 0.6 && cells >= 49 ? 1 : 0;
        var r = new StageRecipe
        {
            MinWidth = code.Width, MaxWidth = code.Width, MinHeight = code.Height, MaxHeight = code.Height,
            // A large board's long road needs stations enough along it to rule out its shortcuts.
            Destinations = large ? 3 : 1 + (t > 0.4 && !small ? 1 : 0),
            Colours = large ? 2 : 1,
            MinNeed = 1,
            MaxNeed = 1 + (int)Math.Round(t * 2),
            Obstacles = cells / 10,
            Decoys = 1 + (int)Math.Round(t * 2),
            MaxRoads = 1,
        };
        var required = StageFeature.None;
        if ((m & StageMechanics.Ice) != 0) { r = r with { IceCells = 1 + two }; required |= StageFeature.Ice; }
        if ((m & StageMechanics.Trampoline) != 0) { r = r with { Trampolines = 1 + two }; required |= StageFeature.Trampoline; }
        if ((m & StageMechanics.Boil) != 0)
        {
            r = r with { SoiledSources = 1, Boilers = t > 0.3 ? 1 : 0, Washers = 1, Hazards = true };
            required |= StageFeature.Washer;
        }
        if ((m & StageMechanics.Curve) != 0) { r = r with { Curves = 1 + two }; required |= StageFeature.Curve; }
        if ((m & StageMechanics.Colours) != 0)
        {
            bool mix = t > 0.6;
            r = r with
            {
                Destinations = Math.Max(r.Destinations, 2), Colours = 2, MinNeed = mix ? 2 : 1, MaxNeed = Math.Max(r.MaxNeed, mix ? 3 : 2), PureMix = mix,
            };
            required |= StageFeature.Colours | (mix ? StageFeature.Mixing : StageFeature.None);
        }
        if ((m & StageMechanics.Tunnel) != 0) { r = r with { Tunnels = 1 + two }; required |= StageFeature.Tunnel; }
        if ((m & StageMechanics.Oasis) != 0)
        {
            r = r with { Oasis = true, Destinations = Math.Max(r.Destinations, 2), TruckSize = 1 + (int)Math.Round(t * 2) };
            required |= StageFeature.Oasis | (t > 0.3 ? StageFeature.Reload : StageFeature.None);
        }
        return r with { Required = required };
    }
}

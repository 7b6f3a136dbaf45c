namespace Brookhaul.Content;

/// <summary>
/// The shipped chapters and what each of their stages is built from: every main chapter brings in its own
/// mechanic with two teaching stages on small boards and then mixes it with the mechanics of the chapters
/// before it on boards that grow to 8 × 8; its prime chapter asks the same on boards up to 10 × 10, and opens
/// at least as hard as its main chapter ends. The moving road is in no plan: under the rules it never moves
/// during a drive, so no stage can show it as a mechanic.
/// </summary>
public static class ContentPlan
{
    public const int MainStages = 12;
    public const int PrimeStages = 8;

    /// <summary>One chapter of the plan: its document name, display name, stage-name stem and stage count.</summary>
    public sealed record Chapter(string FileName, string Nickname, string Stem, int Index, bool Prime, string? PrimeFileName)
    {
        public int StageCount => Prime ? PrimeStages : MainStages;
        public string StageName(int slot) => $"{Stem}_{slot + 1}";
    }

    private static readonly (string Key, string Nickname)[] Mains =
    {
        ("Begin", "Begin"), ("Ice", "Ice"), ("Trampoline", "Trampoline"), ("Boil", "Boil"),
        ("VictoryRoad", "Victory Road"), ("Viridian", "Viridian"), ("Under", "Under"), ("Oasis", "Oasis"),
    };

    /// <summary>Every chapter, each main chapter followed by its prime chapter.</summary>
    public static IReadOnlyList<Chapter> Chapters { get; } = BuildChapters();

    public static IEnumerable<Chapter> MainChapters
    {
        get { foreach (var c in Chapters) if (!c.Prime) yield return c; }
    }

    public static Chapter? Find(string fileName)
    {
        foreach (var c in Chapters)
            if (string.Equals(c.FileName, fileName, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    private static List<Chapter> BuildChapters()
    {
        var list = new List<Chapter>();
        for (int i = 0; i < Mains.Length; i++)
        {
            var (key, nick) = Mains[i];
            string main = "Chapter_" + key, prime = main + "_Prime";
            string stem = key.ToLowerInvariant();
            list.Add(new Chapter(main, nick, stem, i, false, prime));
            list.Add(new Chapter(prime, nick + " Prime", stem + "_prime", i, true, null));
        }
        return list;
    }

    /// <summary>Stages at the head of a chapter that show plainly what its object is for.</summary>
    public const int TeachingStages = 2;

    /// <summary>
    /// The difficulty at which a main chapter's finale stops and its prime chapter starts: main stages stay at or
    /// below it, prime stages at or above it, so a prime chapter never opens easier than its main chapter ends.
    /// </summary>
    public static double Ceiling(int index) => 14 + 4 * index;

    /// <summary>The difficulty a slot aims at, rising through the chapter and from chapter to chapter.</summary>
    public static double Target(Chapter chapter, int slot)
    {
        double t = chapter.StageCount == 1 ? 0 : (double)slot / (chapter.StageCount - 1);
        double low = chapter.Prime ? Ceiling(chapter.Index) : 2 + 2 * chapter.Index;
        double high = chapter.Prime ? Ceiling(chapter.Index) + 25 + 3 * chapter.Index : Ceiling(chapter.Index);
        return low + t * (high - low);
    }

    /// <summary>The difficulties a kept stage of the slot may have.</summary>
    public static (double Low, double High) Range(Chapter chapter, int slot)
    {
        if (chapter.Prime) return (Ceiling(chapter.Index), double.MaxValue);
        // Teaching stages stay easy: the point is the object, not the puzzle.
        if (slot < TeachingStages) return (0, Math.Min(Ceiling(chapter.Index), 8 + 3 * chapter.Index));
        return (0, Ceiling(chapter.Index));
    }

    /// <summary>
    /// The side of the largest board of the slot. Main chapters grow from 4 towards <see cref="MainSide"/>, prime
    /// chapters from 5 towards <see cref="PrimeSide"/>, later chapters further than early ones; a board whose
    /// checks the search cannot finish in time gives way to a smaller one (see <see cref="ChapterGenerator"/>).
    /// </summary>
    public static int Side(Chapter chapter, int slot)
    {
        double t = chapter.StageCount == 1 ? 0 : (double)slot / (chapter.StageCount - 1);
        double reach = (chapter.Index + 1) / 8.0;
        if (chapter.Prime) return 5 + (int)Math.Round(t * (1 + reach * (PrimeSide - 6)));
        if (slot < TeachingStages) return 4;
        return 4 + (int)Math.Round(t * (1 + reach * (MainSide - 5)));
    }

    /// <summary>The largest sides the plan asks for, in the finales of the last chapters.</summary>
    public const int MainSide = 8;
    public const int PrimeSide = 10;

    /// <summary>What the stage in <paramref name="slot"/> of the chapter is made of.</summary>
    public static StageRecipe Recipe(Chapter chapter, int slot, Random rng)
    {
        double t = chapter.StageCount == 1 ? 0 : (double)slot / (chapter.StageCount - 1);
        if (chapter.Index == 0 && !chapter.Prime && slot == 0) return new StageRecipe { Tutorial = true, MaxRoads = 1 };
        bool teaching = !chapter.Prime && slot < TeachingStages;

        int grow = chapter.Prime ? 2 : 0;
        // Tunnels and jumps need room in a line; several stations need room around the road, and a prime tunnel
        // stage brings two pairs and an earlier chapter's object besides.
        int least = chapter.Index switch { 6 => chapter.Prime ? 6 : 5, _ => 4 };
        int side = Math.Max(least, Side(chapter, slot));
        int cells = side * side;
        // A chapter's finale is its largest board, whatever sizes the stages before it came out at.
        int low = slot == chapter.StageCount - 1 ? side : Math.Max(least, side - 1);
        var r = new StageRecipe
        {
            MinWidth = low,
            MaxWidth = side,
            MinHeight = low,
            MaxHeight = side,
            Destinations = 1 + (t > 0.5 ? 1 : 0) + (chapter.Prime && t > 0.4 ? 1 : 0),
            Colours = 1 + (t > 0.5 ? 1 : 0),
            MinNeed = 1,
            MaxNeed = 1 + (int)Math.Round(t * 2),
            Obstacles = teaching ? 0 : cells / 10 + grow,
            Decoys = teaching ? 1 : 1 + (int)Math.Round(t * 2) + (chapter.Prime ? 1 : 0),
            MaxRoads = chapter.Prime || t > 0.5 ? 1 : 2,
            Teach = teaching ? Teaching(chapter.Index) : TeachingAim.None,
        };
        r = chapter.Index switch
        {
            0 => r with { Destinations = 1 + (t > 0.35 ? 1 : 0) + (chapter.Prime && t > 0.6 ? 1 : 0) },
            // Few ice cells, each of which has to change the roads, rather than many that mostly do not.
            1 => r with { IceCells = teaching ? 1 : 1 + (t > 0.5 ? 1 : 0), Required = StageFeature.Ice },
            2 => r with { Trampolines = teaching ? 1 : 1 + (t > 0.6 || chapter.Prime ? 1 : 0), Required = StageFeature.Trampoline },
            3 => Boil(r, t, chapter.Prime),
            4 => r with { Curves = teaching ? 1 : 1 + (t > 0.5 ? 1 : 0), Required = StageFeature.Curve },
            5 => r with
            {
                Destinations = 2 + (t > 0.8 ? 1 : 0),
                Colours = 2 + (t > 0.8 ? 1 : 0),
                MinNeed = t > 0.3 ? 2 : 1,
                MaxNeed = t > 0.3 ? 3 : 2,
                PureMix = t > 0.3,
                Required = t > 0.3 ? StageFeature.Colours | StageFeature.Mixing : StageFeature.Colours,
            },
            6 => r with { Tunnels = teaching ? 1 : 1 + (t > 0.6 || chapter.Prime ? 1 : 0), Required = StageFeature.Tunnel },
            _ => r with
            {
                Oasis = true,
                Destinations = 2 + (t > 0.6 || chapter.Prime ? 1 : 0),
                Colours = 1 + (t > 0.4 ? 1 : 0),
                MinNeed = 1,
                MaxNeed = 2 + (t > 0.5 ? 1 : 0),
                TruckSize = 1 + (int)Math.Round(t * 2),
                Required = t > 0.2 ? StageFeature.Oasis | StageFeature.Reload : StageFeature.Oasis,
            },
        };
        // Later stages bring back what earlier chapters taught.
        if (chapter.Index > 0 && (t > 0.5 || chapter.Prime)) r = WithEarlier(r, chapter.Index, rng);
        return r;
    }

    private static TeachingAim Teaching(int index) => index switch
    {
        1 => TeachingAim.IceStopsTurn,
        2 => TeachingAim.JumpOverHouse,
        6 => TeachingAim.TunnelUnderRoad,
        _ => TeachingAim.ObjectNeeded,
    };

    // Boilers and soiled sources beyond the ones the road needs come in as decoys, beside tempting roads.
    private static StageRecipe Boil(StageRecipe r, double t, bool prime) => r with
    {
        SoiledSources = t < 0.7 || prime ? 1 : 0,
        Boilers = t > 0.3 ? 1 : 0,
        Washers = 1,
        Hazards = true,
        Required = StageFeature.Washer,
    };

    private static StageRecipe WithEarlier(StageRecipe r, int index, Random rng)
    {
        int pick = rng.Next(index);
        return pick switch
        {
            0 => r with { Obstacles = r.Obstacles + 1 },
            1 => r with { IceCells = r.IceCells + 1 },
            2 => r with { Trampolines = r.Trampolines + 1 },
            3 => r with { SoiledSources = r.SoiledSources + 1 },
            // Curves stay in their own chapter: away from their switches' lesson they only stand in the way.
            4 => r with { IceCells = r.IceCells + 1 },
            5 => r with { Colours = Math.Max(r.Colours, 2), Destinations = Math.Max(r.Destinations, 2) },
            _ => r with { Tunnels = r.Tunnels + 1 },
        };
    }
}

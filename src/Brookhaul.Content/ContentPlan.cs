namespace Brookhaul.Content;

/// <summary>
/// The shipped chapters and what each of their stages is built from: every main chapter brings in its own
/// mechanic on tiny boards and then mixes it with the mechanics of the chapters before it; its prime chapter
/// asks the same on larger, fuller boards.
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

    /// <summary>The difficulty a slot aims at, rising through the chapter; prime chapters start higher.</summary>
    public static double Target(Chapter chapter, int slot)
    {
        double t = chapter.StageCount == 1 ? 0 : (double)slot / (chapter.StageCount - 1);
        double low = chapter.Prime ? 40 + 2 * chapter.Index : 12 + 3 * chapter.Index;
        double high = chapter.Prime ? 75 + 2 * chapter.Index : 45 + 3 * chapter.Index;
        return low + t * (high - low);
    }

    /// <summary>What the stage in <paramref name="slot"/> of the chapter is made of.</summary>
    public static StageRecipe Recipe(Chapter chapter, int slot, Random rng)
    {
        double t = chapter.StageCount == 1 ? 0 : (double)slot / (chapter.StageCount - 1);
        if (chapter.Index == 0 && !chapter.Prime && slot == 0) return new StageRecipe { Tutorial = true, MaxRoads = 1 };

        int grow = chapter.Prime ? 2 : 0;
        int side = 3 + (int)Math.Round(t * 2) + grow / 2 + (chapter.Index >= 3 && t > 0.3 ? 1 : 0);
        // Tunnels and jumps need room in a line; several stations need room around the road.
        int least = chapter.Index switch { 0 or 1 => 3, 2 or 4 => 4, 6 => 5, _ => 4 };
        side = Math.Clamp(side, least, 7);
        var r = new StageRecipe
        {
            MinWidth = Math.Max(least, side - 1 + (chapter.Prime ? 1 : 0)),
            MaxWidth = side,
            MinHeight = Math.Max(chapter.Index == 6 ? 4 : least, side - 1),
            MaxHeight = side,
            Destinations = 1 + (t > 0.5 ? 1 : 0) + (chapter.Prime && t > 0.4 ? 1 : 0),
            Colours = 1 + (t > 0.5 ? 1 : 0),
            MinNeed = 1,
            MaxNeed = 1 + (int)Math.Round(t * 2),
            Obstacles = (int)(t * 3) + grow,
            Decoys = (int)Math.Round(t * 2) + (chapter.Prime ? 1 : 0),
            MaxRoads = chapter.Prime || t > 0.5 ? 2 : 3,
        };
        r = chapter.Index switch
        {
            0 => r with { Destinations = 1 + (t > 0.35 ? 1 : 0) + (chapter.Prime && t > 0.6 ? 1 : 0) },
            1 => r with { IceCells = 1 + (int)Math.Round(t * 2) + grow / 2, Required = StageFeature.Ice },
            2 => r with { Trampolines = 1 + (t > 0.6 || chapter.Prime ? 1 : 0), Required = StageFeature.Trampoline },
            3 => Boil(r, t, chapter.Prime),
            4 => Victory(r, slot, chapter.Prime),
            5 => r with
            {
                Destinations = 2 + (t > 0.6 || chapter.Prime ? 1 : 0),
                Colours = 2 + (t > 0.6 || chapter.Prime ? 1 : 0),
                MinNeed = t > 0.3 ? 2 : 1,
                MaxNeed = t > 0.3 ? 3 : 2,
                PureMix = t > 0.3,
                Required = t > 0.3 ? StageFeature.Colours | StageFeature.Mixing : StageFeature.Colours,
            },
            6 => r with { Tunnels = 1 + (t > 0.6 || chapter.Prime ? 1 : 0), Required = StageFeature.Tunnel },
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

    private static StageRecipe Boil(StageRecipe r, double t, bool prime) => r with
    {
        SoiledSources = t < 0.7 || prime ? 1 : 0,
        Boilers = t > 0.3 ? 1 + (prime ? 1 : 0) : 0,
        Washers = 1,
        Required = StageFeature.Washer,
    };

    private static StageRecipe Victory(StageRecipe r, int slot, bool prime)
    {
        if (!prime && slot < 6) return r with { Curves = 1 + (slot >= 4 ? 1 : 0), Required = StageFeature.Curve };
        if (!prime && slot < 9) return r with { MoveRoads = 1 + (slot >= 8 ? 1 : 0), Required = StageFeature.MoveRoad };
        return r with { Curves = 1, MoveRoads = 1, Required = StageFeature.Curve | StageFeature.MoveRoad };
    }

    private static StageRecipe WithEarlier(StageRecipe r, int index, Random rng)
    {
        int pick = rng.Next(index);
        return pick switch
        {
            0 => r with { Obstacles = r.Obstacles + 1 },
            1 => r with { IceCells = r.IceCells + 1 },
            2 => r with { Trampolines = r.Trampolines + 1 },
            3 => r with { SoiledSources = r.SoiledSources + 1 },
            4 => r with { Curves = r.Curves + 1 },
            5 => r with { Colours = Math.Max(r.Colours, 2), Destinations = Math.Max(r.Destinations, 2) },
            _ => r with { Tunnels = r.Tunnels + 1 },
        };
    }
}

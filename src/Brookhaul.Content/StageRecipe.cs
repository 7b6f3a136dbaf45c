namespace Brookhaul.Content;

/// <summary>
/// What one generated stage is made of: its size range, its water work and the special objects on it, and
/// what every clearing road has to make use of.
/// </summary>
public sealed record StageRecipe
{
    public int MinWidth { get; init; } = 3;
    public int MaxWidth { get; init; } = 4;
    public int MinHeight { get; init; } = 3;
    public int MaxHeight { get; init; } = 4;

    /// <summary>Destinations, each of a colour drawn from <see cref="Colours"/> colours.</summary>
    public int Destinations { get; init; } = 1;
    public int Colours { get; init; } = 1;
    /// <summary>The most units one destination asks for (1 to 3).</summary>
    public int MaxNeed { get; init; } = 1;
    public int MinNeed { get; init; } = 1;
    /// <summary>The truck's capacity; 0 lets it hold what the destinations need, up to 3.</summary>
    public int TruckSize { get; init; }

    public int Tunnels { get; init; }
    public int Trampolines { get; init; }
    public int IceCells { get; init; }
    public int Curves { get; init; }
    public int MoveRoads { get; init; }
    public int Boilers { get; init; }
    public int Washers { get; init; }
    /// <summary>Sources whose water is soiled (a washer is added with them when there is none).</summary>
    public int SoiledSources { get; init; }
    /// <summary>An oasis replaces the sources of the first destination's colour.</summary>
    public bool Oasis { get; init; }
    /// <summary>Part of a destination's water comes from a clear (pure) source, mixed on the truck.</summary>
    public bool PureMix { get; init; }

    /// <summary>Obstacles placed before the search; more are added where they cut away extra roads.</summary>
    public int Obstacles { get; init; }
    /// <summary>Objects placed off the stored road after it is found, for the player to see through.</summary>
    public int Decoys { get; init; }

    /// <summary>
    /// On a board laid as one long road, a destination (with its water) for every this many cells the road leaves
    /// free, when that is more than <see cref="Destinations"/>; 0 keeps <see cref="Destinations"/>. A shorter road
    /// then needs fewer rocks around it, and each house forces the road beside it, so the player works the road
    /// out from more places at once.
    /// </summary>
    public int SpareCellsPerDestination { get; init; }

    /// <summary>
    /// Walks tried for a board laid as one long road, the one nearest to filling the board taken; 0 keeps the
    /// layout's own count. More walks cost more a candidate but leave fewer cells to seal, so more are kept.
    /// </summary>
    public int LongRoadWalks { get; init; }

    public StageFeature Required { get; init; }
    /// <summary>The most clearing roads a kept stage may have.</summary>
    public int MaxRoads { get; init; } = 2;

    /// <summary>Boilers and soiled sources may stand as decoys beside the roads they spoil.</summary>
    public bool Hazards { get; init; }

    /// <summary>What a teaching stage has to show about its object.</summary>
    public TeachingAim Teach { get; init; }

    /// <summary>
    /// A last try for a slot no stage could be made for under the full rules: 1 lets the difficulty leave the
    /// slot's range (a prime stage still at half its floor), 2 also asks for two roads without water per clearing
    /// road instead of three and lets a quarter of the free cells lie off every road, 3 drops the audit's rules
    /// about objects and roads but keeps the board's share of rocks and of cells off every road, 4 and 5 also
    /// the prime floor and take the recipes of earlier slots, and <see cref="LastResort"/> keeps only a clearing
    /// road that uses the mechanic. The content report shows what such a stage breaks.
    /// </summary>
    public int Relaxed { get; init; }

    /// <summary>The loosest try, which only a slot that nothing else could fill gets.</summary>
    public const int LastResort = 9;

    /// <summary>The very first stage: a fixed tiny layout with one plain road.</summary>
    public bool Tutorial { get; init; }
}

/// <summary>What a chapter's teaching stage shows plainly.</summary>
public enum TeachingAim
{
    None,
    /// <summary>The chapter's object is on every clearing road and each one changes them.</summary>
    ObjectNeeded,
    /// <summary>With the ice made plain a road that turns on that cell would clear.</summary>
    IceStopsTurn,
    /// <summary>A trampoline throws the truck over a house.</summary>
    JumpOverHouse,
    /// <summary>A tunnel takes the truck under a stretch of its own road.</summary>
    TunnelUnderRoad,
}

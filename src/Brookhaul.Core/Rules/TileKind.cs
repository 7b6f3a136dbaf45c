namespace Brookhaul.Core.Rules;

/// <summary>
/// What the rules say of one stored kind, as plain facts: how a drawn road meets it and goes on from it, how the
/// truck leaves it, what it serves, which cell it names. Each kind's class declares its own; the board, the
/// drive, input, the editor, the search, the grader and the audit read them from there, and a fast search
/// compiles its compact form from them.
/// </summary>
public sealed record TileKind(
    TileObjectType Type,
    RoadPassage Passage,
    InteractType Serves = InteractType.None,
    TruckExit Exit = TruckExit.Drive,
    CellLink Link = CellLink.None,
    bool ServesAroundWhenOn = true,
    bool TurnsBySwitch = false,
    bool IsWall = false)
{
    /// <summary>A drawn road jumps over or through it to another cell: ice, tunnels, trampolines and their landings.</summary>
    public bool CarriesDrawnRoad => Passage is RoadPassage.Across or RoadPassage.Tunnel or RoadPassage.Throw or RoadPassage.Landing;

    /// <summary>A road may be drawn into it at all.</summary>
    public bool TakesRoad => Passage != RoadPassage.Blocked;

    /// <summary>It serves the truck's water: sources, houses, boilers and washers.</summary>
    public bool IsStation => Serves is InteractType.Source or InteractType.Destination or InteractType.EtcBfDest;

    /// <summary>
    /// A piece that routes the road by a rule of its own and stands for itself: ice, moving road, curves, tunnels
    /// and trampolines. Landings and switches belong to the piece they serve.
    /// </summary>
    public bool IsRoutingPiece => Passage is RoadPassage.Sideways or RoadPassage.Across or RoadPassage.Curve
        or RoadPassage.Tunnel or RoadPassage.Throw;
}

/*
 * Holds the fixed texts and animated boards of the tutorial cards, and looks them up by stage or
 * by id. The table is built once by the static initialiser, with Row filling in the straight
 * roads. An item's At is an index into its own scene's road array, and Jumps and Hidden name the
 * step that leaves the cell at that index, so adding or removing a road cell means renumbering
 * them. The painter replays road and items as written and checks no game rules, so the two must
 * agree here.
 */
using Brookhaul.Core.Rules;
using K = Brookhaul.Game.Play.Tutorials.TutorialItem.Kind;

namespace Brookhaul.Game.Play.Tutorials;

/// <summary>
/// Every tutorial card of the game: one for the first stage of each main chapter, teaching the object that
/// chapter brings in, and one for the stage where the sliding road first appears.
/// </summary>
internal static class TutorialCards
{
    /// <summary>
    /// Both ends are included: Row(1, -1, 4) gives the six cells (-1, 1) to (4, 1). On such a road
    /// a cell's step is x + 1, so a source with At 2 is met at (1, 1). An end more than one below
    /// the start gives a negative length and throws.
    /// </summary>
    private static (int, int)[] Row(int y, int from, int to)
    {
        var r = new (int, int)[to - from + 1];
        for (int i = 0; i < r.Length; i++) r[i] = (from + i, y);
        return r;
    }

    /// <summary>
    /// Board rows count upward, so an item at y 2 stands above a road on row 1. On the trampoline
    /// card the road has (1, 1) at index 2 and (4, 1) at index 3, so Jumps holds 2, and the house
    /// with At 3 is served from the landing pad.
    /// </summary>
    public static readonly IReadOnlyList<TutorialCard> All = new TutorialCard[]
    {
        new("road", "Chapter_Begin", 0, "Lay one road",
            ["Drag from the start road across the board to the end road.",
             "Press play: the truck loads at the barrels beside the road and fills the house."],
            new TutorialScene(4, 3, Row(1, -1, 4),
                [new(K.Source, 1, 2, WaterType.Pure, At: 2), new(K.House, 3, 0, WaterType.Pure, At: 4)])),
        new("ice", "Chapter_Ice", 0, "Ice",
            ["The road crosses an ice cell only straight: no turn can be drawn on it.",
             "Draw up to the ice and carry on from its far side."],
            new TutorialScene(5, 3, Row(1, -1, 5),
                [new(K.Ice, 2, 1), new(K.Ice, 3, 1), new(K.Source, 1, 2, WaterType.Purple, At: 2), new(K.House, 4, 0, WaterType.Purple, At: 5)])),
        new("trampoline", "Chapter_Trampoline", 0, "Trampolines",
            ["A trampoline throws the truck over the cells ahead onto its landing pad.",
             "Lay the road onto the trampoline, then go on from the pad."],
            new TutorialScene(5, 3, [(-1, 1), (0, 1), (1, 1), (4, 1), (5, 1)],
                [new(K.Trampoline, 1, 1), new(K.Landing, 4, 1), new(K.Rock, 2, 1), new(K.Rock, 3, 1),
                 new(K.Source, 0, 2, WaterType.Yellow, At: 1), new(K.House, 4, 0, WaterType.Yellow, At: 3)],
                Jumps: [2])),
        new("washer", "Chapter_Boil", 0, "Muddy water and the washer",
            ["Water from a muddy source is refused by every house.",
             "Lead the road past a washer: it cleans the water in the truck."],
            new TutorialScene(5, 3, Row(1, -1, 5),
                [new(K.DirtySource, 1, 2, WaterType.Pure, At: 2), new(K.Washer, 3, 2, At: 4), new(K.House, 4, 0, WaterType.Pure, At: 5)])),
        new("curve", "Chapter_VictoryRoad", 0, "Turning curves",
            ["A turning curve keeps its two sides; a switch on the road turns it half a turn",
             "as the truck drives over the switch. Plan the road for the curve's new sides."],
            new TutorialScene(4, 3, [(-1, 1), (0, 1), (1, 1), (2, 1), (2, 2), (2, 3)],
                [new(K.Curve, 2, 1, At: 2), new(K.Source, 0, 2, WaterType.Red, At: 1), new(K.House, 3, 2, WaterType.Red, At: 4)])),
        new("sliding", "Chapter_VictoryRoad", 6, "Sliding road",
            ["A sliding road piece moves one cell along its arrows once the truck has crossed it.",
             "The road behind the truck changes: use it on the way back, or keep clear of it."],
            new TutorialScene(4, 3, Row(1, -1, 4),
                [new(K.MoveRoad, 1, 1, At: 2), new(K.Source, 0, 0, WaterType.Purple, At: 1), new(K.House, 3, 2, WaterType.Purple, At: 4)])),
        new("colours", "Chapter_Viridian", 0, "Colours",
            ["Each house wants water of its own colour, and the truck carries one colour at a time.",
             "White water loaded together with a colour turns into that colour."],
            new TutorialScene(5, 3, Row(1, -1, 5),
                [new(K.Source, 1, 2, WaterType.Pure, At: 2), new(K.Source, 2, 0, WaterType.Red, At: 3), new(K.House, 4, 2, WaterType.Red, At: 5, Amount: 2)])),
        new("tunnel", "Chapter_Under", 0, "Tunnels",
            ["A tunnel takes the truck under the board to its other mouth.",
             "Lay the road into one mouth and carry on from the other."],
            new TutorialScene(5, 3, [(-1, 1), (0, 1), (1, 1), (3, 1), (4, 1), (5, 1)],
                [new(K.Tunnel, 1, 1), new(K.Tunnel, 3, 1), new(K.Rock, 2, 1), new(K.Rock, 2, 2), new(K.Rock, 2, 0),
                 new(K.Source, 0, 2, WaterType.Yellow, At: 1), new(K.House, 4, 0, WaterType.Yellow, At: 4)],
                Hidden: [2])),
        new("oasis", "Chapter_Oasis", 0, "Oases",
            ["An oasis holds twelve units of water: a big truck fills up there",
             "and serves several houses on one drive."],
            new TutorialScene(5, 3, Row(1, -1, 5),
                [new(K.Oasis, 1, 2, WaterType.Pure, At: 2, Amount: 3), new(K.House, 2, 0, WaterType.Pure, At: 3),
                 new(K.House, 4, 2, WaterType.Pure, At: 5, Amount: 2)])),
    };

    /// <summary>The card of a stage, or none.</summary>
    public static TutorialCard? For(string chapterName, int stage)
    {
        // Chapter_VictoryRoad has cards at stages 0 and 6, so both parts must match; the case of
        // the chapter name is ignored. A stage without a card gives null.
        foreach (var c in All)
            if (c.Stage == stage && string.Equals(c.ChapterName, chapterName, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>
    /// The id is compared exactly, case included, and an unknown one gives null. The first match
    /// wins, so a repeated id would hide the later card.
    /// </summary>
    public static TutorialCard? ById(string id)
    {
        foreach (var c in All) if (c.Id == id) return c;
        return null;
    }
}

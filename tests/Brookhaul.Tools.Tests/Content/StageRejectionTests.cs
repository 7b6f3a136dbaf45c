/*
 * Draws small boards as text, each made to break a rule, and checks that the generator names that
 * rule among its reasons to reject the stage. Board turns the rows into a stage and stores the
 * first road the search finds, with Station and Jump supplying objects that need parameters.
 * Broken pairs each board with the expected reason and a recipe, and TheRuleFires audits the board
 * and asks for the reasons. The last test checks that StageTwins knows a stage again however it is
 * turned.
 */
using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>Each rule that keeps a generated stage out fires on a small board made to break it.</summary>
public class StageRejectionTests
{
    // Rows from the top; '.' open, '#' obstacle, 's' purple source, 'd' purple destination, 'y' yellow source, 'i' ice.
    private static MapInfoVerB Board(string[] rows, GridPos start, GridPos end, params TileObjectInfo[] more)
    {
        // The first row sets the width: a shorter row below it throws, and the extra cells of a
        // longer one are ignored.
        int h = rows.Length, w = rows[0].Length;
        var info = new MapInfoVerB { StageName = "made_1", MapWidth = w, MapHeight = h, StartPos = start, EndPos = end, TruckSize = 1 };
        _ = info.Tiles;
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
            {
                // Rows are written from the top but Y counts from the bottom, so on a board of
                // four rows the first has Y 3 and the last Y 0.
                var p = new GridPos(x, h - 1 - row);
                TileObjectInfo? o = rows[row][x] switch
                {
                    '#' => new TileObjectInfo(p, TileObjectType.Obstacle),
                    's' => Station(p, TileObjectType.WaterSource, WaterType.Purple),
                    'd' => Station(p, TileObjectType.WaterDestination, WaterType.Purple),
                    'y' => Station(p, TileObjectType.WaterSource, WaterType.Yellow),
                    'i' => new TileObjectInfo(p, TileObjectType.IceRoad),
                    _ => null,
                };
                if (o != null) info.TileObjects.Add(o);
            }
        info.TileObjects.AddRange(more);
        // The search reads the board, so it comes after the last object has been added. When no
        // road clears the board, the stored road is an empty list and not null.
        var first = RoadSearch.FromStage(info).Search(1);
        info.SolutionList = first.Count > 0 ? first.Solutions[0] : new List<SolutionRoad>();
        return info;
    }

    private static TileObjectInfo Station(GridPos p, TileObjectType type, WaterType colour)
    {
        var o = new TileObjectInfo(p, type);
        o.SetParam("max", 1);
        o.SetParam("waterType", (int)colour);
        return o;
    }

    /// <summary>
    /// This sets only where the jump lands. The landing is an object of its own, which the caller
    /// has to add at the same cell.
    /// </summary>
    private static TileObjectInfo Jump(GridPos at, GridPos landing)
    {
        var o = new TileObjectInfo(at, TileObjectType.Trampoline);
        o.SetParam("x", landing.X);
        o.SetParam("y", landing.Y);
        return o;
    }

    /// <summary>
    /// The first string of each row must match the generator's reason word for word. In the two
    /// jump boards the trampoline at (1,1) lands at (3,1) and the cell between is open, so nothing
    /// is jumped. The crowded board has 6 obstacles in 16 cells. In the last one a wall cuts off
    /// the top row, so no road reaches its five cells.
    /// </summary>
    public static TheoryData<string, MapInfoVerB, StageRecipe> Broken() => new()
    {
        {
            "object changes nothing",
            Board(new[] { "...i", ".sd.", "....", "...." }, new GridPos(0, 1), new GridPos(3, 1)),
            new StageRecipe { Required = StageFeature.Ice }
        },
        {
            "jump over nothing",
            Board(new[] { "#####", ".....", "#####" }, new GridPos(0, 1), new GridPos(4, 1),
                Jump(new GridPos(1, 1), new GridPos(3, 1)), new TileObjectInfo(new GridPos(3, 1), TileObjectType.TrampolineLanding)),
            new StageRecipe { Required = StageFeature.Trampoline }
        },
        {
            "teaches nothing",
            Board(new[] { "#####", ".....", "#####" }, new GridPos(0, 1), new GridPos(4, 1),
                Jump(new GridPos(1, 1), new GridPos(3, 1)), new TileObjectInfo(new GridPos(3, 1), TileObjectType.TrampolineLanding)),
            new StageRecipe { Required = StageFeature.Trampoline, Teach = TeachingAim.JumpOverHouse }
        },
        { "decoy rules nothing out", Board(new[] { "y...", ".sd.", "....", "...." }, new GridPos(0, 1), new GridPos(3, 1)), new StageRecipe() },
        { "few roads without water", Board(new[] { "####", "s...", "###d" }, new GridPos(0, 1), new GridPos(3, 1)), new StageRecipe() },
        { "too many obstacles", Board(new[] { "##..", ".sd.", "##..", "##.." }, new GridPos(0, 1), new GridPos(3, 1)), new StageRecipe() },
        // Two houses beside one road cell are served in a fixed order of sides, and the one load goes to the first:
        // only the one the road comes back to may wait. Mirrored, the other one waits and is never come back to.
        { "clears only as it is turned", Board(new[] { "#d###", "...s#", "sd.##", "##...", "#####" }, new GridPos(0, 3), new GridPos(4, 1)), new StageRecipe() },
        { "cells off every road", Board(new[] { ".....", "#####", ".sd..", "....." }, new GridPos(0, 1), new GridPos(4, 1)), new StageRecipe() },
    };

    [Theory, MemberData(nameof(Broken))]
    public void TheRuleFires(string rule, MapInfoVerB info, StageRecipe recipe)
    {
        var audit = Quietly.Run(() => StageAudit.Of(info));
        // Contains is used because a board this small may break other rules as well.
        Assert.Contains(rule, Quietly.Run(() => StageGenerator.Reasons(info, recipe, audit)));
    }

    [Fact]
    public void ATurnedOrMirroredStageIsSeenAsTheSameStage()
    {
        var info = Board(new[] { "y...", ".sd.", "..#.", "...." }, new GridPos(0, 1), new GridPos(3, 2));
        var twins = new StageTwins();
        twins.Add(info);

        for (int t = 0; t < StageSymmetry.Count; t++) Assert.True(twins.Contains(StageSymmetry.Apply(info, t)), $"turn {t}");
        // This board differs by one obstacle, moved from (2,1) to (3,1), which shows that the
        // lookup does not simply accept whatever resembles a known stage.
        Assert.False(twins.Contains(Board(new[] { "y...", ".sd.", "...#", "...." }, new GridPos(0, 1), new GridPos(3, 2))));
    }
}

using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Tiles;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Whether the end cell can still be reached from a tip. Free cells and the objects a road may pass count as
/// open; tunnels and trampolines also lead to where they throw the truck. Any road the search could still draw
/// runs over open cells, so a tip from which the flood cannot reach the end is dropped without loss.
/// </summary>
public sealed partial class RoadSearch
{
    // Boards of up to 64 cells without jumps flood their free cells as one word: bit c is cell c.
    private bool useBits;
    private readonly bool canUseBits;
    private ulong openMask;
    private readonly ulong boardMask;
    private readonly ulong notFirstColumn;
    private readonly ulong notLastColumn;
    private readonly int[] visited;
    private readonly int[] queue;
    private int generation;

    /// <summary>Whether free cells are flooded as one word; off, the queue flood is used (the two must agree).</summary>
    internal bool FloodByWord
    {
        get => useBits;
        set => useBits = value && canUseBits;
    }

    /// <summary>Whether any way over free or passable cells still leads from the tip to the end cell.</summary>
    private bool CanReachEnd(int tip)
    {
        if (useBits) return CanReachEndByBits(tip);
        if (++generation == int.MaxValue)
        {
            Array.Clear(visited);
            generation = 1;
        }
        int head = 0, tail = 0;
        visited[tip] = generation;
        queue[tail++] = tip;
        while (head < tail)
        {
            int c = queue[head++];
            int x = c % width, y = c / width;
            if (x > 0 && Visit(c - 1, ref tail)) return true;
            if (x < width - 1 && Visit(c + 1, ref tail)) return true;
            if (y > 0 && Visit(c - width, ref tail)) return true;
            if (y < height - 1 && Visit(c + width, ref tail)) return true;
            // The truck may come out far from where it went in.
            var k = kind[c];
            if (c != tip && (k == Kind.Tunnel || k == Kind.Trampoline))
            {
                var to = k == Kind.Tunnel ? ((UnderpassTile)objectAt[c]!).NextPos : ((TrampolineTile)objectAt[c]!).NextPos;
                if (IsOnBoard(to) && Visit(Cell(to), ref tail)) return true;
            }
        }
        return false;
    }

    private bool CanReachEndByBits(int tip)
    {
        ulong open = openMask | (1UL << endCell);
        ulong reach = Spread(1UL << tip) & open;
        ulong target = 1UL << endCell;
        while (true)
        {
            if ((reach & target) != 0) return true;
            ulong next = (reach | Spread(reach)) & open;
            if (next == reach) return false;
            reach = next;
        }
    }

    // Every cell next to a cell of the set.
    private ulong Spread(ulong m) =>
        (((m & notLastColumn) << 1) | ((m & notFirstColumn) >> 1) | (m << width) | (m >> width)) & boardMask;

    private bool Visit(int c, ref int tail)
    {
        if (c == endCell) return true;
        if (visited[c] == generation) return false;
        visited[c] = generation;
        bool open = kind[c] switch
        {
            Kind.Free => !laid[c],
            Kind.Tunnel or Kind.Switch or Kind.MoveRoad => !used[c],
            Kind.Blocked => false,
            _ => true,
        };
        if (open && tail < queue.Length) queue[tail++] = c;
        return false;
    }
}

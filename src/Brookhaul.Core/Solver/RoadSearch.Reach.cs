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
    // A board of free cells and walls only: a step there closes just the cell it lands on.
    private bool plain;
    private readonly bool canCarry;

    /// <summary>Whether free cells are flooded as one word; off, the queue flood is used (the two must agree).</summary>
    internal bool FloodByWord
    {
        get => useBits;
        set => useBits = value && canUseBits;
    }

    /// <summary>Whether a plain board's reach is carried from step to step; off, the queue flood is used (the two must agree).</summary>
    internal bool CarryReach
    {
        get => plain;
        set => plain = value && canCarry;
    }

    /// <summary>
    /// Whether any way over free or passable cells still leads from the tip to the end cell. On a plain board the
    /// whole board is not flooded each step: a flood from the end marks the open cells that lead to it, and laying a
    /// cell whose open sides still meet around it (it pinches nothing off) changes no open cell's lot, so the marks
    /// stay good for the steps below. Only a step that pinches floods again. A later flood within the same branch
    /// runs over fewer open cells and marks only cells the earlier one marked, so "marked by that flood or a later
    /// one" still means "leads to the end" when the search comes back up.
    /// </summary>
    private bool CanReachEnd(int tip, int parentFlood, out int flood)
    {
        flood = 0;
        if (useBits) return CanReachEndByBits(tip);
        if (!plain) return CanReachEndByQueue(tip);
        flood = parentFlood != 0 && !Pinches(tip) ? parentFlood : FloodFromEnd();
        return HasMarkedSide(tip, flood);
    }

    // The flood the first steps start from.
    private int StartFlood() => useBits || !plain ? 0 : FloodFromEnd();

    private bool OpenOnPlain(int c) => c == endCell || (kind[c] == Kind.Free && !laid[c]);

    private bool OpenAt(int x, int y) => x >= 0 && x < width && y >= 0 && y < height && OpenOnPlain(y * width + x);

    private bool HasMarkedSide(int c, int flood)
    {
        int x = c % width, y = c / width;
        return (x > 0 && Marked(c - 1, flood)) || (x < width - 1 && Marked(c + 1, flood))
            || (y > 0 && Marked(c - width, flood)) || (y < height - 1 && Marked(c + width, flood));
    }

    private bool Marked(int c, int flood) => OpenOnPlain(c) && visited[c] >= flood;

    // Whether the open cells beside c fall apart into more than one group once c is closed, looking only at the
    // eight cells around it: sides that meet through a corner cell are still joined without c.
    private bool Pinches(int c)
    {
        int x = c % width, y = c / width;
        bool n = OpenAt(x, y - 1), ne = OpenAt(x + 1, y - 1), e = OpenAt(x + 1, y), se = OpenAt(x + 1, y + 1);
        bool s = OpenAt(x, y + 1), sw = OpenAt(x - 1, y + 1), w = OpenAt(x - 1, y), nw = OpenAt(x - 1, y - 1);
        int groups = (n && !(w && nw) ? 1 : 0) + (e && !(n && ne) ? 1 : 0)
            + (s && !(e && se) ? 1 : 0) + (w && !(s && sw) ? 1 : 0);
        return groups > 1;
    }

    // Marks every open cell that leads to the end with a new generation, which it returns.
    private int FloodFromEnd()
    {
        NextGeneration();
        int head = 0, tail = 0;
        visited[endCell] = generation;
        queue[tail++] = endCell;
        while (head < tail)
        {
            int c = queue[head++];
            int x = c % width, y = c / width;
            if (x > 0) Mark(c - 1, ref tail);
            if (x < width - 1) Mark(c + 1, ref tail);
            if (y > 0) Mark(c - width, ref tail);
            if (y < height - 1) Mark(c + width, ref tail);
        }
        return generation;
    }

    private void Mark(int c, ref int tail)
    {
        if (visited[c] == generation || !OpenOnPlain(c)) return;
        visited[c] = generation;
        queue[tail++] = c;
    }

    private void NextGeneration()
    {
        if (++generation == int.MaxValue)
        {
            // Old marks go with the old generations: every depth floods afresh.
            Array.Clear(visited);
            Array.Clear(floodAt);
            generation = 1;
        }
    }

    private bool CanReachEndByQueue(int tip)
    {
        NextGeneration();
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

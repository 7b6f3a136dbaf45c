namespace Brookhaul.Core.Solver;

/// <summary>
/// The open cells a road from the tip can still take on its way to the end. The open cells fall into blocks that
/// hang together at single cells; a road that enters a block hanging off the way from the tip to the end must
/// leave it through the cell it came in by, which it cannot. So only the blocks along that way can still carry
/// road: cells of the other blocks are sealed off, and a house beside none but those can no longer be served.
/// </summary>
public sealed partial class RoadSearch
{
    private int[] blockDisc = [];
    private int[] blockLow = [];
    private int[] blockParent = [];
    private int[] blockNext = [];
    private int[] blockFrame = [];
    private int[] blockEdgeOf = [];
    private int[] edgeFrom = [];
    private int[] edgeTo = [];
    private int[] poppedCell = [];
    private int[] poppedBlock = [];
    private int[] blockOnWay = [];
    // Where each block lies along the way (0: the tip's), and the first and last such place of each usable cell.
    private int[] blockPlace = [];
    private int[] firstPlace = [];
    private int[] lastPlace = [];
    private int[] usableAt = [];
    // The four cells beside each cell (-1 off the board), in the order the search tries them.
    private int[] besideCell = [];
    private int usableStamp;
    private bool useBlocks;
    private int wayLength;

    // The first and last place along the way from the tip at which the truck may stand on a usable cell.
    private int FirstPlace(int c) => wayLength - 1 - firstPlace[c];
    private int LastPlace(int c) => wayLength - 1 - lastPlace[c];

    private void MakeBlockTables(int n)
    {
        blockDisc = new int[n];
        blockLow = new int[n];
        blockParent = new int[n];
        blockNext = new int[n];
        blockFrame = new int[n];
        blockEdgeOf = new int[n];
        edgeFrom = new int[4 * n];
        edgeTo = new int[4 * n];
        poppedCell = new int[8 * n];
        poppedBlock = new int[8 * n];
        blockOnWay = new int[n + 2];
        blockPlace = new int[n + 2];
        firstPlace = new int[n];
        lastPlace = new int[n];
        usableAt = new int[n];
        besideCell = new int[4 * n];
        for (int c = 0; c < n; c++)
        {
            int x = c % width, y = c / width;
            besideCell[4 * c] = x > 0 ? c - 1 : -1;
            besideCell[4 * c + 1] = y < height - 1 ? c + width : -1;
            besideCell[4 * c + 2] = x < width - 1 ? c + 1 : -1;
            besideCell[4 * c + 3] = y > 0 ? c - width : -1;
        }
    }

    /// <summary>
    /// Marks the cells that lie on some road from the tip to the end over open cells (the tip and the end among
    /// them) and returns the set as one wide word; false when the end cannot be reached at all.
    /// </summary>
    private bool MarkUsable(int tip, out UInt128 set)
    {
        set = UInt128.Zero;
        Array.Clear(blockDisc);
        int time = 0, frames = 0, edges = 0, popped = 0;
        int blocks = 0;
        blockDisc[tip] = blockLow[tip] = ++time;
        blockParent[tip] = -1;
        blockNext[tip] = 0;
        blockFrame[frames++] = tip;
        // Per cell reached through a tree step, the block its step ends up in; blocks are numbered as found.
        while (frames > 0)
        {
            int u = blockFrame[frames - 1];
            if (blockNext[u] < 4)
            {
                int w = besideCell[4 * u + blockNext[u]++];
                if (w < 0 || (w != tip && !OpenOnPlain(w)) || w == blockParent[u]) continue;
                if (blockDisc[w] == 0)
                {
                    edgeFrom[edges] = u;
                    edgeTo[edges++] = w;
                    blockDisc[w] = blockLow[w] = ++time;
                    blockParent[w] = u;
                    blockNext[w] = 0;
                    blockFrame[frames++] = w;
                }
                else if (blockDisc[w] < blockDisc[u])
                {
                    edgeFrom[edges] = u;
                    edgeTo[edges++] = w;
                    blockLow[u] = Math.Min(blockLow[u], blockDisc[w]);
                }
                continue;
            }
            frames--;
            int p = blockParent[u];
            if (p < 0) continue;
            blockLow[p] = Math.Min(blockLow[p], blockLow[u]);
            if (blockLow[u] < blockDisc[p]) continue;
            // p parts u's block from the rest: take its steps off the stack down to the step p → u.
            blocks++;
            while (edges > 0)
            {
                edges--;
                int a = edgeFrom[edges], b = edgeTo[edges];
                if (blockParent[b] == a && blockDisc[b] > blockDisc[a]) blockEdgeOf[b] = blocks;
                poppedCell[popped] = a;
                poppedBlock[popped++] = blocks;
                poppedCell[popped] = b;
                poppedBlock[popped++] = blocks;
                if (a == p && b == u) break;
            }
        }
        if (blockDisc[endCell] == 0) return false;

        // The blocks along the way from the tip to the end, and every cell in them.
        usableStamp++;
        int places = 0;
        for (int v = endCell; blockParent[v] >= 0; v = blockParent[v])
        {
            int block = blockEdgeOf[v];
            if (blockOnWay[block] == usableStamp) continue;
            blockOnWay[block] = usableStamp;
            blockPlace[block] = places++;
        }
        for (int i = 0; i < popped; i++)
        {
            int block = poppedBlock[i];
            if (blockOnWay[block] != usableStamp) continue;
            // Counted from the end so far; turned round below so that the tip's block comes first.
            int place = blockPlace[block];
            int c = poppedCell[i];
            if (usableAt[c] != usableStamp)
            {
                usableAt[c] = usableStamp;
                set |= UInt128.One << c;
                firstPlace[c] = lastPlace[c] = place;
            }
            else
            {
                firstPlace[c] = Math.Max(firstPlace[c], place);
                lastPlace[c] = Math.Min(lastPlace[c], place);
            }
        }
        wayLength = places;
        return true;
    }
}

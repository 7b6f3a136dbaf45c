using System.Diagnostics;
using System.Numerics;

namespace Brookhaul.Core.Solver;

/// <summary>
/// Counts the roads from one cell to another over the open cells of a board without laying any: the board is
/// swept a cell at a time, and what the sweep keeps is only where the unfinished pieces of road cross the line
/// between the cells passed and those to come, and how those crossings pair up. Roads that cross that line the same
/// way have the same ways on, so each such crossing pattern is carried once with the number of roads behind it.
/// The work grows with the board's area and exponentially with its narrower side only, so an open 11 × 11 is
/// counted in moments where walking its roads would never end.
/// </summary>
/// <remarks>
/// A crossing is one of: none; the left or the right end of a piece whose two ends both cross the line (paired
/// as brackets are); or a piece that starts on the start or the end cell and crosses once.
/// </remarks>
internal sealed class FrontierCount
{
    /// <summary>The widest line a pattern fits: two bits a crossing in one word.</summary>
    public const int MaxLine = 31;

    private const ulong None = 0, Opens = 1, Closes = 2, Tied = 3;

    // The clock is read once in this many patterns carried.
    private const int ClockEvery = 4096;

    // Patterns kept over one cell at most: some 40 MB for each of the two tables. Boards this narrow never come near
    // it (an open 11 × 11 peaks far below); wider ones stop here, cut short, rather than take the machine's memory.
    public const int MaxPatterns = 1 << 20;

    private readonly int line;
    private readonly int rows;
    private readonly bool[] open;
    private readonly int first;
    private readonly int last;

    /// <summary>What one count came to.</summary>
    public readonly record struct Outcome(BigInteger Roads, long Nodes, bool CutShort);

    /// <summary>
    /// A count over a board given row by row (<paramref name="open"/> is false on walls); the roads run between the
    /// two cells given. The sweep runs along the board's longer side.
    /// </summary>
    public FrontierCount(int width, int height, bool[] open, int start, int end)
    {
        if (width <= height)
        {
            (line, rows, this.open, first, last) = (width, height, open, start, end);
            return;
        }
        // Turned on its diagonal, so the line across runs along the shorter side.
        line = height;
        rows = width;
        this.open = new bool[open.Length];
        for (int c = 0; c < open.Length; c++) this.open[Turn(c, width)] = open[c];
        first = Turn(start, width);
        last = Turn(end, width);

        int Turn(int c, int w) => (c % w) * height + c / w;
    }

    /// <summary>Whether a board of that size can be swept.</summary>
    public static bool Fits(int width, int height) => Math.Min(width, height) <= MaxLine;

    /// <summary>
    /// Counts every road, carrying at most <paramref name="budget"/> patterns over cells before
    /// <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp). A count cut short holds the roads
    /// finished by then, so it is a true "at least".
    /// </summary>
    public Outcome Count(long budget, long deadline)
    {
        // Wide words first; only a count past 128 bits pays for numbers of any size, out of what budget is left.
        nodes = 0;
        try
        {
            return Run<UInt128>(budget, deadline);
        }
        catch (OverflowException)
        {
            return Run<BigInteger>(budget, deadline);
        }
    }

    // Patterns carried over cells so far, by every run of this count.
    private long nodes;

    private Outcome Run<T>(long budget, long deadline) where T : struct, INumber<T>
    {
        var now = new Dictionary<ulong, T> { [0] = T.One };
        var next = new Dictionary<ulong, T>();
        T roads = T.Zero;
        int tries = 0;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < line; x++)
            {
                int cell = y * line + x;
                bool end = cell == first || cell == last;
                bool lastColumn = x == line - 1, lastRow = y == rows - 1;
                foreach (var (state, ways) in now)
                {
                    if (nodes >= budget || next.Count > MaxPatterns || OutOfTime(ref tries, deadline))
                        return new Outcome(ToBig(roads), nodes, true);
                    nodes++;
                    ulong left = Get(state, x), up = Get(state, x + 1);
                    ulong rest = Set(Set(state, x, None), x + 1, None);
                    if (!open[cell])
                    {
                        if (left == None && up == None) Add(next, rest, ways);
                    }
                    else if (end) Finish(left, up, rest, x, ways, lastColumn, lastRow, next, ref roads);
                    else Pass(left, up, rest, x, ways, lastColumn, lastRow, next, ref roads);
                }
                (now, next) = (next, now);
                next.Clear();
            }
            // Each pattern's crossings move one place along for the next row; none may leave the far side.
            foreach (var (state, ways) in now)
                if (Get(state, line) == None) Add(next, state << 2, ways);
            (now, next) = (next, now);
            next.Clear();
        }
        return new Outcome(ToBig(roads), nodes, false);
    }

    // A cell the road may pass through or leave alone.
    private static void Pass<T>(ulong left, ulong up, ulong rest, int x, T ways, bool lastColumn, bool lastRow,
        Dictionary<ulong, T> next, ref T roads) where T : struct, INumber<T>
    {
        if (left == None && up == None)
        {
            Add(next, rest, ways);
            // A new piece turning here: its end going down is the left one of the pair.
            if (!lastColumn && !lastRow) Add(next, Set(Set(rest, x, Opens), x + 1, Closes), ways);
            return;
        }
        if (left == None || up == None)
        {
            ulong piece = left | up;
            if (!lastRow) Add(next, Set(rest, x, piece), ways);
            if (!lastColumn) Add(next, Set(rest, x + 1, piece), ways);
            return;
        }
        // Two pieces meet here and become one.
        if (left == Opens && up == Closes) return; // a loop
        if (left == Tied && up == Tied)
        {
            if (rest == 0) roads = checked(roads + ways);
            return;
        }
        ulong joined = rest;
        if (left == Opens && up == Opens) joined = Set(joined, MatchRight(rest, x + 1), Opens);
        else if (left == Closes && up == Closes) joined = Set(joined, MatchLeft(rest, x), Closes);
        else if (left == Tied) joined = Set(joined, Partner(rest, x + 1, up), Tied);
        else if (up == Tied) joined = Set(joined, Partner(rest, x, left), Tied);
        // Left closing and up opening: the two outer ends are already the pair's.
        Add(next, joined, ways);
    }

    // The start or the end cell: exactly one side of it carries road.
    private static void Finish<T>(ulong left, ulong up, ulong rest, int x, T ways, bool lastColumn, bool lastRow,
        Dictionary<ulong, T> next, ref T roads) where T : struct, INumber<T>
    {
        if (left == None && up == None)
        {
            if (!lastRow) Add(next, Set(rest, x, Tied), ways);
            if (!lastColumn) Add(next, Set(rest, x + 1, Tied), ways);
            return;
        }
        if (left != None && up != None) return;
        ulong piece = left | up;
        int at = left != None ? x : x + 1;
        if (piece == Tied)
        {
            if (rest == 0) roads = checked(roads + ways);
            return;
        }
        Add(next, Set(rest, Partner(rest, at, piece), Tied), ways);
    }

    private static bool OutOfTime(ref int tries, long deadline)
    {
        if (++tries < ClockEvery) return false;
        tries = 0;
        return Stopwatch.GetTimestamp() >= deadline;
    }

    // The other end of the piece whose end at the given place opens or closes a pair.
    private static int Partner(ulong state, int at, ulong end) => end == Opens ? MatchRight(state, at) : MatchLeft(state, at);

    private static int MatchRight(ulong state, int at)
    {
        int depth = 1;
        for (int i = at + 1; ; i++)
        {
            ulong v = Get(state, i);
            if (v == Opens) depth++;
            else if (v == Closes && --depth == 0) return i;
        }
    }

    private static int MatchLeft(ulong state, int at)
    {
        int depth = 1;
        for (int i = at - 1; ; i--)
        {
            ulong v = Get(state, i);
            if (v == Closes) depth++;
            else if (v == Opens && --depth == 0) return i;
        }
    }

    private static void Add<T>(Dictionary<ulong, T> next, ulong state, T ways) where T : struct, INumber<T>
    {
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(next, state, out _);
        slot = checked(slot + ways);
    }

    private static ulong Get(ulong state, int i) => (state >> (2 * i)) & 3;

    private static ulong Set(ulong state, int i, ulong v) => (state & ~(3UL << (2 * i))) | (v << (2 * i));

    private static BigInteger ToBig<T>(T v) where T : struct, INumber<T> => BigInteger.CreateChecked(v);
}

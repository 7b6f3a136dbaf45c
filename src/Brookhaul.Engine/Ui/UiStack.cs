namespace Brookhaul.Engine.Ui;

/// <summary>
/// Hands out the rectangles of a row or a column one after another, with a gap between them, inside an area;
/// a piece never reaches past the area's end. Screens lay out with it instead of adding offsets by hand.
/// </summary>
public sealed class UiStack
{
    private readonly UiRect area;
    private readonly bool vertical;
    private readonly float gap;
    private float used;

    private UiStack(UiRect area, bool vertical, float gap)
    {
        this.area = area;
        this.vertical = vertical;
        this.gap = gap;
    }

    public static UiStack Column(UiRect area, float gap = 0f) => new(area, true, gap);
    public static UiStack Row(UiRect area, float gap = 0f) => new(area, false, gap);

    /// <summary>Length still free along the stack.</summary>
    public float Left => MathF.Max(0f, (vertical ? area.H : area.W) - used);

    /// <summary>The next piece, <paramref name="length"/> long along the stack and the area's full breadth.</summary>
    public UiRect Next(float length)
    {
        length = MathF.Max(0f, MathF.Min(length, Left));
        var r = vertical ? new UiRect(area.X, area.Y + used, area.W, length) : new UiRect(area.X + used, area.Y, length, area.H);
        used += length + gap;
        return r;
    }

    /// <summary>Leaves <paramref name="length"/> empty.</summary>
    public void Skip(float length) => used += length;

    /// <summary>What is left of the area.</summary>
    public UiRect Rest() => vertical
        ? new UiRect(area.X, area.Y + used, area.W, Left)
        : new UiRect(area.X + used, area.Y, Left, area.H);

    /// <summary>
    /// <paramref name="count"/> equal pieces filling <paramref name="area"/> with gaps between them, each at most
    /// <paramref name="most"/> long and centred as a group when that leaves room.
    /// </summary>
    public static UiRect[] Split(UiRect area, int count, float gap, bool vertical = false, float most = float.PositiveInfinity)
    {
        var pieces = new UiRect[Math.Max(0, count)];
        if (count <= 0) return pieces;
        float total = vertical ? area.H : area.W;
        float each = MathF.Max(0f, MathF.Min(most, (total - gap * (count - 1)) / count));
        float start = (total - (each * count + gap * (count - 1))) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float at = start + i * (each + gap);
            pieces[i] = vertical ? new UiRect(area.X, area.Y + at, area.W, each) : new UiRect(area.X + at, area.Y, each, area.H);
        }
        return pieces;
    }
}

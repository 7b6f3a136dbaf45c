namespace Brookhaul.Core.Rules;

/// <summary>
/// A board object's kind, cell and named settings in stored order. Objects write themselves into one of these;
/// the stage records are filled from it.
/// </summary>
public sealed class TileObjectParams : ITileObjectParams
{
    public TileObjectType ObjectType { get; set; }
    public GridPos Pos { get; set; }

    /// <summary>Settings in the order they are stored.</summary>
    public readonly List<KeyValuePair<string, int>> Params = new();

    public TileObjectParams(GridPos pos, TileObjectType objectType)
    {
        Pos = pos;
        ObjectType = objectType;
    }

    /// <summary>Replaces an earlier entry of the same name; the entry goes to the end.</summary>
    public TileObjectParams SetParam(string name, int value)
    {
        int i = IndexOf(name);
        if (i >= 0) Params.RemoveAt(i);
        Params.Add(new KeyValuePair<string, int>(name, value));
        return this;
    }

    public int GetParam(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? Params[i].Value : 0;
    }

    public bool ExistParam(string name) => IndexOf(name) >= 0;

    private int IndexOf(string name)
    {
        for (int i = 0; i < Params.Count; i++)
            if (string.Equals(Params[i].Key, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}

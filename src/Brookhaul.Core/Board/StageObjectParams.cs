using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Board;

/// <summary>Lets the object kinds read a stored record's parameters, and turns what an object writes back into one.</summary>
public sealed class StageObjectParams : ITileObjectParams
{
    private readonly TileObjectInfo info;

    public StageObjectParams(TileObjectInfo info) => this.info = info;

    public TileObjectType ObjectType => info.ObjectType;
    public GridPos Pos => info.Pos;
    public int GetParam(string name) => info.GetParam(name);
    public bool ExistParam(string name) => info.ExistParam(name);

    /// <summary>The stored record for what an object wrote, parameters in the same order.</summary>
    public static TileObjectInfo ToInfo(TileObjectParams written)
    {
        var record = new TileObjectInfo(written.Pos, written.ObjectType);
        foreach (var (name, value) in written.Params) record.SetParam(name, value);
        return record;
    }
}

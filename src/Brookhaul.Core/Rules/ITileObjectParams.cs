namespace Brookhaul.Core.Rules;

/// <summary>
/// One stored board object as its kind reads it: a kind, a cell and named integer settings.
/// A missing setting reads as 0.
/// </summary>
public interface ITileObjectParams
{
    TileObjectType ObjectType { get; }
    GridPos Pos { get; }
    int GetParam(string name);
    bool ExistParam(string name);
}

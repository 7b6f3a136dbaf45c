using System.Numerics;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>A scene with a board on screen: where a cell's centre is, for the pointer script.</summary>
internal interface ICellScreen
{
    Vector2 CellToScreen(GridPos pos);
}

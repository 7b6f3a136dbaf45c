namespace Brookhaul.Core.Rules;

/// <summary>Which other cell a kind's stored x and y name.</summary>
public enum CellLink : byte
{
    None = 0,
    /// <summary>The tunnel's other end, which names this one back.</summary>
    Partner = 1,
    /// <summary>The trampoline's landing.</summary>
    Landing = 2,
    /// <summary>The cell whose object a switch acts on.</summary>
    Target = 3,
}

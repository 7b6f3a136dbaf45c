using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// The few lookups of the chapter catalogue that progress needs, named as the catalogue names them.
/// A run gives its own (<see cref="RunContext.Chapters"/>): its loaded catalogue unless a test hands in another.
/// </summary>
public interface IChapterCatalogue
{
    /// <summary>Main chapters in play order.</summary>
    IReadOnlyList<string> MainChapterNameList { get; }

    /// <summary>Main chapter name to its prime chapter's name, in catalogue order; mains without a prime are absent.</summary>
    IReadOnlyDictionary<string, string> PrimeChapterNameDic { get; }

    /// <summary>The stage names of a main or prime chapter in play order, or null when there is no such chapter.</summary>
    IReadOnlyList<string>? GetStageNames(string chapterName);
}

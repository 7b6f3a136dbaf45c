using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Stage;

/// <summary>
/// The stage a stage scene is asked to play: stage <see cref="StageIndex"/> (from 0) of chapter
/// <see cref="ChapterName"/>, whether it was opened from the lobby (or at first launch) rather than with
/// the next-stage button, and whether it is the very first stage after the first launch, which shows its
/// title. The lobby, the next-stage button and the start-up each hand one over; the stage never reads
/// the selection from anywhere else.
/// </summary>
public sealed record StageRequest(string ChapterName, int StageIndex, bool FromLobby = false, bool FirstTitle = false)
{
    /// <summary>No stage chosen yet.</summary>
    public static readonly StageRequest None = new("", -1);

    /// <summary>
    /// The stage the next-stage button opens: the following stage of the chapter, or stage 0 of the next
    /// main chapter after a main chapter's last stage; null (back to the lobby) after the last main chapter,
    /// after any prime chapter's last stage, or for a chapter the catalogue does not have.
    /// </summary>
    public StageRequest? Next(ChapterDataHolder? catalogue)
    {
        var chapter = catalogue?.GetChapterData(ChapterName);
        if (chapter == null) return null;
        if (StageIndex + 1 < chapter.StageCount) return new StageRequest(ChapterName, StageIndex + 1);
        int main = catalogue!.MainChapterNameList.IndexOf(ChapterName);
        if (main < 0 || main + 1 >= catalogue.MainChapterCount) return null;
        return new StageRequest(catalogue.MainChapterNameList[main + 1], 0);
    }
}

using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>Hints from the stored solution, the clear item and the stage skip.</summary>
internal sealed partial class GamePlayer
{
    public enum HintPlayType { used = 0, failed = 1, zero = 2 }

    private const float HintRoadDelay = 0.4f;
    private bool clearItemUsed;
    // Solution cells revealed so far on this stage (scheduled ones included).
    private int hintCount;

    // Cells scheduled to appear, in solution order; a reveal cut short lays the rest at once.
    private readonly Queue<SolutionRoad> pendingHints = new();
    private Sequence? hintReveal;

    private bool ClickUseItemButton(StageCommand.UseItem command)
    {
        if (!Accepts(command.Item == PlayerItem.Hint ? nameof(StageCommand.Hint) : command.Name, state == StageState.Editing && inputOn)) return false;
        var item = command.Item;
        if (progress.GetItem(item) <= 0)
        {
            Emit(new StageEvent.HintTried(HintPlayType.zero));
            Emit(new StageEvent.PopupWanted(StagePopup.Shop));
            return true;
        }
        switch (item)
        {
            case PlayerItem.Clear:
                clearItemUsed = true;
                return true;
            case PlayerItem.Hint:
                Emit(new StageEvent.PopupWanted(StagePopup.HintUse));
                return true;
            default:
                return false;
        }
    }

    private bool AddHint()
    {
        bool r = CanAddHint;
        if (r) CreateHintWithAnimation(TileMap.HintCellCount(SolutionCount, hintCount));
        Emit(new StageEvent.HintTried(r ? HintPlayType.used : HintPlayType.failed));
        if (r)
        {
            progress.UseItem(PlayerItem.Hint);
            progress.SaveItems();
        }
        return r;
    }

    private bool CanAddHint =>
        state == StageState.Editing && inputOn && !clearItemUsed && SolutionCount > 0
        && TileMap.HintCellCount(SolutionCount, hintCount) > 0;

    private void CreateHintWithAnimation(int cnt)
    {
        var solution = mapInfo?.SolutionList;
        if (solution == null) return;
        int h = hintCount;
        for (int k = 0; k < cnt && h + k < solution.Count; k++) pendingHints.Enqueue(solution[h + k]);
        hintCount = Math.Min(solution.Count, h + cnt);
        if (hintReveal is not { IsRunning: true }) hintReveal = host.Sequences.Start(pendingHints, RevealHints());
    }

    private IEnumerator RevealHints()
    {
        bool first = true;
        while (pendingHints.Count > 0)
        {
            if (!first) yield return Wait.Seconds(HintRoadDelay);
            first = false;
            if (pendingHints.Count == 0) yield break;
            RevealOne(pendingHints.Dequeue());
        }
    }

    private void RevealOne(SolutionRoad cell)
    {
        tileMap.AddHintRoad(cell, true);
        Refresh();
        Emit(new StageEvent.RoadChanged());
        if (IsImmediateMode) ImmediatePlay();
    }

    // Lays every scheduled hint cell now (play, stop, reset and leaving would otherwise drop them).
    private void FinishHintReveal()
    {
        host.Sequences.Stop(hintReveal);
        hintReveal = null;
        while (pendingHints.Count > 0 && state is not (StageState.Cleared or StageState.Leaving)) RevealOne(pendingHints.Dequeue());
        pendingHints.Clear();
    }

    private bool AddOneHint()
    {
        progress.AddItem(PlayerItem.Hint, 1);
        progress.SaveItems();
        Emit(new StageEvent.HintEarned());
        return true;
    }

    // After a reset: the revealed cells come back at once; the count is kept, so a reset costs no hint.
    private void ReGenerateHint()
    {
        if (clearItemUsed) return;
        tileMap.ReGenerateHintRoads();
        Refresh();
    }
}

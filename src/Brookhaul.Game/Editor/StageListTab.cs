namespace Brookhaul.Game.Editor;

/// <summary>Which panel the editor's side shows: the chapter-table list first, the all list, or the check results.</summary>
internal sealed class StageListTab
{
    public enum Tab { ChapterTable, All, Checks }

    public Tab Shown { get; private set; } = Tab.ChapterTable;

    /// <summary>Set when the shown list must be built again (a tab change, a save).</summary>
    public bool Dirty = true;

    public void Show(Tab tab)
    {
        if (Shown == tab) return;
        Shown = tab;
        Dirty = true;
    }
}

/*
 * Draws the stage editor's buttons, lists, status line and popups anew in every frame, and turns
 * presses into calls on the manager and its editor. OnGui first brings the popup stack into line
 * with the state, then draws the bars and panels from what the controller holds at that moment.
 * The popups are driven by state: a press or key changes PendingSave, RateStage or browserOpen,
 * and the next SyncPopups opens or closes the matching popup. Button colours are changed by
 * overwriting the shared ui.Style, so code that does this must put the old colours back. Layout
 * sizes are shared with the camera margins.
 */
using Brookhaul.Core.Editor;
using Brookhaul.Core.Solver;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Editor;

/// <summary>The editor's interface, drawn each frame from the controller; presses go to the controller.</summary>
internal sealed partial class MapEditorScene
{
    /// <summary>
    /// UpdateMargins reads both panel widths to keep the board clear of the panels. With 190 here,
    /// the camera's left margin is 220 interface units times the scale.
    /// </summary>
    public const float ToolBarWidth = 190;
    public const float SidePanelWidth = 300;
    /// <summary>The top bar's height: one row of buttons where the window is wide enough, else two.</summary>
    public static float TopBarHeightFor(float width) => width >= OneRowWidth ? 64 : 112;
    /// <summary>
    /// The name field ends at 348 and a gap of 8 gives 356; BarWidth adds 908 and the end margin 8,
    /// so the threshold is 1272. A window 1272 wide gets one row, one of 1271 gets two.
    /// </summary>
    private const float OneRowWidth = 356 + BarWidth + 8;
    /// <summary>Where the name field is, for scripted runs.</summary>
    public static readonly UiRect NameField = new(138, 12, 210, 40);
    /// <summary>Where the list's search field is, and its first line, for scripted runs.</summary>
    public static UiRect SearchField(float width) => new(width - SidePanelWidth - 8 + 10, TopBarHeightFor(width) + 64, SidePanelWidth - 20, 36);
    public static UiRect ListLine(float width, int i) => new(width - SidePanelWidth - 8 + 10, TopBarHeightFor(width) + 108 + i * 34, SidePanelWidth - 20, 30);

    private static readonly Color32 Ink = new(50, 40, 30);
    // Opaque: the board must not show through a dialog or a panel's words.
    private static readonly Color32 Cream = new(255, 250, 236);
    /// <summary>
    /// Partly see-through, unlike Cream: it backs the bars and the tool panels, not the dialogs.
    /// </summary>
    private static readonly Color32 Shade = new(30, 40, 50, 170);
    private static readonly Color32 Red = new(214, 64, 52);
    private static readonly Color32 Good = new(46, 140, 60);
    private static readonly Color32 Chosen = new(246, 160, 70);

    /// <summary>
    /// Made once by SyncPopups and then reused, because Sync asks the popup stack about these same
    /// objects in every frame.
    /// </summary>
    private Popup? savePopup, ratePopup, browserPopup;
    /// <summary>
    /// Whether the shared stages are wanted, not whether they are on screen: a pending save hides
    /// the popup while this stays true. HandleKeys reads it too.
    /// </summary>
    private bool browserOpen;

    /// <summary>
    /// Asks again for the order and page last shown, so reopening comes back to the same place.
    /// Start calls this as well as the top bar.
    /// </summary>
    private void OpenBrowser()
    {
        browserOpen = true;
        manager.Browse(manager.SharedSort, manager.SharedPage);
    }

    protected override void OnGui(UiContext ui)
    {
        var e = manager.Editor;
        // Must come before the drawing: DrawHoverNote looks at the popup count and would otherwise
        // go by the last frame's popups. A state changed by a button below reaches the popup stack
        // in the next frame.
        SyncPopups(ui);
        DrawTopBar(ui, e);
        DrawToolBar(ui, e);
        DrawSidePanel(ui);
        DrawStatus(ui, e);
        DrawHoverNote(ui, e);
    }

    // What stands on the cell under the pointer, in plain words, beside the pointer.
    private void DrawHoverNote(UiContext ui, StageEditor e)
    {
        var cell = tiles.Hovered;
        if (cell == Brookhaul.Core.Rules.GridPos.None || ui.Popups.Count > 0) return;
        // The first match wins: the truck's tile outside the board, then an object, then start,
        // end and a bare cell. An object standing on the start cell is therefore described in
        // place of the word "start". With no truck set the amount reads 1.
        string text = cell == e.tileMap.StartOuterTilePos ? $"truck of {e.tileMap.truck?.WaterHolder.Max ?? 1}: click for more"
            : e.tileMap.GetTileObjectAt(cell) is { } obj ? $"({cell.X}, {cell.Y}) " + EditorNames.Describe(Brookhaul.Core.Board.StageObjectParams.ToInfo(obj.GenerateInfo()))
            : cell == e.tileMap.StartPos ? $"({cell.X}, {cell.Y}) start" : cell == e.tileMap.GetEndPos() ? $"({cell.X}, {cell.Y}) end" : $"({cell.X}, {cell.Y})";
        var p = ui.PointerPosition + new System.Numerics.Vector2(18, 18);
        // The width is guessed at 9 per character rather than measured: "(2, 3) start" has 12
        // characters and gets 124. It stops at 360.
        float w = MathF.Min(360, 16 + text.Length * 9f);
        // Near the right or bottom edge the note is held back so that it stays inside the window.
        var r = new UiRect(MathF.Min(p.X, ui.Width - w - 8), MathF.Min(p.Y, ui.Height - 40), w, 28);
        ui.Panel(r, new Color32(40, 40, 50, 220), 8);
        ui.Label(r.Inset(6), text, 16, new Color32(255, 255, 255), TextAlign.Left);
    }

    private void DrawTopBar(UiContext ui, StageEditor e)
    {
        float w = ui.Width;
        ui.Panel(new UiRect(0, 0, w, TopBarHeightFor(w)), Shade, 0);
        if (ui.Button("ed-lobby", new UiRect(8, 12, 120, 40), "< Lobby")) BackToLobby();
        ui.TextField("ed-name", NameField, ref e.FileName, 60);
        // The hint is hidden while any text field is being edited, not just this one.
        if (e.FileName.Length == 0 && !ui.IsEditingText)
            ui.Label(NameField.Inset(8), "stage name", 18, new Color32(150, 140, 130), TextAlign.Left);
        float x = NameField.Right + 8;
        // Must test the same threshold as TopBarHeightFor, or the second row would not match the
        // height of the panel behind it.
        bool twoRows = w < OneRowWidth;
        // Reset in every frame, since a two-row layout leaves it at 60.
        barY = 12;
        if (Bar(ui, "ed-load", ref x, 70, "Load")) manager.LoadStage(e.FileName);
        if (Bar(ui, "ed-save", ref x, 70, "Save")) e.SaveStage();
        if (Bar(ui, "ed-play", ref x, 140, "Test play F5")) StartGame();
        x += 6;
        // Undo and Redo keep their places when disabled, so the buttons after them do not shift.
        if (Bar(ui, "ed-undo", ref x, 66, "Undo", e.CanUndo)) e.Undo();
        if (Bar(ui, "ed-redo", ref x, 66, "Redo", e.CanRedo)) e.Redo();
        // A narrow window takes the rest on a second row.
        if (twoRows) (x, barY) = (8, 60);
        else x += 6;
        if (Bar(ui, "ed-turn", ref x, 80, "Rotate")) e.TurnRight();
        if (Bar(ui, "ed-clear", ref x, 98, "Clear all")) e.InvokeRemoveAll();
        x += 6;
        if (Bar(ui, "ed-share", ref x, 76, "Upload", manager.Server.Online)) manager.Upload();
        if (Bar(ui, "ed-shared", ref x, 170, "Shared stages")) OpenBrowser();
    }

    // The top bar's buttons, their gaps and the three spaces between groups at full width.
    private const float BarWidth = 70 + 70 + 140 + 66 + 66 + 80 + 98 + 76 + 170 + 9 * 6 + 3 * 6;
    /// <summary>
    /// The y of the row being filled: DrawTopBar sets it and Bar reads it.
    /// </summary>
    private float barY = 12;

    /// <summary>
    /// Draws one button at x and moves x past it and a gap of 6, so the calls' order is the order
    /// on screen. A new button or another width must also be counted in BarWidth, which decides
    /// when the row breaks.
    /// </summary>
    private bool Bar(UiContext ui, string id, ref float x, float width, string text, bool enabled = true)
    {
        var r = new UiRect(x, barY, width, 40);
        x += width + 6;
        return ui.Button(id, r, text, enabled);
    }

    private void DrawToolBar(UiContext ui, StageEditor e)
    {
        var tools = EditorNames.ToolBar;
        // The tools share the height left above the size rows and the status bars.
        float y = TopBarHeightFor(ui.Width) + 8, gap = 2;
        // Takes off the strip, size rows and gaps, shares the rest among the tools and holds the
        // result between 18 and 27. For example, 20 tools in a window 720 high with y at 72 would
        // have 510 to share: 25.5 each, less the gap, gives 23.5.
        float h = Math.Clamp((ui.Height - 40 - 8 - 80 - 10 - y) / tools.Count - gap, 18f, 27f);
        ui.Panel(new UiRect(4, y - 4, ToolBarWidth + 8, tools.Count * (h + gap) + 8), Shade, 10);
        // The usual colours are kept here because the loop overwrites the shared style for the
        // chosen tool and restores it after each button.
        var (face, hover) = (ui.Style.Button, ui.Style.ButtonHover);
        for (int i = 0; i < tools.Count; i++)
        {
            var t = tools[i];
            // Must match the digit keys in HandleKeys: indexes 0 to 8 are keys 1 to 9, index 9 is
            // key 0, and later tools have no key.
            string key = i < 9 ? $"{i + 1} " : i == 9 ? "0 " : "   ";
            bool chosen = e.type == t;
            if (chosen) { ui.Style.Button = Chosen; ui.Style.ButtonHover = Chosen; }
            if (ui.Button("tool-" + t, new UiRect(8, y + i * (h + gap), ToolBarWidth, h), key + EditorNames.Tool(t))) e.SetTool(t);
            ui.Style.Button = face;
            ui.Style.ButtonHover = hover;
        }
        // Board size under the tools.
        float sy = y + tools.Count * (h + gap) + 10;
        ui.Panel(new UiRect(4, sy - 2, ToolBarWidth + 8, 70), Shade, 10);
        SizeRow(ui, "w", sy, "Width", e.tileMap.Width, e.DownWidth, e.UpWidth);
        SizeRow(ui, "h", sy + 34, "Height", e.tileMap.Height, e.DownHeight, e.UpHeight);
    }

    /// <summary>
    /// The id keeps the two rows' buttons apart, as in "size-w-down" and "size-h-down". The actions
    /// run only on a press; the row itself changes nothing.
    /// </summary>
    private static void SizeRow(UiContext ui, string id, float y, string label, int value, Action down, Action up)
    {
        ui.Label(new UiRect(12, y, 70, 30), label, 18, new Color32(255, 255, 255), TextAlign.Left);
        if (ui.Button("size-" + id + "-down", new UiRect(84, y, 34, 30), "-")) down();
        ui.Label(new UiRect(120, y, 34, 30), value.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, new Color32(255, 255, 255));
        if (ui.Button("size-" + id + "-up", new UiRect(156, y, 34, 30), "+")) up();
    }

    private void DrawSidePanel(UiContext ui)
    {
        float x = ui.Width - SidePanelWidth - 8, y = TopBarHeightFor(ui.Width) + 8;
        float h = ui.Height - y - 84;
        ui.Panel(new UiRect(x, y - 4, SidePanelWidth, h + 8), Cream, 12);
        var tab = manager.Tab;
        float tw = (SidePanelWidth - 20) / 3;
        TabButton(ui, "tab-chapters", new UiRect(x + 10, y + 4, tw - 4, 34), "Chapters", StageListTab.Tab.ChapterTable);
        TabButton(ui, "tab-all", new UiRect(x + 10 + tw, y + 4, tw - 4, 34), "All stages", StageListTab.Tab.All);
        TabButton(ui, "tab-checks", new UiRect(x + 10 + 2 * tw, y + 4, tw - 4, 34), "Checks", StageListTab.Tab.Checks);
        // The checks have no search field or stage list, so the rest of the method is skipped.
        if (tab.Shown == StageListTab.Tab.Checks) { DrawChecks(ui, x, y + 46, h - 46); return; }

        // Each list keeps its own search text. It is copied to a local for the ref parameter and
        // written back below before ShownList is called, so a typed letter can count in the same
        // frame.
        var search = tab.Shown == StageListTab.Tab.All ? manager.AllStages.Search : manager.ChapterTable.Search;
        var field = SearchField(ui.Width);
        ui.TextField("ed-search", field, ref search, 40);
        if (search.Length == 0 && !ui.IsEditingText) ui.Label(field.Inset(8), "search", 18, new Color32(150, 140, 130), TextAlign.Left);
        if (tab.Shown == StageListTab.Tab.All) manager.AllStages.Search = search; else manager.ChapterTable.Search = search;

        var lines = manager.ShownList();
        var top = ListLine(ui.Width, 0);
        // Ends 40 above the panel's lower edge to leave room for the fixed line of text under the
        // list.
        var viewport = new UiRect(x, top.Y, SidePanelWidth, y + h - top.Y - 40);
        // The tab is part of the id, so the two lists do not share one scroll area.
        ui.BeginScroll("ed-list-" + tab.Shown, viewport, lines.Count * 34);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var r = ListLine(ui.Width, i);
            // A line without a stage is a heading: it gets a label and cannot be pressed.
            if (line.Stage == null)
            {
                ui.Label(r, line.Text, 20, Ink, TextAlign.Left);
                continue;
            }
            // The saved mark is added only in the "All stages" list, though IsSaved is asked for
            // either one.
            var text = manager.AllStages.IsSaved(line.Stage) && tab.Shown == StageListTab.Tab.All ? line.Text + "  \u2022 saved" : line.Text;
            if (line.NoSolution) WithFace(ui, new Color32(240, 150, 140), () => Pick(ui, "st-" + tab.Shown + line.Stage, r, text, line.Stage));
            else Pick(ui, "st-" + tab.Shown + line.Stage, r, text, line.Stage);
        }
        ui.EndScroll();
        ui.Label(new UiRect(x + 10, y + h - 34, SidePanelWidth - 20, 30),
            lines.Count == 0 ? "No stage matches" : "Red: no solution stored", 16, Ink, TextAlign.Left);
    }

    private void Pick(UiContext ui, string id, UiRect r, string text, string stage)
    {
        if (ui.Button(id, r, text)) manager.LoadStage(stage);
    }

    /// <summary>
    /// Draws with another button colour; the hover colour is the same one moved 30% towards white,
    /// so a green of 150 becomes about 181. The finally block restores the style even if draw
    /// throws, or the buttons drawn later would keep this colour.
    /// </summary>
    private static void WithFace(UiContext ui, Color32 face, Action draw)
    {
        var (a, b) = (ui.Style.Button, ui.Style.ButtonHover);
        ui.Style.Button = face;
        ui.Style.ButtonHover = MeshColor.Lerp(face, new Color32(255, 255, 255), 0.3f);
        try { draw(); }
        finally { ui.Style.Button = a; ui.Style.ButtonHover = b; }
    }

    private void TabButton(UiContext ui, string id, UiRect r, string text, StageListTab.Tab which)
    {
        // Read before the button is drawn, so a tab pressed now is coloured as chosen from the
        // next frame on.
        bool on = manager.Tab.Shown == which;
        var (a, b) = (ui.Style.Button, ui.Style.ButtonHover);
        if (on) { ui.Style.Button = Chosen; ui.Style.ButtonHover = Chosen; }
        if (ui.Button(id, r, text)) manager.Tab.Show(which);
        ui.Style.Button = a;
        ui.Style.ButtonHover = b;
    }

    private void DrawChecks(UiContext ui, float x, float y, float h)
    {
        // Two buttons of 137 with a gap of 6 and margins of 10 fill the panel's 300.
        float bw = (SidePanelWidth - 26) / 2;
        // Both checks are disabled while one runs, so these buttons cannot start a second beside
        // it.
        if (ui.Button("chk-quick", new UiRect(x + 10, y, bw, 36), "Solutions?", !manager.CheckRunning)) manager.CheckChapterTableSolutions();
        if (ui.Button("chk-full", new UiRect(x + 16 + bw, y, bw, 36), "Play them all", !manager.CheckRunning)) manager.CheckAllStagesValid();
        ui.Label(new UiRect(x + 10, y + 42, SidePanelWidth - 20, 26), manager.CheckRunning ? "Checking..." : manager.CheckTitle, 17, Ink, TextAlign.Left);
        // Null means there are no results to show, an empty list means every stage passed, and
        // otherwise there is one entry for each line to draw.
        var found = manager.CheckResults;
        if (found == null)
        {
            if (!manager.CheckRunning)
                ui.Label(new UiRect(x + 10, y + 70, SidePanelWidth - 20, 60), "They run over the chapter list.", 16, Ink, TextAlign.Left);
            return;
        }
        if (found.Count == 0) { ui.Label(new UiRect(x + 10, y + 70, SidePanelWidth - 20, 30), "\u2713 Every stage passed", 18, Good, TextAlign.Left); return; }
        var viewport = new UiRect(x, y + 72, SidePanelWidth, h - 80);
        ui.BeginScroll("chk-list", viewport, found.Count * 34);
        for (int i = 0; i < found.Count; i++)
        {
            var entry = found[i];
            // WithFace runs the lambda at once, so the captured i is still this row's index.
            // Storing it for later would break that, as the loop shares one i.
            WithFace(ui, new Color32(246, 206, 196), () =>
            {
                if (ui.Button("chk-" + i, new UiRect(x + 10, y + 72 + i * 34, SidePanelWidth - 20, 30), entry.Text)) manager.LoadStage(entry.Stage);
            });
        }
        ui.EndScroll();
    }

    private void DrawStatus(UiContext ui, StageEditor e)
    {
        float w = ui.Width, h = ui.Height;
        var info = new UiRect(ToolBarWidth + 24, h - 84, w - ToolBarWidth - SidePanelWidth - 48, 40);
        ui.Panel(info, Cream, 10);
        // There are three cases: no road, a road whose check passed, and a road with any other
        // outcome, which also turns the text red.
        string solution = e.HasSolution
            ? e.SolutionCheck == StageValidChecker.Outcome.Passed ? "\u2713 stored road clears" : "\u2717 stored road does not clear"
            : "no stored road";
        var answer = manager.CurrentAnswer;
        string search = answer == null ? "looking for roads..." : answer.Text;
        // The words leave the right end to the solution mark or the button drawn there.
        ui.Label(info.Inset(10, 1) with { W = info.W - 20 - 116 }, $"{e.tileMap.Width} \u00d7 {e.tileMap.Height}  \u2022  truck {e.tileMap.truck?.WaterHolder.Max ?? 1}  \u2022  {solution}  \u2022  {search}", 16,
            e.HasSolution && e.SolutionCheck != StageValidChecker.Outcome.Passed ? Red : Ink, TextAlign.Left);
        // The right end holds one thing at most. A passing stored road gets the mark; otherwise,
        // if the search has found a road, a button offers to store it as the solution.
        if (e.HasSolution && e.SolutionCheck == StageValidChecker.Outcome.Passed)
            ui.Label(new UiRect(info.Right - 120, info.Y, 110, info.H), "\u2605 solution", 18, Good, TextAlign.Right);
        else if (answer is { FirstRoad: { } road }
            && ui.Button("ed-take", new UiRect(info.Right - 110, info.Y + 6, 106, 28), "Use road"))
            e.SetSolution(road, "The road the search found is the solution");

        ui.Panel(new UiRect(0, h - 40, w, 40), Shade, 0);
        ui.Label(new UiRect(12, h - 38, w * 0.6f, 36), e.Status, 18, new Color32(255, 255, 255), TextAlign.Left);
        ui.Label(new UiRect(w * 0.6f, h - 38, w * 0.4f - 12, 36),
            "1-0 tools \u2022 right click removes \u2022 arrows size \u2022 T turn \u2022 Ctrl+S save \u2022 F5 play \u2022 Ctrl+Z/Y \u2022 Esc", 15,
            new Color32(230, 230, 230), TextAlign.Right);
    }

    // ---- popups ----

    private void SyncPopups(UiContext ui)
    {
        // The background handlers only change state or call the editor; they do not touch the
        // popup stack, which follows at the next Sync.
        savePopup ??= new Popup("EditorSave", DrawSave) { OnBackground = manager.Editor.ClosePopup };
        ratePopup ??= new Popup("EditorRate", DrawRate) { OnBackground = () => manager.RateStage = null };
        browserPopup ??= new Popup("SharedStages", DrawBrowser) { OnBackground = () => browserOpen = false };
        Sync(ui, savePopup, manager.Editor.PendingSave != null);
        // The save question goes first: while it is pending the rating and the browser are closed,
        // but their state is kept, so they return once it is answered.
        Sync(ui, ratePopup, manager.RateStage != null && manager.Editor.PendingSave == null);
        Sync(ui, browserPopup, browserOpen && manager.Editor.PendingSave == null);
    }

    /// <summary>
    /// Pushes or closes only when the stack differs from the wanted state, so calling it in every
    /// frame does not pile up copies.
    /// </summary>
    private static void Sync(UiContext ui, Popup p, bool open)
    {
        if (open && !ui.Popups.IsOpen(p)) ui.Popups.Push(p);
        else if (!open && ui.Popups.IsOpen(p)) ui.Popups.Close(p);
    }

    private void DrawSave(UiContext ui)
    {
        var q = manager.Editor.PendingSave;
        if (q == null) return;
        var r = ui.Anchored(0.5f, 0.5f, 640, 250);
        // The popup exists here because this method runs only as its draw callback. The bounds are
        // set again at each draw, as the anchored place depends on the window.
        savePopup!.Bounds = r;
        ui.Panel(r, Cream, 20);
        ui.Label(new UiRect(r.X, r.Y + 18, r.W, 44), "Save \"" + q.Name + "\"?", 30, Ink);
        var lines = q.Lines;
        // The box has a fixed height with room for three lines: the third ends at 170 and the
        // buttons start at 174. More lines need a taller box.
        for (int i = 0; i < lines.Count; i++) ui.Label(new UiRect(r.X + 20, r.Y + 72 + i * 34, r.W - 40, 30), lines[i], 19, Ink);
        if (ui.Button("save-no", new UiRect(r.X + 40, r.Bottom - 76, 200, 56), "Cancel (Esc)")) manager.Editor.ClosePopup();
        // Enter in HandleKeys makes the same call, so both ways of saving go through
        // RealSaveStage.
        if (ui.Button("save-yes", new UiRect(r.Right - 240, r.Bottom - 76, 200, 56), "Save (Enter)")) manager.Editor.RealSaveStage();
    }

    /// <summary>
    /// Shown while RateStage is set, which Start does after a shared stage was cleared in test
    /// play.
    /// </summary>
    private void DrawRate(UiContext ui)
    {
        // The width fits the five buttons: 30 + 4 × 114 + 104 = 590, which leaves 30 on the right
        // as on the left.
        var r = ui.Anchored(0.5f, 0.5f, 620, 240);
        ratePopup!.Bounds = r;
        ui.Panel(r, Cream, 20);
        ui.Label(new UiRect(r.X, r.Y + 18, r.W, 44), "Cleared! Rate it", 30, Ink);
        ui.Label(new UiRect(r.X + 20, r.Y + 58, r.W - 40, 26), manager.TitleOf(manager.RateStage ?? ""), 18, Ink);
        // "4 \u2605" keeps every button one short line, where five stars in a row ran over theirs.
        for (int i = 1; i <= 5; i++)
            if (ui.Button("rate-" + i, new UiRect(r.X + 30 + (i - 1) * 114, r.Y + 96, 104, 60), i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \u2605")) manager.Rate(i);
        if (ui.Button("rate-skip", new UiRect(r.X + r.W / 2 - 80, r.Bottom - 56, 160, 40), "Not now")) manager.RateStage = null;
    }

    private void DrawBrowser(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 820, 560);
        browserPopup!.Bounds = r;
        ui.Panel(r, Cream, 20);
        ui.Label(new UiRect(r.X, r.Y + 12, r.W, 44), "Shared stages", 32, Ink);
        // One row: the three orders on the left, who is asking and their next stage on the right.
        var row = UiStack.Row(new UiRect(r.X + 20, r.Y + 62, r.W - 40, 36), 8);
        foreach (var (sort, text) in new[] { (MapContentClient.Sort.New, "Newest"), (MapContentClient.Sort.Top, "Best rated"), (MapContentClient.Sort.Played, "Most played") })
        {
            bool on = manager.SharedSort == sort;
            var b = row.Next(128);
            // Choosing an order starts again at page 1, because the old page number belongs to
            // another order. Pressing the chosen order again reloads its first page.
            if (on) WithFace(ui, Chosen, () => { if (ui.Button("sort-" + sort, b, text)) manager.Browse(sort, 1); });
            else if (ui.Button("sort-" + sort, b, text)) manager.Browse(sort, 1);
        }
        // Skips the free space except for 170, which puts the next button at the right end; Max
        // keeps the skip from going below zero.
        row.Skip(MathF.Max(0f, row.Left - 170));
        // The signed-in player asks: the server hands a stage they have not played yet, and it is played at once.
        if (ui.Button("shared-next-map", row.Next(170), "Next for me", !manager.SharedBusy && manager.Server.Online))
        {
            browserOpen = false;
            manager.LoadMapCMSNext(StartGame);
        }
        // Only the list is replaced when offline; the status, page buttons and close button below
        // are still drawn.
        if (!manager.Server.Online)
        {
            ui.Label(new UiRect(r.X, r.Y + 200, r.W, 40), "Offline: no map server is set.", 22, Ink);
        }
        else
        {
            var maps = manager.SharedMaps;
            // Ten rows are all that fit: the last starts at 452 and ends at 486, above the footer
            // at 502.
            for (int i = 0; i < maps.Count && i < 10; i++)
            {
                var m = maps[i];
                float y = r.Y + 110 + i * 38;
                // With no ratings there is no average to show, so the words stand in for a
                // misleading 0.0.
                string stars = m.Ratings > 0 ? $"\u2605 {m.Rating.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} ({m.Ratings})" : "not rated";
                ui.Label(new UiRect(r.X + 20, y, 480, 34), $"{m.Name}  by {m.Author}  \u2022  {m.Width}\u00d7{m.Height}  \u2022  {stars}  \u2022  played {m.Plays}", 17, Ink, TextAlign.Left);
                if (ui.Button("shared-play-" + m.Id, new UiRect(r.Right - 250, y, 110, 32), "Play", !manager.SharedBusy))
                {
                    browserOpen = false;
                    // Play and Edit load the same stage; passing StartGame is what sends this one
                    // on to test play, while Edit leaves the stage in the editor.
                    manager.LoadMapCMS(m.Id, StartGame);
                }
                if (ui.Button("shared-open-" + m.Id, new UiRect(r.Right - 132, y, 112, 32), "Edit", !manager.SharedBusy))
                {
                    browserOpen = false;
                    manager.LoadMapCMS(m.Id);
                }
            }
        }
        ui.Label(new UiRect(r.X + 20, r.Bottom - 56, 400, 40), manager.SharedStatus, 18, Ink, TextAlign.Left);
        // Pages count from 1, so there is no way back from the first. Paging also waits while a
        // request is busy.
        if (ui.Button("shared-prev", new UiRect(r.Right - 330, r.Bottom - 58, 96, 40), "<", manager.SharedPage > 1 && !manager.SharedBusy))
            manager.Browse(manager.SharedSort, manager.SharedPage - 1);
        ui.Label(new UiRect(r.Right - 230, r.Bottom - 58, 60, 40), manager.SharedPage.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, Ink);
        // A page shorter than a full one is the last.
        if (ui.Button("shared-next", new UiRect(r.Right - 166, r.Bottom - 58, 96, 40), ">", manager.SharedMaps.Count >= MapContentClient.PageSize && !manager.SharedBusy))
            manager.Browse(manager.SharedSort, manager.SharedPage + 1);
        if (ui.Button("shared-close", new UiRect(r.Right - 64, r.Bottom - 58, 44, 40), "X")) browserOpen = false;
    }
}

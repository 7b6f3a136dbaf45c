using System.Numerics;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Rules.Stations;

namespace Brookhaul.Game.Play;

/// <summary>The in-game interface, drawn from the interface state each frame; presses go to the controller.</summary>
internal sealed partial class IngameScene
{
    private static readonly Color32 Ink = new(58, 44, 30);
    // Opaque: rocks and islands must not show through a panel's text.
    private static readonly Color32 Cream = new(255, 250, 236);
    private static readonly Color32 KeyStrip = new(30, 52, 70);
    private static readonly Color32 Green = new(96, 196, 88);
    private static readonly Color32 GreenHover = new(120, 214, 110);
    private static readonly Color32 GreenDown = new(70, 160, 66);
    private static readonly Color32 Red = new(226, 86, 70);
    private static readonly Color32 RedHover = new(240, 112, 96);
    private Popup? hintPopup, shopPopup;

    protected override void OnGui(UiContext ui)
    {
        var stage = Player.Snapshot;
        if (!stage.HasStage) return;
        SyncPopups(ui);
        float w = ui.Width, h = ui.Height;

        GuardBoard(ui, stage);
        DrawStationBadges(ui, stage);
        DrawFailHighlight(ui, stage);
        DrawRefusal(ui);
        DrawTruckBubble(ui, stage);
        DrawDragHint(ui);

        // Top bar.
        string back = stage.IsTestPlay ? "\u2190 Editor" : "\u2190 Lobby";
        if (ui.Button("back", new UiRect(16, 16, 132, 56), back)) { Click(); Ui.BackKey(); }
        if (!stageView.PanelsHidden)
        {
            // Wide enough for a generated stage's code, never over the buttons beside it.
            float tw = Math.Clamp(ui.MeasureText(stage.StageLabel, 30 * ui.Scale) / ui.Scale + 40, 340, w - 2 * (16 + 236 + 12));
            ui.Panel(new UiRect(w / 2 - tw / 2, 14, tw, 60), Cream);
            ui.Label(new UiRect(w / 2 - tw / 2, 14, tw, 60), stage.StageLabel, 30, Ink);
            if (Player.NewStageCode is { } code && ui.Button("copy-code", new UiRect(w / 2 - 80, 80, 160, 40), codeCopied ? "Copied" : "Copy code"))
            {
                Host.CopyText(code);
                codeCopied = true;
                options.Report("stage: code " + code);
            }
            DrawCapacityBox(ui, new UiRect(w - 16 - 236, 16, 236, 56), stage);
        }

        // Under the panels, so a card sliding in passes over the line rather than through it.
        DrawStatusLine(ui, stage, w, h);
        // The bottom row on its way in or out is judged once it rests.
        ui.Moving = Ui.playPanel.Offset > 0.01f || Ui.hintPanel.Offset > 0.01f;
        DrawPlayPanel(ui, stage, w, h);
        if (!stageView.PanelsHidden) DrawHintPanel(ui, stage, h);
        ui.Moving = false;
        if (Ui.SkipVisible && ui.Button("skip", BottomRow(w, h).Skip, "Skip \u2192"))
            Ui.PushSkipButton(video);
        DrawClearPanel(ui, w, h);


        if (stageView.Title != null)
        {
            float k = stageView.TitleClip == "StageTitleOn" ? 0.85f + 0.15f * stageView.TitleAlpha : 1f + 0.1f * (1f - stageView.TitleAlpha);
            ui.Label(new UiRect(0, h / 2 - 60, w, 120), stageView.Title, 72 * k, new Color32(255, 255, 255, (byte)(255 * stageView.TitleAlpha)));
        }
        if (stageView.FadeAlpha > 0.001f)
            ui.Panel(new UiRect(0, 0, w, h), new Color32(20, 30, 40, (byte)(255 * Math.Clamp(stageView.FadeAlpha, 0f, 1f))), 0);
    }

    // The strip under the play panel: the result of the last run when there is one, else the keys. It sits
    // below everything the camera frames, so it never hides a cell or a station's badge.
    private void DrawStatusLine(UiContext ui, StageSnapshot stage, float w, float h)
    {
        if (Ui.lastRunCleared == false && !stage.IsCleared)
        {
            string why = (stage.LastFail?.Text ?? "Not quite!") + " Space: stop and fix the road.";
            // The whole reason on one line: the size comes down before the line would leave the window.
            float size = 20;
            while (size > 14 && ui.MeasureText(why, size * ui.Scale) / ui.Scale + 40 > w - 32) size -= 1;
            float tw = MathF.Min(w - 32, ui.MeasureText(why, size * ui.Scale) / ui.Scale + 40);
            var r = new UiRect(w / 2 - tw / 2, h - 42, tw, 36);
            ui.Panel(r, new Color32(255, 236, 230), 12);
            ui.Label(r, why, size, new Color32(170, 50, 40));
        }
        else if (Ui.clearGlow && !stage.IsRunning && !stage.IsCleared && Ui.playButtonShown)
        {
            var r = new UiRect(w / 2 - 170, h - 42, 340, 36);
            ui.Panel(r, new Color32(236, 255, 226), 12);
            ui.Label(r, "\u2713 Road complete - press Play!", 22, new Color32(40, 120, 40));
        }
        // While the bottom row slides (a card came up over it) its buttons pass where the keys are: the keys wait.
        else if (Ui.playPanel.Visible && Ui.playPanel.Offset > 0.01f) return;
        else
        {
            // A test play's clear goes back to the editor, as its only button says.
            string keys = stage.IsCleared
                ? stage.IsTestPlay ? "Space or Enter back to the editor \u2022 Esc pause" : "Space or Enter next stage \u2022 Esc pause"
                : "Drag from the road's end \u2022 Space play/stop \u2022 R reset \u2022 F speed \u2022 H hint \u2022 Ctrl+Z/Y undo/redo \u2022 Wheel/right-drag view, Home reset \u2022 Esc pause";
            // A solid strip: light text straight over the moving sea could not be read.
            ui.Backdrop(new UiRect(0, h - 32, w, 32), KeyStrip, 0);
            // A small window gets the short form rather than a line running off both edges.
            if (ui.MeasureText(keys, ui.TextPixels(15)) / ui.Scale > w - 32)
                keys = stage.IsCleared ? (stage.IsTestPlay ? "Space editor \u2022 Esc pause" : "Space next \u2022 Esc pause") : "Space play \u2022 R reset \u2022 F speed \u2022 H hint \u2022 Ctrl+Z/Y \u2022 Home view \u2022 Esc pause";
            ui.Label(new UiRect(16, h - 30, w - 32, 28), keys, 15, new Color32(255, 255, 255), TextAlign.Center);
        }
    }

    private void Click() => Audio?.PlayUIButtonClick();

    private void WithColours(UiContext ui, Color32 face, Color32 hover, Color32 down, Action draw)
    {
        var (a, b, c) = (ui.Style.Button, ui.Style.ButtonHover, ui.Style.ButtonPressed);
        ui.Style.Button = face; ui.Style.ButtonHover = hover; ui.Style.ButtonPressed = down;
        try { draw(); }
        finally { ui.Style.Button = a; ui.Style.ButtonHover = b; ui.Style.ButtonPressed = c; }
    }

    private void DrawPlayPanel(UiContext ui, StageSnapshot stage, float w, float h)
    {
        var panel = Ui.playPanel;
        if (!panel.Visible) return;
        float dy = panel.Offset * 170;
        bool live = panel.Interactable && Ui.InputEnabled;
        var row = BottomRow(w, h);
        var play = row.Play with { Y = row.Play.Y + dy };
        if (Ui.playButtonShown)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin((float)Host.Time.UnscaledTime * 6f);
            // No glow once the road has been played to its end.
            if (Ui.clearGlow && !stage.IsRunning && !stage.IsCleared)
                ui.Panel(play.Inset(-8 - 4 * pulse), new Color32(255, 240, 120, (byte)(120 + 100 * pulse)), 20);
            if (stage.StopIndicator)
                ui.Panel(play.Inset(-10), new Color32(255, 80, 60, 200), 20);
            bool start = Ui.IsGamePlay;
            bool pressed = false;
            if (start) WithColours(ui, Green, GreenHover, GreenDown, () => pressed = ui.Button("play", play, "Play", live));
            else WithColours(ui, Red, RedHover, Red, () => pressed = ui.Button("play", play, "Stop", live));
            if (pressed) { Click(); Ui.PushChangeGamePlayButton(start); }
        }
        if (Ui.resetButtonShown && ui.Button("reset", row.Reset with { Y = row.Reset.Y + dy }, "Reset", live && !stage.IsRunning))
        {
            Click();
            Ui.PushResetButton();
        }
        if (Ui.speedButtonShown && ui.Button("speed", row.Speed with { Y = row.Speed.Y + dy }, Ui.speedToggle ? "\u00d73 Fast" : "\u00d71", live))
        {
            Click();
            Ui.PushSpeedButton();
        }
    }

    private void DrawHintPanel(UiContext ui, StageSnapshot stage, float h)
    {
        var panel = Ui.hintPanel;
        if (!panel.Visible) return;
        float dy = panel.Offset * 160;
        bool live = panel.Interactable && Ui.InputEnabled && !stage.IsRunning;
        var row = BottomRow(ui.Width, h);
        if (ui.Button("hint", row.Hint with { Y = row.Hint.Y + dy }, $"Hint \u2022 {stage.HintItems}", live)) Ui.PushHintButton();
        // Words, not arrows: a bare arrow beside the lobby's arrow read as "back". Both always in their place,
        // greyed when there is nothing to take back or redo, so a second click lands on the same button.
        if (ui.Button("undo", row.Undo with { Y = row.Undo.Y + dy }, "Undo", live && stage.CanUndo)) Ui.PushUndoButton();
        if (ui.Button("redo", row.Redo with { Y = row.Redo.Y + dy }, "Redo", live && stage.CanRedo)) Ui.PushRedoButton();
    }

    /// <summary>Where the bottom row's buttons rest, above the key strip.</summary>
    public readonly record struct BottomButtons(UiRect Hint, UiRect Undo, UiRect Redo, UiRect Reset, UiRect Play, UiRect Speed, UiRect Skip);

    /// <summary>Height of the bottom row and the key strip under it, which the camera keeps clear of the board.</summary>
    public const float BottomRowHeight = 46 + 96 + 8;

    // One row laid out from the width it has: hint and undo/redo on the left, reset/play/speed in the middle
    // (pushed right of the left group when the window is narrow), skip on the right; everything narrows
    // together when even that leaves no room, so nothing overlaps at any size.
    public static BottomButtons BottomRow(float w, float h)
    {
        const float gap = 12, edge = 16;
        float[] left = [170, 88, 88], middle = [130, 200, 130], right = [150];
        float need = edge * 2 + Sum(left) + Sum(middle) + Sum(right) + gap * 7;
        float k = MathF.Min(1f, w / need);
        float at = edge * k;
        UiRect Take(float width, float height, float bottom)
        {
            var r = new UiRect(at, h - bottom - height, width * k, height);
            at += (width + gap) * k;
            return r;
        }
        var hint = Take(left[0], 76, 46);
        var undo = Take(left[1], 56, 56);
        var redo = Take(left[2], 56, 56);
        float leftEnd = at;
        float middleW = (Sum(middle) + gap * 2) * k;
        float skipX = w - (edge + right[0]) * k;
        at = Math.Clamp(w / 2 - middleW / 2, leftEnd, MathF.Max(leftEnd, skipX - gap * k - middleW));
        var reset = Take(middle[0], 76, 54);
        var play = Take(middle[1], 96, 46);
        var speed = Take(middle[2], 76, 54);
        at = skipX;
        var skip = Take(right[0], 60, 54);
        return new BottomButtons(hint, undo, redo, reset, play, speed, skip);

        static float Sum(float[] xs) { float t = 0; foreach (var x in xs) t += x; return t; }
    }

    private void DrawCapacityBox(UiContext ui, UiRect r, StageSnapshot stage)
    {
        ui.Panel(r, Cream);
        var (max, amount, water) = CapacityShown(stage);
        ui.Label(new UiRect(r.X + 14, r.Y, 100, r.H), $"Truck {max}", 24, Ink, TextAlign.Left);
        // The hue the board draws this water in: the status colours name purple water green, which the board never shows.
        var fill = Brookhaul.Game.Scene.Models.WaterLook.ColorOf(water);
        for (int i = 0; i < 3; i++)
        {
            var centre = new Vector2(r.X + 134 + i * 34, r.Y + r.H / 2);
            if (i >= max) { ui.Circle(centre, 6, new Color32(200, 190, 170, 160)); continue; }
            ui.Circle(centre, 14, new Color32(90, 70, 50));
            ui.Circle(centre, 11.5f, i < amount ? fill : new Color32(240, 232, 214));
        }
    }

    /// <summary>
    /// The box's figures: the truck's size from the board itself (so never 0 while the stage comes in), and
    /// during a run the water the truck carries at this moment of the drive; at rest, what it would end with.
    /// </summary>
    public (int Max, int Amount, WaterType Water) CapacityShown(StageSnapshot stage)
    {
        int max = stage.TruckMax > 0 ? stage.TruckMax : Ui.truckMax;
        if (stage.IsRunning) return (max, Math.Min(driveShow.TruckAmount, 3), driveShow.TruckWater);
        return (max, Ui.truckAmount, Ui.truckWater);
    }

    private bool colourMarks;
    // The generated stage's code went to the clipboard from this stage.
    private bool codeCopied;

    /// <summary>The letters that name a water's colours, for players who cannot tell the hues apart.</summary>
    public static string ColourMark(WaterType t) => t == WaterType.Pure ? "W"
        : ((t & WaterType.Purple) != 0 ? "P" : "") + ((t & WaterType.Yellow) != 0 ? "Y" : "") + ((t & WaterType.Red) != 0 ? "R" : "");

    private void DrawStationBadges(UiContext ui, StageSnapshot stage)
    {
        colourMarks = Settings.Settings.ColourBlindMarks;
        // During a run the stations' own lamps count the water; the badges would tell the end early.
        if (stage.IsRunning || stage.IsCleared) return;
        foreach (var station in stage.Stations)
        {
            string text = station.IsHouse ? $"{station.Amount}/{station.Require}"
                : station.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (colourMarks) text += " " + ColourMark(station.Water);
            var s3 = Camera.WorldToScreen(Board.CellWorld(station.Cell) + new Vector3(0, 40, 0));
            var p = new Vector2(s3.X, s3.Y) / ui.Scale;
            bool done = station.IsHouse && station.Complete;
            float bw = colourMarks ? 80 : 56;
            var own = StationRect(ui, station.Cell);
            var r = BadgeClearOfOthers(ui, new UiRect(p.X - bw / 2, p.Y - 16, bw, 30), own, StationOwner(station.Cell));
            // A label belongs to the world, not the interface: a press through it still reaches the cell under it.
            ui.NoteWorldLabel(r, "counter at " + station.Cell, StationOwner(station.Cell));
            ui.Backdrop(r, done ? new Color32(210, 250, 200) : new Color32(255, 255, 255), 14); // opaque, so a counter reads over any ground
            ui.Label(r, text, 20, done ? new Color32(40, 120, 40) : Ink);
        }
    }

    private static string StationOwner(GridPos cell) => "station " + cell;

    // What the layout audit keeps the interface off: every cell of the board from buttons, and the stations,
    // the road's ends and the truck from every label but their own.
    private void GuardBoard(UiContext ui, StageSnapshot stage)
    {
        if (Board.Width < 1 || Board.Height < 1) return;
        var origin = Screen(ui, Board.CellWorld(new GridPos(0, 0)));
        var along = Board.Width > 1 ? Screen(ui, Board.CellWorld(new GridPos(1, 0))) : origin + new Vector2(60, 0);
        var down = Board.Height > 1 ? Screen(ui, Board.CellWorld(new GridPos(0, 1))) : origin + new Vector2(0, 60);
        float half = 0.5f * MathF.Max(Vector2.Distance(origin, along), Vector2.Distance(origin, down));
        UiRect Cell(Vector2 c) => new(c.X - half, c.Y - half, 2 * half, 2 * half);
        for (int y = 0; y < Board.Height; y++)
            for (int x = 0; x < Board.Width; x++)
                ui.Guard(Cell(Screen(ui, Board.CellWorld(new GridPos(x, y)))), "the board's cells");
        cellHalf = half;
        foreach (var station in stage.Stations)
            ui.Guard(StationRect(ui, station.Cell), "the station at " + station.Cell, StationOwner(station.Cell));
        foreach (var end in stage.RoadEnds)
            ui.Guard(Cell(Screen(ui, Board.CellWorld(end))).Inset(half * 0.3f), "the road end at " + end, "end " + end);
        if (Board.Truck is { } truck && !stage.IsRunning)
            ui.Guard(Cell(Screen(ui, truck.WorldPosition)).Inset(half * 0.3f), "the truck", "truck");
    }

    private float cellHalf = 30f;

    private UiRect StationRect(UiContext ui, GridPos cell)
    {
        var c = Screen(ui, Board.CellWorld(cell));
        float h = cellHalf * 0.7f;
        return new UiRect(c.X - h, c.Y - h, 2 * h, 2 * h);
    }

    private Vector2 Screen(UiContext ui, Vector3 world)
    {
        var s3 = Camera.WorldToScreen(world);
        return new Vector2(s3.X, s3.Y) / ui.Scale;
    }

    private void DrawTruckBubble(UiContext ui, StageSnapshot stage)
    {
        // After a clear only the truck's own line shows; the clear panel says it is done.
        string? text = stage.IsCleared ? Ui.clearSpeech : Ui.truckBubble;
        if (text == null || Board.Truck is not { } truck) return;
        var s3 = Camera.WorldToScreen(truck.WorldPosition + new Vector3(0, 34, 0));
        var p = new Vector2(s3.X, s3.Y) / ui.Scale;
        float tw = MathF.Max(80, text.Length * 12 + 28);
        var r = new UiRect(Math.Clamp(p.X - tw / 2, 8, ui.Width - tw - 8), Math.Clamp(p.Y - 40, 84, ui.Height - 80), tw, 34);
        ui.Panel(r, new Color32(255, 255, 255, 235), 16);
        ui.Label(r, text, 20, Ink);
    }

    private void DrawDragHint(UiContext ui)
    {
        if (!stageView.DragHintActive || stageView.HintOpacity <= 0.01f) return;
        var world = Vector3.Lerp(stageView.HintFrom, stageView.HintTo, stageView.HintPhase);
        var s3 = Camera.WorldToScreen(world);
        var p = new Vector2(s3.X, s3.Y) / ui.Scale;
        byte a = (byte)(230 * Math.Clamp(stageView.HintOpacity, 0f, 1f));
        ui.Circle(p, 24, new Color32(40, 60, 80, (byte)(a / 3)));
        ui.Circle(p, 21, new Color32(255, 255, 255, (byte)(a / 2)));
        ui.Circle(p, 14, new Color32(60, 80, 100, a));
        ui.Circle(p, 11, new Color32(255, 255, 255, a));
        ui.Circle(p + new Vector2(0, 26), 8, new Color32(255, 255, 255, (byte)(a * 3 / 4)));
    }

    private void DrawClearPanel(UiContext ui, float w, float h)
    {
        var panel = Ui.clearPanel;
        if (!panel.Visible) return;
        // A card at the bottom, where the play panel was, so the celebration on the board stays in view.
        // Exactly the play panel's height, the room the camera keeps free below the board.
        var r = new UiRect(w / 2 - 340, h - 46 - 96 + panel.Offset * 200, 680, 96);
        ui.Panel(r, Cream, 24);
        ui.Outline(r, new Color32(250, 196, 64), 4, 24);
        var stage = Player.Snapshot;
        if (stage.WasSkipped)
        {
            ui.Label(new UiRect(r.X + 30, r.Y + 6, 300, 50), "Stage skipped", 36, Ink, TextAlign.Left);
            ui.Label(new UiRect(r.X + 32, r.Y + 52, 300, 38), "Clear it later for its stars", 20, MeshColorLerp(Ink, Cream, 0.3f), TextAlign.Left);
        }
        else
        {
            int stars = stage.StarsEarned;
            ui.Label(new UiRect(r.X + 30, r.Y + 4, 300, 46), "Stage clear!", 34, Ink, TextAlign.Left);
            ui.Label(new UiRect(r.X + 32, r.Y + 46, 110, 30), StarText(stars), 26, new Color32(250, 180, 40), TextAlign.Left);
            ui.Label(new UiRect(r.X + 32, r.Y + 72, 300, 22), StarNote(stage.HintUsed, stage.FailedRunSeen), 16, MeshColorLerp(Ink, Cream, 0.3f), TextAlign.Left);
        }
        bool live = panel.Interactable;
        // A test play from the editor goes back to it, with the road that cleared it.
        bool testPlay = stage.IsTestPlay;
        if (!testPlay && ui.Button("lobby", new UiRect(r.Right - 24 - 200 - 16 - 140, r.Y + 12, 140, 72), "Lobby", live)) { Click(); if (!Player.Snapshot.IsLeaving) Player.Do(new StageCommand.Lobby()); }
        bool next = false;
        var nextRect = new UiRect(r.Right - 24 - 200, r.Y + 12, 200, 72);
        if (Ui.nextButtonClip == "Btn_Active") nextRect = nextRect.ScaledAboutCenter(0.9f);
        WithColours(ui, Green, GreenHover, GreenDown, () => next = ui.Button("next", nextRect, testPlay ? "Editor \u2192" : "Next \u2192", live));
        if (next) PushNext();
    }

    // ---- popups ----

    private void SyncPopups(UiContext ui)
    {
        hintPopup ??= new Popup("HintUse", DrawHintUse) { OnBackground = Ui.CloseHintUsePopup };
        shopPopup ??= new Popup("Shop", DrawShop) { OnBackground = Ui.CloseShop };
        Sync(ui, hintPopup, Ui.hintUsePopupActive);
        Sync(ui, shopPopup, Ui.shopPopupActive);
    }

    private static void Sync(UiContext ui, Popup p, bool open)
    {
        if (open && !ui.Popups.IsOpen(p)) ui.Popups.Push(p);
        else if (!open && ui.Popups.IsOpen(p)) ui.Popups.Close(p);
    }

    private void DrawHintUse(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 520, 280);
        hintPopup!.Bounds = r;
        ui.Panel(r, Cream, 24);
        ui.Label(new UiRect(r.X, r.Y + 24, r.W, 56), "Use a hint?", 40, Ink);
        ui.Label(new UiRect(r.X, r.Y + 84, r.W, 40), "Part of the road will be laid for you.", 22, Ink);
        ui.Label(new UiRect(r.X, r.Y + 122, r.W, 36), $"Hints left: {Player.Snapshot.HintItems}", 22, Ink);
        if (ui.Button("hint-cancel", new UiRect(r.X + 40, r.Bottom - 96, 190, 68), "Cancel")) Ui.CloseHintUsePopup();
        bool use = false;
        WithColours(ui, Green, GreenHover, GreenDown, () => use = ui.Button("hint-use", new UiRect(r.Right - 40 - 190, r.Bottom - 96, 190, 68), "Use"));
        if (use) Ui.ConfirmHint();
    }

    private void DrawShop(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 560, 300);
        shopPopup!.Bounds = r;
        ui.Panel(r, Cream, 24);
        ui.Label(new UiRect(r.X, r.Y + 24, r.W, 56), "Out of hints", 40, Ink);
        ui.Label(new UiRect(r.X, r.Y + 86, r.W, 40), $"Hints: {Player.Snapshot.HintItems}", 24, Ink);
        ui.Label(new UiRect(r.X, r.Y + 124, r.W, 36), "Watch a short tip to earn one more.", 22, Ink);
        if (ui.Button("shop-close", new UiRect(r.X + 40, r.Bottom - 96, 170, 68), "Close")) Ui.CloseShop();
        bool watch = false;
        WithColours(ui, Green, GreenHover, GreenDown, () => watch = ui.Button("shop-video", new UiRect(r.Right - 40 - 270, r.Bottom - 96, 270, 68), "Watch a tip \u2192 +1 hint"));
        if (watch) Ui.WatchVideoForHint(video);
    }
}

internal sealed partial class IngameScene
{
    private static Color32 MeshColorLerp(Color32 a, Color32 b, float t) => Brookhaul.Engine.Meshes.MeshColor.Lerp(a, b, t);

    /// <summary>Filled stars for those earned, hollow for the rest.</summary>
    public static string StarText(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, 3)) + new string('\u2606', 3 - Math.Clamp(stars, 0, 3));

    // What each missing star asks for, so the next try has an aim.
    private static string StarNote(bool hintUsed, bool failed) => (hintUsed, failed) switch
    {
        (false, false) => "No hint, no failed run: all three!",
        (true, false) => "Clear it without a hint for the third star",
        (false, true) => "Clear it without a failed run for the third star",
        _ => "No hint and no failed run earn two more",
    };

    // The houses that went without and the cell where the truck stopped, ringed in red while the fail shows.
    private void DrawFailHighlight(UiContext ui, StageSnapshot stage)
    {
        if (stage.State != GamePlayer.StageState.Failed || stage.LastFail is not { } fail) return;
        float pulse = 0.5f + 0.5f * MathF.Sin((float)Host.Time.UnscaledTime * 6f);
        foreach (var cell in fail.Cells)
        {
            var s3 = Camera.WorldToScreen(Board.CellWorld(cell));
            var p = new Vector2(s3.X, s3.Y) / ui.Scale;
            float half = 16f / MathF.Max(0.01f, Camera.UnitsPerPixel) / ui.Scale + 6;
            var r = new UiRect(p.X - half, p.Y - half, half * 2, half * 2);
            ui.Outline(r, new Color32(230, 60, 40, (byte)(160 + 90 * pulse)), 5, half);
        }
    }

    /// <summary>The flash of a refused road step.</summary>
    public static readonly Color32 RefusalColour = new(235, 64, 48);
    public const float RefusalSeconds = 0.4f;
    private GridPos refusedCell = GridPos.None;
    private double refusedAt = double.NegativeInfinity;

    // The refused cell flashes red and shakes for a moment.
    private void DrawRefusal(UiContext ui)
    {
        double age = Host.Time.UnscaledTime - refusedAt;
        if (age < 0 || age > RefusalSeconds || refusedCell == GridPos.None) return;
        float k = 1f - (float)(age / RefusalSeconds);
        var s3 = Camera.WorldToScreen(Board.CellWorld(refusedCell));
        var p = new Vector2(s3.X, s3.Y) / ui.Scale + new Vector2(MathF.Sin((float)age * 70f) * 6f * k, 0);
        float half = 16f / MathF.Max(0.01f, Camera.UnitsPerPixel) / ui.Scale;
        var r = new UiRect(p.X - half, p.Y - half, half * 2, half * 2);
        ui.Backdrop(r, RefusalColour with { A = (byte)(110 * k) }, 8);
        ui.Outline(r, RefusalColour with { A = (byte)(255 * k) }, 4, 8);
    }

    // A counter sits above its station; where that would cover another station, a road end or the truck it
    // tries below, then beside, so it never hides what is not its own and stays next to what it counts.
    private static UiRect BadgeClearOfOthers(UiContext ui, UiRect above, UiRect own, string owner)
    {
        float gap = 4;
        Span<UiRect> tries =
        [
            above,
            above with { Y = own.Bottom + gap },
            above with { X = own.X - above.W - gap, Y = own.Center.Y - above.H / 2 },
            above with { X = own.Right + gap, Y = own.Center.Y - above.H / 2 },
        ];
        foreach (var r in tries)
            if (!CoversOthers(ui, r, owner)) return r;
        return above;
    }

    private static bool CoversOthers(UiContext ui, UiRect r, string owner)
    {
        var all = ui.Elements;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.Kind == UiElementKind.Guarded && e.Owner != null && e.Owner != owner && e.Rect.Overlaps(r, 1f)) return true;
            if (e.Kind == UiElementKind.WorldLabel && e.Rect.Overlaps(r, 1f)) return true;
        }
        return false;
    }
}

/*
 * Works as an immediate-mode card: Draw paints the controls and acts on their clicks in the same
 * pass, changing the fields that hold the player's choices. Make and MakeFromCode turn those
 * choices or the typed text into a StageCode and start the launcher's maker with it. From then on
 * Draw shows only progress, while Update polls the maker each frame, passes a finished stage to
 * the launcher and calls the play action. A refusal or failure ends up in one message field that
 * Draw prints near the bottom of the card.
 */
using Brookhaul.Content;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's "New stage" card: a board size, the mechanics the player has met and a difficulty, or a code
/// typed in; the stage is made on a worker behind a progress bar with a cancel, and plays once it is made.
/// </summary>
internal sealed class NewStagePanel(NewStageLauncher launcher, Action play)
{
    private static readonly StageDifficulty[] Bands = [StageDifficulty.Gentle, StageDifficulty.Fair, StageDifficulty.Hard, StageDifficulty.Fiendish];
    /// <summary>
    /// The order here is the order of the toggles, and the name is also part of each toggle's id,
    /// so two entries must not share one.
    /// </summary>
    private static readonly (StageMechanics Mechanic, string Name)[] Names =
    [
        (StageMechanics.Ice, "Ice"), (StageMechanics.Trampoline, "Trampoline"), (StageMechanics.Boil, "Boil"),
        (StageMechanics.Curve, "Curve"), (StageMechanics.Colours, "Colours"), (StageMechanics.Tunnel, "Tunnel"),
        (StageMechanics.Oasis, "Oasis"),
    ];

    /// <summary>
    /// Width and height alike: the card makes only square boards, though a code may describe
    /// another shape.
    /// </summary>
    private int side = 6;
    private StageMechanics chosen;
    private StageDifficulty band = StageDifficulty.Fair;
    private string codeText = "";
    private string? problem;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        problem = null;
    }

    /// <summary>Opens the card and makes the code's stage at once (the command line's code).</summary>
    public void OpenWith(StageCode code)
    {
        Open();
        // Only the width fits the card's single size; the maker still gets the whole code, so its
        // height is not lost.
        side = code.Width;
        chosen = code.Mechanics;
        band = code.Difficulty;
        codeText = code.ToString();
        // The code goes to the maker as it stands, without a check against the mechanics the
        // player has met.
        launcher.Maker.Start(code);
    }

    /// <summary>Once a frame: a stage made is played.</summary>
    public void Update()
    {
        var maker = launcher.Maker;
        // Poll is true only on the frame it takes the result, so one stage starts play once.
        // Without this call the maker would stay in Making.
        if (maker.Poll() && maker.Result is { } made)
        {
            // The launcher sets the stage request first, so that it is in place when play() runs.
            launcher.Play(made);
            IsOpen = false;
            play();
        }
        else if (maker.State == NewStageMaker.Phase.Failed && maker.Problem != null) problem = maker.Problem;
    }

    public void Draw(UiContext ui, Color32 panel, Color32 ink, Color32 accent)
    {
        if (!IsOpen) return;
        ui.Panel(new UiRect(-2, -2, ui.Width + 4, ui.Height + 4), new Color32(10, 20, 30, 140), 0);
        var card = new UiRect(ui.Width / 2 - 330, ui.Height / 2 - 250, 660, 500);
        ui.Panel(card, panel, 26);
        ui.Label(new UiRect(card.X, card.Y + 12, card.W, 44), "New stage", 34, ink);
        var maker = launcher.Maker;
        // Returning here keeps the choices, Make and Close off the card during a making; Cancel is
        // the only button left.
        if (maker.State == NewStageMaker.Phase.Making)
        {
            DrawMaking(ui, card, ink, accent, maker);
            return;
        }
        float x = card.X + 30, y = card.Y + 70, w = card.W - 60;
        var soft = MeshColor.Lerp(ink, panel, 0.35f);

        ui.Label(new UiRect(x, y, 140, 40), "Board", 22, soft, TextAlign.Left);
        if (Button(ui, "new-size-less", new UiRect(x + 150, y, 44, 40), "−", panel, ink, side > StageCode.MinSide)) side--;
        ui.Label(new UiRect(x + 200, y, 110, 40), $"{side} × {side}", 24, ink);
        if (Button(ui, "new-size-more", new UiRect(x + 316, y, 44, 40), "+", panel, ink, side < StageCode.MaxSide)) side++;

        y += 54;
        ui.Label(new UiRect(x, y, 140, 40), "Mechanics", 22, soft, TextAlign.Left);
        var met = launcher.Met();
        float mx = x + 150, my = y;
        int shown = 0;
        foreach (var (mechanic, name) in Names)
        {
            if ((met & mechanic) == 0) continue;
            // Four toggles to a row, counted by those shown, so unmet mechanics leave no gap. The
            // fifth finds shown at 4 and goes back to the left edge, 46 lower.
            if (shown > 0 && shown % 4 == 0) { mx = x + 150; my += 46; }
            bool on = (chosen & mechanic) != 0;
            if (Toggle(ui, "new-m-" + name, new UiRect(mx, my, 110, 40), name, on, panel, ink, accent)) chosen ^= mechanic;
            mx += 118;
            shown++;
        }
        if (shown == 0) ui.Label(new UiRect(x + 150, y, w - 150, 40), "open more chapters to meet mechanics", 19, soft, TextAlign.Left);
        // Drops mechanics that have no toggle, such as those of a command-line code, since the
        // player could not switch them off. It comes before the make button, so Make sees only met
        // ones.
        chosen &= met;
        // Measured from the last toggle row: 54 below y with one row, 100 with two.
        y = my + 54;

        ui.Label(new UiRect(x, y, 140, 40), "Difficulty", 22, soft, TextAlign.Left);
        for (int i = 0; i < Bands.Length; i++)
            if (Toggle(ui, "new-d-" + i, new UiRect(x + 150 + i * 118, y, 110, 40), Bands[i].ToString(), band == Bands[i], panel, ink, accent)) band = Bands[i];

        y += 60;
        if (Button(ui, "new-make", new UiRect(x + w / 2 - 100, y, 200, 48), "Make stage", accent, ink, true)) Make();

        y += 66;
        ui.Label(new UiRect(x, y, 140, 40), "Enter code", 22, soft, TextAlign.Left);
        ui.TextField("new-code", new UiRect(x + 150, y, 250, 40), ref codeText, 20);
        if (Button(ui, "new-code-make", new UiRect(x + 410, y, 190, 40), "Make from code", panel, ink, codeText.Length > 0)) MakeFromCode();

        // Placed from the card's bottom, so a second toggle row does not move it. A problem hides
        // the cancelled notice.
        if (problem != null) ui.Label(new UiRect(x, card.Bottom - 96, w, 36), problem, 18, new Color32(190, 60, 50));
        else if (maker.State == NewStageMaker.Phase.Cancelled) ui.Label(new UiRect(x, card.Bottom - 96, w, 36), "Cancelled", 18, soft);
        if (Button(ui, "new-close", new UiRect(card.X + card.W / 2 - 70, card.Bottom - 58, 140, 42), "Close", panel, ink, true)) IsOpen = false;
    }

    private static void DrawMaking(UiContext ui, UiRect card, Color32 ink, Color32 accent, NewStageMaker maker)
    {
        ui.Label(new UiRect(card.X, card.Y + 120, card.W, 36), "Making " + maker.Code, 24, ink);
        var bar = new UiRect(card.X + 60, card.Y + 200, card.W - 120, 28);
        ui.Panel(bar, new Color32(0, 0, 0, 40), 14);
        // Never narrower than its height of 28, so the rounded ends keep their shape at fraction
        // 0.
        ui.Panel(bar with { W = Math.Max(28, bar.W * (float)maker.Fraction) }, accent, 14);
        // The cast cuts off decimals: 0.999 shows as 99 %.
        ui.Label(new UiRect(card.X, card.Y + 236, card.W, 30), $"{(int)(maker.Fraction * 100)} %", 20, ink);
        if (Button(ui, "new-cancel", new UiRect(card.X + card.W / 2 - 80, card.Y + 300, 160, 46), "Cancel", new Color32(255, 255, 255), ink, true))
            maker.Cancel();
    }

    private void Make()
    {
        problem = StageCode.Problem(side, side, chosen);
        if (problem != null) return;
        // Four random bytes give the seed, so pressing again with the same choices asks for a
        // different stage.
        launcher.Maker.Start(new StageCode(side, side, chosen, band, BitConverter.ToUInt32(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4))));
    }

    private void MakeFromCode()
    {
        var code = StageCode.Parse(codeText, out problem);
        if (code != null) launcher.Maker.Start(code);
    }

    private static bool Button(UiContext ui, string id, UiRect r, string text, Color32 face, Color32 ink, bool enabled)
    {
        var state = ui.ButtonLogic(id, r, enabled);
        var color = !enabled ? MeshColor.WithAlpha(face, 110) : state == UiContext.ButtonState.Hover ? MeshColor.Lighter(face, 0.3f) : face;
        ui.Panel(r, color, 18);
        ui.Outline(r, MeshColor.Lerp(ink, face, 0.6f), 2, 18);
        ui.Label(r, text, 20, enabled ? ink : MeshColor.Lerp(ink, face, 0.5f));
        return state == UiContext.ButtonState.Clicked;
    }

    /// <summary>
    /// Keeps no state: the caller changes the choice on a click, so the new face colour appears at
    /// the next Draw. The on colour wins over hover.
    /// </summary>
    private static bool Toggle(UiContext ui, string id, UiRect r, string text, bool on, Color32 panel, Color32 ink, Color32 accent)
    {
        var state = ui.ButtonLogic(id, r);
        var face = on ? accent : state == UiContext.ButtonState.Hover ? MeshColor.Lighter(panel, 0.3f) : panel;
        ui.Panel(r, face, 18);
        ui.Outline(r, MeshColor.Lerp(ink, panel, 0.5f), 2, 18);
        ui.Label(r, text, 18, ink);
        return state == UiContext.ButtonState.Clicked;
    }
}

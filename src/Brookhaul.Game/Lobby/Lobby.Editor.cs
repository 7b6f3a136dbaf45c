/*
 * Draws two pill buttons in the lower right corner and, on a click, notes in the run which one was
 * chosen before loading the editor scene that both lead to.
 */
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Lobby;

/// <summary>The lobby's way into the stage editor and the shared stages.</summary>
internal sealed partial class Lobby
{
    private void DrawEditorButtons(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        if (!Host.Scenes.IsRegistered(SceneNames.Editor) || transitionPlaying) return;
        // Bottom margin 20, two rows of 46 and a gap of 12 put this row at safe.Bottom - 124,
        // level with the help pill.
        float w = 150, h = 46, y = safe.Bottom - 2 * h - 32;
        if (Plain(ui, "lobby-editor", new UiRect(safe.Right - 2 * w - 34, y, w, h), "Stage editor", panel, ink)) OpenEditor(false);
        if (Plain(ui, "lobby-shared", new UiRect(safe.Right - w - 20, y, w, h), "Shared stages", panel, ink)) OpenEditor(true);
    }

    // Shaped like the sound pills, without their on/off light: these open something.
    private static bool Plain(UiContext ui, string id, UiRect r, string text, Color32 panel, Color32 ink)
    {
        var state = ui.ButtonLogic(id, r);
        ui.Panel(r, state == UiContext.ButtonState.Hover ? MeshColor.Lighter(panel, 0.4f) : panel, 23);
        ui.Label(r, text, 19, ink);
        return state == UiContext.ButtonState.Clicked;
    }

    private void OpenEditor(bool sharedStages)
    {
        // Written on both paths and before the load, so a true left by an earlier click cannot
        // carry over.
        run.OpenSharedStages = sharedStages;
        Host.Scenes.Load(SceneNames.Editor);
    }
}

using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.App;

namespace Brookhaul.Game.Lobby;

/// <summary>The lobby's way into the stage editor and the shared stages.</summary>
internal sealed partial class Lobby
{
    private void DrawEditorButtons(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        if (!Host.Scenes.IsRegistered(SceneNames.Editor) || transitionPlaying) return;
        float w = 150, h = 46, y = safe.Bottom - 2 * h - 32;
        if (Pill(ui, "lobby-editor", new UiRect(safe.Right - 2 * w - 34, y, w, h), "Editor", true, panel, ink)) OpenEditor(false);
        if (Pill(ui, "lobby-shared", new UiRect(safe.Right - w - 20, y, w, h), "Shared", true, panel, ink)) OpenEditor(true);
    }

    private void OpenEditor(bool sharedStages)
    {
        if (GameRun.Of(Host) is { } run) run.OpenSharedStages = sharedStages;
        Host.Scenes.Load(SceneNames.Editor);
    }
}

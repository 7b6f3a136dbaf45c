using System.Globalization;
using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Nodes;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App;
using Brookhaul.Game.Play;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.App;

/// <summary>
/// Plays a pointer and key script through the engine's input, as a player's hand would: each command holds
/// for at least one frame, and board cells are aimed at through the stage camera. It runs on a node kept
/// across scenes, before the scene reads its input, and owns the input while it runs.
/// Commands, one a line ('#' starts a comment): <c>wait-stage</c>, <c>wait-ready</c>, <c>frames N</c>, <c>move X Y</c>,
/// <c>press X Y</c>, <c>drag X Y</c> (move while held), <c>release</c>, <c>key NAME</c>, <c>ctrl NAME</c>, <c>wheel N</c> (notches),
/// <c>wait-clear</c>, <c>wait-fail</c>, <c>wait-idle</c>, <c>wait-lobby</c> (its title done), <c>wait-cleared N</c> (the lobby shows N stages cleared),
/// <c>wait-online</c> (the online line says "Online"), <c>wait-popup</c> (any popup or card open; <c>wait-popup NAME</c>, that one on top), <c>quit</c>; in the editor <c>wait-editor</c>,
/// <c>right X Y</c> (the secondary button on a cell) and <c>type TEXT</c> (typed into the focused field); <c>at X Y</c> moves the pointer to a point of
/// the interface (720 units high) and <c>click</c> presses and releases there; <c>tap ID</c> clicks the middle of the button
/// the interface last drew under that id, wherever the layout put it; <c>audit NAME</c> reports the last frame's layout.
/// </summary>
internal sealed class ScriptedInput : Component
{
    private readonly List<string[]> commands = new();
    private int next;
    private int holdFrames;
    private bool leftDown;
    private bool rightDown;
    private Vector2 pointer;
    private Key keyDown = Key.None;
    private bool ctrlDown;
    private int waitedFrames;
    /// <summary>A wait gives up after this many frames, so a broken script cannot hang a test.</summary>
    public int WaitLimitFrames = 60 * 60;
    public Action<string> Report = static _ => { };
    /// <summary>The lobby has become interactive in this run ("wait-lobby"); the program tells it from the run's start-up clock.</summary>
    public Func<bool> LobbyInteractive = static () => false;
    /// <summary>The online status line's words ("wait-online"); empty without online services.</summary>
    public Func<string> OnlineStatus = static () => "";
    /// <summary>The run's popups ("wait-popup"); the program hands in the run's.</summary>
    public PopupRegistry Popups = new();

    public static ScriptedInput FromLines(IEnumerable<string> lines, out string? error)
    {
        var s = new ScriptedInput();
        error = null;
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) continue;
            if (!IsValid(parts)) { error ??= $"line {n}: cannot read '{raw.Trim()}'"; continue; }
            s.commands.Add(parts);
        }
        return s;
    }

    private static bool IsValid(string[] p) => p[0] switch
    {
        "wait-editor" or "wait-online" => p.Length == 1,
        "wait-cleared" => p.Length == 2 && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < 10000,
        "type" or "tap" or "audit" => p.Length == 2,
        "right" => p.Length == 3 && int.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            && int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        "wait-popup" => true,
        "wait-ready" or "wait-stage" or "wait-lobby" or "release" or "wait-clear" or "wait-fail" or "wait-idle" or "quit" or "click" => p.Length == 1,
        "at" => p.Length == 3 && float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            && float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        "frames" => p.Length == 2 && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f >= 0 && f < 100000,
        "move" or "press" or "drag" => p.Length == 3 && int.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            && int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        "wheel" => p.Length == 2 && int.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
        "key" or "ctrl" => p.Length == 2 && Enum.TryParse<Key>(p[1], true, out var k) && k is > Key.None and < Key.Count,
        _ => false,
    };

    public bool Finished => next >= commands.Count && holdFrames <= 0;

    protected override void Update()
    {
        var host = Host;
        if (host == null) return;
        var input = host.Input;
        if (keyDown != Key.None && holdFrames <= 0)
        {
            keyDown = Key.None;
            ctrlDown = false;
        }
        if (holdFrames > 0) holdFrames--;
        else Step(host);
        input.SetPointer(pointer);
        input.SetButton(PointerButton.Left, leftDown);
        input.SetButton(PointerButton.Right, rightDown);
        if (rightDown && holdFrames <= 0) rightDown = false;
        input.SetButton(PointerButton.Middle, false);
        input.SetKey(Key.LeftControl, ctrlDown);
        if (keyDown != Key.None) input.SetKey(keyDown, true);
    }

    private IngameScene? Stage => Host?.Scenes.Active as IngameScene;

    private void Step(Engine.Scenes.GameHost host)
    {
        var input = host.Input;
        while (next < commands.Count)
        {
            var c = commands[next];
            switch (c[0])
            {
                case "wait-ready":
                    if (!Waiting(Stage is { IsReady: true })) return;
                    break;
                case "wait-stage":
                    // The stage scene is up, its entrance maybe still playing.
                    if (!Waiting(Stage != null)) return;
                    break;
                case "wait-lobby":
                    if (!Waiting(LobbyInteractive())) return;
                    break;
                case "wait-cleared":
                    int cleared = int.Parse(commands[next][1], CultureInfo.InvariantCulture);
                    if (!Waiting(host.Scenes.Active is Brookhaul.Game.Lobby.Lobby lobby && lobby.StagesShownCleared >= cleared)) return;
                    break;
                case "wait-online":
                    if (!Waiting(OnlineStatus() == "Online")) return;
                    break;
                case "wait-popup":
                    // With words after it, the named popup on top ("wait-popup rewarded card").
                    if (!Waiting(c.Length > 1 ? (Popups.Top ?? host.Ui.Popups.Top?.Name) == string.Join(' ', c[1..]) : Popups.Top != null || host.Ui.Popups.Top != null)) return;
                    break;
                case "wait-editor":
                    if (!Waiting(host.Scenes.Active is Brookhaul.Game.Editor.MapEditorScene { IsReady: true })) return;
                    break;
                case "type":
                    foreach (char ch in c[1]) input.AddText(ch);
                    next++;
                    holdFrames = 1;
                    return;
                case "right":
                    if (host.Scenes.Active is ICellScreen at)
                        pointer = at.CellToScreen(new GridPos(int.Parse(c[1], CultureInfo.InvariantCulture), int.Parse(c[2], CultureInfo.InvariantCulture)));
                    rightDown = true;
                    next++;
                    holdFrames = 1;
                    return;
                case "wait-clear":
                    if (!Waiting(Stage is { Player.Snapshot.IsCleared: true })) return;
                    break;
                case "wait-fail":
                    if (!Waiting(Stage is { Ui.lastRunCleared: false })) return;
                    break;
                case "wait-idle":
                    if (!Waiting(Stage is { Player.Snapshot.IsRunning: false })) return;
                    break;
                case "frames":
                    next++;
                    holdFrames = int.Parse(c[1], CultureInfo.InvariantCulture);
                    return;
                case "move" or "press" or "drag":
                    var cell = new GridPos(int.Parse(c[1], CultureInfo.InvariantCulture), int.Parse(c[2], CultureInfo.InvariantCulture));
                    if (host.Scenes.Active is ICellScreen st) pointer = st.CellToScreen(cell);
                    if (c[0] == "press") leftDown = true;
                    next++;
                    holdFrames = 1;
                    return;
                case "at":
                    pointer = new Vector2(float.Parse(c[1], CultureInfo.InvariantCulture), float.Parse(c[2], CultureInfo.InvariantCulture)) * host.Ui.Scale;
                    next++;
                    holdFrames = 1;
                    return;
                case "audit":
                    var report = host.Ui.Audit();
                    foreach (var finding in report.Findings) Report($"audit {c[1]}: {finding}");
                    Report($"audit {c[1]}: {report.Summary()}");
                    next++;
                    return;
                case "tap":
                    if (!leftDown)
                    {
                        if (!FindElement(host, c[1], out var target))
                        {
                            if (Waiting(false)) next++;
                            return;
                        }
                        pointer = target.Center * host.Ui.Scale;
                        leftDown = true;
                        holdFrames = 1;
                        return;
                    }
                    leftDown = false;
                    next++;
                    holdFrames = 1;
                    return;
                case "click":
                    if (!leftDown)
                    {
                        leftDown = true;
                        holdFrames = 1;
                        return;
                    }
                    leftDown = false;
                    next++;
                    holdFrames = 1;
                    return;
                case "release":
                    leftDown = false;
                    next++;
                    holdFrames = 1;
                    return;
                case "key" or "ctrl":
                    keyDown = Enum.Parse<Key>(c[1], true);
                    ctrlDown = c[0] == "ctrl";
                    next++;
                    holdFrames = 1;
                    return;
                case "wheel":
                    // Notches over the pointer, positive away from the player (closer in), held over one frame.
                    input.AddWheel(int.Parse(c[1], CultureInfo.InvariantCulture));
                    next++;
                    holdFrames = 1;
                    return;
                case "quit":
                    next++;
                    host.Quit();
                    return;
            }
            next++;
        }
    }

    private static bool FindElement(Engine.Scenes.GameHost host, string id, out Engine.Ui.UiRect rect)
    {
        var all = host.Ui.Elements;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Kind != Engine.Ui.UiElementKind.Interactive || all[i].Name != id) continue;
            rect = all[i].Rect;
            return true;
        }
        rect = default;
        return false;
    }

    private bool Waiting(bool done)
    {
        if (done || ++waitedFrames > WaitLimitFrames)
        {
            if (!done) Report($"input script: gave up waiting for '{commands[next][0]}'");
            waitedFrames = 0;
            return true;
        }
        return false;
    }
}

/*
 * Draws the lobby's online corner on each Draw call and pushes popups whose contents the private
 * Draw methods paint through the popup stack. Server work follows one pattern: an Open method or a
 * button sets a waiting note, starts the call with a callback, and the callback stores the result
 * in fields that later draws read. The list popups share one note, while the account form has its
 * own note and a busy flag that AccountDone clears. The cloud popup is driven by a separate model,
 * and Draw closes the popup once that model reports itself closed.
 */
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Scenes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core.App;
using Brookhaul.Core.Progress;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's corner for the online services: a quiet line saying whether the game is online, and small
/// buttons for the achievements, the leaderboard, the cloud save and the account (linking a name and
/// password, or signing in to a linked account). With a server set and the sharing question not yet
/// answered, it asks that once.
/// </summary>
internal sealed class LobbyServicesPanel
{
    /// <summary>
    /// Ink is for text that should stand out, such as earned awards and field labels; Soft is for
    /// notes and for awards not yet earned.
    /// </summary>
    private static readonly Color32 Ink = new(60, 52, 44);
    private static readonly Color32 Soft = new(110, 96, 80);

    private readonly GameHost host;
    /// <summary>
    /// Built once in the constructor and reused for each opening. Each draw callback sets its
    /// popup's Bounds again, since the anchored rectangle is worked out anew on every draw.
    /// </summary>
    private readonly Popup achievementsPopup, leaderboardPopup, cloudPopup, accountPopup, consentPopup;
    /// <summary>
    /// Null until the cloud popup is first opened, then kept and shown again on later openings.
    /// </summary>
    private CloudSavePopup? cloudModel;
    /// <summary>
    /// Null means no server list to use: not asked, not answered yet, or the request failed.
    /// DrawAchievements then marks only what was earned on this computer.
    /// </summary>
    private IReadOnlyList<string>? achievementIds;
    /// <summary>
    /// Null while the request runs and after a failed one; listNote tells the two apart for the
    /// player.
    /// </summary>
    private ServerLists.Board? board;
    /// <summary>
    /// Shared by the achievements and leaderboard popups, so each opener overwrites it before
    /// asking. Empty means no note is drawn.
    /// </summary>
    private string listNote = "";
    /// <summary>
    /// The form's text lives here because the text fields are redrawn from it on each draw and
    /// write their edits back by reference.
    /// </summary>
    private string accountName = "", accountPassword = "", accountConfirm = "", accountCurrent = "", accountNote = "";
    /// <summary>
    /// accountBusy is true from the sending of an account request until AccountDone, and disables
    /// the form's request buttons meanwhile. askedConsent keeps Draw from pushing the sharing
    /// question again on the next frame.
    /// </summary>
    private bool accountBusy, askedConsent;
    // Signing in to another account while this computer holds progress asks first what becomes of it.
    private bool askingCarry;

    private readonly OnlineServices? online;
    // Every status the line showed, in order, for a scripted run's report.
    private readonly List<string> seen = [];

    /// <summary>The statuses the line showed, oldest first, joined by " > ".</summary>
    public string StatusHistory => string.Join(" > ", seen);

    /// <param name="online">The run's online services; none in a run without them (the panel then shows nothing).</param>
    public LobbyServicesPanel(GameHost host, OnlineServices? online)
    {
        // The popups get their draw methods here, but the cloud popup's background handler waits
        // for OpenCloud, because it belongs to a model that does not exist yet.
        this.host = host;
        this.online = online;
        achievementsPopup = new Popup("Achievements", DrawAchievements);
        leaderboardPopup = new Popup("Leaderboard", DrawLeaderboard);
        cloudPopup = new Popup("CloudSave", DrawCloud);
        accountPopup = new Popup("Account", DrawAccount);
        // With no background handler, the question is closed by this class only through Answer, so
        // one of its two buttons has to be chosen.
        consentPopup = new Popup("Sharing", DrawConsent) { OnBackground = null };
        achievementsPopup.OnBackground = () => Close(achievementsPopup);
        leaderboardPopup.OnBackground = () => Close(leaderboardPopup);
        accountPopup.OnBackground = () => Close(accountPopup);
    }

    private OnlineServices? Online => online;

    /// <summary>The status line and the service pills in the top-left corner, left of <paramref name="right"/>.</summary>
    /// <summary>Where the last frame's status line and pills ended, for what the lobby places under them.</summary>
    public float Bottom { get; private set; }

    /// <summary>
    /// Call it on every lobby frame, even while a popup is up: besides drawing the corner it
    /// records status changes, raises the sharing question and closes a finished cloud popup. The
    /// popups' own contents are not drawn here.
    /// </summary>
    public void Draw(UiContext ui, UiRect safe, Color32 panel, Color32 ink, float right = float.PositiveInfinity)
    {
        // Set before the early return, so a run without online services reports no used height and
        // the lobby can place things from the top of the safe area.
        Bottom = safe.Y;
        if (Online is not { } online) return;
        float x = safe.X + 20, w = 84, h = 34, gap = 8;
        var status = online.Status;
        // A status is recorded only when it differs from the last one, so a steady status adds one
        // entry, not one per frame.
        if (seen.Count == 0 || seen[^1] != status)
        {
            // Caps the history at 40 entries. Index 1 is removed rather than 0, so the very first
            // status survives along with the latest 39.
            if (seen.Count >= 40) seen.RemoveAt(1);
            seen.Add(status);
        }
        // A run with no server set is not counted as offline here, so it gets no Try again button.
        bool offline = online.Server != null && status.StartsWith("Offline", StringComparison.Ordinal);
        // The width is what is left before right, at most 420 and at least 176, which is two pills
        // and a gap. Four pills need 4 * 84 + 3 * 8 = 360. With x at 20, a right of 400 leaves 380
        // and gives one row; a right of 300 leaves 280 and gives two. The default infinite right
        // ends at 420.
        var corner = new UiRect(x, safe.Y + 18, MathF.Max(2 * w + gap, MathF.Min(420, right - x)), safe.H / 2);
        // Four pills in a row where they fit beside the chapter plate, else two rows of two.
        int columns = corner.W >= 4 * w + 3 * gap ? 4 : 2;
        var column = UiStack.Column(corner, 4);
        var line = column.Next(columns == 4 ? 24 : 40);
        // Offline, a Try again button at the line's end asks the server at once instead of waiting for the next look.
        const float retryW = 110;
        // When offline the text gives up 118 units, the button's 110 and the gap of 8, so the two
        // do not overlap; the width stops at zero on a narrow line.
        ui.Label(offline ? line with { W = MathF.Max(0, line.W - retryW - gap) } : line, status, 17, MeshColor.WithAlpha(ink, 170), TextAlign.Left);
        if (offline && Small(ui, "svc-retry", new UiRect(line.Right - retryW, line.Y - 3, retryW, 30), "Try again", panel, ink, !online.Cloud.Busy)) online.TryAgain();
        // With four columns the second row is a default rectangle that is not read, because i /
        // columns is 0 for pills 0 to 3. With two columns pills 2 and 3 fall in row 1, and the
        // column must hand out that extra row.
        var rows = new[] { column.Next(h), columns == 4 ? default : column.Next(h) };
        UiRect Pill(int i) => UiStack.Split(rows[i / columns] with { W = columns * w + (columns - 1) * gap }, columns, gap)[i % columns];
        // Ranks needs a live login, while Cloud and Account need only a server to be set, so a
        // player who is not logged in can still reach the sign-in form. Awards stays enabled
        // because local progress can fill it.
        bool signedIn = online.Cloud.logged;
        if (Small(ui, "svc-achievements", Pill(0), "Awards", panel, ink)) OpenAchievements(online);
        if (Small(ui, "svc-leaderboard", Pill(1), "Ranks", panel, ink, signedIn)) OpenLeaderboard(online);
        if (Small(ui, "svc-cloud", Pill(2), "Cloud", panel, ink, online.Server != null)) OpenCloud(online);
        if (Small(ui, "svc-account", Pill(3), "Account", panel, ink, online.Server != null)) Open(accountPopup);
        // Pill 3 is in the last row in both layouts, so its bottom is the bottom of the whole
        // corner.
        Bottom = Pill(3).Bottom;
        // The flag is set before the push, so the question comes up at most once for each panel,
        // while Consent.Answered keeps it away when an answer is already held.
        if (!askedConsent && online.Server != null && !online.Consent.Answered)
        {
            askedConsent = true;
            Open(consentPopup);
        }
        // The model's buttons close only the model; this check then takes the popup off the stack
        // on the next Draw.
        if (cloudModel is { IsOpen: false } && ui.Popups.IsOpen(cloudPopup)) Close(cloudPopup);
    }

    /// <summary>
    /// Draws one small button and returns true only when its state is Clicked. A disabled one keeps
    /// its place but has a fainter face, alpha 120 against 220, and its text is blended halfway
    /// into the panel colour.
    /// </summary>
    private static bool Small(UiContext ui, string id, UiRect r, string text, Color32 panel, Color32 ink, bool enabled = true)
    {
        var state = ui.ButtonLogic(id, r, enabled);
        var face = !enabled ? MeshColor.WithAlpha(panel, 120) : state == UiContext.ButtonState.Hover ? MeshColor.Lighter(panel, 0.4f) : MeshColor.WithAlpha(panel, 220);
        ui.Panel(r, face, 14);
        ui.Label(r, text, 17, enabled ? ink : MeshColor.Lerp(ink, panel, 0.5f));
        return state == UiContext.ButtonState.Clicked;
    }

    private void Open(Popup p) => host.Ui.Popups.Push(p);
    private void Close(Popup p) => host.Ui.Popups.Close(p);

    // ---- achievements: earned here, and what the server holds ----

    private void OpenAchievements(OnlineServices online)
    {
        // The old list is dropped and the waiting note written before the request starts, so a
        // callback that ran at once would still have the last word.
        achievementIds = null;
        listNote = online.Cloud.logged ? "Asking the server…" : "Offline: these are the ones earned on this computer.";
        if (online.Cloud.logged)
            online.Achievements.List(ids =>
            {
                achievementIds = ids;
                listNote = ids == null ? "The server could not be asked; these are the ones earned here." : "";
            });
        Open(achievementsPopup);
    }

    private void DrawAchievements(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 560, 520);
        achievementsPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 16, r.W, 44), "Achievements", 32);
        // Local progress is read again on each draw, so the marks do not wait for the server. A
        // star needs either source: an award earned here but missing from the server's list still
        // shows as earned.
        var earned = Online?.Achievements.EarnedByProgress() ?? [];
        float y = r.Y + 70;
        foreach (var a in Enum.GetValues<PlayerData.Achievement>())
        {
            bool here = earned.Contains(a);
            bool server = achievementIds?.Contains(Achievements.Id(a)) == true;
            string mark = server || here ? "★" : "·";
            ui.Label(new UiRect(r.X + 40, y, r.W - 80, 28), $"{mark}  {Title(a)}", 20, server || here ? Ink : Soft, TextAlign.Left);
            y += 30;
        }
        if (listNote.Length > 0) ui.Label(new UiRect(r.X + 20, r.Bottom - 96, r.W - 40, 26), listNote, 16, Soft);
        if (ui.Button("ach-close", new UiRect(r.X + r.W / 2 - 80, r.Bottom - 66, 160, 50), "Close")) Close(achievementsPopup);
    }

    /// <summary>
    /// Values without a wording of their own fall back to the enum name, so a newly added
    /// achievement still gets a row.
    /// </summary>
    private static string Title(PlayerData.Achievement a) => a switch
    {
        PlayerData.Achievement.FirstStage => "First stage cleared",
        PlayerData.Achievement.FirstChapter => "First chapter cleared",
        PlayerData.Achievement.SecondChapter => "Second chapter cleared",
        PlayerData.Achievement.ThirdChapter => "Third chapter cleared",
        PlayerData.Achievement.FourthChapter => "Fourth chapter cleared",
        PlayerData.Achievement.FifthChapter => "Fifth chapter cleared",
        PlayerData.Achievement.FirstPrimeChapter => "First prime chapter cleared",
        PlayerData.Achievement.Cul_de_sac => "Cul-de-sac: every house full, truck lost",
        PlayerData.Achievement.Misdelivery => "Misdelivery: a house left dry",
        PlayerData.Achievement.Stages_77 => "77 stages cleared",
        PlayerData.Achievement.ThreePrimeChapters => "Three prime chapters cleared",
        PlayerData.Achievement.FivePrimeChapters => "Five prime chapters cleared",
        _ => a.ToString(),
    };

    // ---- leaderboard: total cleared stages ----

    private void OpenLeaderboard(OnlineServices online)
    {
        // Clearing the board first keeps the last opening's rows from showing under the waiting
        // note. Ten is the number of rows asked for.
        board = null;
        listNote = "Asking the server…";
        online.Achievements.Leaderboard(10, b =>
        {
            board = b;
            listNote = b == null ? "The leaderboard could not be read. Try again later." : "";
        });
        Open(leaderboardPopup);
    }

    private void DrawLeaderboard(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 520, 520);
        leaderboardPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 16, r.W, 44), "Leaderboard", 32);
        ui.Label(new UiRect(r.X, r.Y + 58, r.W, 24), "stages cleared, each checked by the server", 17, Soft);
        float y = r.Y + 92;
        foreach (var row in board?.Top ?? [])
        {
            // Rank and name must both match, since players without a linked name share the name
            // "Player". With no Me the rank compares against null and no row is highlighted.
            Row(ui, r, y, row, row.Rank == board?.Me?.Rank && row.Name == board?.Me?.Name);
            y += 30;
        }
        // The player's own row is added under the list, after a gap of 10, only when the list does
        // not already hold it. After ten rows, y is 92 + 300, so the extra row starts 402 below
        // the popup's top.
        if (board?.Me is { } me && !(board.Top.Any(t => t.Rank == me.Rank && t.Name == me.Name)))
            Row(ui, r, y + 10, me, true);
        // Needs an answered request with no rows at all. While waiting or after a failure board is
        // null, so those notes are left alone; once set, the note is no longer empty and this does
        // not run again.
        if (board is { Top.Count: 0, Me: null } && listNote.Length == 0)
            listNote = "No one has a checked clear yet: clear a stage while online to be the first.";
        if (listNote.Length > 0) ui.Label(new UiRect(r.X + 20, r.Bottom - 96, r.W - 40, 26), listNote, 16, Soft);
        if (ui.Button("lb-close", new UiRect(r.X + r.W / 2 - 80, r.Bottom - 66, 160, 50), "Close")) Close(leaderboardPopup);
    }

    private static void Row(UiContext ui, UiRect r, float y, ServerLists.Row row, bool mine)
    {
        var color = mine ? new Color32(40, 110, 60) : Ink;
        ui.Label(new UiRect(r.X + 40, y, 60, 28), row.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, color, TextAlign.Left);
        // A player with no name linked is listed as "Player"; their own row says it is theirs.
        var name = row.Name.Length > 0 && !(mine && row.Name == "Player") ? row.Name : mine ? "You" : "Player";
        ui.Label(new UiRect(r.X + 100, y, 280, 28), name, 20, color, TextAlign.Left);
        ui.Label(new UiRect(r.Right - 140, y, 100, 28), row.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, color, TextAlign.Right);
    }

    // ---- cloud save: played time and the merge button ----

    private void OpenCloud(OnlineServices online)
    {
        // The model is shown before the popup is pushed because Draw closes the popup whenever the
        // model is not open. A background click goes to the model's cancel, the same path as the
        // Close button.
        cloudModel ??= new CloudSavePopup(online.Cloud);
        cloudModel.Show();
        cloudPopup.OnBackground = cloudModel.OnBtnCancel;
        Open(cloudPopup);
    }

    private void DrawCloud(UiContext ui)
    {
        if (cloudModel == null) return;
        var r = ui.Anchored(0.5f, 0.5f, 840, 480);
        cloudPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 14, r.W, 44), "Cloud save", 32);
        float y = r.Y + 66;
        // An empty side takes no space, so the other one moves up; the buttons stay put because by
        // starts from a fixed offset.
        foreach (var side in new[] { cloudModel.LocalText, cloudModel.CloudText })
        {
            if (side.Length == 0) continue;
            ui.Label(new UiRect(r.X + 30, y, r.W - 60, 28), side, 19, Ink, TextAlign.Left);
            y += 30;
        }
        ui.Label(new UiRect(r.X + 30, y + 4, r.W - 60, 26), cloudModel.txt, 17, Soft, TextAlign.Left);
        bool on = cloudModel.ButtonsEnabled;
        float by = r.Y + 200;
        (string Id, string Text, string Why, bool Enabled, Action Act)[] choices =
        [
            ("cloud-ok", "Merge both", CloudSavePopup.MergeExplained, on && cloudModel.CanMerge, cloudModel.OnBtnOK),
            ("cloud-keep", "Keep this computer's", CloudSavePopup.KeepExplained, on && cloudModel.CanKeep, cloudModel.OnBtnKeepThisComputers),
            ("cloud-take", "Take the cloud's", CloudSavePopup.TakeExplained, on && cloudModel.CanMerge, cloudModel.OnBtnTakeTheClouds),
        ];
        // Merging and taking the cloud's both depend on CanMerge, keeping this computer's on
        // CanKeep, and all three on the model's ButtonsEnabled.
        foreach (var (id, text, why, enabled, act) in choices)
        {
            if (ui.Button(id, new UiRect(r.X + 30, by, 300, 52), text, enabled)) act();
            // Each explanation is two short lines: what happens, and what it costs.
            var parts = why.Split("; ", 2);
            // The split drops the separator, so the semicolon is put back on the first line. The
            // limit of 2 keeps later semicolons in the second part: "a; b; c" becomes "a;" and "b;
            // c". Text without a separator takes one line.
            ui.Label(new UiRect(r.X + 350, by + 2, r.W - 380, 24), parts[0] + (parts.Length > 1 ? ";" : ""), 15, Soft, TextAlign.Left);
            if (parts.Length > 1) ui.Label(new UiRect(r.X + 350, by + 26, r.W - 380, 24), parts[1], 15, Soft, TextAlign.Left);
            by += 62;
        }
        // Close is disabled only when the model is loading and its buttons are off.
        if (ui.Button("cloud-cancel", new UiRect(r.X + r.W / 2 - 90, r.Bottom - 70, 180, 52), "Close", on || !cloudModel.isLoading)) cloudModel.OnBtnCancel();
    }

    // ---- account: link a name, or sign in to a linked one ----

    /// <summary>Who the game is on the server, as it is now.</summary>
    private static string Who(OnlineServices? online) =>
        online?.Session is not { } session ? "No server is set"
        : session.LoginName is { } signedIn ? $"Signed in as {signedIn}"
        : session.AccountName is { } linked ? $"This computer's own account, linked to the name {linked}"
        : "This computer's own account (no name linked yet)";

    private void DrawAccount(UiContext ui)
    {
        var online = Online;
        // The carry question takes over the account popup instead of pushing another one, so the
        // typed name and password are still in their fields when it is answered or cancelled.
        if (askingCarry && online != null)
        {
            DrawCarryQuestion(ui, online);
            return;
        }
        bool named = online?.Session?.AccountName != null;
        bool signedInByName = online?.Session?.LoginName != null;
        // The extra 120 units make room for the Current field, 48 high with its spacing, and the
        // sign-out row, 62 below the first row of buttons.
        var r = ui.Anchored(0.5f, 0.5f, 700, named ? 540 : 420);
        accountPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 14, r.W, 44), "Account", 32);
        ui.Label(new UiRect(r.X + 20, r.Y + 58, r.W - 40, 26), Who(online), 18, Soft);
        float fy = r.Y + 96;
        Field(ui, r, ref fy, "Name", "acct-name", ref accountName, ServerSession.MaxNameLength, secret: false);
        Field(ui, r, ref fy, "Password", "acct-password", ref accountPassword, ServerSession.MaxPasswordLength, secret: true);
        Field(ui, r, ref fy, "Confirm", "acct-confirm", ref accountConfirm, ServerSession.MaxPasswordLength, secret: true);
        if (named) Field(ui, r, ref fy, "Current", "acct-current", ref accountCurrent, ServerSession.MaxPasswordLength, secret: true);
        ui.Label(new UiRect(r.X + 30, fy, r.W - 60, 24),
            $"A new password has {ServerSession.MinPasswordLength} to {ServerSession.MaxPasswordLength} characters; type it twice."
            + (named ? " Changing it needs the current one." : ""), 15, Soft, TextAlign.Left);
        if (accountNote.Length > 0) ui.Label(new UiRect(r.X + 30, fy + 26, r.W - 60, 26), accountNote, 16, Ink, TextAlign.Left);

        // ready includes the check that online is not null, which is what allows online! in the
        // Link and SignIn calls. Linking also needs a live login, but signing in does not.
        bool ready = online != null && !accountBusy && accountName.Length > 0 && accountPassword.Length > 0;
        // Signed in by name, the buttons start 132 above the bottom edge instead of 76, leaving
        // space for the second row.
        float by = r.Bottom - (signedInByName ? 132 : 76);
        if (ui.Button("acct-link", new UiRect(r.X + 30, by, 200, 52), named ? "Change" : "Link name", ready && online!.Cloud.logged))
            Link(online!);
        if (ui.Button("acct-signin", new UiRect(r.X + 250, by, 200, 52), signedInByName ? "Switch" : "Sign in", ready)) SignIn(online!, ask: true);
        // Signing out only means something for an account signed in by name; this computer's own stays.
        if (signedInByName)
        {
            if (ui.Button("acct-signout", new UiRect(r.X + 30, by + 62, 200, 52), "Sign out", !accountBusy)) SignOut(online!, everywhere: false);
            if (ui.Button("acct-signout-all", new UiRect(r.X + 250, by + 62, 200, 52), "Everywhere", !accountBusy)) SignOut(online!, everywhere: true);
        }
        if (ui.Button("acct-close", new UiRect(r.Right - 230, signedInByName ? by + 62 : by, 200, 52), "Close"))
        {
            accountPassword = accountConfirm = accountCurrent = "";
            Close(accountPopup);
        }
    }

    /// <summary>
    /// Draws one labelled field and moves y down by 48 for the next. A secret field gives the text
    /// box only dots and works out the edit by comparing lengths, so edits are read as made at the
    /// end. With "abcd" held, three dots coming back cut it to "abc", and four dots followed by "e"
    /// make it "abcde".
    /// </summary>
    private static void Field(UiContext ui, UiRect r, ref float y, string label, string id, ref string value, int max, bool secret)
    {
        ui.Label(new UiRect(r.X + 30, y, 130, 40), label, 20, Ink, TextAlign.Left);
        var box = new UiRect(r.X + 170, y, r.W - 200, 40);
        if (!secret) ui.TextField(id, box, ref value, max);
        else
        {
            // Shown as dots; the field holds it only until the popup closes.
            var masked = new string('•', value.Length);
            var typed = masked;
            if (ui.TextField(id, box, ref typed, max))
                value = typed.Length < masked.Length ? value[..typed.Length] : value + typed[masked.Length..];
        }
        y += 48;
    }

    /// <summary>
    /// Checks the name, then the new password, then the repeat, and stops at the first failure with
    /// its reason in the note. The checks return null when the text is acceptable.
    /// </summary>
    private void Link(OnlineServices online)
    {
        // The rule is told here, in words, before anything is sent.
        if (ServerSession.CheckName(accountName) is { } badName) { accountNote = Capital(badName) + "."; return; }
        if (ServerSession.CheckNewPassword(accountPassword) is { } weak) { accountNote = Capital(weak) + "."; return; }
        if (accountPassword != accountConfirm) { accountNote = "The two passwords differ: type the same one twice."; return; }
        // Busy is set before the call, so AccountDone clears it even if the result comes back at
        // once. An empty current password is passed as null.
        accountBusy = true;
        accountNote = "Linking…";
        online.Cloud.Link(accountName, accountPassword, res => AccountDone(res, $"Linked: sign in as {accountName} on another computer."),
            accountCurrent.Length > 0 ? accountCurrent : null);
    }

    private void SignIn(OnlineServices online, bool ask)
    {
        // The question is asked only if the typed name differs from the one signed in and there is
        // progress to carry; otherwise the sign-in goes out directly with merging on. The Merge it
        // button returns here with ask false, or the question would come up again.
        if (ask && online.Session?.LoginName != accountName && online.Cloud.HasProgressToCarry)
        {
            askingCarry = true;
            return;
        }
        accountBusy = true;
        accountNote = "Signing in…";
        online.Cloud.LoginWithName(accountName, accountPassword, mergeThisComputer: true,
            res => AccountDone(res, "Signed in: this computer's progress is in the account."));
    }

    // The plain question before this computer's progress goes into another account.
    private void DrawCarryQuestion(UiContext ui, OnlineServices online)
    {
        var r = ui.Anchored(0.5f, 0.5f, 700, 420);
        accountPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 14, r.W, 44), "This computer's progress", 30);
        // Read on each draw, so the words describe the progress held at that moment.
        var mine = online.Cloud.Local();
        ui.Label(new UiRect(r.X + 30, r.Y + 70, r.W - 60, 28),
            $"This computer holds {CloudSavePopup.Words(mine)}.", 18, Ink, TextAlign.Left);
        ui.Label(new UiRect(r.X + 30, r.Y + 100, r.W - 60, 28), $"What should become of it when you sign in as {accountName}?", 18, Ink, TextAlign.Left);
        if (ui.Button("carry-merge", new UiRect(r.X + 30, r.Y + 150, 250, 52), "Merge it"))
        {
            askingCarry = false;
            SignIn(online, ask: false);
        }
        ui.Label(new UiRect(r.X + 296, r.Y + 150, r.W - 326, 52), $"Its clears and stars go into {accountName}'s progress.", 15, Soft, TextAlign.Left);
        // This choice sends its own request, because SignIn passes mergeThisComputer as true.
        if (ui.Button("carry-apart", new UiRect(r.X + 30, r.Y + 212, 250, 52), "Keep it apart"))
        {
            askingCarry = false;
            accountBusy = true;
            accountNote = "Signing in…";
            online.Cloud.LoginWithName(accountName, accountPassword, mergeThisComputer: false,
                res => AccountDone(res, "Signed in: this computer's own progress waits until you sign out."));
        }
        ui.Label(new UiRect(r.X + 296, r.Y + 212, r.W - 326, 52), $"{accountName}'s progress is played here; signing out brings this back.", 15, Soft, TextAlign.Left);
        // Only the flag is cleared: nothing has been sent, and the form comes back on the next
        // draw.
        if (ui.Button("carry-cancel", new UiRect(r.X + r.W / 2 - 90, r.Bottom - 72, 180, 52), "Cancel")) askingCarry = false;
    }

    /// <summary>
    /// The everywhere flag goes to the cloud call and also picks the success text. A failure keeps
    /// its own result, so its message reaches the note.
    /// </summary>
    private void SignOut(OnlineServices online, bool everywhere)
    {
        accountBusy = true;
        accountNote = "Signing out…";
        online.Cloud.SignOut(everywhere, res => AccountDone(res.Success ? SessionResult.Ok : res,
            everywhere ? "Signed out on every computer; this one uses its own account." : "Signed out; this computer uses its own account."));
    }

    /// <summary>
    /// Used on rule and server messages before a full stop is added: "too short" becomes "Too
    /// short". The empty case returns early because s[0] would throw.
    /// </summary>
    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// The shared end of linking, signing in and signing out. Busy is cleared on success and
    /// failure alike, or the form would stay locked. The passwords are emptied only on success, so
    /// after a failure the player can correct one field and try again.
    /// </summary>
    private void AccountDone(SessionResult result, string success)
    {
        accountBusy = false;
        accountNote = result.Success ? success : Capital(result.Message) + ".";
        if (result.Success) accountPassword = accountConfirm = accountCurrent = "";
    }

    // ---- the sharing question, asked once ----

    private void DrawConsent(UiContext ui)
    {
        var r = ui.Anchored(0.5f, 0.5f, 640, 300);
        consentPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 16, r.W, 44), "Share play statistics?", 30);
        var words = SharingConsent.Question.Split(' ');
        var line = "";
        float y = r.Y + 70;
        foreach (var word in words)
        {
            // Wraps by character count, not by measured width. Each word is added with a space
            // before it, so the count includes a leading space that Trim removes when drawing: a
            // line holding 50 takes a word of 7, reaching 58, but a word of 8 starts a new line.
            if ((line + " " + word).Length > 58)
            {
                ui.Label(new UiRect(r.X + 30, y, r.W - 60, 26), line.Trim(), 18, Soft);
                y += 26;
                line = "";
            }
            line += " " + word;
        }
        // The loop draws a line only when the next word overflows it, so the last one is still
        // waiting here.
        ui.Label(new UiRect(r.X + 30, y, r.W - 60, 26), line.Trim(), 18, Soft);
        if (ui.Button("consent-no", new UiRect(r.X + 60, r.Bottom - 80, 220, 56), "Don't share")) Answer(false);
        if (ui.Button("consent-yes", new UiRect(r.Right - 280, r.Bottom - 80, 220, 56), "Share")) Answer(true);
    }

    /// <summary>
    /// Records the choice before closing. Draw looks at Consent.Answered as well as its own flag
    /// when deciding whether to ask.
    /// </summary>
    private void Answer(bool share)
    {
        Online?.Consent.Answer(share);
        Close(consentPopup);
    }
}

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
    private static readonly Color32 Ink = new(60, 52, 44);
    private static readonly Color32 Soft = new(110, 96, 80);

    private readonly GameHost host;
    private readonly Popup achievementsPopup, leaderboardPopup, cloudPopup, accountPopup, consentPopup;
    private CloudSavePopup? cloudModel;
    private IReadOnlyList<string>? achievementIds;
    private ServerLists.Board? board;
    private string listNote = "";
    private string accountName = "", accountPassword = "", accountNote = "";
    private bool accountBusy, askedConsent;

    private readonly OnlineServices? online;

    /// <param name="online">The run's online services; none in a run without them (the panel then shows nothing).</param>
    public LobbyServicesPanel(GameHost host, OnlineServices? online)
    {
        this.host = host;
        this.online = online;
        achievementsPopup = new Popup("Achievements", DrawAchievements);
        leaderboardPopup = new Popup("Leaderboard", DrawLeaderboard);
        cloudPopup = new Popup("CloudSave", DrawCloud);
        accountPopup = new Popup("Account", DrawAccount);
        consentPopup = new Popup("Sharing", DrawConsent) { OnBackground = null };
        achievementsPopup.OnBackground = () => Close(achievementsPopup);
        leaderboardPopup.OnBackground = () => Close(leaderboardPopup);
        accountPopup.OnBackground = () => Close(accountPopup);
    }

    private OnlineServices? Online => online;

    public void Draw(UiContext ui, UiRect safe, Color32 panel, Color32 ink)
    {
        if (Online is not { } online) return;
        float x = safe.X + 20, y = safe.Y + 18, w = 84, h = 34;
        ui.Label(new UiRect(x, y, 420, 24), online.Status, 17, MeshColor.WithAlpha(ink, 170), TextAlign.Left);
        y += 28;
        bool signedIn = online.Cloud.logged;
        if (Small(ui, "svc-achievements", new UiRect(x, y, w, h), "Awards", panel, ink)) OpenAchievements(online);
        if (Small(ui, "svc-leaderboard", new UiRect(x + w + 8, y, w, h), "Ranks", panel, ink, signedIn)) OpenLeaderboard(online);
        if (Small(ui, "svc-cloud", new UiRect(x + 2 * (w + 8), y, w, h), "Cloud", panel, ink, online.Server != null)) OpenCloud(online);
        if (Small(ui, "svc-account", new UiRect(x + 3 * (w + 8), y, w, h), "Account", panel, ink, online.Server != null)) Open(accountPopup);
        if (!askedConsent && online.Server != null && !online.Consent.Answered)
        {
            askedConsent = true;
            Open(consentPopup);
        }
        if (cloudModel is { IsOpen: false } && ui.Popups.IsOpen(cloudPopup)) Close(cloudPopup);
    }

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

    private static string Title(PlayerData.Achievement a) => a switch
    {
        PlayerData.Achievement.FirstStage => "First stage cleared",
        PlayerData.Achievement.FirstChapter => "First chapter cleared",
        PlayerData.Achievement.SecondChapter => "Second chapter cleared",
        PlayerData.Achievement.ThirdChapter => "Third chapter cleared",
        PlayerData.Achievement.FourthChapter => "Fourth chapter cleared",
        PlayerData.Achievement.FifthChapter => "Fifth chapter cleared",
        PlayerData.Achievement.FirstPrimeChapter => "First prime chapter cleared",
        PlayerData.Achievement.Cul_de_sac => "Cul-de-sac: every tank full, truck lost",
        PlayerData.Achievement.Misdelivery => "Misdelivery: a tank left dry",
        PlayerData.Achievement.Stages_77 => "77 stages cleared",
        PlayerData.Achievement.ThreePrimeChapters => "Three prime chapters cleared",
        PlayerData.Achievement.FivePrimeChapters => "Five prime chapters cleared",
        _ => a.ToString(),
    };

    // ---- leaderboard: total cleared stages ----

    private void OpenLeaderboard(OnlineServices online)
    {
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
        ui.Label(new UiRect(r.X, r.Y + 58, r.W, 24), "stages cleared", 17, Soft);
        float y = r.Y + 92;
        foreach (var row in board?.Top ?? [])
        {
            Row(ui, r, y, row, row.Rank == board?.Me?.Rank && row.Name == board?.Me?.Name);
            y += 30;
        }
        if (board?.Me is { } me && !(board.Top.Any(t => t.Rank == me.Rank && t.Name == me.Name)))
            Row(ui, r, y + 10, me, true);
        if (listNote.Length > 0) ui.Label(new UiRect(r.X + 20, r.Bottom - 96, r.W - 40, 26), listNote, 16, Soft);
        if (ui.Button("lb-close", new UiRect(r.X + r.W / 2 - 80, r.Bottom - 66, 160, 50), "Close")) Close(leaderboardPopup);
    }

    private static void Row(UiContext ui, UiRect r, float y, ServerLists.Row row, bool mine)
    {
        var color = mine ? new Color32(40, 110, 60) : Ink;
        ui.Label(new UiRect(r.X + 40, y, 60, 28), row.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, color, TextAlign.Left);
        ui.Label(new UiRect(r.X + 100, y, 280, 28), row.Name.Length > 0 ? row.Name : "Player", 20, color, TextAlign.Left);
        ui.Label(new UiRect(r.Right - 140, y, 100, 28), row.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, color, TextAlign.Right);
    }

    // ---- cloud save: played time and the merge button ----

    private void OpenCloud(OnlineServices online)
    {
        cloudModel ??= new CloudSavePopup(online.Cloud);
        cloudModel.Show();
        cloudPopup.OnBackground = cloudModel.OnBtnCancel;
        Open(cloudPopup);
    }

    private void DrawCloud(UiContext ui)
    {
        if (cloudModel == null) return;
        var r = ui.Anchored(0.5f, 0.5f, 520, 280);
        cloudPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 18, r.W, 44), "Cloud save", 32);
        var lines = cloudModel.txt.Split('\n');
        for (int i = 0; i < lines.Length && i < 3; i++)
            ui.Label(new UiRect(r.X + 20, r.Y + 76 + i * 30, r.W - 40, 28), lines[i], i == 0 ? 21 : 17, i == 0 ? Ink : Soft);
        bool on = cloudModel.ButtonsEnabled;
        if (ui.Button("cloud-cancel", new UiRect(r.X + 40, r.Bottom - 82, 180, 56), "Close", on || !cloudModel.isLoading)) cloudModel.OnBtnCancel();
        if (ui.Button("cloud-ok", new UiRect(r.Right - 220, r.Bottom - 82, 180, 56), "Merge", on && cloudModel.CanMerge)) cloudModel.OnBtnOK();
    }

    // ---- account: link a name, or sign in to a linked one ----

    private void DrawAccount(UiContext ui)
    {
        var online = Online;
        var r = ui.Anchored(0.5f, 0.5f, 560, 380);
        accountPopup.Bounds = r;
        ui.Panel(r, null, 22);
        ui.Label(new UiRect(r.X, r.Y + 16, r.W, 44), "Account", 32);
        var who = online?.Session?.LoginName is { } n ? $"Signed in as {n}" : "This computer's own account";
        ui.Label(new UiRect(r.X + 20, r.Y + 60, r.W - 40, 26), who, 18, Soft);
        ui.Label(new UiRect(r.X + 40, r.Y + 100, 120, 40), "Name", 20, Ink, TextAlign.Left);
        ui.TextField("acct-name", new UiRect(r.X + 170, r.Y + 100, 340, 40), ref accountName, ServerSession.MaxNameLength);
        ui.Label(new UiRect(r.X + 40, r.Y + 150, 120, 40), "Password", 20, Ink, TextAlign.Left);
        // The password is shown as dots; the field itself holds it only until the popup closes.
        var masked = new string('•', accountPassword.Length);
        var typed = masked;
        if (ui.TextField("acct-password", new UiRect(r.X + 170, r.Y + 150, 340, 40), ref typed, 64))
            accountPassword = typed.Length < masked.Length ? accountPassword[..typed.Length] : accountPassword + typed[masked.Length..];
        if (accountNote.Length > 0) ui.Label(new UiRect(r.X + 20, r.Y + 204, r.W - 40, 26), accountNote, 17, Soft);
        bool ready = online != null && !accountBusy && accountName.Length > 0 && accountPassword.Length > 0;
        if (ui.Button("acct-link", new UiRect(r.X + 30, r.Bottom - 90, 160, 56), "Link name", ready && online!.Cloud.logged))
        {
            accountBusy = true;
            accountNote = "Linking…";
            online!.Cloud.Link(accountName, accountPassword, res => AccountDone(res, "Linked: sign in with this name on another computer."));
        }
        if (ui.Button("acct-signin", new UiRect(r.X + 200, r.Bottom - 90, 160, 56), "Sign in", ready))
        {
            accountBusy = true;
            accountNote = "Signing in…";
            online!.Cloud.LoginWithName(accountName, accountPassword, res => AccountDone(res, "Signed in: the saved game of this account is merged in."));
        }
        if (ui.Button("acct-close", new UiRect(r.Right - 190, r.Bottom - 90, 160, 56), "Close"))
        {
            accountPassword = "";
            Close(accountPopup);
        }
    }

    private void AccountDone(SessionResult result, string success)
    {
        accountBusy = false;
        accountNote = result.Success ? success : result.Message;
        if (result.Success) accountPassword = "";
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
            if ((line + " " + word).Length > 58)
            {
                ui.Label(new UiRect(r.X + 30, y, r.W - 60, 26), line.Trim(), 18, Soft);
                y += 26;
                line = "";
            }
            line += " " + word;
        }
        ui.Label(new UiRect(r.X + 30, y, r.W - 60, 26), line.Trim(), 18, Soft);
        if (ui.Button("consent-no", new UiRect(r.X + 60, r.Bottom - 80, 220, 56), "Don't share")) Answer(false);
        if (ui.Button("consent-yes", new UiRect(r.Right - 280, r.Bottom - 80, 220, 56), "Share")) Answer(true);
    }

    private void Answer(bool share)
    {
        Online?.Consent.Answer(share);
        Close(consentPopup);
    }
}

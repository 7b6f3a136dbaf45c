using System.Globalization;
using Brookhaul.Core.App;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's stage of the day: a countdown to the next one, the day's fastest clears with the player's place
/// and streak, and Play. Playing fetches the stage, which starts the player's time on the server; offline, a
/// stage fetched before (today's or yesterday's) plays without a rank.
/// </summary>
internal sealed class DailyPanel(DailyStageClient? daily, Func<bool> online, Func<DateTimeOffset> now,
    Func<DailyStageClient.Day, bool, bool> play)
{
    private const int TopRows = 3;
    private DailyStageClient.Board? board;
    private string? boardDate;
    private bool fetching, asked;
    private string? note;

    /// <summary>What the card last said beyond its rows ("offline: not ranked", a failure), for scripted runs.</summary>
    public string? Note => note;

    public DailyStageClient.Board? Board => board;

    private string Today => DateOnly.FromDateTime(now().UtcDateTime).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Once a frame: asks for the day's leaderboard once a day while online (it starts no time).</summary>
    public void Update()
    {
        if (daily == null || !online()) return;
        string today = Today;
        if (asked && boardDate == today) return;
        asked = true;
        boardDate = today;
        daily.Leaderboard(today, TopRows, b => board = b);
    }

    /// <summary>The card's height with every row; with less room it shows only its title, the countdown and Play.</summary>
    public const float FullHeight = 250, CompactHeight = 112;

    public void Draw(UiContext ui, UiRect area, Color32 panel, Color32 ink, Color32 accent)
    {
        if (area.H < CompactHeight) return;
        bool compact = area.H < FullHeight;
        if (compact) area = area with { H = CompactHeight };
        var soft = MeshColor.Lerp(ink, panel, 0.35f);
        ui.Panel(area, MeshColor.WithAlpha(panel, 235), 20);
        float x = area.X + 14, w = area.W - 28, y = area.Y + 8;
        ui.Label(new UiRect(x, y, w, 28), "Stage of the day", 21, ink, TextAlign.Left);
        y += 28;
        var left = DateOnly.FromDateTime(now().UtcDateTime).AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - now().UtcDateTime;
        ui.Label(new UiRect(x, y, w, 22), $"Next in {(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}", 17, soft, TextAlign.Left);
        y += 26;
        if (compact) { }
        else if (board != null)
        {
            foreach (var row in board.Top.Take(TopRows))
            {
                ui.Label(new UiRect(x, y, w, 20), $"{row.Rank}. {row.Name}  {Seconds(row.Seconds)}", 16, ink, TextAlign.Left);
                y += 20;
            }
            if (board.Top.Count == 0) { ui.Label(new UiRect(x, y, w, 20), "No clears yet today", 16, soft, TextAlign.Left); y += 20; }
            string me = board.Me is { } m ? $"You: #{m.Rank}, {Seconds(m.Seconds)}" : "You: not cleared yet";
            ui.Label(new UiRect(x, y, w, 20), me, 16, ink, TextAlign.Left);
            y += 20;
            ui.Label(new UiRect(x, y, w, 20), board.Streak == 1 ? "Streak: 1 day" : $"Streak: {board.Streak} days", 16, soft, TextAlign.Left);
            y += 22;
        }
        else if (!online()) { ui.Label(new UiRect(x, y, w, 20), "Offline: no ranks", 16, soft, TextAlign.Left); y += 22; }
        if (note != null && !compact) { ui.Label(new UiRect(x, y, w, 20), note, 15, soft, TextAlign.Left); y += 20; }
        var button = new UiRect(x, area.Bottom - 46, w, 38);
        bool can = daily != null && !fetching && (online() || daily.Playable(now()) != null);
        var state = ui.ButtonLogic("daily-play", button, can);
        ui.Panel(button, !can ? MeshColor.WithAlpha(accent, 110) : state == UiContext.ButtonState.Hover ? MeshColor.Lighter(accent, 0.25f) : accent, 16);
        ui.Label(button, fetching ? "Fetching…" : "Play", 19, ink);
        if (state == UiContext.ButtonState.Clicked) Play();
    }

    /// <summary>Fetches the day's stage and plays it; offline, the kept one plays without a rank.</summary>
    public void Play()
    {
        if (daily == null || fetching) return;
        if (!online())
        {
            PlayKept();
            return;
        }
        fetching = true;
        daily.Fetch(day =>
        {
            fetching = false;
            if (day != null) { note = null; play(day, true); }
            else PlayKept();
        });
    }

    private void PlayKept()
    {
        if (daily?.Playable(now()) is not { } kept) { note = "The stage of the day could not be fetched"; return; }
        // Today's, fetched earlier, still counts: the server timed it from that fetch.
        bool ranked = kept.ClosesAt > now();
        note = ranked ? "Offline: the clear is sent later" : "Yesterday's stage: not ranked";
        play(kept, ranked);
    }

    private static string Seconds(double s) =>
        s < 60 ? s.ToString("0.0", CultureInfo.InvariantCulture) + " s" : $"{(int)(s / 60)}:{(int)(s % 60):00}";
}

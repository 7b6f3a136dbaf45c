using System.Globalization;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// A clock that does not trust the machine's: it asks the server for the time (<c>GET api/v1/time</c>, plain
/// decimal seconds since 1970), then counts seconds itself, asks again after a pause, and keeps the last known
/// time in the preferences so a start before the first answer goes on from there. It also counts the total
/// play time and holds the bonus and event interval checks. A failed, slow, oversized or unreadable answer is
/// logged as a warning and changes nothing.
/// </summary>
public sealed class ServerClock
{
    public const string TimePath = "api/v1/time";
    public const int BonusInterval = 1000000;
    public const int EventInterval = 1000000;
    public const string BonusTimeKey = "bonus_time";
    public const string EventTimeKey = "event_time";
    public const string LastPlayedTimeKey = "last_played_time";
    public const string PlayTimeKey = UserData.KEY_PLAY_TIME;
    // The answer is a number of at most 20 digits; anything much longer is not one.
    public const int MaxAnswerBytes = 64;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);
    /// <summary>A frame at least this long counts as a pause and a resume.</summary>
    public const float StallSeconds = 5f;

    private readonly Preferences prefs;
    private readonly ServiceHttp? http;
    private readonly MainLoopQueue queue;
    private readonly List<Action<long>> afterSync = [];
    private readonly List<Action<long>> afterEverySync = [];
    private readonly List<Action<long>> timer = [];
    private float delay;

    public ServerClock(Preferences prefs, ServiceHttp? http, MainLoopQueue queue)
    {
        this.prefs = prefs;
        this.http = http;
        this.queue = queue;
        IsSynced = false;
        CurrentTime = LastPlayedTime;
    }

    public bool IsSynced { get; private set; }
    public long CurrentTime { get; private set; }
    public long PausedTime { get; private set; }

    public long BonusTime { get => prefs.GetLong(BonusTimeKey, 0); set => prefs.SetLong(BonusTimeKey, value); }
    public long EventTime { get => prefs.GetLong(EventTimeKey, 0); set => prefs.SetLong(EventTimeKey, value); }
    public long LastPlayedTime { get => prefs.GetLong(LastPlayedTimeKey, 0); set => prefs.SetLong(LastPlayedTimeKey, value); }
    public long PlayTime { get => prefs.GetLong(PlayTimeKey, 0); set => prefs.SetLong(PlayTimeKey, value); }

    public bool IsBonus => CurrentTime - BonusTime >= BonusInterval;
    public bool IsEvent => CurrentTime - EventTime > EventInterval;

    public void AddTimerHandler(Action<long>? handler)
    {
        if (handler != null) timer.Add(handler);
    }

    public void AfterSync(Action<long> sync)
    {
        if (IsSynced) sync(CurrentTime);
        else afterSync.Add(sync);
    }

    public void AfterEverySync(Action<long> sync) => afterEverySync.Add(sync);

    /// <summary>Every frame, with the frame's (scaled) seconds: at most one tick a frame, one per second gathered.</summary>
    public void Tick(float deltaSeconds)
    {
        // The desktop has no pause notice; a frame many seconds long (the window was held or asleep) is one.
        if (deltaSeconds > StallSeconds)
        {
            Pause();
            Resume();
        }
        delay -= deltaSeconds;
        // A long stall (a dragged window, a debugger) is not play: its seconds beyond a few are dropped.
        if (delay < -5f) delay = 0f;
        if (delay > 0f) return;
        CurrentTime++;
        LastPlayedTime = CurrentTime;
        delay += 1f;
        foreach (var handler in timer.ToArray()) handler(CurrentTime);
        PlayTime++;
    }

    public void Pause() => PausedTime = CurrentTime;

    public void Resume() => SyncTime();

    /// <summary>Asks the server for the time; <paramref name="callback"/> gets it when a readable answer comes.</summary>
    public void SyncTime(Action<long>? callback = null)
    {
        if (http == null) return;
        queue.Then(http.SendAsync(HttpMethod.Get, TimePath, maxReplyBytes: MaxAnswerBytes, timeout: RequestTimeout), reply =>
        {
            if (!reply.IsSuccess)
            {
                Log.Warning("time: no time from the server (" + reply.Describe() + "); the clock goes on from " + CurrentTime.ToString(CultureInfo.InvariantCulture));
                return;
            }
            if (!TryParseAnswer(reply.Body, out var value))
            {
                Log.Warning("time: the server's answer is not a number of seconds; ignored");
                return;
            }
            Apply(value, callback);
        });
    }

    /// <summary>Decimal digits only (surrounding white space allowed), a time after 1970 that fits 64 bits.</summary>
    public static bool TryParseAnswer(string body, out long value) =>
        long.TryParse(body.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private void Apply(long value, Action<long>? callback)
    {
        CurrentTime = value;
        if (!IsSynced)
        {
            IsSynced = true;
            var waiting = afterSync.ToArray();
            afterSync.Clear();
            foreach (var handler in waiting) handler(CurrentTime);
        }
        foreach (var handler in afterEverySync.ToArray()) handler(CurrentTime);
        callback?.Invoke(value);
        if (BonusTime == 0) BonusTime = CurrentTime - BonusInterval;
        if (EventTime == 0) EventTime = CurrentTime - EventInterval / 3;
        LastPlayedTime = CurrentTime;
        Log.Info("time: " + value.ToString(CultureInfo.InvariantCulture));
    }
}

/*
 * Maps the player's profile onto the preference store, so that a saved property here is a key, a
 * type and a default rather than a field with its own copy. Getters and setters go through the
 * static UserDataManager, which serves whichever run is current at the call, and flushing is left
 * to the caller. Current asks the run for its profile; Create builds one with that run made
 * current, because construction already sets values. Serialize and Deserialize pass by the typed
 * accessors and move stored forms directly between the store and JSON.
 */
using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// The player's profile as typed preferences, one property a key. The shared instance marks the store as
/// initialised on first use. <see cref="Serialize"/> exports a few keys' stored forms for moving them.
/// </summary>
public sealed class UserData
{
    /// <summary>
    /// LoginType reads 0 when nothing is stored, which equals LOGIN_NONE. Such numbers end up in
    /// saves, so renumbering them would change what an existing save means.
    /// </summary>
    public const int LOGIN_NONE = 0;
    public const int LOGIN_GUEST = 1;
    public const int LOGIN_FACEBOOK = 2;
    public const int LOGIN_GOOGLE = 3;

    public const int TUTORIAL = 0;
    public const int TUTORIAL_REVIEW = 1;

    /// <summary>
    /// The text, not the constant's name, identifies a value in the store: changing a text makes
    /// existing saves read as the default. The texts follow no single pattern (LoginType sits under
    /// "key_guest", PlayCount under "play_count"), so look them up here rather than deriving them.
    /// </summary>
    public const string KEY_INITIALIZED = "key_user_initialized";
    public const string KEY_FIRST_LAUNCH = "key_user_first_launch";
    public const string KEY_DATA_LOADED = "key_user_data_loaded";
    public const string KEY_LOGIN = "key_user_login";
    public const string KEY_ID = "key_user_id";
    public const string KEY_SESSION = "key_user_session";
    public const string KEY_NAME = "key_user_name";
    public const string KEY_LOGIN_TYPE = "key_guest";
    public const string KEY_FACEBOOK_ID = "key_user_facebook_id";
    public const string KEY_GOOGLE_ID = "key_user_google_id";
    public const string KEY_LOCALE = "key_user_locale";
    public const string KEY_DAILY_TIME = "key_daily_time";
    public const string KEY_RANKING = "key_user_ranking";
    public const string KEY_LAST_PLAY_DATE = "key_user_last_play_date";
    public const string KEY_DAILY_HIGH_SCORE = "key_user_date_highscore";
    public const string KEY_TUTORIAL = "key_user_tutorial";
    public const string KEY_SHARE = "key_share";
    public const string KEY_SHARE_RECORD = "key_share_record";
    public const string KEY_REVIEW = "key_review";
    public const string KEY_MUSIC = "key_music";
    public const string KEY_PUSH_MESSAGE = "key_push_message";
    public const string KEY_PLAY_COUNT = "play_count";
    public const string KEY_PLAY_TIME = "play_time";
    public const string KEY_VIDEO_AD_COUNT = "key_video_ad_count";
    public const string KEY_VIDEO_AD_SCORE10_COUNT = "key_video_ad_score_10_count";
    public const string KEY_PVP_GEM_COUNT = "key_pvp_gem_count";
    public const string KEY_ROLL_AD_COUNT = "key_roll_ad_count";
    public const string KEY_ROLL5_AD_COUNT = "key_roll5_ad_count";
    public const string KEY_PVP_INTER_COUNT = "key_pvp_inter_count";
    public const string KEY_INTERSTITIAL_COUNT = "key_interstitial_count";
    public const string KEY_SCORE10_TIME = "key_score_10_time";
    public const string KEY_HAMMER = "key_hammer";
    public const string KEY_ATTENDANCE_COUNT = "key_user_attendance_count";
    public const string KEY_LAST_PLAYED_DATE = "key_user_last_played_date";
    public const string KEY_CONTINUOUS_LOGIN = "key_user_continuous_login";
    public const string KEY_SHOW_AD_CARDS = "show_ad_cards";

    /// <summary>Kept in memory only, by the current run.</summary>
    public static int LastLogin
    {
        get => RunContext.Current.LastLogin;
        set => RunContext.Current.LastLogin = value;
    }

    /// <summary>The keys whose stored forms <see cref="Serialize"/> exports, in this order.</summary>
    public List<string> keys;
    /// <summary>
    /// A plain field with no preference key: it lives as long as this object and starts empty again
    /// in a newly made profile.
    /// </summary>
    public string PictureURL = "";

    public UserDataManager._Bool Tutorials;
    public UserDataManager._Int HighScore;
    public UserDataManager._Bool StageRows;
    public UserDataManager._Int AppInstall;

    /// <summary>
    /// Private so that instances come from Create, which makes the right run current before the
    /// assignments to StageRows below.
    /// </summary>
    private UserData()
    {
        // The braces are a .NET format item filled with the index: {0:00} pads to two digits, so
        // index 7 belongs to "key_user_tutorials_07", while the five-digit forms below would give
        // 00007. Changing the padding would move the values to other keys.
        Tutorials = new UserDataManager._Bool("key_user_tutorials_{0:00}", false);
        // The default of -1 lets a missing score be told apart from a real score of 0.
        HighScore = new UserDataManager._Int("key_high_score_{0:00000}", -1);
        StageRows = new UserDataManager._Bool("key_stage_rows_{0:00000}", false);
        AppInstall = new UserDataManager._Int("key_user_app_install_{0:00}", 0);
        keys = [KEY_INITIALIZED, KEY_DAILY_TIME, KEY_SHARE, KEY_PLAY_TIME, KEY_VIDEO_AD_COUNT, KEY_INTERSTITIAL_COUNT];
        // Indexes 0 to 9 are set to true each time a profile is made, not just on the first
        // launch, so a false stored for one of them does not outlast the making of the next
        // profile.
        for (var i = 0; i < 10; i++) StageRows[i] = true;
    }

    /// <summary>The current run's profile (<see cref="RunContext.UserData"/>), made on first use.</summary>
    public static UserData Current => RunContext.Current.UserData;

    /// <summary>Forgets the current run's profile; the next use of <see cref="Current"/> makes a new one.</summary>
    public static void Clear() => RunContext.Current.ForgetUserData();

    /// <summary>A run's profile; making it marks the store initialised. Reads and writes go through that run's preferences.</summary>
    internal static UserData Create(RunContext run)
    {
        // The accessors find their preferences through the current run, so the run must be in use
        // before the constructor starts; otherwise the rows and the mark would go to another run's
        // store.
        using (run.Use())
        {
            var made = new UserData();
            // Written only when the mark is missing, so making the profile again over the same
            // store does not repeat the write or notify the key's handlers.
            if (!made.Initialized) made.Initialized = true;
            return made;
        }
    }

    /// <summary>
    /// Preferences keeps a boolean as the integer 1 or 0 and reads true only for exactly 1. Setting
    /// it calls the key's general handlers with a boxed bool, not the int handlers.
    /// </summary>
    public bool Initialized
    {
        get => UserDataManager.GetBool(KEY_INITIALIZED, false);
        set => UserDataManager.SetBool(KEY_INITIALIZED, value);
    }

    /// <summary>
    /// Defaults to true, so a store without this key counts as a first launch until something sets
    /// it to false; reading alone does not change it.
    /// </summary>
    public bool FirstLaunch
    {
        get => UserDataManager.GetBool(KEY_FIRST_LAUNCH, true);
        set => UserDataManager.SetBool(KEY_FIRST_LAUNCH, value);
    }

    public bool DataLoaded
    {
        get => UserDataManager.GetBool(KEY_DATA_LOADED, false);
        set => UserDataManager.SetBool(KEY_DATA_LOADED, value);
    }

    public bool Login
    {
        get => UserDataManager.GetBool(KEY_LOGIN, false);
        set => UserDataManager.SetBool(KEY_LOGIN, value);
    }

    public string ID
    {
        // GetString may return null, and the fallback keeps the property's non-null promise by
        // turning that into an empty text.
        get => UserDataManager.GetString(KEY_ID, "") ?? "";
        set => UserDataManager.SetString(KEY_ID, value);
    }

    /// <summary>
    /// Longs are kept as decimal text, unlike the int properties, and text that does not parse
    /// reads as the default. Changing a property between int and long therefore changes its stored
    /// form as well as its range.
    /// </summary>
    public long Session
    {
        get => UserDataManager.GetLong(KEY_SESSION, 0);
        set => UserDataManager.SetLong(KEY_SESSION, value);
    }

    public string Name
    {
        // "Guest" is only the answer for a missing key and is not written by reading; a stored
        // empty name stays empty.
        get => UserDataManager.GetString(KEY_NAME, "Guest") ?? "";
        set => UserDataManager.SetString(KEY_NAME, value);
    }

    public int LoginType
    {
        get => UserDataManager.GetInt(KEY_LOGIN_TYPE, 0);
        set => UserDataManager.SetInt(KEY_LOGIN_TYPE, value);
    }

    public string FacebookID
    {
        get => UserDataManager.GetString(KEY_FACEBOOK_ID, "") ?? "";
        set => UserDataManager.SetString(KEY_FACEBOOK_ID, value);
    }

    public string GoogleID
    {
        get => UserDataManager.GetString(KEY_GOOGLE_ID, "") ?? "";
        set => UserDataManager.SetString(KEY_GOOGLE_ID, value);
    }

    public string Locale
    {
        get => UserDataManager.GetString(KEY_LOCALE, "") ?? "";
        set => UserDataManager.SetString(KEY_LOCALE, value);
    }

    public long DailyTime
    {
        get => UserDataManager.GetLong(KEY_DAILY_TIME, 0);
        set => UserDataManager.SetLong(KEY_DAILY_TIME, value);
    }

    public int Ranking
    {
        get => UserDataManager.GetInt(KEY_RANKING, 0);
        set => UserDataManager.SetInt(KEY_RANKING, value);
    }

    /// <summary>
    /// Separate from LastPlayedDate below: the keys "key_user_last_play_date" and
    /// "key_user_last_played_date" differ by two letters, and setting one leaves the other alone.
    /// </summary>
    public int LastPlayDate
    {
        get => UserDataManager.GetInt(KEY_LAST_PLAY_DATE, 0);
        set => UserDataManager.SetInt(KEY_LAST_PLAY_DATE, value);
    }

    public int DailyHighScore
    {
        get => UserDataManager.GetInt(KEY_DAILY_HIGH_SCORE, 0);
        set => UserDataManager.SetInt(KEY_DAILY_HIGH_SCORE, value);
    }

    public int Tutorial
    {
        // With nothing stored this gives -1, which is neither TUTORIAL (0) nor TUTORIAL_REVIEW
        // (1).
        get => UserDataManager.GetInt(KEY_TUTORIAL, -1);
        set => UserDataManager.SetInt(KEY_TUTORIAL, value);
    }

    public int Share
    {
        get => UserDataManager.GetInt(KEY_SHARE, 0);
        set => UserDataManager.SetInt(KEY_SHARE, value);
    }

    public int ShareRecord
    {
        get => UserDataManager.GetInt(KEY_SHARE_RECORD, 0);
        set => UserDataManager.SetInt(KEY_SHARE_RECORD, value);
    }

    public int Review
    {
        get => UserDataManager.GetInt(KEY_REVIEW, 0);
        set => UserDataManager.SetInt(KEY_REVIEW, value);
    }

    public bool Music
    {
        // On unless switched off: a missing key reads as true, as it does for PushMessage and
        // ShowAdCards.
        get => UserDataManager.GetBool(KEY_MUSIC, true);
        set => UserDataManager.SetBool(KEY_MUSIC, value);
    }

    public bool PushMessage
    {
        get => UserDataManager.GetBool(KEY_PUSH_MESSAGE, true);
        set => UserDataManager.SetBool(KEY_PUSH_MESSAGE, value);
    }

    /// <summary>
    /// An increment such as PlayCount++ is a get followed by a set, so each one writes to the store
    /// and calls both the general and the int handlers of the key.
    /// </summary>
    public int PlayCount
    {
        get => UserDataManager.GetInt(KEY_PLAY_COUNT, 0);
        set => UserDataManager.SetInt(KEY_PLAY_COUNT, value);
    }

    public long PlayTime
    {
        get => UserDataManager.GetLong(KEY_PLAY_TIME, 0);
        set => UserDataManager.SetLong(KEY_PLAY_TIME, value);
    }

    public int VideoAdCount
    {
        get => UserDataManager.GetInt(KEY_VIDEO_AD_COUNT, 0);
        set => UserDataManager.SetInt(KEY_VIDEO_AD_COUNT, value);
    }

    public int VideoAdScore10Count
    {
        get => UserDataManager.GetInt(KEY_VIDEO_AD_SCORE10_COUNT, 0);
        set => UserDataManager.SetInt(KEY_VIDEO_AD_SCORE10_COUNT, value);
    }

    public int PvpGemCount
    {
        get => UserDataManager.GetInt(KEY_PVP_GEM_COUNT, 0);
        set => UserDataManager.SetInt(KEY_PVP_GEM_COUNT, value);
    }

    public int RollAdCount
    {
        get => UserDataManager.GetInt(KEY_ROLL_AD_COUNT, 0);
        set => UserDataManager.SetInt(KEY_ROLL_AD_COUNT, value);
    }

    public int Roll5AdCount
    {
        get => UserDataManager.GetInt(KEY_ROLL5_AD_COUNT, 0);
        set => UserDataManager.SetInt(KEY_ROLL5_AD_COUNT, value);
    }

    public int PvpInterCount
    {
        get => UserDataManager.GetInt(KEY_PVP_INTER_COUNT, 0);
        set => UserDataManager.SetInt(KEY_PVP_INTER_COUNT, value);
    }

    /// <summary>The banner and the between-stage cards are shown (the rewarded tip card always is).</summary>
    public bool ShowAdCards
    {
        get => UserDataManager.GetBool(KEY_SHOW_AD_CARDS, true);
        set => UserDataManager.SetBool(KEY_SHOW_AD_CARDS, value);
    }

    public int InterstitialCount
    {
        get => UserDataManager.GetInt(KEY_INTERSTITIAL_COUNT, 0);
        set => UserDataManager.SetInt(KEY_INTERSTITIAL_COUNT, value);
    }

    public long Score10Time
    {
        get => UserDataManager.GetLong(KEY_SCORE10_TIME, 0);
        set => UserDataManager.SetLong(KEY_SCORE10_TIME, value);
    }

    public int Hammer
    {
        get => UserDataManager.GetInt(KEY_HAMMER, 0);
        set => UserDataManager.SetInt(KEY_HAMMER, value);
    }

    public int AttendanceCount
    {
        get => UserDataManager.GetInt(KEY_ATTENDANCE_COUNT, 0);
        set => UserDataManager.SetInt(KEY_ATTENDANCE_COUNT, value);
    }

    public int LastPlayedDate
    {
        get => UserDataManager.GetInt(KEY_LAST_PLAYED_DATE, 0);
        set => UserDataManager.SetInt(KEY_LAST_PLAYED_DATE, value);
    }

    public int ContinuousLogin
    {
        get => UserDataManager.GetInt(KEY_CONTINUOUS_LOGIN, 0);
        set => UserDataManager.SetInt(KEY_CONTINUOUS_LOGIN, value);
    }

    /// <summary>A JSON object of key to stored form, for the exported keys that hold a value.</summary>
    public string Serialize()
    {
        var map = new Dictionary<string, string>();
        foreach (var key in keys)
        {
            // Takes the stored form as it is, without parsing it or applying a property's default,
            // so bools, ints and longs can share one map of texts.
            var raw = UserDataManager.Store.GetRaw(key);
            // An empty form means there is nothing to export, so the key is left out rather than
            // written as an empty text that Deserialize would put into the store.
            if (raw.Length > 0) map[key] = raw;
        }
        return JsonSerializer.Serialize(map);
    }

    /// <summary>Puts each member's stored form under its key. A text that is not such an object is logged and ignored.</summary>
    public void Deserialize(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Valid JSON of another kind, such as an array or a number, is thrown into the catch
            // below so that it is logged like text that does not parse.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // Members are written one by one as they are read: non-string values are passed over,
            // the last of two equal names wins, and members written before an exception stay in
            // the store.
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String)
                    UserDataManager.Store.SetRaw(member.Name, member.Value.GetString()!);
        }
        // A name or text holding a lone surrogate parses, then throws on reading.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning("UserData.Deserialize: " + e.Message);
        }
    }
}

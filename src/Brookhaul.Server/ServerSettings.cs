namespace Brookhaul.Server;

/// <summary>The "Server" section of the settings (appsettings, environment as Server__Name, or --Server:Name=value).</summary>
public sealed class ServerSettings
{
    /// <summary>How long a sign-in's token is honoured.</summary>
    public int TokenLifetimeDays { get; set; } = 30;
    /// <summary>Live tokens one account may hold; a sign-in past it revokes the oldest.</summary>
    public int MaxTokensPerAccount { get; set; } = 10;
    /// <summary>
    /// Sign-in requests (right or wrong) a client address may make a minute in one process: a flood guard
    /// only, high enough for many players behind one shared address. The limits that stop guessing are below.
    /// </summary>
    public int SignInPerMinute { get; set; } = 600;
    /// <summary>Wrong passwords for one name (from anywhere) in 15 minutes before each further try waits.</summary>
    public int SignInFreeFailures { get; set; } = 5;
    /// <summary>The longest wait between tries for a name with many wrong passwords; it doubles up to this.</summary>
    public int SignInMaxDelaySeconds { get; set; } = 300;
    /// <summary>Failed sign-ins one address may make in 15 minutes, over all names, before it must wait.</summary>
    public int SignInFailuresPerAddress { get; set; } = 100;
    /// <summary>New device accounts one address may make in an hour.</summary>
    public int AccountsPerAddressPerHour { get; set; } = 100;
    /// <summary>The remote-configuration value "stage_skip_appear_time_second".</summary>
    public int StageSkipAppearTimeSecond { get; set; } = 15;
    /// <summary>Percent of players put in the "immediate_mode_test" group (0 switches the test off).</summary>
    public int ImmediateModeTestPercent { get; set; } = 50;
    /// <summary>Stages one player may share in all.</summary>
    public int MaxMapsPerPlayer { get; set; } = 100;
    /// <summary>Whether a rating may name its rater by the user_id parameter alone, without a token.</summary>
    public bool AnonymousRatings { get; set; }
    /// <summary>How much an anonymous rating counts in an average against a player's 1.</summary>
    public double AnonymousRatingWeight { get; set; } = 0.1;
    /// <summary>Anonymous ratings allowed per client address and minute (per process).</summary>
    public int AnonymousRatingsPerMinute { get; set; } = 10;

    // Per player and day (UTC); past them a write is refused with 429 and Retry-After.
    public int EventsPerDay { get; set; } = 10_000;
    public int CrashReportsPerDay { get; set; } = 20;
    public int UploadsPerDay { get; set; } = 20;
    public int RatingsPerDay { get; set; } = 200;

    /// <summary>Analytics events and crash reports older than this many days are deleted.</summary>
    public int RetentionDays { get; set; } = 30;
    /// <summary>
    /// PostgreSQL connections one server process holds at most (its pool); all processes together must stay
    /// under the database's max_connections. A connection string's own Maximum Pool Size wins.
    /// </summary>
    public int DatabasePoolSize { get; set; } = 40;
    /// <summary>Seconds an unused pooled PostgreSQL connection is kept before it is closed.</summary>
    public int DatabaseIdleSeconds { get; set; } = 60;
}

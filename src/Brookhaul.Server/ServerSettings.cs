namespace Brookhaul.Server;

/// <summary>The "Server" section of the settings (appsettings, environment as Server__Name, or --Server:Name=value).</summary>
public sealed class ServerSettings
{
    /// <summary>How long a sign-in's token is honoured.</summary>
    public int TokenLifetimeDays { get; set; } = 30;
    /// <summary>Sign-ins, device accounts and name links allowed per client address and minute (per process).</summary>
    public int SignInPerMinute { get; set; } = 30;
    /// <summary>The remote-configuration value "stage_skip_appear_time_second".</summary>
    public int StageSkipAppearTimeSecond { get; set; } = 15;
    /// <summary>Percent of players put in the "immediate_mode_test" group (0 switches the test off).</summary>
    public int ImmediateModeTestPercent { get; set; } = 50;
    /// <summary>Stages one player may share.</summary>
    public int MaxMapsPerPlayer { get; set; } = 100;
    /// <summary>Whether a rating may name its rater by the user_id parameter alone, without a token.</summary>
    public bool AnonymousRatings { get; set; } = true;
    /// <summary>
    /// PostgreSQL connections one server process holds at most (its pool); all processes together must stay
    /// under the database's max_connections. A connection string's own Maximum Pool Size wins.
    /// </summary>
    public int DatabasePoolSize { get; set; } = 20;
    /// <summary>Seconds an unused pooled PostgreSQL connection is kept before it is closed.</summary>
    public int DatabaseIdleSeconds { get; set; } = 60;
}

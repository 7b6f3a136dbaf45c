using System.Text.Json;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// Where the game's server is: <c>--server URL</c>, else the environment variable, else "ServerUrl" in the
/// data folder's settings file; none of them means the game plays offline. Only http and https addresses
/// without a query or credentials are taken.
/// </summary>
public static class ServerAddress
{
    public const string EnvironmentVariable = "BROOKHAUL_SERVER";
    public const string SettingName = "ServerUrl";
    private const int MaxFileBytes = 1024 * 1024;

    /// <summary>The address to use, or null (offline). A setting that is not a usable address is logged and ignored.</summary>
    public static Uri? Resolve(string? commandLine, string dataFolder) =>
        Resolve(commandLine, Environment.GetEnvironmentVariable(EnvironmentVariable), Path.Combine(dataFolder, PreferenceKeySetting.SettingsFileName));

    internal static Uri? Resolve(string? commandLine, string? env, string settingsFile)
    {
        foreach (var (source, value) in new[] { ("--server", commandLine), (EnvironmentVariable, env), (settingsFile, ReadSetting(settingsFile)) })
        {
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (TryParse(value, out var uri, out var error)) return uri;
            Log.Warning($"{source}: {error}; playing offline");
            return null;
        }
        return null;
    }

    /// <summary>An absolute http(s) address ending in a slash, so request paths go under it.</summary>
    public static bool TryParse(string text, out Uri uri, out string error)
    {
        uri = null!;
        error = "";
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            error = "the server address must be an http:// or https:// address";
            return false;
        }
        if (parsed.UserInfo.Length > 0 || parsed.Query.Length > 0 || parsed.Fragment.Length > 0)
        {
            error = "the server address must not carry credentials, a query or a fragment";
            return false;
        }
        var path = parsed.AbsolutePath.EndsWith('/') ? parsed.AbsolutePath : parsed.AbsolutePath + "/";
        uri = new UriBuilder(parsed.Scheme, parsed.Host, parsed.Port, path).Uri;
        return true;
    }

    private static string? ReadSetting(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(file, MaxFileBytes));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(SettingName, out var v)
                && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"{file}: cannot be read for {SettingName} ({e.GetType().Name}); ignored");
            return null;
        }
    }
}

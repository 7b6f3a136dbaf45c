using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Finds the one key every installation enciphers its preferences with. It is the same everywhere on
/// purpose: stored forms travel between installations through the cloud copy. First found wins:
/// the environment variable, a settings file in the data folder, the settings file shipped with the game.
/// The value is a base64 text of 32 bytes. Nothing here ever writes the value to the log.
/// </summary>
public static class PreferenceKeySetting
{
    public const string EnvironmentVariable = "BROOKHAUL_PREFERENCE_KEY";
    public const string SettingsFileName = "brookhaul.settings.json";
    public const string SettingName = "PreferenceKey";
    public const int KeyBytes = 32;
    // A settings file is a few lines; anything far larger is not one.
    private const int MaxFileBytes = 1024 * 1024;

    /// <summary>The shipped settings file, beside the program.</summary>
    public static string ShippedSettingsPath =>
        Path.Combine(AppContext.BaseDirectory, "content", "Settings", SettingsFileName);

    /// <summary>The key, or null with an error logged when no source gives a usable one.</summary>
    public static byte[]? Resolve(string dataFolder) => Resolve(dataFolder, Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>The same, given the environment variable's value.</summary>
    internal static byte[]? Resolve(string dataFolder, string? env)
    {
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (TryParse(env, out var key)) return key;
            Log.Warning($"{EnvironmentVariable} is not a base64 text of {KeyBytes} bytes; ignored");
        }
        foreach (var file in new[] { Path.Combine(dataFolder, SettingsFileName), ShippedSettingsPath })
        {
            if (TryReadFile(file, out var key)) return key;
        }
        Log.Error("No preference key setting found; progress will not be saved");
        return null;
    }

    /// <summary>The key of the shipped settings file, the one a fresh install uses; null when it gives none.</summary>
    public static byte[]? Shipped() => TryReadFile(ShippedSettingsPath, out var key) ? key : null;

    public static bool TryParse(string text, out byte[] key)
    {
        key = [];
        var buffer = new byte[KeyBytes + 3];
        if (!Convert.TryFromBase64String(text.Trim(), buffer, out var written) || written != KeyBytes) return false;
        key = buffer[..KeyBytes];
        return true;
    }

    private static bool TryReadFile(string path, out byte[] key)
    {
        key = [];
        if (Directory.Exists(path))
        {
            Log.Warning($"{path}: is a directory, not a settings file; ignored");
            return false;
        }
        if (!File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(SafeFile.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(SettingName, out var value)
                && value.ValueKind == JsonValueKind.String
                && TryParse(value.GetString() ?? "", out key))
                return true;
            Log.Warning($"{path}: no usable {SettingName}; ignored");
        }
        // An escaped lone surrogate parses as JSON but throws InvalidOperationException once a name or value is read.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"{path}: cannot be read ({(e is RefusedFileException ? e.Message : e.GetType().Name)}); ignored");
        }
        return false;
    }
}

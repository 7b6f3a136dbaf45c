using System.Reflection;

namespace Brookhaul.Game.App.Services;

/// <summary>What the build stamped on the game: the version set once in the root build properties.</summary>
internal static class BuildInfo
{
    /// <summary>The version without the source revision the build appends after a '+'.</summary>
    public static string Version { get; } = Read();

    private static string Read()
    {
        var asm = typeof(BuildInfo).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}

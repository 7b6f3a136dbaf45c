using System.Reflection;
using System.Runtime.InteropServices;
using Brookhaul.Engine;
using Brookhaul.Engine.Audio;

namespace Brookhaul.Game.App.Audio;

/// <summary>
/// Finished clips kept on disk, so a build of the game synthesises its sound once: a later start reads
/// each clip straight into the one array it keeps, where synthesis would leave tens of megabytes of
/// intermediate buffers behind. Each file carries the key of the build that made it; a file of another
/// build, or one cut short or damaged, is made again and replaced. Failing to read or write only costs the
/// synthesis.
/// </summary>
internal sealed class ClipCache
{
    private const int Magic = 0x4D434842; // "BHCM"
    private const int FormatVersion = 1;

    private readonly string folder;
    private readonly string key;
    private readonly IEngineLog? log;
    private int writeFailures;

    public ClipCache(string folder, string key, IEngineLog? log = null)
    {
        this.folder = folder;
        this.key = key;
        this.log = log;
    }

    /// <summary>The key of this build: the module ids of the assemblies that hold the recipes and the synthesiser.</summary>
    public static string BuildKey { get; } = string.Join("-",
        new[] { typeof(ClipCache).Assembly, typeof(AudioClip).Assembly }.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));

    /// <summary>The cache of the sounds in a data folder.</summary>
    public static ClipCache InDataFolder(string dataFolder, IEngineLog? log = null) =>
        new(Path.Combine(dataFolder, "cache", "sound"), BuildKey, log);

    public string PathOf(string name) => Path.Combine(folder, name + ".pcm");

    public AudioClip GetOrBuild(string name, Func<AudioClip> build)
    {
        var path = PathOf(name);
        if (BitConverter.IsLittleEndian && TryRead(path, name) is { } kept) return kept;
        var clip = build();
        if (BitConverter.IsLittleEndian) TryWrite(path, clip);
        return clip;
    }

    private AudioClip? TryRead(string path, string name)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            using var reader = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != FormatVersion) return null;
            if (reader.ReadString() != key || reader.ReadString() != name) return null;
            int channels = reader.ReadInt32();
            bool loop = reader.ReadBoolean();
            int count = reader.ReadInt32();
            if (channels is not (1 or 2) || count < 0 || count % channels != 0 || file.Length - file.Position != 2L * count) return null;
            var pcm = new short[count];
            file.ReadExactly(MemoryMarshal.AsBytes(pcm.AsSpan()));
            return new AudioClip(name, pcm, loop, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            // Not there yet (the usual first start), or unreadable: made again.
            return null;
        }
    }

    private void TryWrite(string path, AudioClip clip)
    {
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 65536))
            using (var writer = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(key);
                writer.Write(clip.Name);
                writer.Write(clip.Channels);
                writer.Write(clip.Loop);
                writer.Write(clip.Pcm.Length);
                writer.Flush();
                file.Write(MemoryMarshal.AsBytes(clip.Pcm.AsSpan()));
            }
            // A reader sees the old file or the whole new one, never half of it.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            if (Interlocked.Increment(ref writeFailures) == 1) log?.Info($"the sound cache could not be written ({e.Message}); sounds are made at every start");
        }
    }
}

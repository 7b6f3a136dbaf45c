/*
 * Exercises ClipCache, which keeps built sound clips as files in a folder under a build key,
 * against a real temporary folder. Most tests call GetOrBuild with a delegate that counts its own
 * runs, so a count that stays put means the clip was read back and not built. A later start of the
 * game is played by a second ClipCache over the same folder. xUnit creates the class anew for each
 * test case, so the cases do not share files.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.Tests.App.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brookhaul-clip-cache-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so only IOException is
        // swallowed here.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A ramp in steps of 31 from -20000, which the cast wraps past 32767: i = 1702 gives 32762 and
    /// i = 1703 gives -32743. Each call yields the same samples, so a cached clip can be compared
    /// with a fresh one.
    /// </summary>
    private static AudioClip Stereo(string name) =>
        new(name, Enumerable.Range(0, 2000).Select(i => (short)(i * 31 - 20000)).ToArray(), Loop: true, Channels: 2);

    [Fact]
    public void AClipIsMadeOnceAndReadBackAsItWas()
    {
        int made = 0;
        var cache = new ClipCache(dir, "build-a");
        AudioClip Build() { made++; return Stereo("lobbyBgm"); }

        var first = cache.GetOrBuild("lobbyBgm", Build);
        // A new run of the same build: another cache object over the same folder.
        var again = new ClipCache(dir, "build-a").GetOrBuild("lobbyBgm", Build);

        Assert.Equal(1, made);
        Assert.Equal(first.Pcm, again.Pcm);
        // Stereo sets a loop and two channels, so a cache file that kept only the samples would
        // fail here.
        Assert.Equal((first.Name, first.Loop, first.Channels), (again.Name, again.Loop, again.Channels));
    }

    /// <summary>
    /// Each row pairs a reason for the failure message with an action that damages a file already
    /// on disk. The first row changes one byte and keeps the length, so size alone cannot give it
    /// away.
    /// </summary>
    public static TheoryData<string, Action<string>> Spoilt() => new()
    {
        { "another build's file", path => File.WriteAllBytes(path, File.ReadAllBytes(path).Select((b, i) => i == 12 ? (byte)'z' : b).ToArray()) },
        { "cut short", path => { using var f = File.OpenWrite(path); f.SetLength(f.Length - 3); } },
        { "empty", path => File.WriteAllBytes(path, []) },
        { "not a clip", path => File.WriteAllText(path, "<xml>nothing of ours</xml>") },
    };

    [Theory, MemberData(nameof(Spoilt))]
    public void ASpoiltFileIsMadeAgainAndReplaced(string why, Action<string> spoil)
    {
        var cache = new ClipCache(dir, "build-a");
        // Writes the file that spoil then damages.
        cache.GetOrBuild("gameClear", () => Stereo("gameClear"));
        spoil(cache.PathOf("gameClear"));

        int made = 0;
        // The same cache object is asked again, so a count of 1 also shows that it goes back to
        // the file and holds no copy of its own.
        var clip = cache.GetOrBuild("gameClear", () => { made++; return Stereo("gameClear"); });

        Assert.True(made == 1, $"{why}: the clip was not made again");
        Assert.Equal(Stereo("gameClear").Pcm, clip.Pcm);
        // The file was replaced, so the next start reads it again.
        new ClipCache(dir, "build-a").GetOrBuild("gameClear", () => { made++; return Stereo("gameClear"); });
        // Still 1 from the rebuild above; a file left spoilt would have made it 2.
        Assert.Equal(1, made);
    }

    [Fact]
    public void ANewBuildMakesItsOwnSound()
    {
        new ClipCache(dir, "build-a").GetOrBuild("uiBtnClick", () => Stereo("uiBtnClick"));
        int made = 0;
        new ClipCache(dir, "build-b").GetOrBuild("uiBtnClick", () => { made++; return Stereo("uiBtnClick"); });
        Assert.Equal(1, made);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillGivesTheClipAndSaysSoOnce()
    {
        // A file where the folder should be: nothing can be written under it.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var log = new NotedLog();
        var cache = new ClipCache(Path.Combine(blocked, "sound"), "build-a", log);

        var a = cache.GetOrBuild("a", () => Stereo("a"));
        var b = cache.GetOrBuild("b", () => Stereo("b"));

        Assert.Equal(Stereo("a").Pcm, a.Pcm);
        Assert.Equal(Stereo("b").Pcm, b.Pcm);
        // Two clips failed to be written, yet exactly one line may match: Single fails on none as
        // well as on two.
        Assert.Single(log.Lines, l => l.Contains("sound cache could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGamesBankReadsItsLoopsFromTheCacheOnALaterStart()
    {
        var cache = new ClipCache(dir, ClipCache.BuildKey);
        // The shortest recipes of each kind stand for the rest: made once, then read back the same.
        var first = GameClipBankProbe.Make(cache);
        // Ties the bank to the cache, since equal samples alone could also come from building the
        // clip twice.
        Assert.True(File.Exists(cache.PathOf(GameClipBankProbe.Effect)));
        var second = GameClipBankProbe.Make(new ClipCache(dir, ClipCache.BuildKey));
        Assert.Equal(first.Pcm, second.Pcm);
    }

    private static class GameClipBankProbe
    {
        public const string Effect = Brookhaul.Game.App.Audio.Effects.EffectClip.UiBtnClick;

        public static AudioClip Make(ClipCache cache)
        {
            var bank = GameClipBank.Create(cache);
            return bank.GetNow(Effect)!;
        }
    }
}

/*
 * Checks how ClipBank builds and hands over its clips, and that WavWriter produces the same bytes
 * in a caller's buffer as in a new array.
 */
using Brookhaul.Engine.Audio;

namespace Brookhaul.Engine.Tests.Audio;

public class ClipBankTests
{
    [Fact]
    public async Task ATakenClipIsLetGoAndMadeAgainOnlyWhenAskedFor()
    {
        int made = 0;
        // The count goes up atomically because the background workers may run this factory on
        // another thread.
        var bank = new ClipBank([("blip", () => { Interlocked.Increment(ref made); return new AudioClip("blip", new short[] { 1, 2, 3 }, Loop: false); })], []);

        var first = bank.GetNow("blip")!;
        Assert.True(bank.TryTakeFinished(out var taken));
        Assert.Same(first, taken);
        // The workers pass over a clip the backend already has.
        bank.StartBackground();
        await bank.Background.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, made);
        Assert.False(bank.TryTakeFinished(out _));

        // Asked for again (a backend that lost it): made anew, the same sound, not handed out twice.
        var again = bank.GetNow("blip")!;
        Assert.Equal(2, made);
        Assert.NotSame(first, again);
        Assert.Equal(first.Pcm, again.Pcm);
        Assert.False(bank.TryTakeFinished(out _));
    }

    [Fact]
    public void AWaveWrittenInPlaceIsTheWaveWrittenToAnArray()
    {
        var pcm = new short[] { 0, 1, -1, short.MaxValue, short.MinValue + 1, 1234 };
        var bytes = WavWriter.ToBytes(pcm, 44100, 2);
        // Five bytes too many, to show that a larger buffer is accepted and the wave starts at its
        // front. The ten bytes further down cannot even hold the six 16-bit samples.
        var span = new byte[WavWriter.SizeOf(pcm) + 5];
        WavWriter.WriteTo(span, pcm, 44100, 2);
        Assert.Equal(bytes, span[..bytes.Length]);
        Assert.Throws<ArgumentException>(() => WavWriter.WriteTo(new byte[10], pcm, 44100, 2));
    }
}

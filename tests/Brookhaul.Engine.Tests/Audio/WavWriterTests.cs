/*
 * Checks the WAV bytes field by field at the fixed offsets of a 44-byte header, then reads the
 * samples back in little-endian order.
 */
using System.Buffers.Binary;
using Brookhaul.Engine.Audio;

namespace Brookhaul.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void WavHeaderDescribesMono16BitAt44100AndCarriesTheSamples()
    {
        // Six samples make 12 data bytes, so with the header the RIFF size is 44 + 12 - 8 = 48.
        // Values near both ends of the range show up a wrong sign or byte order.
        short[] pcm = { 0, 1000, -1000, 32767, -32767, 0 };
        var b = WavWriter.ToBytes(pcm, 44100);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second: 44100 samples of 2 bytes on one channel.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(pcm.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)));
    }
}

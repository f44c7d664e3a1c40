/*
 * Encodes float samples into a byte buffer sized by WavEncoder.Length, then reads the header
 * fields and samples back at their fixed little-endian offsets. A second test covers a buffer that
 * is too short.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fairway.Engine.Raylib.Tests;

public sealed class WavEncoderTests
{
    [Fact]
    public void A_stereo_clip_is_written_as_16_bit_PCM_with_a_matching_header()
    {
        // Three stereo frames, interleaved left then right; the last three values test rounding,
        // clipping and NaN.
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, float.NaN];
        var wav = new byte[WavEncoder.Length(samples.Length)];
        WavEncoder.Encode(samples, channels: 2, frequency: 22050, wav);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own 8-byte chunk header: 44 + 12 = 56 bytes in all, so 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));       // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));       // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));   // frames per second
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes per second
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));       // bytes per frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        // Samples follow the 44-byte header at 2 bytes each. Full scale is 32767 both ways, so -1
        // gives -32767, and 0.5 gives 16383.5, rounded to 16384.
        var pcm = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Beyond full scale is clipped; NaN is silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, pcm);
    }

    [Fact]
    public void A_buffer_too_small_is_refused_with_the_size_it_needs()
    {
        // Ten mono samples need 44 + 10 x 2 = 64 bytes, more than the 50 given.
        var e = Assert.Throws<ArgumentException>(() => WavEncoder.Encode(new float[10], 1, 44100, new byte[50]));
        Assert.Contains("64 bytes", e.Message);
    }
}

using System.Buffers.Binary;

namespace Fairway.Engine.Raylib;

/// <summary>
/// Writes PCM samples as a 16-bit WAV file in memory: the form raylib streams a source's own
/// clip from, so it can loop, pause and seek.
/// </summary>
internal static class WavEncoder
{
    public const int HeaderBytes = 44;

    /// <summary>Bytes of the file for this many interleaved samples.</summary>
    public static int Length(int sampleCount) => HeaderBytes + sampleCount * 2;

    /// <summary>Writes the file into <paramref name="into"/>, which holds at least <see cref="Length"/> bytes; samples beyond -1..1 are clipped.</summary>
    public static void Encode(ReadOnlySpan<float> samples, int channels, int frequency, Span<byte> into)
    {
        int dataBytes = samples.Length * 2;
        if (into.Length < HeaderBytes + dataBytes)
            throw new ArgumentException($"a WAV of {samples.Length} samples needs {HeaderBytes + dataBytes} bytes, got {into.Length}", nameof(into));
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        var data = into[HeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN from a broken synthesiser becomes silence rather than a full-scale click.
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * 32767f));
        }
    }
}

/*
 * Turns float samples into a complete WAV file in memory. Header allocates the whole array and
 * fills its first 44 bytes, which store the data size, so the sample count must be known up front;
 * WriteSample then places each sample by its index.
 */
using System.Buffers.Binary;

namespace Tintabloom.Engine.Audio;

/// <summary>16-bit PCM WAV file images, the format every audio backend here can play.</summary>
public static class WavEncoder
{
    /// <summary>Encodes interleaved float samples in [-1, 1] (out-of-range samples are clamped, NaN is silence).</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // The length counts samples over all channels, not frames.
        var wav = Header(interleaved.Length, channels, sampleRate);
        var w = wav.AsSpan();
        for (var i = 0; i < interleaved.Length; i++) WriteSample(w, i, interleaved[i]);
        return wav;
    }

    /// <summary>Encodes a stereo file from its two channels (of equal length), interleaving as it writes.</summary>
    public static byte[] Encode(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        if (left.Length != right.Length) throw new ArgumentException("the channels differ in length");
        var wav = Header(left.Length * 2, 2, sampleRate);
        var w = wav.AsSpan();
        for (var i = 0; i < left.Length; i++)
        {
            // Frame 3 fills sample slots 6 (left) and 7 (right).
            WriteSample(w, 2 * i, left[i]);
            WriteSample(w, 2 * i + 1, right[i]);
        }
        return wav;
    }

    private static void WriteSample(Span<byte> w, int index, float sample)
    {
        // NaN is tested first because Math.Clamp would pass it through.
        var s = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
        // Sample 3 lands at byte 50. Full scale is 32767 both ways, so -1 becomes -32767.
        BinaryPrimitives.WriteInt16LittleEndian(w[(44 + index * 2)..], (short)Math.Round(s * short.MaxValue));
    }

    private static byte[] Header(int samples, int channels, int sampleRate)
    {
        var dataBytes = samples * 2;
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out the 8 bytes of its own tag and size field: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], sampleRate * channels * 2);
        // Bytes per frame, 4 for stereo.
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        return wav;
    }
}

using System.Buffers.Binary;

namespace Tintabloom.Engine.Audio;

/// <summary>Recognises encoded audio by its first bytes, and reads the length of a PCM WAV file.</summary>
internal static class AudioFormat
{
    /// <summary>True when the bytes look like the start of a file of the given type.</summary>
    public static bool LooksLike(ReadOnlySpan<byte> head, string fileType) => fileType switch
    {
        ".wav" => head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head.Slice(8, 4).SequenceEqual("WAVE"u8),
        ".ogg" => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8),
        ".mp3" => head.Length >= 3 && (head[..3].SequenceEqual("ID3"u8) || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0)),
        _ => false,
    };

    /// <summary>The duration of a PCM WAV image in seconds, or null when its header is not sound.</summary>
    public static float? WavLength(ReadOnlySpan<byte> wav)
    {
        if (!LooksLike(wav, ".wav")) return null;
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= wav.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits <= 0 || bits % 8 != 0) return null;
                var available = Math.Min(size, (uint)(wav.Length - body));
                return available / (float)(channels * (bits / 8)) / rate;
            }
            if (size > int.MaxValue - body - 1) return null;
            pos = body + (int)size + (int)(size & 1);
        }
        return null;
    }
}

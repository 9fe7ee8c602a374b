
namespace Tintabloom.Content.Music;

/// <summary>16-bit PCM WAV files.</summary>
public static class WavFile
{
    /// <summary>Encodes interleaved float samples in [−1, 1] as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate) =>
        Tintabloom.Engine.Audio.WavEncoder.Encode(interleaved, channels, sampleRate);

    /// <summary>True when the bytes start like a RIFF WAVE file.</summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8);

    /// <summary>True when the bytes start like an MP3 stream: an ID3 tag or an MPEG audio frame sync.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> bytes) =>
        (bytes.Length >= 3 && bytes[..3].SequenceEqual("ID3"u8)) || (bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0);
}

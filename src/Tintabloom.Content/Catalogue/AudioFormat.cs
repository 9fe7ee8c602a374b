namespace Tintabloom.Content.Catalogue;

/// <summary>Which file format the songs are published in.</summary>
public enum AudioFormat
{
    /// <summary>MP3 when an encoder (ffmpeg or lame) is installed, WAV otherwise.</summary>
    Auto,

    /// <summary>MP3; the build fails without an encoder.</summary>
    Mp3,

    /// <summary>Uncompressed 16-bit PCM WAV.</summary>
    Wav,
}

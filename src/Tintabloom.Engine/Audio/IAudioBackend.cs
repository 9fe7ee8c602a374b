namespace Tintabloom.Engine.Audio;

/// <summary>
/// What the players need from an audio library. Every call is made on the main thread. Loads return null
/// (after logging) for data that cannot be decoded; operations on a null or unloaded clip do nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when nothing is heard (no device); state is still tracked.</summary>
    bool IsSilent { get; }

    /// <summary>Loads encoded audio (".wav", ".mp3", ".ogg") from memory; streaming for music.</summary>
    AudioClip? LoadFromMemory(string name, ReadOnlySpan<byte> fileData, string fileType, bool streaming);

    /// <summary>Loads encoded audio from a local file, the type taken from its extension.</summary>
    AudioClip? LoadFromFile(string path, bool streaming);

    /// <summary>Stops and releases a clip.</summary>
    void Unload(AudioClip clip);

    /// <summary>Starts a clip from its beginning.</summary>
    void Play(AudioClip clip, bool loop, float volume);

    /// <summary>Stops a clip and rewinds it.</summary>
    void Stop(AudioClip clip);

    /// <summary>Holds a playing clip where it is.</summary>
    void Pause(AudioClip clip);

    /// <summary>Goes on with a paused clip.</summary>
    void Resume(AudioClip clip);

    /// <summary>True while the clip plays (not while it is paused).</summary>
    bool IsPlaying(AudioClip clip);

    /// <summary>Sets the clip's volume, 0 to 1.</summary>
    void SetVolume(AudioClip clip, float volume);

    /// <summary>Called once a frame: feeds streams and restarts looping effects.</summary>
    void Update(float deltaSeconds);
}

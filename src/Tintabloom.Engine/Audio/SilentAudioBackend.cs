namespace Tintabloom.Engine.Audio;

/// <summary>
/// The backend used when no audio device opens, and in tests: nothing is heard, but clips are checked
/// (a file that is not audio of its type fails to load) and playing, pausing and the end of a clip are tracked.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Voice> voices = [];

    /// <inheritdoc/>
    public bool IsSilent => true;

    /// <inheritdoc/>
    public AudioClip? LoadFromMemory(string name, ReadOnlySpan<byte> fileData, string fileType, bool streaming)
    {
        var type = AudioClip.FileTypeOf(fileType);
        if (!AudioFormat.LooksLike(fileData, type))
        {
            Log.Warn($"audio: '{name}' is not {type} data");
            return null;
        }
        var length = type == ".wav" ? AudioFormat.WavLength(fileData) : 0f;
        if (length == null)
        {
            Log.Warn($"audio: '{name}' has a broken WAV header");
            return null;
        }
        return new AudioClip(name, streaming, length.Value, null);
    }

    /// <inheritdoc/>
    public AudioClip? LoadFromFile(string path, bool streaming)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"audio: cannot read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
        return LoadFromMemory(Path.GetFileName(path), data, path, streaming);
    }

    /// <inheritdoc/>
    public void Unload(AudioClip clip)
    {
        voices.Remove(clip);
        clip.IsUnloaded = true;
    }

    /// <inheritdoc/>
    public void Play(AudioClip clip, bool loop, float volume)
    {
        if (clip.IsUnloaded) return;
        voices[clip] = new Voice { Loop = loop, Volume = volume };
    }

    /// <inheritdoc/>
    public void Stop(AudioClip clip) => voices.Remove(clip);

    /// <inheritdoc/>
    public void Pause(AudioClip clip)
    {
        if (voices.TryGetValue(clip, out var v)) v.Paused = true;
    }

    /// <inheritdoc/>
    public void Resume(AudioClip clip)
    {
        if (voices.TryGetValue(clip, out var v)) v.Paused = false;
    }

    /// <inheritdoc/>
    public bool IsPlaying(AudioClip clip) => voices.TryGetValue(clip, out var v) && !v.Paused;

    /// <summary>The volume a clip plays at, or null when it is not playing or paused.</summary>
    public float? VolumeOf(AudioClip clip) => voices.TryGetValue(clip, out var v) ? v.Volume : null;

    /// <summary>True when the clip was started as a loop and has not been stopped.</summary>
    public bool IsLooping(AudioClip clip) => voices.TryGetValue(clip, out var v) && v.Loop;

    /// <inheritdoc/>
    public void SetVolume(AudioClip clip, float volume)
    {
        if (voices.TryGetValue(clip, out var v)) v.Volume = volume;
    }

    /// <summary>Advances time: a clip that is not looping and whose length is known ends when it has played through.</summary>
    public void Update(float deltaSeconds)
    {
        List<AudioClip>? ended = null;
        foreach (var (clip, v) in voices)
        {
            if (v.Paused || v.Loop || clip.Length <= 0) continue;
            v.Played += deltaSeconds;
            if (v.Played >= clip.Length) (ended ??= []).Add(clip);
        }
        if (ended != null) foreach (var c in ended) voices.Remove(c);
    }

    /// <inheritdoc/>
    public void Dispose() => voices.Clear();

    private sealed class Voice
    {
        public bool Loop;
        public bool Paused;
        public float Volume;
        public float Played;
    }
}

/*
 * Plays audio through raylib by pairing each clip with a native handle, either a fully decoded
 * sound or a music stream. Both loaders check the file header first and enter a good clip in the
 * live set; playback calls ignore a clip that is not in it. Update has to run regularly, because
 * raylib refills a stream only when asked and a sound does not loop by itself; two further sets
 * tell it which clips need that. Unload takes a clip out of all three sets before releasing its
 * native data.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tintabloom.Engine.Audio;

/// <summary>
/// Audible playback through raylib's audio module. Made by <see cref="AudioDevice.Open"/> once the device is up;
/// it belongs to the thread that made it, and calls from any other thread are refused and logged.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Clips whose native data is still loaded. Membership is tested before a handle is used, so a
    /// released sound or stream never reaches raylib.
    /// </summary>
    private readonly HashSet<AudioClip> live = [];
    /// <summary>
    /// Sounds that Update starts again whenever they run out.
    /// </summary>
    private readonly HashSet<AudioClip> loopingSounds = [];
    /// <summary>
    /// Streams started and not yet stopped or unloaded. One that ran to its end stays here, and
    /// Update passes over it.
    /// </summary>
    private readonly HashSet<AudioClip> playingMusic = [];

    /// <inheritdoc/>
    public bool IsSilent => false;

    /// <inheritdoc/>
    public AudioClip? LoadFromMemory(string name, ReadOnlySpan<byte> fileData, string fileType, bool streaming)
    {
        if (!OnOwnerThread(nameof(LoadFromMemory))) return null;
        var type = AudioClip.FileTypeOf(fileType);
        if (!AudioFormat.LooksLike(fileData, type))
        {
            Log.Warn($"audio: '{name}' is not {type} data");
            return null;
        }
        // Raylib expects a C string, and GetBytes adds no terminating zero of its own.
        var typeZ = Encoding.ASCII.GetBytes(type + "\0");
        if (streaming)
        {
            // The stream decodes from this buffer while it plays, so it lives until the clip is unloaded.
            var native = (byte*)NativeMemory.Alloc((nuint)fileData.Length);
            // The caller's span is only good during this call, and unmanaged memory is not moved
            // by the garbage collector.
            fileData.CopyTo(new Span<byte>(native, fileData.Length));
            Music music;
            fixed (byte* t = typeZ) music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, native, fileData.Length);
            if (!Raylib.IsMusicValid(music))
            {
                // No clip owns the buffer yet, so Unload would never get to free it.
                NativeMemory.Free(native);
                Log.Warn($"audio: '{name}' could not be decoded");
                return null;
            }
            return Track(new AudioClip(name, true, Raylib.GetMusicTimeLength(music), new MusicHandle { Music = music, Data = native }));
        }
        // A sound is decoded whole during the call, so pinning the caller's bytes is enough and no
        // copy is kept.
        Wave wave;
        fixed (byte* t = typeZ)
        fixed (byte* d = fileData)
            wave = Raylib.LoadWaveFromMemory((sbyte*)t, d, fileData.Length);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warn($"audio: '{name}' could not be decoded");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go before the sound is
        // checked.
        Raylib.UnloadWave(wave);
        return SoundClip(name, sound);
    }

    /// <inheritdoc/>
    public AudioClip? LoadFromFile(string path, bool streaming)
    {
        if (!OnOwnerThread(nameof(LoadFromFile))) return null;
        var name = Path.GetFileName(path);
        if (!HeaderMatches(path))
        {
            Log.Warn($"audio: {name} is missing or not audio of its type");
            return null;
        }
        if (streaming)
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Warn($"audio: {name} could not be decoded");
                return null;
            }
            // Data stays null here because raylib reads the file itself, which leaves Unload no
            // buffer to free.
            return Track(new AudioClip(name, true, Raylib.GetMusicTimeLength(music), new MusicHandle { Music = music }));
        }
        return SoundClip(name, Raylib.LoadSound(path));
    }

    /// <inheritdoc/>
    public void Unload(AudioClip clip)
    {
        // Removing doubles as the test for a loaded clip: a second Unload finds nothing and
        // returns, so native data is freed once.
        if (!OnOwnerThread(nameof(Unload)) || !live.Remove(clip)) return;
        loopingSounds.Remove(clip);
        playingMusic.Remove(clip);
        switch (clip.Handle)
        {
            case MusicHandle m:
                Raylib.StopMusicStream(m.Music);
                // The stream goes before its buffer, since its decoder still points into that
                // memory.
                Raylib.UnloadMusicStream(m.Music);
                if (m.Data != null) NativeMemory.Free(m.Data);
                break;
            case SoundHandle s:
                Raylib.StopSound(s.Sound);
                Raylib.UnloadSound(s.Sound);
                break;
        }
        clip.IsUnloaded = true;
    }

    /// <inheritdoc/>
    public void Play(AudioClip clip, bool loop, float volume)
    {
        if (!OnOwnerThread(nameof(Play)) || !live.Contains(clip)) return;
        switch (clip.Handle)
        {
            case MusicHandle m:
                // Music is a struct, so the flag is set on the handle's own field, the copy that
                // Update later passes to raylib.
                m.Music.Looping = loop;
                Raylib.SetMusicVolume(m.Music, volume);
                // Stopping rewinds the stream, so a clip that is already playing starts over.
                Raylib.StopMusicStream(m.Music);
                Raylib.PlayMusicStream(m.Music);
                playingMusic.Add(clip);
                break;
            case SoundHandle s:
                Raylib.SetSoundVolume(s.Sound, volume);
                Raylib.PlaySound(s.Sound);
                // A clip once looped and now played a single time must leave the set, or Update
                // would restart it.
                if (loop) loopingSounds.Add(clip);
                else loopingSounds.Remove(clip);
                break;
        }
    }

    /// <inheritdoc/>
    public void Stop(AudioClip clip)
    {
        if (!OnOwnerThread(nameof(Stop)) || !live.Contains(clip)) return;
        // Leaving the set is what ends a loop; stopping the sound alone would have Update start it
        // again.
        loopingSounds.Remove(clip);
        playingMusic.Remove(clip);
        if (clip.Handle is MusicHandle m) Raylib.StopMusicStream(m.Music);
        else if (clip.Handle is SoundHandle s) Raylib.StopSound(s.Sound);
    }

    /// <inheritdoc/>
    public void Pause(AudioClip clip)
    {
        if (!OnOwnerThread(nameof(Pause)) || !live.Contains(clip)) return;
        // Raylib reports a paused sound as not playing, so the flag is what keeps Update from
        // taking it for a finished loop.
        if (clip.Handle is MusicHandle m) { Raylib.PauseMusicStream(m.Music); m.Paused = true; }
        else if (clip.Handle is SoundHandle s) { Raylib.PauseSound(s.Sound); s.Paused = true; }
    }

    /// <inheritdoc/>
    public void Resume(AudioClip clip)
    {
        if (!OnOwnerThread(nameof(Resume)) || !live.Contains(clip)) return;
        if (clip.Handle is MusicHandle m) { Raylib.ResumeMusicStream(m.Music); m.Paused = false; }
        else if (clip.Handle is SoundHandle s) { Raylib.ResumeSound(s.Sound); s.Paused = false; }
    }

    /// <inheritdoc/>
    public bool IsPlaying(AudioClip clip)
    {
        if (!OnOwnerThread(nameof(IsPlaying)) || !live.Contains(clip)) return false;
        // A looping sound that has run out and waits for the next Update still counts as playing.
        return clip.Handle switch
        {
            MusicHandle m => Raylib.IsMusicStreamPlaying(m.Music),
            SoundHandle s => !s.Paused && (Raylib.IsSoundPlaying(s.Sound) || loopingSounds.Contains(clip)),
            _ => false,
        };
    }

    /// <inheritdoc/>
    public void SetVolume(AudioClip clip, float volume)
    {
        if (!OnOwnerThread(nameof(SetVolume)) || !live.Contains(clip)) return;
        if (clip.Handle is MusicHandle m) Raylib.SetMusicVolume(m.Music, volume);
        else if (clip.Handle is SoundHandle s) Raylib.SetSoundVolume(s.Sound, volume);
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        if (!OnOwnerThread(nameof(Update))) return;
        foreach (var clip in playingMusic)
        {
            // The cast holds because Play adds a clip to this set only when its handle is a
            // MusicHandle.
            var m = (MusicHandle)clip.Handle!;
            if (!m.Paused && Raylib.IsMusicStreamPlaying(m.Music)) Raylib.UpdateMusicStream(m.Music);
        }
        foreach (var clip in loopingSounds)
        {
            var s = (SoundHandle)clip.Handle!;
            // The restart comes with the first Update after the sound ends, so a short gap is
            // possible.
            if (!s.Paused && !Raylib.IsSoundPlaying(s.Sound)) Raylib.PlaySound(s.Sound);
        }
    }

    /// <summary>Releases every clip that is still loaded.</summary>
    public void Dispose()
    {
        // Unload removes from the live set, so the loop walks a copy.
        foreach (var clip in live.ToList()) Unload(clip);
    }

    private AudioClip? SoundClip(string name, Sound sound)
    {
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warn($"audio: '{name}' could not be decoded");
            return null;
        }
        var rate = sound.Stream.SampleRate;
        // Length in seconds: 66150 frames at 44100 per second give 1.5. A rate of zero gives 0
        // instead of a division by zero.
        var length = rate > 0 ? sound.FrameCount / (float)rate : 0f;
        return Track(new AudioClip(name, false, length, new SoundHandle { Sound = sound }));
    }

    private AudioClip Track(AudioClip clip)
    {
        live.Add(clip);
        return clip;
    }

    private static bool HeaderMatches(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            // A short file is no error: with 5 bytes n is 5, and only those are checked.
            var n = fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return AudioFormat.LooksLike(head[..n], AudioClip.FileTypeOf(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private bool OnOwnerThread(string what)
    {
        if (Environment.CurrentManagedThreadId == ownerThread) return true;
        Log.Error($"audio: {what} called off the main thread; ignored");
        return false;
    }

    /// <summary>
    /// A class, so that changes to Looping and Paused are seen through the clip's Handle.
    /// </summary>
    private sealed class MusicHandle
    {
        public Music Music;
        /// <summary>
        /// The unmanaged copy of the encoded file, owned by this handle; null for a stream opened
        /// from a path.
        /// </summary>
        public byte* Data;
        public bool Paused;
    }

    private sealed class SoundHandle
    {
        public Sound Sound;
        public bool Paused;
    }
}

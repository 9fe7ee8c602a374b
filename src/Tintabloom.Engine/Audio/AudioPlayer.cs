namespace Tintabloom.Engine.Audio;

/// <summary>
/// One player: a current clip for music (looping, pause and resume) and one-shot effects.
/// Main thread only, like every audio call.
/// </summary>
public sealed class AudioPlayer
{
    private readonly IAudioBackend? fixedBackend;
    private AudioClip? clip;
    private AudioClip? lastShot;
    private float volume = 1f;

    /// <summary>A player on the process's backend (<see cref="AudioDevice.Backend"/>, looked up at each call).</summary>
    public AudioPlayer()
    {
    }

    /// <summary>A player on a given backend.</summary>
    public AudioPlayer(IAudioBackend backend) => fixedBackend = backend;

    /// <summary>The backend this player uses.</summary>
    public IAudioBackend Backend => fixedBackend ?? AudioDevice.Backend;

    /// <summary>The clip <see cref="Play"/> starts; replacing it stops the old one.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (clip != null) Backend.Stop(clip);
            clip = value;
            IsPaused = false;
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>Volume from 0 to 1, applied at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (clip != null) Backend.SetVolume(clip, volume);
        }
    }

    /// <summary>True while the current clip plays (false while paused or after it ended).</summary>
    public bool IsPlaying => clip != null && Backend.IsPlaying(clip);

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Starts the current clip from the beginning.</summary>
    public void Play()
    {
        if (clip == null || clip.IsUnloaded) return;
        IsPaused = false;
        Backend.Play(clip, Loop, volume);
    }

    /// <summary>Stops the current clip.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (clip != null) Backend.Stop(clip);
    }

    /// <summary>Holds the current clip where it is.</summary>
    public void Pause()
    {
        if (clip == null || !Backend.IsPlaying(clip)) return;
        Backend.Pause(clip);
        IsPaused = true;
    }

    /// <summary>Goes on with a paused clip.</summary>
    public void Resume()
    {
        if (clip == null || !IsPaused) return;
        Backend.Resume(clip);
        IsPaused = false;
    }

    /// <summary>Plays an effect once at the player's volume times the scale, without touching the current clip.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null || shot.IsUnloaded) return;
        lastShot = shot;
        Backend.Play(shot, false, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    /// <summary>The effect started last by <see cref="PlayOneShot"/>, for diagnostics and tests.</summary>
    public AudioClip? LastOneShot => lastShot;
}

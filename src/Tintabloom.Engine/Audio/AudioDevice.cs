using Raylib_cs;

namespace Tintabloom.Engine.Audio;

/// <summary>
/// The process's audio output. Until <see cref="Open"/> succeeds (and always when no device opens) the
/// silent backend serves, so the game runs the same with or without a sound card.
/// </summary>
public static class AudioDevice
{
    /// <summary>The one line said when no sound device opens.</summary>
    public const string NO_DEVICE_MESSAGE = "audio: no sound device could be opened; sound is off";

    private static bool triedOpen;

    /// <summary>The backend every player uses.</summary>
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>True when sound is really heard.</summary>
    public static bool IsAudible => !Backend.IsSilent;

    /// <summary>Opens the device once, on the main thread; returns false (and stays silent) when there is none.</summary>
    public static bool Open()
    {
        if (triedOpen) return IsAudible;
        triedOpen = true;
        try
        {
            // Without a sound card the probing prints a page of library noise: one line of ours says it instead.
            AlsaErrors.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn(NO_DEVICE_MESSAGE);
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error("audio: the audio library could not be loaded; playing silently", e);
            return false;
        }
        Backend.Dispose();
        Backend = new RaylibAudioBackend();
        return true;
    }

    /// <summary>Replaces the backend (tests); the old one is released.</summary>
    public static void Use(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        Backend.Dispose();
        Backend = backend;
    }

    /// <summary>Feeds music streams; the host calls it once a frame on the main thread.</summary>
    public static void Update(float deltaSeconds) => Backend.Update(deltaSeconds);

    /// <summary>Releases every clip and closes the device; the silent backend serves afterwards.</summary>
    public static void Close()
    {
        var wasAudible = IsAudible;
        Backend.Dispose();
        Backend = new SilentAudioBackend();
        if (wasAudible) Raylib.CloseAudioDevice();
    }
}

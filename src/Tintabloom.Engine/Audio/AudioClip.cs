namespace Tintabloom.Engine.Audio;

/// <summary>A loaded sound: fully decoded for effects, or streamed for music. Created and released by a backend.</summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip around a backend's own handle.</summary>
    public AudioClip(string name, bool streaming, float length, object? handle)
    {
        Name = name;
        IsStreaming = streaming;
        Length = length;
        Handle = handle;
    }

    /// <summary>A name for logs (the file name, or what the caller called it).</summary>
    public string Name { get; }

    /// <summary>True for a clip that is decoded while it plays (music).</summary>
    public bool IsStreaming { get; }

    /// <summary>Duration in seconds, or 0 when it is not known.</summary>
    public float Length { get; }

    /// <summary>The backend's handle; only the backend that made the clip reads it.</summary>
    public object? Handle { get; }

    /// <summary>True once the backend has released the clip; a released clip plays nothing.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <summary>The file type used to pick a decoder: ".wav", ".mp3" or ".ogg" from a file name or a type string.</summary>
    public static string FileTypeOf(string nameOrType)
    {
        var ext = nameOrType.StartsWith('.') ? nameOrType : Path.GetExtension(nameOrType);
        return ext.ToLowerInvariant();
    }
}

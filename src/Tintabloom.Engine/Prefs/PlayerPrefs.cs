using System.Text;
using System.Text.Json;
using Tintabloom.Engine.IO;

namespace Tintabloom.Engine.Prefs;

/// <summary>
/// The preferences store: ints and strings by key, kept as one JSON object in "prefs.json" in the data
/// directory. Changes are written atomically a moment after the last change (and at exit); <see cref="Save"/>
/// writes at once. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The file name inside the data directory.</summary>
    public const string FILE_NAME = "prefs.json";

    private static readonly object gate = new();
    private static readonly object writeGate = new();
    private static Dictionary<string, object>? values;
    private static string? filePath;
    private static bool dirty;
    private static Timer? debounce;
    private static bool exitHooked;

    /// <summary>How long after the last change the file is written; zero or negative writes only on Save and exit.</summary>
    public static TimeSpan SaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The integer under the key, or the default when it is absent or holds a string.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return Store().TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    /// <summary>Stores an integer under the key.</summary>
    public static void SetInt(string key, int value) => Set(key, value);

    /// <summary>The string under the key, or the default when it is absent or holds an integer.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return Store().TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    /// <summary>Stores a string under the key.</summary>
    public static void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>True when the key holds a value of either kind.</summary>
    public static bool HasKey(string key)
    {
        lock (gate) return Store().ContainsKey(key);
    }

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!Store().Remove(key)) return;
            MarkDirty();
        }
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        lock (gate)
        {
            var store = Store();
            if (store.Count == 0 && !File.Exists(filePath)) return;
            store.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes pending changes to the file now.</summary>
    public static void Save()
    {
        // Snapshot and write under one lock, so that a debounced save can never put an older snapshot
        // over a newer one.
        lock (writeGate)
        {
            string json;
            string path;
            lock (gate)
            {
                debounce?.Change(Timeout.Infinite, Timeout.Infinite);
                if (!dirty || values == null || filePath == null) return;
                json = Serialize(values);
                path = filePath;
                dirty = false;
            }
            if (!AtomicFile.TryWriteAllText(path, json))
                lock (gate) dirty = true;
        }
    }

    /// <summary>Writes pending changes to the file they belong to, then reads the store again from the current data directory.</summary>
    public static void Reload()
    {
        Save();
        lock (gate)
        {
            values = null;
            filePath = null;
            dirty = false;
        }
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var store = Store();
            if (store.TryGetValue(key, out var old) && old.Equals(value)) return;
            store[key] = value;
            MarkDirty();
        }
    }

    private static void MarkDirty()
    {
        dirty = true;
        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Save();
        }
        if (SaveDelay <= TimeSpan.Zero) return;
        debounce ??= new Timer(_ => Save());
        debounce.Change(SaveDelay, Timeout.InfiniteTimeSpan);
    }

    private static Dictionary<string, object> Store()
    {
        if (values != null) return values;
        filePath = PersistentData.PathOf(FILE_NAME);
        values = Load(filePath);
        return values;
    }

    private static Dictionary<string, object> Load(string path)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            // Only a regular file is read: a FIFO here would block the start for ever.
            var bytes = LocalFile.ReadAllBytes(path);
            if (bytes == null) return result;
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) result[p.Name] = i;
                else Log.Warn($"preferences: ignoring '{p.Name}', which is neither an int nor a string");
            }
            return result;
        }
        // Invalid UTF-8 inside a string only shows when the string is read (InvalidOperationException).
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"preferences: {FILE_NAME} could not be read; starting with defaults", e);
            AtomicFile.MoveAside(path);
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static string Serialize(Dictionary<string, object> store)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in store.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

using Tmds.DBus.Protocol;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// The desktop portal's file chooser (org.freedesktop.portal.FileChooser on the session bus), for desktops
/// that run one. The portal answers through a request object whose path is known before the call, so the
/// answer is watched for first and cannot be missed.
/// </summary>
public static class DesktopPortal
{
    /// <summary>The portal's bus name.</summary>
    public const string SERVICE = "org.freedesktop.portal.Desktop";

    /// <summary>The portal's object.</summary>
    public const string PATH = "/org/freedesktop/portal/desktop";

    /// <summary>The session bus to use instead of the session's own (tests).</summary>
    public static string? BusAddress { get; set; }

    /// <summary>
    /// Asks the portal for one file. Unavailable when there is no session bus, no portal on it (running or
    /// startable), or it fails; cancelled when the player closes the dialog.
    /// </summary>
    public static async Task<FilePick> AsyncOpenFile(string title, string filterName, string[] patterns, CancellationToken ct)
    {
        var address = BusAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return FilePick.Unavailable;
        using var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5), ct).ConfigureAwait(false);
            if (!await Offered(connection).WaitAsync(TimeSpan.FromSeconds(5), ct).ConfigureAwait(false)) return FilePick.Unavailable;

            // 1. Watch the request object the call will create, then make the call.
            string token = "tintabloom" + Guid.NewGuid().ToString("N")[..16];
            string sender = connection.UniqueName!.TrimStart(':').Replace('.', '_');
            string expected = $"{PATH}/request/{sender}/{token}";
            var answer = new TaskCompletionSource<FilePick>(TaskCreationOptions.RunContinuationsAsynchronously);
            using var watch = await Watch(connection, expected, answer).ConfigureAwait(false);
            string actual = await OpenFile(connection, title, filterName, patterns, token).WaitAsync(TimeSpan.FromSeconds(10), ct).ConfigureAwait(false);
            // An older portal may choose its own path; the answer is then watched there (it cannot come before the player acts).
            using var other = actual != expected ? await Watch(connection, actual, answer).ConfigureAwait(false) : null;

            // 2. The player's answer.
            using var stop = ct.Register(() => answer.TrySetCanceled(ct));
            return await answer.Task.ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            Log.Info($"file dialog: no desktop portal ({e.Message})");
            return FilePick.Unavailable;
        }
    }

    // Running now, or startable by the bus on the first call.
    private static async Task<bool> Offered(DBusConnection connection)
    {
        if (await NameHasOwner(connection).ConfigureAwait(false)) return true;
        return (await connection.ListActivatableServicesAsync().ConfigureAwait(false)).Contains(SERVICE);
    }

    private static Task<bool> NameHasOwner(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: "NameHasOwner", signature: "s");
        writer.WriteString(SERVICE);
        return connection.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadBool(), null);
    }

    private static ValueTask<IDisposable> Watch(DBusConnection connection, string path, TaskCompletionSource<FilePick> answer) =>
        connection.WatchSignalAsync(null, path, "org.freedesktop.portal.Request", "Response",
            (Message m, object? _) => ReadResponse(m),
            (Notification<FilePick> n) =>
            {
                if (n.HasValue) answer.TrySetResult(n.Value);
                else if (n.IsCompletion) answer.TrySetResult(FilePick.Unavailable);
            },
            ObserverFlags.None, false, null);

    // Response (u response, a{sv} results): 0 chosen ("uris" holds file addresses), 1 cancelled, 2 ended otherwise.
    private static FilePick ReadResponse(Message m)
    {
        var r = m.GetBodyReader();
        uint code = r.ReadUInt32();
        var results = r.ReadDictionaryOfStringToVariantValue();
        if (code == 1) return FilePick.Cancelled;
        if (code != 0 || !results.TryGetValue("uris", out var uris)) return FilePick.Unavailable;
        var first = uris.GetArray<string>().FirstOrDefault();
        if (first == null || !Uri.TryCreate(first, UriKind.Absolute, out var uri) || !uri.IsFile) return FilePick.Unavailable;
        return new FilePick(FilePickOutcome.Chosen, uri.LocalPath);
    }

    private static Task<string> OpenFile(DBusConnection connection, string title, string filterName, string[] patterns, string token)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: "org.freedesktop.portal.FileChooser", member: "OpenFile", signature: "ssa{sv}");
        w.WriteString("");
        w.WriteString(title);
        var options = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("handle_token");
        w.WriteVariantString(token);
        w.WriteDictionaryEntryStart();
        w.WriteString("modal");
        w.WriteVariantBool(true);
        // filters: a(sa(us)), each pattern a glob (kind 0).
        w.WriteDictionaryEntryStart();
        w.WriteString("filters");
        w.WriteSignature("a(sa(us))");
        var filters = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString(filterName);
        var globs = w.WriteArrayStart(DBusType.Struct);
        foreach (var p in patterns)
        {
            w.WriteStructureStart();
            w.WriteUInt32(0);
            w.WriteString(p);
        }
        w.WriteArrayEnd(globs);
        w.WriteArrayEnd(filters);
        w.WriteDictionaryEnd(options);
        return connection.CallMethodAsync(w.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadObjectPathAsString(), null);
    }
}

using Tmds.DBus.Protocol;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// The desktop's notification service on the session bus (org.freedesktop.Notifications), when there is one.
/// Nothing is started or installed: without a bus, or with nobody serving notifications on it, there is simply
/// no service.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    /// <summary>The bus name of the notification service.</summary>
    public const string SERVICE = "org.freedesktop.Notifications";

    private const string PATH = "/org/freedesktop/Notifications";

    private readonly DBusConnection connection;

    private DesktopNotifications(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// Connects to the session bus at <paramref name="busAddress"/> (the session's own when null) and checks that
    /// the notification service runs there; null, with the reason, otherwise.
    /// </summary>
    public static async Task<(DesktopNotifications? service, string? why)> ConnectAsync(string? busAddress = null, CancellationToken ct = default)
    {
        var address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) return (null, "there is no session bus");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5), ct).ConfigureAwait(false);
            bool served = await NameHasOwner(connection, SERVICE).WaitAsync(TimeSpan.FromSeconds(5), ct).ConfigureAwait(false);
            if (!served)
            {
                connection.Dispose();
                return (null, "no notification service runs on the session bus");
            }
            return (new DesktopNotifications(connection), null);
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException)
        {
            connection.Dispose();
            return (null, $"the session bus cannot be reached ({e.Message})");
        }
    }

    private static Task<bool> NameHasOwner(DBusConnection connection, string name)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: "NameHasOwner", signature: "s");
        writer.WriteString(name);
        return connection.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadBool(), null);
    }

    /// <summary>
    /// Shows a notification; <paramref name="replacesId"/> (an id this returned before, or 0) replaces an earlier
    /// one instead of adding another. Returns the notification's id.
    /// </summary>
    public Task<uint> NotifyAsync(string appName, uint replacesId, string summary, string body, int expireMilliseconds = -1)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: PATH, @interface: SERVICE, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(replacesId);
        writer.WriteString("");
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(Array.Empty<KeyValuePair<string, VariantValue>>());
        writer.WriteInt32(expireMilliseconds);
        return connection.CallMethodAsync(writer.CreateMessage(), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Closes the bus connection.</summary>
    public void Dispose() => connection.Dispose();
}

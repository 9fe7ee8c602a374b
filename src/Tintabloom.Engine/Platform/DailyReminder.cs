namespace Tintabloom.Engine.Platform;

/// <summary>
/// The daily reminder on the desktop: while the game runs and the clock reaches the reminder's time, it is
/// shown through the desktop's notification service, once a day. Without that service the registration only
/// logs that reminders are not available. Nothing outlives the process: no cron entry, no timer unit.
/// </summary>
public static class DailyReminder
{
    /// <summary>A registered reminder.</summary>
    public sealed record Registration(string Action, int Hour, int Minute, string Title, string Content);

    private static readonly Dictionary<string, Registration> registrations = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, DateOnly> shownOn = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, uint> notificationIds = new(StringComparer.Ordinal);
    private static Task<DesktopNotifications?>? service;

    /// <summary>The local clock; tests replace it.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The session bus to look on; the session's own when null (tests point it at a bus of their own).</summary>
    public static string? BusAddress { get; set; }

    /// <summary>How long after its time a reminder may still be shown (a game started later that hour shows it).</summary>
    public static TimeSpan Window { get; set; } = TimeSpan.FromHours(1);

    /// <summary>The reminders registered, by action.</summary>
    public static IReadOnlyCollection<Registration> Registrations
    {
        get
        {
            lock (registrations) return registrations.Values.ToList();
        }
    }

    /// <summary>Reminders shown so far in this process (for diagnostics and tests).</summary>
    public static int ShownCount { get; private set; }

    /// <summary>
    /// Registers the reminder under <paramref name="action"/>, replacing one registered before under it, and looks
    /// for the notification service (off the calling thread). The task says whether reminders can be shown.
    /// </summary>
    public static Task<bool> StartRepeatDayNotification(string action, int hour, int minute, string title, string content)
    {
        if (hour is < 0 or > 23 || minute is < 0 or > 59) throw new ArgumentOutOfRangeException(nameof(hour), $"{hour}:{minute} is not a time of day");
        lock (registrations) registrations[action] = new Registration(action, hour, minute, title, content);
        return Service().ContinueWith(t => t.Result != null, TaskScheduler.Default);
    }

    /// <summary>Forgets every registration and the service found (tests; a new bus is looked up on the next registration).</summary>
    public static void Reset()
    {
        Task<DesktopNotifications?>? old;
        lock (registrations)
        {
            registrations.Clear();
            shownOn.Clear();
            notificationIds.Clear();
            old = service;
            service = null;
            ShownCount = 0;
        }
        if (old is { IsCompletedSuccessfully: true, Result: { } s }) s.Dispose();
    }

    /// <summary>
    /// Shows every reminder whose time has come today (within <see cref="Window"/>) and that was not shown today.
    /// Cheap when nothing is due; the notification itself is sent off the calling thread.
    /// </summary>
    public static void Tick()
    {
        var now = Clock();
        var today = DateOnly.FromDateTime(now);
        List<Registration> due = [];
        lock (registrations)
        {
            foreach (var r in registrations.Values)
            {
                var at = now.Date.AddHours(r.Hour).AddMinutes(r.Minute);
                if (now < at || now >= at + Window) continue;
                if (shownOn.TryGetValue(r.Action, out var day) && day == today) continue;
                shownOn[r.Action] = today;
                due.Add(r);
            }
        }
        foreach (var r in due) _ = Show(r);
    }

    private static async Task Show(Registration r)
    {
        var notifications = await Service().ConfigureAwait(false);
        if (notifications == null) return;
        try
        {
            uint previous;
            lock (registrations) notificationIds.TryGetValue(r.Action, out previous);
            // The id of yesterday's reminder: today's replaces it rather than piling up.
            var id = await notifications.NotifyAsync("Tintabloom", previous, r.Title, r.Content).ConfigureAwait(false);
            lock (registrations)
            {
                notificationIds[r.Action] = id;
                ShownCount++;
            }
            Log.Info($"daily reminder '{r.Action}' shown");
        }
        catch (Exception e) when (e is Tmds.DBus.Protocol.DBusExceptionBase or IOException or InvalidOperationException or ObjectDisposedException)
        {
            Log.Warn($"daily reminder '{r.Action}' could not be shown: {e.Message}");
        }
    }

    private static Task<DesktopNotifications?> Service()
    {
        lock (registrations)
        {
            return service ??= Task.Run(async () =>
            {
                var (found, why) = await DesktopNotifications.ConnectAsync(BusAddress).ConfigureAwait(false);
                if (found == null) Log.Info($"daily reminders are not available: {why}");
                return found;
            });
        }
    }
}

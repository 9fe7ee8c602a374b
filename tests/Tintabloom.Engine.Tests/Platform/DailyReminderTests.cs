/*
 * Tests DailyReminder against a real D-Bus session bus started for the test, on which
 * FakeNotifications can play the notification service. A test starts the bus, serves the fake on
 * it if needed, points DailyReminder.BusAddress there and then registers reminders. Time is driven
 * by hand: the test sets Clock and calls Tick. Because these settings are static, the constructor
 * and Dispose reset them, and the collection keeps the tests from running in parallel with others.
 */
using System.Diagnostics;
using Tintabloom.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Tintabloom.Engine.Tests.Platform;

/// <summary>The daily reminder on a private session bus of the test's own, with and without a notification service on it.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DailyReminderTests : IDisposable
{
    /// <summary>
    /// Records each Notify call and answers with an id as a notification service does; other
    /// members get an unknown-method error.
    /// </summary>
    private sealed class FakeNotifications : IPathMethodHandler
    {
        public readonly List<(uint replaces, string summary, string body)> received = [];
        /// <summary>
        /// Incremented before use, so the first notification gets id 41.
        /// </summary>
        private uint next = 40;

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            // The body has to be read in signature order: application name, replaced id, icon,
            // summary, text. The name and icon are read only to get past them.
            var r = context.Request.GetBodyReader();
            r.ReadString();
            var replaces = r.ReadUInt32();
            r.ReadString();
            var summary = r.ReadString();
            var body = r.ReadString();
            uint id;
            lock (received)
            {
                received.Add((replaces, summary, body));
                // A nonzero replaces id is kept, as the new notification takes over the old one's
                // place; zero asks for a fresh id.
                id = replaces != 0 ? replaces : ++next;
            }
            using var w = context.CreateReplyWriter("u");
            w.WriteUInt32(id);
            context.Reply(w.CreateMessage());
            return default;
        }
    }

    private readonly List<string> log = [];
    private PrivateSessionBus? bus;
    private DBusConnection? service;

    public DailyReminderTests()
    {
        DailyReminder.Reset();
        Log.ToConsole = false;
        Log.Written += log.Add;
    }

    public void Dispose()
    {
        // Removal works although log.Add is written anew, since delegates with the same target and
        // method are equal.
        Log.Written -= log.Add;
        Log.ToConsole = true;
        DailyReminder.Reset();
        DailyReminder.BusAddress = null;
        DailyReminder.Clock = () => DateTime.Now;
        // The connection is closed before the bus it runs on; both are null in tests that never
        // started them.
        service?.Dispose();
        bus?.Dispose();
    }

    private string StartBus() => (bus = PrivateSessionBus.Start()).Address;

    private async Task<FakeNotifications> ServeNotifications(string address)
    {
        service = new DBusConnection(address);
        await service.ConnectAsync();
        var fake = new FakeNotifications();
        // The handler is in place before the name is requested, so whoever finds the service can
        // already call it.
        service.AddMethodHandler(fake);
        var reply = await service.CallMethodAsync(RequestName(service), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
        // In D-Bus, 1 means the caller is now the name's primary owner.
        Assert.Equal(1u, reply);
        return fake;
    }

    private static MessageBuffer RequestName(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: "RequestName", signature: "su");
        writer.WriteString(DesktopNotifications.SERVICE);
        // The D-Bus flag for not queueing: if the name is taken, the request fails at once instead
        // of waiting.
        writer.WriteUInt32(4);
        return writer.CreateMessage();
    }

    /// <summary>
    /// Polls every 10 ms for up to 5 seconds, then asserts, so a condition that never holds fails
    /// the test instead of hanging it.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        while (!condition() && sw.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(10);
        Assert.True(condition());
    }

    [Fact]
    public async Task Without_a_bus_a_reminder_is_only_logged_as_not_available()
    {
        DailyReminder.BusAddress = "unix:path=/nonexistent/tintabloom-bus";
        Assert.False(await DailyReminder.StartRepeatDayNotification("daily", 19, 0, "Title", "Text"));
        Assert.Contains(log, l => l.Contains("daily reminders are not available"));
    }

    [Fact]
    public async Task A_bus_without_a_notification_service_is_not_enough()
    {
        DailyReminder.BusAddress = StartBus();
        Assert.False(await DailyReminder.StartRepeatDayNotification("daily", 19, 0, "Title", "Text"));
        Assert.Contains(log, l => l.Contains("no notification service"));
    }

    [Fact]
    public async Task At_its_hour_the_reminder_shows_once_a_day_and_a_second_registration_replaces_the_first()
    {
        var address = StartBus();
        var fake = await ServeNotifications(address);
        DailyReminder.BusAddress = address;
        var now = new DateTime(2026, 12, 24, 18, 59, 0);
        // The lambda captures the variable, so each later assignment to now moves the reminder's
        // clock.
        DailyReminder.Clock = () => now;
        Assert.True(await DailyReminder.StartRepeatDayNotification("daily", 19, 0, "Old title", "Old text"));
        Assert.True(await DailyReminder.StartRepeatDayNotification("daily", 19, 0, "Time to color!", "A picture waits"));
        Assert.Single(DailyReminder.Registrations);

        // At 18:59 nothing is due; two minutes later, at 19:01, the reminder is.
        DailyReminder.Tick();
        now = now.AddMinutes(2);
        DailyReminder.Tick();
        await Until(() => DailyReminder.ShownCount == 1);
        DailyReminder.Tick();
        now = now.AddMinutes(30);
        DailyReminder.Tick();
        // Showing is asynchronous, so a wrong second notification gets time to arrive before the
        // count is checked.
        await Task.Delay(100);
        Assert.Equal(1, DailyReminder.ShownCount);
        var first = Assert.Single(fake.received);
        // Zero means nothing is replaced, and the text is that of the second registration.
        Assert.Equal((0u, "Time to color!", "A picture waits"), first);

        // The next day's reminder takes the place of the first one.
        now = now.AddDays(1);
        // It is now 19:31 on the 25th, half an hour past the set time, and the reminder still
        // shows.
        DailyReminder.Tick();
        await Until(() => DailyReminder.ShownCount == 2);
        // 41 is the id the fake handed out for the first day's notification.
        Assert.Equal(41u, fake.received[1].replaces);

        // Started after the hour has passed: not shown that day.
        now = now.AddDays(1).AddHours(3);
        // Now 22:31 on the 26th, more than three hours late.
        DailyReminder.Tick();
        await Task.Delay(100);
        Assert.Equal(2, DailyReminder.ShownCount);
    }
}

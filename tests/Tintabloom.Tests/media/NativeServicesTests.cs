/*
 * Checks that the native services keep one notification id across starts and one registered
 * reminder, however many hosts add the service. The service instance and the reminder's
 * registrations are static, so the constructor resets the reminder before each test, and Dispose
 * destroys the instance and resets it again.
 */
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.Platform;
using Tintabloom.Engine.Prefs;
using Tintabloom.Media;

namespace Tintabloom.Tests.Media;

[Collection(PersistentDataCollection.NAME)]
public sealed class NativeServicesTests : IDisposable
{
    private readonly GameServicesFixture f = new();

    public NativeServicesTests()
    {
        DailyReminder.Reset();
        // No bus listens at this path, so the reminder reports itself unavailable and no real one
        // is scheduled.
        DailyReminder.BusAddress = "unix:path=/nonexistent/tintabloom-bus";
        f.CaptureLog();
    }

    public void Dispose()
    {
        // An instance left alive would make the next service a duplicate. It is null when the test
        // has already destroyed it.
        NativeServices.instance?.Destroy();
        DailyReminder.Reset();
        DailyReminder.BusAddress = null;
        f.Dispose();
    }

    [Fact]
    public async Task The_notification_id_is_made_once_and_a_second_copy_registers_nothing()
    {
        var host = new HeadlessHost();
        var first = host.AddService(new NativeServices());
        var id = PlayerPrefs.GetString(NativeServices.NOTIFICATION_ID);
        Assert.True(Guid.TryParse(id, out _));
        Assert.False(await first.reminderAvailable!);
        Assert.Contains(f.Log, l => l.Contains("daily reminders are not available"));
        // The registration is recorded even though the reminder is unavailable.
        Assert.Single(DailyReminder.Registrations);

        // Another host while the first service lives: the copy removes itself.
        var other = new HeadlessHost();
        var copy = other.AddService(new NativeServices());
        Assert.True(copy.isDuplicate);
        Assert.True(copy.IsDestroyed);
        Assert.Null(copy.reminderAvailable);
        Assert.Same(first, NativeServices.instance);

        // The next start keeps the id and registers the reminder again under the same action: still one.
        host.Shutdown();
        other.Shutdown();
        Assert.Null(NativeServices.instance);
        var again = new HeadlessHost().AddService(new NativeServices());
        Assert.Equal(id, PlayerPrefs.GetString(NativeServices.NOTIFICATION_ID));
        Assert.Single(DailyReminder.Registrations);
        again.Destroy();
    }
}

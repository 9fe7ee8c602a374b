/*
 * Checks that a service lives with the host and not with a screen, and that there is one instance
 * per service type: adding a second returns the first and destroys the newcomer.
 */
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Hosting;

namespace Tintabloom.Engine.Tests.Scheduling;

public sealed class ServiceTests
{
    private sealed class Counter : HostService
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_service_survives_screen_changes_and_a_second_copy_destroys_itself()
    {
        var host = new HeadlessHost();
        var first = host.AddService(new Counter());
        var second = new Counter();
        Assert.Same(first, host.AddService(second));
        Assert.True(second.IsDestroyed);
        host.Show(new TestScreen());
        host.Screens.Show(() => new TestScreen());
        host.Step(3);
        Assert.False(first.IsDestroyed);
        // One frame comes from host.Show and three from Step; a service lost in the change of
        // screen would have counted fewer.
        Assert.Equal(4, first.Updates);
    }
}

using Tintabloom.Engine.Platform;

namespace Tintabloom.Engine.Tests.Platform;

public sealed class WatchedLaunchTests
{
    [Theory]
    // An opener that found nothing to open ends with a failure code.
    [InlineData("false", new string[0], false)]
    [InlineData("true", new string[0], true)]
    // One still running when the watch ends (waiting on the browser it started) has not failed.
    [InlineData("sleep", new[] { "5" }, true)]
    [InlineData("/nonexistent/opener", new string[0], false)]
    public async Task A_watched_launch_fails_only_when_the_program_cannot_start_or_gives_up(string program, string[] args, bool expected)
    {
        var watch = Task.Run(() => new ProcessLauncher().LaunchWatchedAsync(program, TimeSpan.FromMilliseconds(500), args));
        Assert.Equal(expected, await watch.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}

/*
 * Runs external programs without a shell and turns the expected start failures into a logged error
 * and a false result. One launch path returns once the program has started; the other also watches
 * for its exit, to catch a program that starts but soon gives up. A static PATH lookup lets
 * callers check for a tool first. No state is kept between calls.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Tintabloom.Engine.Platform;

/// <summary>Starts programs with <see cref="Process"/>, each argument a separate argv entry.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    /// <inheritdoc/>
    public bool Launch(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            // Disposing releases only this handle; the started program runs on, so true says
            // nothing about its later exit code.
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"could not start {program}", e);
            return false;
        }
    }

    /// <inheritdoc/>
    public async Task<bool> LaunchWatchedAsync(string program, TimeSpan watch, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"could not start {program}", e);
            return false;
        }
        if (process == null) return false;
        using (process)
        {
            // The countdown begins after the start; when it runs out only the wait is cancelled,
            // and the program is not killed.
            using var timeout = new CancellationTokenSource(watch);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Still running (an opener that waits for the browser it started): it has not failed.
                return true;
            }
            // ExitCode throws while the process still runs, so it is read only after the wait has
            // completed.
            if (process.ExitCode == 0) return true;
            Log.Warn($"{program} ended with code {process.ExitCode}");
            return false;
        }
    }

    /// <summary>The full path of a program on PATH, or null when it is not installed.</summary>
    public static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            // The first match in PATH order wins: with "/a:/b" and the program in both, the result
            // lies in /a.
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

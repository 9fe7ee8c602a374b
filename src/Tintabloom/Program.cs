/*
 * Chooses from the command line between a developer scene, a content command, URL scheme
 * registration and the game itself, and returns the process exit code. For the game, Main first
 * claims the single instance, then RunGame creates the host, registers services and screens, and
 * shows a start-up screen whose callback opens the content library and serves it locally, or
 * points at a server named by an option. The library and its server are shared between that
 * callback and the final clean-up, which stops the server before disposing the library.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Tintabloom.Coloring;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Commands;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Embedded;
using Tintabloom.Content.Server;
using Tintabloom.Data;
using Tintabloom.Engine.Audio;
using Tintabloom.Engine.Core;
using Tintabloom.Engine.Dev;
using Tintabloom.Engine.Hosting;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Platform;
using Tintabloom.Media;
using Tintabloom.Menu;
using Tintabloom.Menu.Import;
using Tintabloom.Shell;

namespace Tintabloom;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    /// <summary>
    /// The order of the tests matters: scenes, commands and scheme registration return before the
    /// instance is claimed, so they do not go through that check. A malformed picture id also ends
    /// here with code 2, before any window opens.
    /// </summary>
    public static int Main(string[] args)
    {
        // Must come first, because CommandServices and the content library read
        // PersistentData.Path later.
        if (Option(args, "--data-dir") is { } dataDir) PersistentData.Path = dataDir;
        // Only factories are registered here; a scene is constructed when its factory is invoked.
        DevScenes.Add("zoom", () => new Coloring.ZoomDevScene());
        DevScenes.Add("dialogs", () => new Shell.DialogsScene());
        DevScenes.Add("toasts", () => new Shell.ToastsScene());
        DevScenes.Add("settings", () => new Shell.SettingsScene());
        DevScenes.Add("achievements", () => new MenuPartsScene(showPack: false));
        DevScenes.Add("pack", () => new MenuPartsScene(showPack: true));
        DevScenes.Add("generator", () => new Tools.GeneratorScene());
        DevScenes.Add("labels", () => new Tools.LabelTestScene());
        DevScenes.Add("highlight", () => new Tools.TestGameController(Option(args, "--piece"), Option(args, "--map")));
        int at = Array.IndexOf(args, "--scene");
        // With nothing after "--scene" the name becomes "list", which prints the known scenes.
        if (at >= 0) return RunScene(at + 1 < args.Length ? args[at + 1] : "list");
        // The data directory has already been applied, so the option and its value are removed
        // before the command sees its arguments.
        if (ContentCommands.IsCommand(args)) return ContentCommands.Run(WithoutOption(args, "--data-dir"), CommandServices());
        if (args.Contains("--register-url-scheme")) return DesktopLinks.RegisterUrlScheme(Option(args, "--data-dir"));
        int? pictureId = null;
        if (Option(args, "--picture") is { } p)
        {
            if (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                Console.Error.WriteLine($"--picture needs a picture id, not '{p}'");
                return 2;
            }
            pictureId = id;
        }
        var link = DesktopLinks.LinkArgument(args);
        var (instance, exitCode) = DesktopLinks.Claim(link);
        // A null instance means this process must not run the game; the exit code from the claim
        // is returned instead.
        if (instance == null) return exitCode;
        using (instance) return RunGame(Option(args, "--server"), pictureId, instance, link);
    }

    /// <summary>Opens the window, starts the services, and runs the start-up screen, then the game's screens.</summary>
    private static int RunGame(string? server, int? pictureId, SingleInstance instance, string? link)
    {
        // Declared outside the try so that the start-up callback can assign them and the finally
        // block can release them. They stay null when an external server is used.
        RunningContentServer? embedded = null;
        ContentLibrary? library = null;
        try
        {
            // Being declared inside the try, the host is disposed before the catch and finally
            // bodies run. The signal registrations below are disposed before it, in reverse order
            // of declaration.
            using var host = new RaylibHost();
            // A terminate or interrupt signal ends the game like closing its window, so progress is saved.
            using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; host.Quit(); });
            using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; host.Quit(); });
            AudioDevice.Open();
            SettingsController.EnsureInstance();
            new SoundManager().Start();
            GlobalData.InitGlobalData();
            // A video export cut short by a crash leaves its file behind; it is of no use to anyone.
            _ = Task.Run(TimeLapseExport.RemoveLeftovers);
            host.AddService(new AudioPump());
            host.AddService(new NativeServices());
            AchievementsMenu.Install();
            PacksMenu.Install();
            ImportMenu.Install();
            host.AddService(new PictureImporter());
            var links = host.AddService(new BrindlewickDeeplinkHandler());
            // The link handler has to exist before this, since lines received by the instance are
            // routed to its Post method. The link this process was started with goes directly to
            // the handler.
            instance.Listen(line => DesktopLinks.Route(line, host.RequestAttention, links.Post));
            if (link != null) links.OnDeepLinkURLOpened(link);
            host.Screens.Register(0, () => new MainMenuController());
            host.Screens.Register(1, () => new GameController());
            host.Screens.Show(() => new StartupScreen(async (progress, ct) =>
            {
                // The callback's result is the outcome: null lets the start continue, and a text
                // is the error to show.
                if (server != null) return UseServer(server);
                // A Retry after a failed start begins again with nothing half open.
                if (embedded != null) await embedded.StopAsync();
                // Cleared straight after release so that, if opening fails again, the finally
                // block does not stop or dispose the same object twice.
                embedded = null;
                library?.Dispose();
                library = null;
                try
                {
                    library = await ContentLibrary.OpenAsync(PersistentData.Path, new PipelineSupply(), new EmbeddedContentOptions(),
                        new LibraryProgressLine(progress), ct);
                }
                catch (InvalidDataException e)
                {
                    // Only invalid content data becomes a message here; other exceptions,
                    // including cancellation, leave the callback.
                    Console.Error.WriteLine($"content: {e.Message}");
                    return "The pictures could not be prepared: " + e.Message;
                }
                if (library.SizeCheckTime > TimeSpan.Zero) Console.WriteLine($"content checked in {library.SizeCheckTime.TotalMilliseconds:0} ms");
                embedded = await library.ServeAsync(ct);
                // The address is known only once the server runs, and it must be set before null
                // reports success.
                ContentConfig.BaseUrl = embedded.BaseUrl;
                Console.WriteLine($"content served at {embedded.BaseUrl}");
                return null;
            }, pictureId));
            return host.Run();
        }
        catch (AssetMissingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"Tintabloom needs a graphical display to open its window: {e.Message}");
            return 3;
        }
        finally
        {
            // Runs on normal exit and on failure alike. The null-conditional calls cover a start
            // that ended before these objects existed. Blocking on StopAsync ensures the server
            // has stopped before the library it serves from is disposed.
            SoundManager.instance?.Destroy();
            AudioDevice.Close();
            embedded?.StopAsync().GetAwaiter().GetResult();
            library?.Dispose();
        }
    }

    /// <summary>
    /// Points the game at a content server named on the command line (a static host of a built tree, say) instead
    /// of the embedded one; an error text for the start screen when the address is not an http(s) address.
    /// </summary>
    public static string? UseServer(string server)
    {
        // The scheme is read only if parsing succeeded, so a relative or malformed address gets
        // the same message as one with another scheme.
        if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"The content server address \"{server}\" is not an http or https address.";
        // Keeps the scheme, host and port; a path or query in the given address is dropped.
        ContentConfig.BaseUrl = uri.GetLeftPart(UriPartial.Authority);
        return null;
    }

    /// <summary>Compiles every vendored picture into the tree, reporting each one.</summary>
    public static IReadOnlyList<CompiledPicture> CompileAll(string root, IProgress<ContentBuildProgress> progress) =>
        ContentPipeline.CompileAll(root, new Reporter<PipelineEvent>(e =>
            progress.Report(new ContentBuildProgress("compile", e.Done, e.Total, e.Error == null ? e.Key : $"{e.Key} left out: {e.Error}"))));

    /// <summary>
    /// Null when no sources folder is found. Otherwise the compiler version is passed in with the
    /// folder, so the stamp takes both into account.
    /// </summary>
    private static string? SourceStamp()
    {
        var sources = PictureManifest.FindSourcesRoot();
        return sources == null ? null : ContentStamp.Of([sources], "compiler " + PictureCompiler.COMPILER_VERSION.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// DataDir and SourceStamp are evaluated once, when this object is built, so the data directory
    /// option must already be applied.
    /// </summary>
    private static ContentCommandServices CommandServices() => new()
    {
        CompileAll = CompileAll,
        CompileOne = (file, dir) => PictureCompiler.CompileImageFile(file, dir),
        DataDir = PersistentData.Path,
        SourceStamp = SourceStamp(),
    };

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null when the name is absent
    /// or comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Drops the name and the argument after it: "--data-dir", "d", "x" leaves "x". The test for a
    /// negative index is needed because -1 + 1 would otherwise remove the first argument.
    /// </summary>
    private static string[] WithoutOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i < 0 ? args : args.Where((_, k) => k != i && k != i + 1).ToArray();
    }

    /// <summary>Opens a developer scene in the window, or lists the scenes.</summary>
    private static int RunScene(string name)
    {
        if (name == "list")
        {
            foreach (var n in DevScenes.Names) Console.WriteLine(n);
            return 0;
        }
        var factory = DevScenes.Find(name);
        if (factory == null)
        {
            Console.Error.WriteLine($"no scene named '{name}'; known: {string.Join(", ", DevScenes.Names)}");
            return 2;
        }
        try
        {
            using var host = new RaylibHost();
            host.Screens.Show(factory);
            return host.Run();
        }
        catch (Exception e) when (e is AssetMissingException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    // Feeds the music streams once a frame on the main thread.
    private sealed class AudioPump : HostService
    {
        protected override void Update() => AudioDevice.Update(Host.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Calls the handler synchronously on the reporting thread, whereas Progress&lt;T&gt; posts it
    /// to a context or the thread pool. Reports therefore keep their order, and a handler's
    /// exception reaches the reporter.
    /// </summary>
    private sealed class Reporter<T>(Action<T> handler) : IProgress<T>
    {
        public void Report(T value) => handler(value);
    }

    // The library reports from its workers for the whole run; the start screen shows it while it is up.
    private sealed class LibraryProgressLine(IProgress<StartupProgress> screen) : IProgress<LibraryProgress>
    {
        public void Report(LibraryProgress p)
        {
            if (p.Complete)
            {
                screen.Report(new StartupProgress("The pictures are ready", 1f));
                Console.WriteLine($"content: all {p.Total} pictures ready");
                return;
            }
            // The zero test avoids dividing 0 by 0, which would give NaN. The cast comes before
            // the division, so 30 of 120 gives 0.25 rather than an integer 0.
            screen.Report(new StartupProgress($"Preparing pictures {p.Done} of {p.Total}", p.Total == 0 ? 0f : (float)p.Done / p.Total));
            // The console gets only multiples of ten, while the screen gets each report.
            if (p.Done % 10 == 0) Console.WriteLine($"content: {p.Done} of {p.Total} pictures ready");
        }
    }
}

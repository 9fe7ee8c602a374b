/*
 * Runs the game's content commands and turns their outcome into an exit code. A program asks
 * IsCommand first and then calls Run, which passes the compiler's tools on whole and parses the
 * arguments of the other three commands itself. Each of those checks its options before it starts
 * work. Failures take two routes: a UsageException travels up to Run, which prints the usage text
 * and returns 2, while Fail prints one error line and returns 1. Compilers, output writers, clock
 * and stop signal come from ContentCommandServices.
 */
using System.Globalization;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Server;

namespace Tintabloom.Content.Commands;

/// <summary>The content commands of the game's command line: serve, build-content and compile.</summary>
public static class ContentCommands
{
    /// <summary>Exit code of a finished command.</summary>
    public const int EXIT_OK = 0;

    /// <summary>Exit code of a command that failed while running.</summary>
    public const int EXIT_FAILED = 1;

    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int EXIT_USAGE = 2;

    /// <summary>The usage text.</summary>
    public const string USAGE =
        "usage:\n" +
        "  tintabloom serve [--port N] [--content DIR] [--faults RULES]\n" +
        "      serve a content tree on 127.0.0.1 (port 0 or none: a free port); without --content, the game's own\n" +
        "      content, built first when needed. RULES: comma-separated prefix=/path/, delay=RATE, delayms=MS,\n" +
        "      error=RATE, truncate=RATE, drop=RATE, seed=N (rates from 0 to 1)\n" +
        "  tintabloom build-content --out DIR [--date yyyy-MM-dd] [--wav]\n" +
        "      compile every picture and write the whole static content tree into DIR\n" +
        "  tintabloom compile FILE --out DIR\n" +
        "      compile one source picture into DIR\n" +
        "  tintabloom build-pictures | screen-sources | adopt-sources | sheet | review | preview ...\n" +
        "      the compiler's tools for growing and reviewing the picture set";

    private static readonly string[] commands = { "serve", "build-content", "compile" };

    // Tools for growing the picture set; they belong to the compiler and take their own arguments.
    private static readonly string[] compilerTools = { "build-pictures", "screen-sources", "adopt-sources", "sheet", "review", "preview" };

    /// <summary>True when the arguments name one of these commands, so the program should hand them here.</summary>
    public static bool IsCommand(string[] args) => args.Length > 0 && (commands.Contains(args[0]) || compilerTools.Contains(args[0]));

    /// <summary>Runs a command and returns its exit code; errors are written, never thrown.</summary>
    public static int Run(string[] args, ContentCommandServices? services = null)
    {
        services ??= new ContentCommandServices();
        // Asking for help is a success on the normal output; giving no arguments is a usage error,
        // so the same text goes to the error writer with code 2.
        if (args.Length == 0 || args[0] is "help" or "--help" or "-h")
        {
            (args.Length == 0 ? services.Error : services.Out).WriteLine(USAGE);
            return args.Length == 0 ? EXIT_USAGE : EXIT_OK;
        }
        // The whole array goes over, tool name included, and before Arguments.Parse, whose option
        // rules would reject or misread what these tools accept.
        if (compilerTools.Contains(args[0])) return Tintabloom.Content.Compile.CompilerCommands.Run(args, services.Out);
        try
        {
            var parsed = Arguments.Parse(args.Skip(1).ToArray());
            return args[0] switch
            {
                "serve" => Serve(parsed, services),
                "build-content" => BuildContent(parsed, services),
                "compile" => Compile(parsed, services),
                _ => throw new UsageException($"unknown command \"{args[0]}\""),
            };
        }
        catch (UsageException e)
        {
            services.Error.WriteLine($"error: {e.Message}");
            services.Error.WriteLine(USAGE);
            return EXIT_USAGE;
        }
    }

    private static int Serve(Arguments a, ContentCommandServices s)
    {
        a.Allow("--port", "--content", "--faults");
        a.NoPositionals();
        // Without --port this is 0, which lets the server pick a free port; the address it got is
        // read from BaseUrl below.
        var port = a.Int("--port", 0, 0, 65535);
        FaultOptions? faults = null;
        if (a.Value("--faults") is { } rules)
        {
            // Rethrown as a usage error so that a bad rule ends with code 2 and the usage text.
            try { faults = FaultOptions.Parse(rules); }
            catch (FormatException e) { throw new UsageException(e.Message); }
        }

        string root;
        if (a.Value("--content") is { } content)
        {
            root = Path.GetFullPath(content);
            if (!Directory.Exists(root)) return Fail(s, $"no content directory at {root}");
            // Only a warning: an existing directory is served even without a category list,
            // whereas a missing one ends the command above.
            if (!File.Exists(ContentPaths.ToFile(root, ContentPaths.CATEGORY_LIST)))
                s.Error.WriteLine($"warning: {root} holds no {ContentPaths.CATEGORY_LIST}; is it a content tree?");
        }
        else
        {
            if (s.DataDir is null || s.CompileAll is null)
                throw new UsageException("serve needs --content DIR here (no built-in content is available)");
            // Blocks until the tree is ready. Passing the stamp lets an unchanged tree be reused
            // with only its daily list checked.
            var built = EmbeddedContent.EnsureBuiltAsync(s.DataDir, new LineProgress(s.Out), s.CompileAll,
                new EmbeddedContentOptions { SourceStamp = s.SourceStamp, Today = s.Today, Catalogue = s.Catalogue }).GetAwaiter().GetResult();
            // A build error alone does not end the command, because Usable can still be true for a
            // tree left by an earlier build.
            if (built.Error is not null) s.Error.WriteLine($"warning: content build failed: {built.Error}");
            if (!built.Usable) return Fail(s, "no content to serve");
            root = built.Root;
        }

        using var ctrlC = new CancellationTokenSource();
        ConsoleCancelEventHandler? onCancel = null;
        // A default token can never be cancelled, which is how a caller that gave no Stop is
        // recognised; only then is Ctrl+C taken over.
        if (!s.Stop.CanBeCanceled)
        {
            // Setting Cancel keeps the process alive, so the wait below ends and the server is
            // stopped in order.
            onCancel = (_, e) => { e.Cancel = true; ctrlC.Cancel(); };
            Console.CancelKeyPress += onCancel;
        }
        try
        {
            var stop = s.Stop.CanBeCanceled ? s.Stop : ctrlC.Token;
            RunningContentServer server;
            try
            {
                server = ContentServer.StartAsync(root, port, faults, new ContentServerOptions { Today = s.Today }).GetAwaiter().GetResult();
            }
            catch (IOException e)
            {
                return Fail(s, $"cannot listen on 127.0.0.1:{port}: {e.Message}");
            }
            s.Out.WriteLine($"serving {root} at {server.BaseUrl}" + (faults is null ? "" : $" with faults under {faults.PathPrefix}") + " (Ctrl+C stops)");
            s.OnServing?.Invoke(server.BaseUrl);
            // An infinite delay ends only through the token, so the cancellation caught here is
            // the normal way out.
            try { Task.Delay(Timeout.Infinite, stop).GetAwaiter().GetResult(); }
            catch (OperationCanceledException) { }
            server.StopAsync().GetAwaiter().GetResult();
            s.Out.WriteLine("stopped");
            return EXIT_OK;
        }
        finally
        {
            // The event is static and would otherwise keep a handler that uses the disposed token
            // source.
            if (onCancel is not null) Console.CancelKeyPress -= onCancel;
        }
    }

    private static int BuildContent(Arguments a, ContentCommandServices s)
    {
        a.Allow("--out", "--date", "--wav");
        a.NoPositionals();
        var outDir = a.Value("--out") ?? throw new UsageException("build-content needs --out DIR");
        var today = s.Today();
        // Without --date the first test fails and today keeps the value of the services' clock;
        // the exact format makes 2024-3-1 an error where 2024-03-01 passes.
        if (a.Value("--date") is { } date && !DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out today))
            throw new UsageException($"--date \"{date}\" is not yyyy-MM-dd");
        if (s.CompileAll is null) return Fail(s, "no picture compiler is available to build-content");
        try
        {
            var root = Path.GetFullPath(outDir);
            Directory.CreateDirectory(root);
            var progress = new LineProgress(s.Out);
            // The pictures must be compiled into the same root first, since the catalogue is built
            // from the list this returns.
            var pictures = s.CompileAll(root, progress);
            // The copy made by "with" changes the audio format for this run only and leaves the
            // services' settings as they were.
            var result = CatalogueBuilder.Build(pictures, root, today,
                a.Flag("--wav") ? s.Catalogue with { AudioFormat = AudioFormat.Wav } : s.Catalogue, progress);
            foreach (var skip in result.Skipped) s.Error.WriteLine($"skipped {skip}");
            s.Out.WriteLine($"wrote {root}: {result.PictureCount} pictures, {result.CategoryCount} categories, " +
                $"{result.Documents.Count} files, songs as {result.SongExtension}");
            return EXIT_OK;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Failures of the compiler, the disk or the catalogue end as code 1 without the usage
            // text; running out of memory is let through.
            return Fail(s, $"build-content failed: {e.Message}");
        }
    }

    private static int Compile(Arguments a, ContentCommandServices s)
    {
        a.Allow("--out");
        // None and several are both refused, so the index below is valid.
        if (a.Positionals.Count != 1) throw new UsageException("compile needs exactly one FILE");
        var file = a.Positionals[0];
        var outDir = a.Value("--out") ?? throw new UsageException("compile needs --out DIR");
        if (!File.Exists(file)) return Fail(s, $"no such file: {file}");
        if (s.CompileOne is null) return Fail(s, "no picture compiler is available to compile");
        try
        {
            var root = Path.GetFullPath(outDir);
            Directory.CreateDirectory(root);
            var p = s.CompileOne(Path.GetFullPath(file), root);
            s.Out.WriteLine($"compiled {p.Key} as picture {p.Id} (version {p.Version}, {p.RegionCount} regions, {p.ColorCount} colours) into {root}");
            return EXIT_OK;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail(s, $"compile failed: {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exit code so that a command can report and leave in one statement.
    /// </summary>
    private static int Fail(ContentCommandServices s, string message)
    {
        s.Error.WriteLine($"error: {message}");
        return EXIT_FAILED;
    }

    /// <summary>
    /// Writes on the thread that reports, so lines appear in the order of the calls.
    /// </summary>
    private sealed class LineProgress : IProgress<ContentBuildProgress>
    {
        private readonly TextWriter writer;

        public LineProgress(TextWriter writer) => this.writer = writer;

        public void Report(ContentBuildProgress p)
        {
            // Builds report from a worker thread, so the lock keeps lines whole among reporters
            // sharing this writer. A total of 0 means no count is known: "compile pictures"
            // against "done 1/1 content is current".
            lock (writer)
                writer.WriteLine(p.Total > 0 ? $"{p.Stage} {p.Done}/{p.Total} {p.Item}" : $"{p.Stage} {p.Item}");
        }
    }
}

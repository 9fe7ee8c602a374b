/*
 * Runs the content command line in process through ContentCommands.Run and checks exit codes,
 * printed text and effects on disk. The Services helper supplies what the commands would otherwise
 * take from their surroundings: compilers, output writers, the date and a stop token. Commands
 * that finish are called directly. The serve command blocks until its token is cancelled, so those
 * tests run it on another task, wait for the address from OnServing, send requests, then cancel
 * and check the exit code.
 */
using System.Net;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Commands;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Commands;

public sealed class ContentCommandsTests
{
    /// <summary>
    /// The writers are returned beside the services so that a test can read what was printed.
    /// Compilers left null suit tests that never reach a compile, and the fixed date applies unless
    /// a command is given --date.
    /// </summary>
    private static (ContentCommandServices Services, StringWriter Out, StringWriter Err) Services(
        Func<string, IProgress<ContentBuildProgress>, IReadOnlyList<CompiledPicture>>? compileAll = null,
        Func<string, string, CompiledPicture>? compileOne = null, CancellationToken stop = default, Action<string>? onServing = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        return (new ContentCommandServices
        {
            CompileAll = compileAll, CompileOne = compileOne, Out = o, Error = e, Stop = stop, OnServing = onServing,
            Today = () => new DateOnly(2024, 3, 15),
            Catalogue = new CatalogueOptions { SongSeconds = 1 },
        }, o, e);
    }

    [Theory]
    [InlineData(new string[0], "usage")]
    [InlineData(new[] { "frobnicate" }, "unknown command")]
    [InlineData(new[] { "serve", "--port", "x" }, "--port")]
    [InlineData(new[] { "serve", "--port", "70000" }, "--port")]
    [InlineData(new[] { "serve", "--port" }, "needs a value")]
    [InlineData(new[] { "serve", "--faults", "bogus=1", "--content", "." }, "bogus")]
    [InlineData(new[] { "serve", "--colour", "red" }, "unknown option --colour")]
    [InlineData(new[] { "serve" }, "--content")]
    [InlineData(new[] { "build-content" }, "--out")]
    [InlineData(new[] { "build-content", "--out", "x", "--date", "15/03/2024" }, "--date")]
    [InlineData(new[] { "build-content", "--out", "x", "extra" }, "unexpected argument")]
    [InlineData(new[] { "compile", "--out", "x" }, "exactly one FILE")]
    [InlineData(new[] { "compile", "a.svg", "b.svg", "--out", "x" }, "exactly one FILE")]
    [InlineData(new[] { "compile", "a.svg" }, "--out")]
    [InlineData(new[] { "serve", "--port", "1", "--port", "2" }, "twice")]
    public void Bad_command_lines_are_usage_errors_that_say_why(string[] args, string expected)
    {
        // No compiler or data directory is supplied here, which is why a bare "serve" has to ask
        // for --content; a later test supplies both and the same command works. The expected words
        // tie each case to its own reason, since the exit code and the usage text are the same for
        // them all.
        var (s, _, err) = Services();
        Assert.Equal(ContentCommands.EXIT_USAGE, ContentCommands.Run(args, s));
        Assert.Contains(expected, err.ToString());
        Assert.Contains("usage:", err.ToString());
    }

    [Fact]
    public void Help_prints_usage_and_succeeds()
    {
        var (s, o, _) = Services();
        Assert.Equal(0, ContentCommands.Run(new[] { "--help" }, s));
        Assert.Contains("build-content", o.ToString());
        Assert.True(ContentCommands.IsCommand(new[] { "serve" }));
        // A leading option is not a command, so arguments such as --data-dir are left for the
        // caller to handle.
        Assert.False(ContentCommands.IsCommand(new[] { "--data-dir", "x" }));
    }

    [Fact]
    public void Build_content_compiles_into_the_tree_and_writes_the_catalogue()
    {
        using var dir = new TempDir();
        var outDir = Path.Combine(dir.Path, "tree");
        string? compiledInto = null;
        var (s, o, _) = Services(compileAll: (root, progress) =>
        {
            compiledInto = root;
            progress.Report(new ContentBuildProgress("compile", 1, 1, "fake"));
            return FakePictures.WriteSet(root, 8);
        });
        // The date given here differs from the one in Services, so the check of DailyDateOf below
        // shows that --date wins. The --wav switch is what lets the test name a .wav song whether
        // or not an encoder is installed.
        Assert.Equal(0, ContentCommands.Run(new[] { "build-content", "--out", outDir, "--date", "2024-02-10", "--wav" }, s));
        // The compiler receives the full path, so a relative --out would be resolved before the
        // callback sees it.
        Assert.Equal(Path.GetFullPath(outDir), compiledInto);
        Assert.Contains("8 pictures", o.ToString());
        Assert.Equal(new DateOnly(2024, 2, 10), CatalogueBuilder.DailyDateOf(outDir));
        Assert.True(File.Exists(Path.Combine(outDir, "music", "song_meadow.wav")));
    }

    [Fact]
    public void A_compiler_that_throws_fails_the_command_with_its_message()
    {
        using var dir = new TempDir();
        // The exception must not escape Run; it becomes a failing exit code, with its message on
        // the error writer.
        var (s, _, err) = Services(compileAll: (_, _) => throw new InvalidDataException("broken.svg has no outlines"));
        Assert.Equal(ContentCommands.EXIT_FAILED, ContentCommands.Run(new[] { "build-content", "--out", dir.Path }, s));
        Assert.Contains("broken.svg has no outlines", err.ToString());
    }

    [Fact]
    public void Compile_hands_the_file_and_output_to_the_compiler()
    {
        using var dir = new TempDir();
        var source = Path.Combine(dir.Path, "cat.svg");
        File.WriteAllText(source, "<svg/>");
        (string File, string Out)? call = null;
        var (s, o, _) = Services(compileOne: (file, outDir) =>
        {
            call = (file, outDir);
            return FakePictures.Write(outDir, 5, "animals");
        });
        Assert.Equal(0, ContentCommands.Run(new[] { "compile", source, "--out", Path.Combine(dir.Path, "out") }, s));
        Assert.Equal((source, Path.Combine(dir.Path, "out")), call);
        Assert.Contains("picture 5", o.ToString());

        // A missing file and a throwing compiler give the same exit code, so the message tells
        // them apart: "no such file" shows that the check came before the compiler, which would
        // have said "never".
        var (s2, _, err) = Services(compileOne: (_, _) => throw new InvalidOperationException("never"));
        Assert.Equal(ContentCommands.EXIT_FAILED, ContentCommands.Run(new[] { "compile", Path.Combine(dir.Path, "missing.svg"), "--out", dir.Path }, s2));
        Assert.Contains("no such file", err.ToString());
    }

    [Fact]
    public async Task Serve_serves_the_given_tree_with_faults_until_stopped()
    {
        using var dir = new TempDir();
        var root = dir.Sub("content");
        CatalogueBuilder.Build(FakePictures.WriteSet(root, 4), root, new DateOnly(2024, 3, 15), new CatalogueOptions { SongSeconds = 1, AudioFormat = AudioFormat.Wav });
        using var stop = new CancellationTokenSource();
        // Bridges the callback to the test: OnServing completes the task with the address once the
        // server is up, so no request is sent too early.
        var url = new TaskCompletionSource<string>();
        var (s, o, _) = Services(stop: stop.Token, onServing: u => url.SetResult(u));
        // Run does not return until stop is cancelled, so calling it on the test's own thread
        // would hang before a request could be made.
        var run = Task.Run(() => ContentCommands.Run(new[] { "serve", "--content", root, "--faults", "prefix=/pictures/,error=1" }, s));

        var baseUrl = await url.Task.WaitAsync(TimeSpan.FromSeconds(10));
        using var http = new HttpClient();
        using (var doc = await http.GetAsync(baseUrl + ContentPaths.CATEGORY_LIST)) Assert.Equal(HttpStatusCode.OK, doc.StatusCode);
        // The fault rule covers only paths under /pictures/, and error=1 makes this request fail
        // although the category list, outside the prefix, was served normally.
        using (var pic = await http.GetAsync(baseUrl + "/pictures/1/thumb.png")) Assert.Equal(HttpStatusCode.InternalServerError, pic.StatusCode);
        stop.Cancel();
        // Cancelling is the normal way to end serve, so it returns 0. The time limit turns a
        // server that does not stop into a failed test instead of a hang.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("stopped", o.ToString());
    }

    [Fact]
    public async Task Serve_without_a_tree_builds_the_embedded_content_first()
    {
        using var dir = new TempDir();
        using var stop = new CancellationTokenSource();
        var url = new TaskCompletionSource<string>();
        var (s, _, _) = Services(compileAll: (root, _) => FakePictures.WriteSet(root, 4), stop: stop.Token, onServing: u => url.SetResult(u));
        // The embedded build needs a directory to build in and a stamp to record, which Services
        // leaves unset; the with expression makes a copy that has them.
        s = s with { DataDir = dir.Path, SourceStamp = "x" };
        // Port 0 asks the system for a free port, so the address is known only from the callback.
        var run = Task.Run(() => ContentCommands.Run(new[] { "serve", "--port", "0" }, s));
        // The wait is longer than in the test above because the content is built before serving
        // starts.
        var baseUrl = await url.Task.WaitAsync(TimeSpan.FromSeconds(30));
        using var http = new HttpClient();
        var categories = await http.GetStringAsync(baseUrl + ContentPaths.CATEGORY_LIST);
        Assert.Contains("\"bonus\":true", categories);
        Assert.True(File.Exists(Path.Combine(dir.Path, "content", "catalogue", "daily.json")));
        stop.Cancel();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}

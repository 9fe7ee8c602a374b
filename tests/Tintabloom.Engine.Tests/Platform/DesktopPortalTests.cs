/*
 * Tests DesktopPortal's file dialog against a fake portal on a private D-Bus session bus. Serve
 * connects the fake and claims the portal's name, the test sets DesktopPortal.BusAddress, and Ask
 * opens the dialog. The portal protocol answers in two steps: the method call returns the path of
 * a request object, and the user's choice follows as a Response signal on that path. BusAddress is
 * static, so Dispose clears it and the collection keeps these tests from running in parallel.
 */
using System.Diagnostics;
using Tintabloom.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Tintabloom.Engine.Tests.Platform;

/// <summary>The file dialog through a desktop portal of the test's own, on a private session bus.</summary>
[Collection(PersistentDataCollection.NAME)]
public sealed class DesktopPortalTests : IDisposable
{
    /// <summary>A portal that answers every OpenFile with a fixed response on the request object it announces.</summary>
    private sealed class FakePortal(uint response, string? uri) : IPathMethodHandler
    {
        public readonly List<(string title, string[] options)> calls = [];

        public string Path => DesktopPortal.PATH;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString != "OpenFile")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var r = context.Request.GetBodyReader();
            // The first argument, the parent window, is read only to reach the title behind it.
            r.ReadString();
            var title = r.ReadString();
            var options = r.ReadDictionaryOfStringToVariantValue();
            // Sorted, so that a test can compare the option names without depending on the order
            // they were sent in.
            lock (calls) calls.Add((title, options.Keys.Order().ToArray()));
            // The portal rule for request paths drops the leading colon and turns dots into
            // underscores: ":1.42" becomes "1_42".
            var sender = context.Request.SenderAsString!.TrimStart(':').Replace('.', '_');
            // Ends in the token the caller chose, so the caller can work out this path and
            // subscribe before it makes the call.
            var request = $"{DesktopPortal.PATH}/request/{sender}/{options["handle_token"].GetString()}";
            // The reply goes out before the signal. As the signal follows at once, a client that
            // subscribed only after reading the reply could miss it.
            using (var w = context.CreateReplyWriter("o"))
            {
                w.WriteObjectPath(request);
                context.Reply(w.CreateMessage());
            }
            using var s = context.Connection.GetMessageWriter();
            // The null destination makes this a broadcast, which reaches clients through their
            // match rules.
            s.WriteSignalHeader(null, request, "org.freedesktop.portal.Request", "Response", "ua{sv}");
            s.WriteUInt32(response);
            var results = new Dictionary<string, VariantValue>();
            // Without a uri the results stay empty, as for a dialog that ended with no choice.
            if (uri != null) results["uris"] = VariantValue.Array(new List<string> { uri });
            s.WriteDictionary(results);
            context.Connection.TrySendMessage(s.CreateMessage());
            return default;
        }
    }

    private PrivateSessionBus? bus;
    private DBusConnection? service;

    public DesktopPortalTests() => Log.ToConsole = false;

    public void Dispose()
    {
        DesktopPortal.BusAddress = null;
        Log.ToConsole = true;
        // Either field is null when a test started no service or no bus.
        service?.Dispose();
        bus?.Dispose();
    }

    private string StartBus() => (bus = PrivateSessionBus.Start()).Address;

    private async Task<FakePortal> Serve(string address, uint response, string? uri)
    {
        service = new DBusConnection(address);
        await service.ConnectAsync();
        var fake = new FakePortal(response, uri);
        service.AddMethodHandler(fake);
        // A reply of 1 means this connection now owns the name; anything else would leave the fake
        // unreachable under it.
        Assert.Equal(1u, await service.CallMethodAsync(RequestName(service), (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null));
        return fake;
    }

    private static MessageBuffer RequestName(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: "RequestName", signature: "su");
        writer.WriteString(DesktopPortal.SERVICE);
        // The D-Bus flag that makes the request fail rather than queue when the name has an owner.
        writer.WriteUInt32(4);
        return writer.CreateMessage();
    }

    /// <summary>
    /// The 20-second limit turns a response that never arrives into a TimeoutException instead of a
    /// hanging test.
    /// </summary>
    private static Task<FilePick> Ask() =>
        DesktopPortal.AsyncOpenFile("Import a picture", "Pictures", ["*.png", "*.svg"], CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));

    [Fact]
    public async Task The_chosen_file_comes_back_as_a_path_and_the_filters_and_token_were_sent()
    {
        var address = StartBus();
        var fake = await Serve(address, 0, "file:///home/someone/My%20Pictures/cat.png");
        DesktopPortal.BusAddress = address;

        var pick = await Ask();

        // The file address has become a plain path, with %20 turned back into a space.
        Assert.Equal(new FilePick(FilePickOutcome.Chosen, "/home/someone/My Pictures/cat.png"), pick);
        var (title, options) = Assert.Single(fake.calls);
        Assert.Equal("Import a picture", title);
        Assert.Equal(["filters", "handle_token", "modal"], options);
    }

    /// <summary>
    /// Response 1 is the user's cancel and 2 any other ending. The last case reports success, but
    /// its https address has no local path, so it counts as unavailable.
    /// </summary>
    [Theory]
    [InlineData(1u, null, FilePickOutcome.Cancelled)]
    [InlineData(2u, null, FilePickOutcome.Unavailable)]
    [InlineData(0u, "https://example.invalid/cat.png", FilePickOutcome.Unavailable)]
    public async Task A_cancel_or_an_answer_that_is_no_local_file_is_not_a_choice(uint response, string? uri, FilePickOutcome outcome)
    {
        var address = StartBus();
        await Serve(address, response, uri);
        DesktopPortal.BusAddress = address;
        Assert.Equal(outcome, (await Ask()).Outcome);
    }

    [Fact]
    public async Task Without_a_portal_or_a_bus_the_caller_is_told_to_ask_its_own_way()
    {
        // First a bus on which nobody owns the portal's name, then an address with no bus at all;
        // both must give the same result without throwing.
        DesktopPortal.BusAddress = StartBus();
        Assert.Equal(FilePick.Unavailable, await Ask());
        DesktopPortal.BusAddress = "unix:path=/nonexistent/tintabloom-bus";
        Assert.Equal(FilePick.Unavailable, await Ask());
    }
}

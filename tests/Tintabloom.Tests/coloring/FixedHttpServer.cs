/*
 * Serves canned HTTP responses to tests over a real socket. The constructor starts listening and
 * leaves Serve running in the background, which handles one connection at a time until Dispose
 * cancels it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintabloom.Tests.Coloring;

/// <summary>A loopback HTTP server that answers every request with one fixed status and body, and records the paths asked for.</summary>
internal sealed class FixedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; the real number is known only after Start, which
    /// the constructor calls before anyone can read BaseUrl.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int status;
    private readonly byte[] body;
    private readonly string extraHeaders;
    private readonly CancellationTokenSource stop = new();

    public FixedHttpServer(int status, byte[] body, string? location = null)
    {
        this.status = status;
        this.body = body;
        // The line carries its own line ending so that it can be spliced into the header block, or
        // left out.
        extraHeaders = location == null ? "" : $"Location: {location}\r\n";
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public List<string> Paths { get; } = [];

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener makes the accept throw, which is
                // how the loop normally ends.
                return;
            }
            using (client)
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var requestLine = await reader.ReadLineAsync() ?? "";
                // Reads past the request headers up to the blank line; a request body is not read.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                // "GET /a.png HTTP/1.1" records "/a.png". This happens before the reply is sent,
                // so a client that has its answer finds its path listed. The lock is on the list
                // itself, as Serve runs on another thread than the test.
                lock (Paths) Paths.Add(requestLine.Split(' ').ElementAtOrDefault(1) ?? "");
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\n{extraHeaders}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(body);
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

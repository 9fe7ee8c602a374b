/*
 * Serves canned HTTP answers over loopback sockets. The constructor starts listening and
 * accepting; tests then register a handler per path through chainable methods and build addresses
 * with Url. Each accepted connection gets its own Serve task, which reads one request, runs the
 * handler registered for its path and closes the socket. The stop token ends the accept loop,
 * pending reads and stalled handlers on Dispose.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintabloom.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port that answers by path, so that tests get real
/// sockets: statuses, dropped connections, stalls and bodies of any size.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keyed by the exact request target, query included. There is no lock around it, so register a
    /// path before requesting it.
    /// </summary>
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> routes = [];

    public RawHttpServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// Port 0 lets the system choose, so the real number is known only once the listener has
    /// started.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public RawHttpServer Respond(string path, int status, byte[] body, bool sendLength = true)
    {
        routes[path] = async (s, ct) =>
        {
            // With sendLength false the client learns where the body ends only from the closing
            // connection.
            var head = $"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\n" + (sendLength ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
            await s.WriteAsync(body, ct);
        };
        return this;
    }

    public RawHttpServer Respond(string path, int status, string body) => Respond(path, status, Encoding.UTF8.GetBytes(body));

    /// <summary>Answers with a redirect to whatever <paramref name="location"/> says, as it stands.</summary>
    public RawHttpServer Redirect(string path, string location, int status = 302)
    {
        routes[path] = async (s, ct) =>
        {
            var head = $"HTTP/1.1 {status} {Reason(status)}\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct);
        };
        return this;
    }

    /// <summary>Reads the request and closes the socket without a word.</summary>
    public RawHttpServer Drop(string path)
    {
        // Finishing at once makes Serve dispose the client, so the connection ends with no bytes
        // sent.
        routes[path] = (_, _) => Task.CompletedTask;
        return this;
    }

    /// <summary>Promises a body of some length and closes after part of it.</summary>
    public RawHttpServer Truncate(string path, int promised, int sent)
    {
        routes[path] = async (s, ct) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {promised}\r\n\r\n"), ct);
            // The handler ends after these bytes and Serve closes the socket: with 5000 promised
            // and 100 sent, the client misses 4900.
            await s.WriteAsync(new byte[sent], ct);
        };
        return this;
    }

    /// <summary>Accepts and never answers.</summary>
    public RawHttpServer Stall(string path)
    {
        routes[path] = (_, ct) => Task.Delay(Timeout.Infinite, ct);
        return this;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a stalled connection doesn't keep others from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var path = await ReadRequestPath(s);
                // A null path means the client closed early or sent a malformed request line, and
                // gets no answer; an unregistered path gets a 404.
                if (path != null && routes.TryGetValue(path, out var route)) await route(s, stop.Token);
                else if (path != null) await Respond404(s);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private Task Respond404(NetworkStream s) =>
        s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token).AsTask();

    private async Task<string?> ReadRequestPath(NetworkStream s)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers, so a request body is
        // never consumed.
        while (!sb.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one, stop.Token) == 0) return null;
            sb.Append((char)one[0]);
        }
        // "GET /doc HTTP/1.1" splits into three parts, and the second, "/doc", is the route key.
        var first = sb.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}

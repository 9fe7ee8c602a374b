/*
 * Writes a bare HTTP request to a local port over TCP and returns the status code with the whole
 * response text, headers included.
 */
using System.Net.Sockets;
using System.Text;

namespace Tintabloom.Content.Tests.Fixtures;

/// <summary>Sends a request target exactly as written: HttpClient would tidy dot segments and escapes away.</summary>
public static class RawHttp
{
    public static async Task<(int Status, string Response)> GetAsync(int port, string target, string method = "GET")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", port);
        using var stream = tcp.GetStream();
        // Connection: close makes the server end the stream, which is what ends the read below.
        var request = $"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var ms = new MemoryStream();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await stream.CopyToAsync(ms, cts.Token);
        var text = Encoding.UTF8.GetString(ms.ToArray());
        var parts = text.Split(' ', 3);
        // "HTTP/1.1 404 Not Found" yields 404; an empty or malformed response yields -1.
        return (parts.Length > 1 && int.TryParse(parts[1], out var status) ? status : -1, text);
    }
}

using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tintabloom.Engine.Platform;

/// <summary>
/// One running program per data directory. The first launch holds an exclusive lock on a file there and listens
/// on a local socket beside it; a later launch finds the lock taken and hands its message (a link) to the first
/// over the socket, then ends. Messages are single lines of text, at most <see cref="MAX_MESSAGE_BYTES"/>.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    /// <summary>The lock file and the socket, directly in the data directory.</summary>
    public const string LOCK_FILE = "instance.lock", SOCKET_FILE = "instance.sock";

    /// <summary>Longest message accepted from another launch.</summary>
    public const int MAX_MESSAGE_BYTES = 16 * 1024;

    // A socket path is limited to 108 bytes by the system; a deeper data directory uses a name in the temp folder.
    private const int MAX_SOCKET_PATH = 100;
    private static readonly byte[] ack = "ok\n"u8.ToArray();

    private readonly FileStream lockFile;
    private readonly string socketPath;
    private Socket? listener;
    private Thread? acceptThread;
    private volatile bool disposed;

    private SingleInstance(FileStream lockFile, string socketPath)
    {
        this.lockFile = lockFile;
        this.socketPath = socketPath;
    }

    /// <summary>The socket's path for a data directory.</summary>
    public static string SocketPathOf(string dataDir)
    {
        var path = Path.Combine(Path.GetFullPath(dataDir), SOCKET_FILE);
        if (Encoding.UTF8.GetByteCount(path) <= MAX_SOCKET_PATH) return path;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir))))[..16].ToLowerInvariant();
        return Path.Combine(Path.GetTempPath(), $"tintabloom-{hash}.sock");
    }

    /// <summary>Takes the data directory's lock; null when another launch holds it.</summary>
    public static SingleInstance? TryAcquire(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix, released when the process ends in any way.
            var fs = new FileStream(Path.Combine(dataDir, LOCK_FILE), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SingleInstance(fs, SocketPathOf(dataDir));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Starts listening; <paramref name="onMessage"/> is called on a worker thread for every line received.</summary>
    public void Listen(Action<string> onMessage)
    {
        if (listener != null) throw new InvalidOperationException("already listening");
        // The lock is ours, so a socket file left here belongs to a launch that has ended.
        if (File.Exists(socketPath)) File.Delete(socketPath);
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(socketPath));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        s.Listen(8);
        listener = s;
        acceptThread = new Thread(() => AcceptLoop(s, onMessage)) { IsBackground = true, Name = "single-instance listener" };
        acceptThread.Start();
    }

    private void AcceptLoop(Socket s, Action<string> onMessage)
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = s.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (disposed) return;
                Log.Warn($"single instance: accept failed: {e.Message}");
                continue;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 5000;
                    client.SendTimeout = 5000;
                    var text = ReadMessage(client);
                    if (text == null) continue;
                    client.Send(ack);
                    foreach (var line in text.Split('\n'))
                        if (!string.IsNullOrWhiteSpace(line)) onMessage(line.Trim());
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    Log.Warn($"single instance: a message was lost: {e.Message}");
                }
            }
        }
    }

    // Reads to the end of the sender's message; null when it is longer than allowed.
    private static string? ReadMessage(Socket client)
    {
        var buffer = new byte[MAX_MESSAGE_BYTES + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = client.Receive(buffer, total, buffer.Length - total, SocketFlags.None);
            if (n == 0) break;
            total += n;
            if (Array.IndexOf(buffer, (byte)'\n', 0, total) >= 0) break;
        }
        if (total > MAX_MESSAGE_BYTES)
        {
            Log.Warn("single instance: a message over the size limit was dropped");
            return null;
        }
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>Sends one line to the launch that listens for the data directory; false when none took it within the timeout.</summary>
    public static bool Forward(string dataDir, string message, TimeSpan timeout)
    {
        var line = Encoding.UTF8.GetBytes(message.Replace('\n', ' ').Replace('\r', ' ') + "\n");
        if (line.Length > MAX_MESSAGE_BYTES) return false;
        var deadline = DateTime.UtcNow + timeout;
        var path = SocketPathOf(dataDir);
        do
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.ReceiveTimeout = (int)Math.Max(500, timeout.TotalMilliseconds);
                s.SendTimeout = s.ReceiveTimeout;
                s.Connect(new UnixDomainSocketEndPoint(path));
                s.Send(line);
                s.Shutdown(SocketShutdown.Send);
                var reply = new byte[ack.Length];
                int got = 0, n;
                while (got < reply.Length && (n = s.Receive(reply, got, reply.Length - got, SocketFlags.None)) > 0) got += n;
                return got == ack.Length && reply.AsSpan().SequenceEqual(ack);
            }
            catch (SocketException)
            {
                // The running launch may not be listening yet.
                Thread.Sleep(100);
            }
        } while (DateTime.UtcNow < deadline);
        return false;
    }

    /// <summary>Stops listening and releases the lock.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            listener?.Dispose();
            if (listener != null && File.Exists(socketPath)) File.Delete(socketPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"single instance: {e.Message}");
        }
        lockFile.Dispose();
    }
}

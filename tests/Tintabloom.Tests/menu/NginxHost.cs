using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tintabloom.Tests.Menu;

/// <summary>
/// A standard web server (Debian's nginx) serving a built content tree as plain static files, on a free port of
/// 127.0.0.1, with a minimal configuration of its own in a temporary folder. This is how a real deployment serves
/// the tree; README.md gives the same configuration.
/// </summary>
public sealed class NginxHost : IDisposable
{
    private readonly Process process;
    private readonly string dir;

    private NginxHost(Process process, string dir, int port)
    {
        this.process = process;
        this.dir = dir;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string BaseUrl { get; }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Find() =>
        new[] { "/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists);

    public static NginxHost Start(string treeRoot)
    {
        var nginx = Find() ?? throw new InvalidOperationException("nginx is not installed (Debian package nginx)");
        var dir = Directory.CreateTempSubdirectory("tb-nginx-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "tmp"));
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(Path.Combine(dir, "nginx.conf"), Config(treeRoot, dir, port));
            var p = Process.Start(new ProcessStartInfo(nginx, ["-p", dir, "-c", Path.Combine(dir, "nginx.conf"), "-e", Path.Combine(dir, "error.log")])
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            var host = new NginxHost(p, dir, port);
            if (host.WaitUntilListening(port)) return host;
            host.Dispose();
            // Another program took the port between the probe and nginx's bind: try another.
            if (attempt == 3) throw new InvalidOperationException("nginx did not start: " + SafeRead(Path.Combine(dir, "error.log")));
        }
    }

    /// <summary>The server block of README.md, plus what a server started without root needs: its own pid, logs and temp folders.</summary>
    public static string Config(string treeRoot, string dir, int port) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{dir}}/nginx.pid;
        error_log {{dir}}/error.log warn;
        events { worker_connections 64; }
        http {
            access_log {{dir}}/access.log;
            client_body_temp_path {{dir}}/tmp/body;
            proxy_temp_path {{dir}}/tmp/proxy;
            fastcgi_temp_path {{dir}}/tmp/fastcgi;
            uwsgi_temp_path {{dir}}/tmp/uwsgi;
            scgi_temp_path {{dir}}/tmp/scgi;
            types {
                application/json json;
                application/gzip gz;
                image/png png;
                image/jpeg jpg;
                audio/mpeg mp3;
                audio/wav wav;
                text/html html;
            }
            default_type application/octet-stream;
            server {
                listen 127.0.0.1:{{port}};
                root {{treeRoot}};
                disable_symlinks on;
                location ~ /\. { return 404; }
                add_header Cache-Control no-cache;
            }
        }
        """;

    /// <summary>The paths nginx has served so far, from its access log.</summary>
    public IReadOnlyList<string> Served() =>
        SafeRead(Path.Combine(dir, "access.log")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('"') is { Length: > 1 } parts ? parts[1] : "").ToList();

    private bool WaitUntilListening(int port)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException) { Thread.Sleep(20); }
        }
        return false;
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string SafeRead(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

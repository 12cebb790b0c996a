/*
 * Runs nginx on a loopback port and hands back a server object once that port takes connections.
 * Start picks a closed port, writes nginx.conf under the scratch folder with the port, the web
 * root and a fixed JSON answer, launches the executable and polls it through Accepts. Its nginx
 * argument is the path that Find gives, so a caller asks Find first and handles null. The caller
 * owns the returned object and disposes it before the scratch folder, which holds the config, the
 * logs and the pid file.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>
/// nginx serving a packed update set and the update host's answer on a free loopback port, from a config
/// generated in a scratch folder; stopped on dispose. <see cref="Find"/> says where nginx is, if anywhere.
/// </summary>
public sealed class NginxServer : IDisposable
{
    /// <summary>
    /// Tried in this order before the folders of PATH, so a hit here wins.
    /// </summary>
    private static readonly string[] s_places = ["/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx", "/usr/local/bin/nginx"];
    private static readonly TimeSpan s_startLimit = TimeSpan.FromSeconds(15);

    private readonly Process _process;

    private NginxServer(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; }

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? Find() =>
        s_places.FirstOrDefault(File.Exists)
        ?? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Select(d => Path.Combine(d, "nginx")).FirstOrDefault(File.Exists);

    /// <param name="root">The folder whose "Android/&lt;version&gt;/" the content URLs name (the pack's "update" folder).</param>
    public static NginxServer Start(string nginx, string scratch, string root, string version)
    {
        // The port is settled before the launch because the config, the base URL and the JSON
        // answer all carry it.
        int port = LoopbackPort.Closed();
        var baseUrl = $"http://127.0.0.1:{port}/";
        var prefix = Path.Combine(scratch, "nginx");
        Directory.CreateDirectory(prefix);
        var config = Path.Combine(prefix, "nginx.conf");
        // Doubled braces come out as single ones in the JSON. Its Url has no slash at the end,
        // unlike BaseUrl.
        var answer = $"{{\"_code\":\"1\",\"ServerVersion\":\"{version}\",\"AppUrl\":null,\"Url\":\"http://127.0.0.1:{port}\",\"Notice_Content\":\"\",\"Notice_Name\":\"\"}}";
        // one process, no user switch: the scratch folders are readable by this user only
        File.WriteAllText(config, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 64; }
            http {
              access_log {{prefix}}/access.log;
              client_body_temp_path {{prefix}}/body;
              proxy_temp_path {{prefix}}/proxy;
              fastcgi_temp_path {{prefix}}/fastcgi;
              uwsgi_temp_path {{prefix}}/uwsgi;
              scgi_temp_path {{prefix}}/scgi;
              default_type application/octet-stream;
              sendfile on;
              server {
                listen 127.0.0.1:{{port}};
                root {{root}};
                location = /login/Signin/GetNoticeUpdateAddress {
                  default_type application/json;
                  return 200 '{{answer}}';
                }
              }
            }
            """);
        var process = Process.Start(new ProcessStartInfo(nginx)
        {
            ArgumentList = { "-c", config, "-p", prefix },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("nginx did not start");
        // Wrapped before the wait, so that a failed start can end the process through Dispose.
        var server = new NginxServer(process, baseUrl);
        var clock = Stopwatch.StartNew();
        while (!Accepts(port))
        {
            // An early exit, as on a config nginx rejects, ends the wait without using up the 15
            // seconds.
            if (process.HasExited || clock.Elapsed > s_startLimit)
            {
                server.Dispose();
                throw new InvalidOperationException($"nginx did not listen on {port}: {File.ReadAllText(Path.Combine(prefix, "error.log"))}");
            }
            Thread.Sleep(50);
        }
        return server;
    }

    public void Dispose()
    {
        // With master_process off the started process is itself the server, so killing it alone is
        // enough.
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit(TimeSpan.FromSeconds(10));
        _process.Dispose();
    }

    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            // A refused connection only means that nginx is not listening yet; Start sleeps and
            // tries again.
            return false;
        }
    }
}

/*
 * Runs a private nginx for tests that compare another server's answers with the services' own.
 * TryStart is the way in: it constructs the instance, which picks a port, writes the configuration
 * and starts the process, then polls until an HTTP answer arrives. On failure it returns null with
 * a reason; on success the caller owns the instance and must dispose it to stop nginx.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Marlo.Tests.Support;

/// <summary>nginx serving a folder under "/cdn/" on a free loopback port, as a child process stopped by its id.</summary>
public sealed class Nginx : IDisposable
{
    private readonly Process _process;
    private readonly TempFolder _folder = new();

    private Nginx(string servedRoot)
    {
        var port = FreePort();
        Directory.CreateDirectory(_folder["logs"]);
        Directory.CreateDirectory(_folder["temp"]);
        // In this raw string single braces are nginx's own and double braces insert values. Logs,
        // pid and temporary paths all point into the private folder, so nginx does not use its
        // system-wide locations for them. The served root's trailing slash is trimmed and added
        // again, so "/a/b" and "/a/b/" both map /cdn/x to /a/b/x.
        File.WriteAllText(_folder["nginx.conf"], $$"""
            worker_processes 1;
            error_log {{_folder["logs/error.log"]}};
            pid {{_folder["nginx.pid"]}};
            events { worker_connections 64; }
            http {
              access_log {{_folder["logs/access.log"]}};
              client_body_temp_path {{_folder["temp"]}};
              proxy_temp_path {{_folder["temp"]}};
              fastcgi_temp_path {{_folder["temp"]}};
              uwsgi_temp_path {{_folder["temp"]}};
              scgi_temp_path {{_folder["temp"]}};
              default_type application/octet-stream;
              server {
                listen 127.0.0.1:{{port}};
                location /cdn/ { alias {{servedRoot.TrimEnd('/')}}/; }
              }
            }
            """);
        var info = new ProcessStartInfo("nginx") { RedirectStandardError = true, RedirectStandardOutput = true };
        // "daemon off;" keeps nginx in the foreground. Otherwise the started process would exit
        // after forking, and HasExited and Kill would refer to the wrong one.
        foreach (var a in new[] { "-p", _folder.Path, "-c", _folder["nginx.conf"], "-g", "daemon off;" })
        {
            info.ArgumentList.Add(a);
        }
        _process = Process.Start(info)!;
        BaseUri = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri BaseUri { get; }

    /// <summary>One line per request nginx answered, in its default format.</summary>
    public string AccessLog => File.Exists(_folder["logs/access.log"]) ? File.ReadAllText(_folder["logs/access.log"]) : string.Empty;

    /// <summary>Started and answering, or null with the reason nginx cannot run here.</summary>
    public static Nginx? TryStart(string servedRoot, out string? why)
    {
        why = null;
        Nginx? nginx = null;
        try
        {
            nginx = new Nginx(servedRoot);
            using var http = new HttpClient();
            // Up to 100 tries with a 50 ms pause after each refused one, so about 5 seconds of
            // waiting when nothing listens.
            for (var i = 0; i < 100; i++)
            {
                // Checked before each request, so a rejected configuration is reported at once
                // with nginx's own message.
                if (nginx._process.HasExited)
                {
                    why = "nginx exited: " + nginx._process.StandardError.ReadToEnd();
                    nginx.Dispose();
                    return null;
                }
                try
                {
                    // Any status counts as an answer, even an error for "/", because GetAsync
                    // throws only when no response comes.
                    http.GetAsync(nginx.BaseUri).GetAwaiter().GetResult().Dispose();
                    return nginx;
                }
                catch (HttpRequestException)
                {
                    Thread.Sleep(50);
                }
            }
            why = "nginx did not answer";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the executable cannot be run; nginx is still null
            // then, hence the conditional Dispose below.
            why = "nginx cannot be started: " + e.Message;
        }
        nginx?.Dispose();
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // The worker is a child of the started master process, so the whole tree is
                // killed. Waiting for the exit keeps nginx from using the folder when it is
                // disposed of below.
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        _folder.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read after Start, because the real port replaces the requested 0 only once the listener
        // is bound.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

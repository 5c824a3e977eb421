/*
 * Supplies the display name that window tests hand to the app. Start borrows the session's display
 * if there is one; otherwise it finds Xvfb on PATH, launches it and waits for the display number
 * on its standard output. The caller must dispose the result, which stops only a server that Start
 * launched itself.
 */
using System.Diagnostics;

namespace Dunmarrow.Tornado.Tests;

/// <summary>A display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb server
/// started on a free display number and stopped on dispose.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    /// <summary>
    /// Null when the display is borrowed from the session, in which case Dispose has nothing to
    /// stop.
    /// </summary>
    private readonly Process? _server;

    private XvfbDisplay(string display, Process? server)
    {
        Display = display;
        _server = server;
    }

    public string Display { get; }

    public static XvfbDisplay Start()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new XvfbDisplay(existing, null);
        }
        string xvfb = FindOnPath("Xvfb")
            ?? throw new InvalidOperationException("The window test needs Xvfb (Debian package xvfb) on PATH, or a DISPLAY; ./test.sh installs it when run as root.");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd makes the server pick a free display number and print it once it is ready.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        Process server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        // The wait is bounded so a hanging server cannot block the tests. A server that exits
        // without printing ends the stream, which gives a null line and takes the same path.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // Must come before reading the error stream: ReadToEnd returns only when that stream
            // closes, which a running server would hold open.
            server.Kill(true);
            throw new InvalidOperationException("Xvfb did not report a display within 20 s: " + server.StandardError.ReadToEnd());
        }
        // The server prints a bare number, so "5" becomes the display name ":5".
        return new XvfbDisplay(":" + line.Result.Trim(), server);
    }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill(true);
            // Kill only requests the end of the process; this gives it up to five seconds to be
            // gone before the handle is released.
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }

    /// <summary>
    /// Returns the first match in PATH order, as a shell would, or null when no folder holds the
    /// file.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

using System.Diagnostics;

namespace Dunmarrow.Tornado.Tests;

/// <summary>Runs the built app (the Dunmarrow.Tornado assembly next to the tests) in a child process.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the app on <paramref name="display"/> with <paramref name="args"/> and "--screenshot" into
    /// screenshots/<paramref name="fileName"/> beside the tests (any older picture of that name deleted first);
    /// <paramref name="shot"/> is the picture's path, which exists when the run saved it.</summary>
    public static Result RunWithScreenshot(XvfbDisplay display, IEnumerable<string> args, string fileName, out string shot, int timeoutSeconds = 120)
    {
        shot = Path.Combine(AppContext.BaseDirectory, "screenshots", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        return Run(args.Concat(new[] { "--screenshot", shot }), new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, timeoutSeconds);
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Dunmarrow.Tornado.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(app);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Never touch the real save store of the machine: every run gets a data directory of its own.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "dunmarrow-app-tests", Guid.NewGuid().ToString("N"));
        if (environment is not null)
        {
            foreach ((string key, string? value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(key);
                }
                else
                {
                    start.Environment[key] = value;
                }
            }
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start.");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(true);
            throw new TimeoutException("The app did not finish within " + timeoutSeconds + " s: " + string.Join(' ', args));
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dunmarrow.Tornado.Tests;

/// <summary>The long autoplay run of the soak check, started once per test run and left to play in the background
/// while the other tests run; <see cref="WaitForExit"/> collects it. A run that is never collected (the check was
/// filtered out) is killed when the test process exits.</summary>
internal static class SoakRun
{
    public const int Levels = 300;
    public const int Seed = 7;

    /// <summary>Names the minutes allowed to the run, for a machine much slower than the usual one.</summary>
    public const string TimeLimitVariable = "DUNMARROW_SOAK_MINUTES";

    /// <summary>From the start of the run (40 minutes unless <see cref="TimeLimitVariable"/> says otherwise); the
    /// check fails past it instead of holding up the suite. The run takes 17-20 minutes on a quiet machine, but one
    /// shared with other work took 25-27 minutes for the same build, the same pace from the first level to the last.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromMinutes(MinutesAllowed());

    private static readonly object Gate = new();
    private static Process? _process;
    private static Stopwatch? _clock;
    private static StringBuilder? _output;
    private static StringBuilder? _error;

    public static string Directory { get; } = Path.Combine(Path.GetTempPath(), "dunmarrow-soak", Guid.NewGuid().ToString("N"));

    public static string ReportPath => Path.Combine(Directory, "soak-report.txt");

    public static string SaveDirectory => Path.Combine(Directory, "saves");

    /// <summary>Starts the run unless it is already running or done.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (_process is not null)
            {
                return;
            }
            System.IO.Directory.CreateDirectory(SaveDirectory);
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(OptimisedApp());
            foreach (string arg in new[]
                     {
                         "--headless", "--autoplay", "--levels", Levels.ToString(CultureInfo.InvariantCulture),
                         "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--save-dir", SaveDirectory, "--soak-report", ReportPath,
                     })
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["XDG_DATA_HOME"] = Path.Combine(Directory, "data");
            _output = new StringBuilder();
            _error = new StringBuilder();
            var process = new Process { StartInfo = start };
            // Both pipes are drained as the run goes: a full pipe would stall the game.
            process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
            if (!process.Start())
            {
                throw new InvalidOperationException("The soak run of the app did not start.");
            }
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            _clock = Stopwatch.StartNew();
            _process = process;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => KillIfRunning();
        }
    }

    /// <summary>True once the run has written its first boundary; false when it ended or <paramref name="timeout"/>
    /// passed before that.</summary>
    public static bool WaitForStartOrExit(TimeSpan timeout)
    {
        Start();
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < timeout)
        {
            if (File.Exists(ReportPath) && new FileInfo(ReportPath).Length > 0)
            {
                return true;
            }
            if (_process!.HasExited)
            {
                return false;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits for the run to end within <see cref="TimeLimit"/> of its start. Returns false (after killing it)
    /// when it did not.</summary>
    public static bool WaitForExit(out TimeSpan elapsed)
    {
        Start();
        Process process = _process!;
        TimeSpan left = TimeLimit - _clock!.Elapsed;
        bool exited = left > TimeSpan.Zero && process.WaitForExit(left);
        if (exited)
        {
            process.WaitForExit(); // lets the asynchronous readers deliver their last lines
        }
        else
        {
            KillIfRunning();
        }
        elapsed = _clock.Elapsed;
        return exited;
    }

    public static int ExitCode => _process!.ExitCode;

    public static string Output => Snapshot(_output);

    public static string Error => Snapshot(_error);

    public static void DeleteFiles()
    {
        if (System.IO.Directory.Exists(Directory))
        {
            System.IO.Directory.Delete(Directory, true);
        }
    }

    /// <summary>The app as it ships: the tests' own copy is a debug build, about half as fast over hundreds of
    /// levels, so a release build is made from the repository next to the tests (the tests' copy when there is none).</summary>
    private static string OptimisedApp()
    {
        string? repository = null;
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tornado.sln")) && File.Exists(Path.Combine(dir.FullName, "app", "App.csproj")))
            {
                repository = dir.FullName;
                break;
            }
        }
        if (repository is null)
        {
            return Path.Combine(AppContext.BaseDirectory, "Dunmarrow.Tornado.dll");
        }
        var build = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "build", Path.Combine(repository, "app", "App.csproj"), "-c", "Release", "--no-restore", "-nologo", "-v", "q" })
        {
            build.ArgumentList.Add(arg);
        }
        using Process builder = Process.Start(build) ?? throw new InvalidOperationException("dotnet build did not start.");
        Task<string> output = builder.StandardOutput.ReadToEndAsync();
        Task<string> error = builder.StandardError.ReadToEndAsync();
        if (!builder.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            builder.Kill(true);
            throw new TimeoutException("The release build of the app for the soak run took over 5 minutes.");
        }
        if (builder.ExitCode != 0)
        {
            throw new InvalidOperationException("The release build of the app for the soak run failed: " + output.Result + error.Result);
        }
        return Path.Combine(repository, "app", "bin", "Release", "net10.0", "Dunmarrow.Tornado.dll");
    }

    private static double MinutesAllowed()
    {
        string? text = Environment.GetEnvironmentVariable(TimeLimitVariable);
        if (string.IsNullOrEmpty(text))
        {
            return 40;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double minutes) || minutes <= 0)
        {
            throw new InvalidOperationException(TimeLimitVariable + " must be a positive number of minutes, got '" + text + "'");
        }
        return minutes;
    }

    private static void Append(StringBuilder? buffer, string? line)
    {
        if (buffer is null || line is null)
        {
            return;
        }
        lock (buffer)
        {
            buffer.Append(line).Append('\n');
        }
    }

    private static string Snapshot(StringBuilder? buffer)
    {
        if (buffer is null)
        {
            return string.Empty;
        }
        lock (buffer)
        {
            return buffer.ToString();
        }
    }

    private static void KillIfRunning()
    {
        Process? process = _process;
        if (process is not null && !process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit();
        }
    }
}

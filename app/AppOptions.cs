using System.Globalization;

namespace Dunmarrow.Tornado;

/// <summary>The command line, parsed and validated. Every option is declared once in <see cref="Declared"/>;
/// a bad option or value raises an <see cref="OptionException"/> whose message names it.</summary>
public sealed class AppOptions
{
    public bool Help { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; null runs until the window closes (or, headless, until the demo ends).</summary>
    public int? Frames { get; private set; }

    /// <summary>Frame-rate cap; 0 uncaps, null keeps vsync.</summary>
    public int? Fps { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>A developer scene to open instead of the game, or "list".</summary>
    public string? SceneName { get; private set; }

    /// <summary>Print the analytics table (levels started, won, failed, abandoned) from the save directory and exit.</summary>
    public bool Stats { get; private set; }

    /// <summary>Print frame-time percentiles, draw calls and allocations at the end of the run.</summary>
    public bool Timing { get; private set; }

    /// <summary>A bot plays through the input feed.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Levels are scenes of their own, loaded by the scene level loader, instead of templates.</summary>
    public bool LevelScenes { get; private set; }

    /// <summary>With --autoplay: end the run after this many level results.</summary>
    public int? Levels { get; private set; }

    /// <summary>Development build: debug tools such as the hidden debug menu are armed.</summary>
    public bool Development { get; private set; }

    /// <summary>Behave as when running inside the editor (editor start-up preset).</summary>
    public bool Editor { get; private set; }

    /// <summary>Where the save store lives; default: the user's data directory.</summary>
    public string? SaveDirectory { get; private set; }

    /// <summary>The content folder (holding Resources/ and Voxels/); default: the one shipped next to the executable.</summary>
    public string? ContentPath { get; private set; }

    /// <summary>Print what a voxel file holds and exit.</summary>
    public string? InspectVoxPath { get; private set; }

    /// <summary>Play the stress case and print per-phase frame times.</summary>
    public bool Stress { get; private set; }

    /// <summary>Window size in pixels; null keeps the default portrait 540 x 960.</summary>
    public int? WindowWidth { get; private set; }

    public int? WindowHeight { get; private set; }

    /// <summary>The window's size: the one asked for, else the portrait 540 x 960.</summary>
    public (int Width, int Height) WindowSize => (WindowWidth ?? 540, WindowHeight ?? 960);

    /// <summary>Write a line per level boundary (memory, live objects, listeners, errors) to this file.</summary>
    public string? SoakReportPath { get; private set; }

    /// <summary>Save a PNG of the last frame (window runs; needs --frames).</summary>
    public string? ScreenshotPath { get; private set; }

    private sealed record Option(string Name, string? Value, string Help, Action<AppOptions, string> Apply);

    private static readonly Option[] Declared =
    {
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
        new("--headless", null, "run without a window (no display or GL needed)", (o, _) => o.Headless = true),
        new("--autoplay", null, "a bot plays through the real input feed (taps, joystick, perk cards, result buttons)", (o, _) => o.Autoplay = true),
        new("--levels", "N", "with --autoplay, stop after N level results (N >= 1)", (o, v) => o.Levels = ParseInt("--levels", v, 1, 100_000)),
        new("--dev", null, "development build: arm the debug tools (hidden corner gesture opens the debug menu)", (o, _) => o.Development = true),
        new("--editor", null, "run as in the editor (editor presets)", (o, _) => o.Editor = true),
        new("--frames", "N", "stop after N frames (N >= 1)", (o, v) => o.Frames = ParseInt("--frames", v, 1, int.MaxValue)),
        new("--fps", "N", "cap the frame rate at N (0 = uncapped; default: vsync)", (o, v) => o.Fps = ParseInt("--fps", v, 0, 1000)),
        new("--screenshot", "FILE", "save a PNG of the last frame to FILE (with --frames; a perk scene saves the frame its effect shows in and stops)", (o, v) => o.ScreenshotPath = RequireText("--screenshot", v)),
        new("--content", "DIR", "read the game's content from DIR instead of the shipped folder", (o, v) => o.ContentPath = RequireText("--content", v)),
        new("--save-dir", "DIR", "keep the save store (preferences.db) in DIR instead of the user's data directory", (o, v) => o.SaveDirectory = RequireText("--save-dir", v)),
        new("--inspect-vox", "FILE", "print the models, sizes and palette use of a .vox file and exit", (o, v) => o.InspectVoxPath = RequireText("--inspect-vox", v)),
        new("--scene", "NAME", "open a developer scene; --scene list shows them", (o, v) => o.SceneName = RequireText("--scene", v)),
        new("--stats", null, "print levels started, won, failed and abandoned from the local analytics store and exit", (o, _) => o.Stats = true),
        new("--timing", null, "print frame-time median and p99, draw calls, triangles and bytes allocated per frame", (o, _) => o.Timing = true),
        new("--stress", null, "play the largest level with every perk at its top stage and print per-phase frame times and allocations", (o, _) => o.Stress = true),
        new("--window-size", "WxH", "open the window at W x H pixels (default 540x960)", (o, v) => (o.WindowWidth, o.WindowHeight) = ParseSize("--window-size", v)),
        new("--level-scenes", null, "load each level as a scene of its own (the scene level loader) instead of a template in the game scene", (o, _) => o.LevelScenes = true),
        new("--soak-report", "FILE", "write memory, live objects, event listeners and errors at every level boundary to FILE", (o, v) => o.SoakReportPath = RequireText("--soak-report", v)),
        new("--seed", "N", "seed the shared random generator", (o, v) => o.Seed = ParseInt("--seed", v, int.MinValue, int.MaxValue)),
    };

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            Option? option = Array.Find(Declared, o => o.Name == name);
            if (option is null)
            {
                throw new OptionException(arg.StartsWith('-')
                    ? "unknown option '" + name + "' (see --help)"
                    : "unexpected argument '" + arg + "' (see --help)");
            }
            string value = string.Empty;
            if (option.Value is not null)
            {
                if (inlineValue is not null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count)
                {
                    value = args[++i];
                }
                else
                {
                    throw new OptionException(name + " needs a value " + option.Value);
                }
            }
            else if (inlineValue is not null)
            {
                throw new OptionException(name + " takes no value");
            }
            option.Apply(options, value);
        }
        if (options.Levels is not null && !options.Autoplay)
        {
            throw new OptionException("--levels needs --autoplay (the bot counts the levels it plays)");
        }
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            throw new OptionException("--screenshot needs --frames N to know which frame to save");
        }
        if (options.Stress && (options.Autoplay || options.SceneName is not null))
        {
            throw new OptionException("--stress plays its own level with its own bot; it cannot be used with --autoplay or --scene");
        }
        if (options.Stress && options.ScreenshotPath is not null)
        {
            throw new OptionException("--stress measures frames and saves no picture; it cannot be used with --screenshot (take one with --autoplay or --scene stress-render)");
        }
        if (options.Stress && options.SaveDirectory is not null)
        {
            throw new OptionException("--stress plays on a fresh save kept in memory; it cannot be used with --save-dir");
        }
        if (options.WindowWidth is not null && options.Headless)
        {
            throw new OptionException("--window-size needs a window; it cannot be used with --headless");
        }
        if (options.ScreenshotPath is not null && options.Headless)
        {
            throw new OptionException("--screenshot needs a window; it cannot be used with --headless");
        }
        return options;
    }

    public static string Usage()
    {
        var lines = new List<string>
        {
            "Dunmarrow Tornado - steer a tornado through a town of voxel objects.",
            "",
            "usage: dotnet run --project app -c Release -- [options]",
            "",
            "options:",
        };
        foreach (Option option in Declared)
        {
            string left = option.Value is null ? option.Name : option.Name + " " + option.Value;
            lines.Add("  " + left.PadRight(22) + option.Help);
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static string RequireText(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new OptionException(name + " needs a value");
        }
        return value;
    }

    private static (int Width, int Height) ParseSize(string name, string value)
    {
        int x = value.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x <= 0 || x == value.Length - 1)
        {
            throw new OptionException(name + " needs a size as WxH, such as 1080x1920, got '" + value + "'");
        }
        return (ParseInt(name, value[..x], 64, 16384), ParseInt(name, value[(x + 1)..], 64, 16384));
    }

    private static int ParseInt(string name, string value, int min, int max)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
        {
            throw new OptionException(name + " needs a whole number, got '" + value + "'");
        }
        if (parsed < min || parsed > max)
        {
            throw new OptionException(name + " must be between " + min.ToString(CultureInfo.InvariantCulture) + " and "
                + max.ToString(CultureInfo.InvariantCulture) + ", got " + parsed.ToString(CultureInfo.InvariantCulture));
        }
        return (int)parsed;
    }
}

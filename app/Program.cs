/*
 * Takes the app from its command line to an exit status. Main answers the options that only print
 * something first, then sets up content, the save store, the scene list and the engine, in that
 * order, and hands one FrameLoop to the stress, headless or window run. The headless and window
 * runs wrap their frames in a FrameTiming and end with a summary line. Problems found on the way
 * are written to the error stream and end the process early with a non-zero status.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Raylib;
using Dunmarrow.Tornado.DevScenes;
using Dunmarrow.Talvane.Common.SplashScreen;

namespace Dunmarrow.Tornado;

public static class Program
{
    /// <summary>
    /// Returns 2 for bad options, content or save store, 1 when there is no usable display, and
    /// otherwise the status of the chosen run or report.
    /// </summary>
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionException error)
        {
            Console.Error.WriteLine("error: " + error.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage());
            return 0;
        }
        // Tested before the catalogue lookup, so "list" is always the request for a listing and
        // cannot select a scene of that name.
        if (options.SceneName == "list")
        {
            Console.WriteLine(DevSceneCatalog.Listing());
            return 0;
        }
        // Stays null when no --scene was given; that null later selects the splash and game scenes
        // instead of a developer scene.
        DevScene? devScene = null;
        if (options.SceneName is not null)
        {
            devScene = DevSceneCatalog.Find(options.SceneName);
            if (devScene is null)
            {
                Console.Error.WriteLine("error: --scene: no developer scene named '" + options.SceneName + "' (see --scene list)");
                return 2;
            }
        }
        // Reports on the save directory and returns before any store is opened, using the same
        // --save directory choice as a normal run.
        if (options.Stats)
        {
            string saves = options.SaveDirectory is null ? PreferencePaths.DefaultDirectory() : Path.GetFullPath(options.SaveDirectory);
            return Dunmarrow.SDK.AnalyticsReport.Print(Console.Out, saves);
        }
        if (options.InspectVoxPath is not null)
        {
            return VoxFileReport.Run(options.InspectVoxPath, Console.Out, Console.Error);
        }
        // A headless run opens no window, so it skips this check and can work on a machine without
        // a display.
        if (!options.Headless)
        {
            string? problem = DisplayCheck.Problem();
            if (problem is not null)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
        }

        Application.IsDevelopmentBuild = options.Development;
        Application.IsEditor = options.Editor;
        // An explicit seed wins over the stress default; with neither option, no seed is set here.
        if (options.Seed.HasValue)
        {
            Rand.Seed(options.Seed.Value);
        }
        else if (options.Stress)
        {
            Rand.Seed(StressRun.DefaultSeed);
        }
        // The root must be set before the Resources path is read below, so that --content takes
        // effect. A relative path is resolved against the working directory.
        string content = Path.GetFullPath(options.ContentPath ?? ContentPaths.Root);
        ContentPaths.Root = content;
        string resources = ContentPaths.Resources;
        if (!Directory.Exists(resources))
        {
            Console.Error.WriteLine("error: --content: no Resources folder in " + content);
            return 2;
        }
        if (options.LevelScenes)
        {
            // First, so its level loader and database are the ones the module registry names.
            Resources.AddRoot(ContentPaths.SceneLevelsPreset);
        }
        Resources.AddRoot(resources);
        // The store is chosen before the engine starts and before any scene is built, so code that
        // reads preferences from then on finds the right one.
        try
        {
            if (options.Stress)
            {
                // A fresh save that is never written to disk: the same run every time, the player's save untouched.
                Preferences.UseStore(new MemoryPreferenceStore());
            }
            else
            {
                SqlitePreferenceStore store = options.SaveDirectory is null
                    ? SqlitePreferenceStore.OpenDefault()
                    : SqlitePreferenceStore.OpenInDirectory(Path.GetFullPath(options.SaveDirectory));
                Preferences.UseStore(store);
                // A non-null name means the old save was set aside; the notice shows only the file
                // name, not the whole path.
                if (store.MovedAsideTo is not null)
                {
                    Dunmarrow.Game.Flow.SaveNotice.Set("Your saved game could not be read, so a new one was started. The old file is kept as "
                        + Path.GetFileName(store.MovedAsideTo) + " next to it.");
                }
            }
        }
        catch (PreferenceStoreException error)
        {
            Console.Error.WriteLine("error: the save store cannot be used: " + error.Message);
            return 2;
        }
        // Opened before start-up so that an unwritable path ends the run at once; the probe that
        // writes to it is attached only after the engine has started.
        TextWriter? soakReport = null;
        if (options.SoakReportPath is not null && !SoakProbe.TryOpenReport(options.SoakReportPath, out soakReport, out string? soakProblem))
        {
            Console.Error.WriteLine("error: " + soakProblem);
            return 2;
        }
        // A developer scene is registered alone, so it takes build index 0 and the splash and game
        // scenes are not in the build at all.
        if (devScene is not null)
        {
            SceneManager.AddToBuild("Scenes/Dev/" + devScene.Name, devScene.Build);
        }
        else
        {
            // Splash first (build index 0); it loads build index 1, the game scene.
            SceneManager.AddToBuild(SplashScreenScene.Path, SplashScreenScene.Build);
            SceneManager.AddToBuild(Dunmarrow.Game.Flow.GameScene.Path, Dunmarrow.Game.Flow.GameScene.Build);
            SceneManager.AddToBuild(Dunmarrow.Game.UI.SkinInventorySceneBuilder.ScenePath, Dunmarrow.Game.UI.SkinInventorySceneBuilder.Build);
        }
        try
        {
            // Needs the resource roots, the store and the scene list set up above. Bad content
            // found here ends the run with its message and status 2.
            EngineStartup.Start(GameAssemblies());
        }
        catch (ContentException error)
        {
            Console.Error.WriteLine("error: " + error.Message);
            return 2;
        }
        var loop = new FrameLoop();
        // The bot is created after start-up and kept across scene loads, so it goes on playing
        // from one level to the next.
        if (options.Autoplay)
        {
            var bot = new GameObject("Autoplay Bot");
            EngineObject.DontDestroyOnLoad(bot);
            bot.AddComponent<AutoplayBot>().levelsToPlay = options.Levels ?? 0;
        }
        if (soakReport is not null)
        {
            SoakProbe.Attach(soakReport);
        }
        int status;
        try
        {
            // Stress is tested first, so it takes precedence when --headless is given as well.
            status = options.Stress ? StressRun.Run(options, loop) : options.Headless ? RunHeadless(options, loop) : RunWindow(options, loop);
        }
        catch (ContentException error)
        {
            // Content read after start-up (levels, fonts) is as much the player's input as the modules.
            Console.Error.WriteLine("error: " + error.Message);
            return 2;
        }
        // Ending the run tells the services (an unfinished level is reported as abandoned) before the process exits.
        Application.Quit();
        return status;
    }

    /// <summary>Our assemblies, for the start-up hooks: this one and every Dunmarrow assembly it references.</summary>
    private static IEnumerable<Assembly> GameAssemblies()
    {
        // Walks the references depth first from three starting assemblies. The list doubles as the
        // visited set, so an assembly reached by two paths is returned once and a reference cycle
        // cannot loop forever.
        var found = new List<Assembly>();
        var pending = new Stack<Assembly>();
        pending.Push(typeof(Program).Assembly);
        pending.Push(Dunmarrow.Talvane.FrameworkInfo.Assembly);
        pending.Push(Dunmarrow.Game.GameInfo.Assembly);
        while (pending.Count > 0)
        {
            Assembly assembly = pending.Pop();
            if (found.Contains(assembly))
            {
                continue;
            }
            found.Add(assembly);
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                // The prefix test keeps system and third-party libraries out of the walk; a
                // reference without a name compares as null and is skipped too.
                if (reference.Name?.StartsWith("Dunmarrow", StringComparison.Ordinal) == true)
                {
                    pending.Push(Assembly.Load(reference));
                }
            }
        }
        return found;
    }

    /// <summary>Runs on a virtual 60 Hz clock with no window and prints a one-line summary.</summary>
    private static int RunHeadless(AppOptions options, FrameLoop loop)
    {
        // Without --frames a plain run lasts 600 frames, 10 seconds of game time at 60 Hz, while
        // an autoplay run goes on until something requests quitting.
        int frames = options.Frames ?? (options.Autoplay ? int.MaxValue : 600);
        var timing = new FrameTiming(frames);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            timing.BeginFrame();
            loop.RunFrame(1f / 60f);
            // No render figures are passed, so the report shows zero draw calls, triangles,
            // instances and batches.
            timing.EndFrame();
        }
        clock.Stop();
        PrintSummary("headless", clock.Elapsed);
        if (options.Timing)
        {
            Console.WriteLine(timing.Report());
        }
        return 0;
    }

    private static int RunWindow(AppOptions options, FrameLoop loop)
    {
        string fonts = ContentPaths.Fonts;
        // Filled in by the factory given to WindowHost; the FrameEnded callback reads the variable
        // on each call, so it passes null until the renderer exists.
        Renderer? renderer = null;
        // Sets how many frame times are kept, not how long the window runs: with no --frames that
        // is the first 3600.
        var timing = new FrameTiming(options.Frames ?? 3600);
        var window = new WindowHost(
            new WindowOptions
            {
                Fps = options.Fps, Frames = options.Frames, ScreenshotPath = options.ScreenshotPath,
                EscapeQuits = options.SceneName is not null, CaptureWhen = ScreenshotMoment.IsDue,
                Width = options.WindowSize.Width, Height = options.WindowSize.Height,
                // A size asked for on the command line is this run's own; it neither uses nor replaces the remembered one.
                RememberPlacement = options.WindowWidth is null,
                // A screenshot names a frame; stepping time by a fixed sixtieth makes that frame the same game moment
                // however loaded the machine is.
                FrameStep = options.ScreenshotPath is null ? null : 1f / 60f,
            },
            loop,
            () => renderer = new Renderer(fonts));
        // Both callbacks must be set before Run, or frames would go by untimed.
        window.FrameStarting = timing.BeginFrame;
        window.FrameEnded = () => timing.EndFrame(renderer?.LastFrame);
        window.Run();
        ScreenshotMoment.WarnIfMissed(options.ScreenshotPath, window.CapturedEarly, options.Frames);
        PrintSummary("window", window.Elapsed);
        if (options.Timing)
        {
            Console.WriteLine(timing.Report());
        }
        return 0;
    }

    /// <summary>
    /// The elapsed figure is real time, while the seconds in brackets are game time, so a headless
    /// run can show far more game time than it took.
    /// </summary>
    private static void PrintSummary(string mode, TimeSpan elapsed)
    {
        int objects = EngineObject.FindObjectsOfType<GameObject>(true).Count;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames ({2:0.00} s game time) in {3:0.0} ms, {4} objects alive",
            mode, Time.FrameCount, Time.GameTime, elapsed.TotalMilliseconds, objects));
    }
}

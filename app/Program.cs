using System.Diagnostics;
using System.Globalization;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado;

public static class Program
{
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
        return RunHeadlessDemo(options);
    }

    /// <summary>Runs the demo scene on a virtual 60 Hz clock and prints a one-line summary.</summary>
    private static int RunHeadlessDemo(AppOptions options)
    {
        if (options.Seed.HasValue)
        {
            Rand.Seed(options.Seed.Value);
        }
        SceneManager.AddToBuild(DemoScene.Path, DemoScene.Build);
        EngineStartup.Start(AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name?.StartsWith("Dunmarrow", StringComparison.Ordinal) == true));
        var loop = new FrameLoop();
        int frames = options.Frames ?? 600;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames && !Application.QuitRequested; i++)
        {
            loop.RunFrame(1f / 60f);
        }
        clock.Stop();
        int objects = EngineObject.FindObjectsOfType<GameObject>(true).Count;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "headless: {0} frames ({1:0.00} s game time) in {2:0.0} ms, {3} objects alive",
            Time.FrameCount, Time.GameTime, clock.Elapsed.TotalMilliseconds, objects));
        return 0;
    }
}

using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Runs the engine's frame loop in real time in a native window: feeds the screen size and input at the start
/// of each frame and draws in the frame's render step.</summary>
public sealed class WindowHost
{
    private readonly WindowOptions _options;
    private readonly FrameLoop _loop;
    private readonly Func<IFrameRenderer> _createRenderer;
    private IFrameRenderer? _renderer;
    private bool _captureThisFrame;
    private int _appliedFrameRate = int.MinValue;

    public WindowHost(WindowOptions options, FrameLoop loop, Func<IFrameRenderer> createRenderer)
    {
        _options = options;
        _loop = loop;
        _createRenderer = createRenderer;
    }

    /// <summary>Frames shown and the real time they took, for the summary line.</summary>
    public int FramesShown { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    public void Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.Fps is null)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: no usable display or OpenGL 3.3 driver. Run with --headless, or under xvfb-run with Mesa installed.");
        }
        try
        {
            FitToMonitor();
            RlImage icon = AppIcon.Paint();
            RL.SetWindowIcon(icon);
            RL.UnloadImage(icon);
            RL.SetExitKey(KeyboardKey.Null); // Esc is the app's to handle
            _renderer = _createRenderer();
            _loop.Render = RenderStep;
            RunFrames();
        }
        finally
        {
            _loop.Render = null;
            _renderer?.Dispose();
            RL.CloseWindow();
        }
    }

    private void RunFrames()
    {
        var clock = Stopwatch.StartNew();
        int? limit = _options.Frames;
        while (!Application.QuitRequested)
        {
            if (RL.WindowShouldClose())
            {
                Application.Quit();
                break;
            }
            ApplyFrameRate();
            Screen.Set(Math.Max(1, RL.GetRenderWidth()), Math.Max(1, RL.GetRenderHeight()), 96f * RL.GetWindowScaleDPI().Y);
            if (RL.IsKeyPressed(KeyboardKey.Escape))
            {
                Application.Quit();
            }
            _captureThisFrame = _options.ScreenshotPath is not null && limit.HasValue && FramesShown + 1 >= limit.Value;
            _loop.RunFrame(RL.GetFrameTime());
            FramesShown++;
            if (limit.HasValue && FramesShown >= limit.Value)
            {
                break;
            }
        }
        Elapsed = clock.Elapsed;
    }

    private void RenderStep()
    {
        RL.BeginDrawing();
        _renderer!.Draw();
        if (_captureThisFrame)
        {
            Rlgl.DrawRenderBatchActive();
            RlImage shot = RL.LoadImageFromScreen();
            string path = Path.GetFullPath(_options.ScreenshotPath!);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            bool saved = RL.ExportImage(shot, path);
            RL.UnloadImage(shot);
            if (!saved)
            {
                throw new IOException("The screenshot could not be written to " + path + ".");
            }
            Log.Info("Screenshot saved to " + path);
        }
        RL.EndDrawing();
    }

    private void ApplyFrameRate()
    {
        // --fps wins; otherwise the frame rate the game asks for (0 or less: vsync alone).
        int wanted = _options.Fps ?? Math.Max(0, Application.TargetFrameRate);
        if (wanted != _appliedFrameRate)
        {
            RL.SetTargetFPS(wanted);
            _appliedFrameRate = wanted;
        }
    }

    private void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int monitorHeight = RL.GetMonitorHeight(monitor);
        int monitorWidth = RL.GetMonitorWidth(monitor);
        if (monitorHeight <= 0 || monitorWidth <= 0)
        {
            return;
        }
        float scale = MathF.Min(1f, MathF.Min(monitorHeight * 0.9f / _options.Height, monitorWidth * 0.9f / _options.Width));
        if (scale < 1f)
        {
            RL.SetWindowSize((int)(_options.Width * scale), (int)(_options.Height * scale));
        }
    }
}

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
    private bool _presentPending;
    private bool _capturedEarly;
    private int _appliedFrameRate = int.MinValue;
    private readonly InputBridge _input = new();
    private Rectangle _view;
    private bool _letterboxed;
    private RenderTexture2D _target;
    private bool _fullscreen;
    private int _windowedWidth;
    private int _windowedHeight;

    /// <summary>Width over height of the game view: a portrait phone.</summary>
    public const float PortraitAspect = 9f / 16f;

    public WindowHost(WindowOptions options, FrameLoop loop, Func<IFrameRenderer> createRenderer)
    {
        if (options.FrameStep is float step && !(step > 0f && float.IsFinite(step)))
        {
            throw new ArgumentOutOfRangeException(nameof(options), step, "WindowOptions.FrameStep must be a positive number of seconds.");
        }
        _options = options;
        _loop = loop;
        _createRenderer = createRenderer;
    }

    /// <summary>Called just before each frame runs and right after it was presented (timing).</summary>
    public Action? FrameStarting { get; set; }

    public Action? FrameEnded { get; set; }

    /// <summary>Frames shown and the real time they took, for the summary line.</summary>
    public int FramesShown { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    /// <summary>True when <see cref="WindowOptions.CaptureWhen"/> chose the saved frame (and ended the run).</summary>
    public bool CapturedEarly => _capturedEarly;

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
            RL.SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
            RestorePlacement();
            Audio.UseDevice(RaylibAudioBackend.TryOpen);
            RlImage icon = AppIcon.Paint();
            RL.SetWindowIcon(icon);
            RL.UnloadImage(icon);
            RL.SetExitKey(KeyboardKey.Null); // Esc is the app's to handle
            _renderer = _createRenderer();
            _loop.Render = RenderStep;
            RunFrames();
            PresentPending();
            // Only after a normal end: a failure in the save store must not hide the error that stopped the run.
            RememberPlacement();
        }
        finally
        {
            _loop.Render = null;
            Audio.UseBackend(new SilentAudioBackend());
            _renderer?.Dispose();
            if (_target.Id != 0)
            {
                RL.UnloadRenderTexture(_target);
            }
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
            FrameStarting?.Invoke();
            ApplyFrameRate();
            LayOutView();
            _input.Feed(Input.Feed, _view, PixelScale());
            if (_options.EscapeQuits && RL.IsKeyPressed(KeyboardKey.Escape))
            {
                Application.Quit();
            }
            if (RL.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }
            _captureThisFrame = _options.ScreenshotPath is not null && limit.HasValue && FramesShown + 1 >= limit.Value;
            _loop.RunFrame(_options.FrameStep ?? RL.GetFrameTime());
            FramesShown++;
            FrameEnded?.Invoke();
            if (_capturedEarly || (limit.HasValue && FramesShown >= limit.Value))
            {
                break;
            }
        }
        Elapsed = clock.Elapsed;
    }

    private void RenderStep()
    {
        PresentPending();
        if (_letterboxed)
        {
            RL.BeginTextureMode(_target);
            _renderer!.Draw();
            RL.EndTextureMode();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(24, 28, 36, 255));
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            RL.DrawTexturePro(_target.Texture, source, _view, System.Numerics.Vector2.Zero, 0f, Color.White);
        }
        else
        {
            RL.BeginDrawing();
            _renderer!.Draw();
        }
        if (!_captureThisFrame && _options.ScreenshotPath is not null && _options.CaptureWhen is { } captureWhen && captureWhen())
        {
            _captureThisFrame = true;
            _capturedEarly = true;
        }
        // The last frame is also the one in which the game asked to quit (an autoplay run that has played its levels).
        if (_captureThisFrame || (_options.ScreenshotPath is not null && Application.QuitRequested))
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
        if (GlFlush.Available)
        {
            GlFlush.Now();
            _presentPending = true;
        }
        else
        {
            RL.EndDrawing();
        }
    }

    /// <summary>Shows the frame drawn in the last render step. The swap waits until the rasteriser's workers have shaded
    /// the whole frame; started only here, after the next frame's physics and updates ran while they worked, that wait is
    /// mostly over. Raylib's swap also polls input and paces the frame rate, as before.</summary>
    private void PresentPending()
    {
        if (_presentPending)
        {
            _presentPending = false;
            RL.EndDrawing();
        }
    }

    /// <summary>The game view is portrait: in a wider window it is centred with bars at the sides (drawn through an
    /// off-screen target of the view's size); the engine sees only the view.</summary>
    private void LayOutView()
    {
        int width = Math.Max(1, RL.GetRenderWidth());
        int height = Math.Max(1, RL.GetRenderHeight());
        int viewWidth = width;
        if ((float)width / height > PortraitAspect + 0.01f)
        {
            viewWidth = Math.Max(1, (int)MathF.Round(height * PortraitAspect));
        }
        _view = new Rectangle((width - viewWidth) / 2, 0, viewWidth, height);
        bool letterboxed = viewWidth < width;
        if (letterboxed && (!_letterboxed || _target.Texture.Width != viewWidth || _target.Texture.Height != height))
        {
            if (_target.Id != 0)
            {
                RL.UnloadRenderTexture(_target);
            }
            _target = RL.LoadRenderTexture(viewWidth, height);
        }
        _letterboxed = letterboxed;
        Screen.Set(viewWidth, height, 96f * RL.GetWindowScaleDPI().Y);
    }

    private static System.Numerics.Vector2 PixelScale()
    {
        float screenWidth = Math.Max(1, RL.GetScreenWidth());
        float screenHeight = Math.Max(1, RL.GetScreenHeight());
        return new System.Numerics.Vector2(RL.GetRenderWidth() / screenWidth, RL.GetRenderHeight() / screenHeight);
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

    /// <summary>Opens at the size the player left (or the default), fitted to this monitor, and fullscreen again if it
    /// was. Screenshot runs keep the default size so their pictures compare between machines and runs.</summary>
    private void RestorePlacement()
    {
        (int width, int height) = _options.ScreenshotPath is null && _options.RememberPlacement
            ? WindowPlacement.StoredSize(_options.Width, _options.Height)
            : (_options.Width, _options.Height);
        int monitor = RL.GetCurrentMonitor();
        (width, height) = WindowPlacement.Fit(width, height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight())
        {
            RL.SetWindowSize(width, height);
        }
        _windowedWidth = width;
        _windowedHeight = height;
        if (_options.ScreenshotPath is null && _options.RememberPlacement && WindowPlacement.StoredFullscreen())
        {
            ToggleFullscreen();
        }
    }

    private void RememberPlacement()
    {
        if (_options.ScreenshotPath is not null || !_options.RememberPlacement)
        {
            return;
        }
        if (!_fullscreen)
        {
            _windowedWidth = RL.GetScreenWidth();
            _windowedHeight = RL.GetScreenHeight();
        }
        WindowPlacement.Store(_windowedWidth, _windowedHeight, _fullscreen);
    }

    /// <summary>Borderless fullscreen on the current monitor: no video-mode switch, so toggling is instant and other
    /// windows stay where they were. The windowed size is kept to come back to.</summary>
    private void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            _windowedWidth = RL.GetScreenWidth();
            _windowedHeight = RL.GetScreenHeight();
        }
        RL.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
    }
}

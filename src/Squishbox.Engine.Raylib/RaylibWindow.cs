using Raylib_cs;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;
using RL = Raylib_cs.Raylib;
using EngineColor = Squishbox.Engine.Rendering.Color;
using Color = Raylib_cs.Color;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// The desktop window and its frame loop. Every raylib call of the game happens on the thread
/// that opened the window, inside <see cref="Run"/>: one <see cref="GameHost.RunFrame"/> per
/// presented frame, with focus changes and the window's close reported to the host.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly ILog _log;
    private bool _closed;

    private RaylibWindow(ILog log)
    {
        _log = log;
        MouseButtons = RaylibMouseButtons.Listen(log);
    }

    /// <summary>The mouse buttons pressed and released since the previous frame.</summary>
    public RaylibMouseButtons MouseButtons { get; }

    /// <summary>The keys pressed since the previous frame.</summary>
    public RaylibKeyPresses Keys { get; } = new();

    /// <summary>The colour each frame starts from.</summary>
    public EngineColor ClearColor { get; set; } = new(0.96f, 0.9f, 0.93f);

    /// <summary>
    /// Why no window can be opened here, or null when one can be tried: Raylib crashes inside
    /// InitWindow when GLFW finds no X11 or Wayland display, so callers refuse first.
    /// </summary>
    public static string? DisplayProblem() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset)"
            : null;

    public static RaylibWindow Open(WindowOptions options, ILog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (DisplayProblem() is { } problem)
            throw new InvalidOperationException($"The window cannot open: {problem}; use --headless or xvfb-run");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.Antialiasing)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        RL.SetWindowMinSize(options.MinimumWidth, options.MinimumHeight);
        RL.SetExitKey(KeyboardKey.Null);
        log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} (render {RL.GetRenderWidth()}x{RL.GetRenderHeight()})");
        return new RaylibWindow(log);
    }

    /// <summary>
    /// Runs frames until the host quits or the window is closed, then raises the host's quitting
    /// notification. <paramref name="beforePresent"/> runs after each frame's drawing and before
    /// it is shown, the one moment the frame's pixels can be read back.
    /// </summary>
    public void Run(GameHost host, Action? beforePresent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var fps = -1;
        try
        {
            while (!host.QuitRequested && !RL.WindowShouldClose())
            {
                if (fps != host.TargetFrameRate)
                {
                    fps = host.TargetFrameRate;
                    RL.SetTargetFPS(fps);
                }

                host.SetFocus(RL.IsWindowFocused());
                Keys.Take();
                MouseButtons.Take();
                RL.BeginDrawing();
                RL.ClearBackground(RaylibCanvasDrawer.ToColor(ClearColor));
                host.RunFrame();
                beforePresent?.Invoke();
                RL.EndDrawing();
            }
        }
        finally
        {
            host.NotifyQuitting();
        }
    }

    /// <summary>Where the window is on the desktop and its size: pixels, origin at the top left of the desktop.</summary>
    public ScreenRect Placement
    {
        get
        {
            var position = RL.GetWindowPosition();
            return new ScreenRect(position.X, position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    /// <summary>True while the window covers its monitor (borderless) or is fullscreen.</summary>
    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>The monitors' areas on the desktop, in the window's coordinates.</summary>
    public IReadOnlyList<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var position = RL.GetMonitorPosition(i);
            monitors.Add(new ScreenRect(position.X, position.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }

        return monitors;
    }

    /// <summary>Moves and sizes the window.</summary>
    public void Place(ScreenRect placement)
    {
        RL.SetWindowSize((int)placement.Width, (int)placement.Height);
        RL.SetWindowPosition((int)placement.X, (int)placement.Y);
    }

    /// <summary>Switches between the window and a borderless window over the whole monitor.</summary>
    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>The window's icon, from RGBA pixels, rows from the top.</summary>
    public unsafe void SetIcon(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        fixed (byte* pixels = rgba)
        {
            // GLFW copies the pixels, so they need to live only for the call.
            RL.SetWindowIcon(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Writes what the current frame has drawn so far to a PNG; call it from the before-present hook.</summary>
    public bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var saved = RL.ExportImage(image, path);
            if (saved)
                _log.Info($"Screenshot saved to {path} ({image.Width}x{image.Height})");
            else
                _log.Error($"Screenshot could not be written to {path}");
            return saved;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        RL.CloseWindow();
    }
}

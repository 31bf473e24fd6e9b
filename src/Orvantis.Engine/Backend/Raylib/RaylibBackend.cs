using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <param name="MsaaOnSoftware">Keep multisampling on a software renderer too (the player chose it).</param>
public sealed record WindowOptions(int Width = 1280, int Height = 800, string Title = "", int MsaaSamples = 4, bool Vsync = false,
    bool Resizable = true, bool MsaaOnSoftware = false);

/// <summary>
/// The desktop window. This folder is the only code that calls raylib's window, GPU and input
/// functions, which crash the process without a display.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    private readonly RaylibInput _input = new();
    private readonly RaylibDraw2D _draw = new();
    private readonly RaylibScene _scene = new();
    private int _vsync;
    private bool _open;
    private float _renderScale = 1;
    private readonly OffscreenPicture _scenePicture = new();
    // The whole finished frame, kept while frames are being skipped so they can show it again.
    private readonly OffscreenPicture _frame = new();
    private bool _inScene;
    private bool _toFrame;
    private bool _frameHeld;
    private bool _drawing;
    private int _drawnSinceSkip = KeepFrameAfterSkip;

    /// <summary>Drawn frames after the last skipped one during which the frame is still kept.</summary>
    private const int KeepFrameAfterSkip = 120;

    public RaylibBackend(WindowOptions options)
    {
        bool msaa = options.MsaaSamples > 0;
        Open(options, msaa);
        RendererName = GlRenderer();
        RaylibTextures.AnisotropyCeiling = SoftwareRenderer.AnisotropyFor(RendererName);
        if (SoftwareRenderer.Is(RendererName)) App.Log.Info($"окно: рисует {RendererName} — без анизотропной фильтрации");
        if (msaa && !options.MsaaOnSoftware && SoftwareRenderer.Is(RendererName))
        {
            // The renderer is known only once the window draws, and the library cannot make a second
            // window: every frame is drawn single-sampled off screen and copied to the window whole.
            _singleSampled = true;
            msaa = false;
            App.Log.Info($"окно: рисует {RendererName}, программный растеризатор — сглаживание выключено");
        }
        _open = true;
        _scene.Rebind = () =>
        {
            if (_inScene) _scenePicture.Begin(_scenePicture.Width, _scenePicture.Height, ScreenWidth, ScreenHeight);
            else if (_drawing && _toFrame) _frame.Begin(_frame.Width, _frame.Height, ScreenWidth, ScreenHeight);
        };
        _scene.TargetSize = () => _inScene ? (_scenePicture.Width, _scenePicture.Height) : (RL.GetRenderWidth(), RL.GetRenderHeight());
        // The client decides what Escape does; the frame rate is paced by the host.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        MsaaSamples = msaa ? 4 : 0;
        _vsync = options.Vsync ? 1 : 0;
    }

    // A multisampled window on a software renderer that draws its frames through the off-screen picture.
    private readonly bool _singleSampled;

    private static void Open(WindowOptions options, bool msaa)
    {
        var flags = ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("окно не открылось");
    }

    /// <summary>The GL_RENDERER string of the window's context; empty when the GL library cannot be asked.</summary>
    private static string GlRenderer()
    {
        const uint GL_RENDERER = 0x1F01;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out nint handle)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(handle, "glGetString", out nint fn)) return "";
        nint text = ((delegate* unmanaged<uint, nint>)fn)(GL_RENDERER);
        return text == 0 ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(text) ?? "";
    }

    /// <summary>The renderer the window draws with, as the driver names it (GL_RENDERER).</summary>
    public string RendererName { get; }

    public bool IsHeadless => false;
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    public float Dpi
    {
        get
        {
            int m = RL.GetCurrentMonitor();
            int mm = RL.GetMonitorPhysicalWidth(m);
            int px = RL.GetMonitorWidth(m);
            return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0;
        }
    }

    public (int Numerator, int Denominator) RefreshRate
    {
        get
        {
            int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            return (hz > 0 ? hz : 60, 1);
        }
    }

    public bool HasFocus => RL.IsWindowFocused();
    public bool IsFullscreen => RL.IsWindowFullscreen();
    public bool ShouldClose => _input.CloseAsked;
    public void KeepOpen() => _input.CloseAsked = false;
    public int MsaaSamples { get; }
    public Draw2D Draw => _draw;
    public ISceneRenderer Scene => _scene;

    public int VsyncCount
    {
        get => _vsync;
        set
        {
            // The library syncs to every blank at most; for a larger divider the host paces the
            // frames to the target and the swap still waits for a blank.
            value = Math.Max(0, value);
            if (value == _vsync) return;
            _vsync = value;
            if (_vsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public string Clipboard
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }

    public void ToggleFullscreen() => RL.ToggleFullscreen();

    public void SetWindowPosition(int x, int y) => RL.SetWindowPosition(x, y);

    public void SetTitle(string title) => RL.SetWindowTitle(title);

    public void CollectInput(List<InputEvent> into)
    {
        // No poll since the last sample (every poll is sampled at once): only what a poll left unread can be new.
        _input.Sample(afterPoll: false);
        _input.Drain(into);
    }

    public void WaitUntil(Func<double> clockSeconds, double seconds)
    {
        while (true)
        {
            double left = seconds - clockSeconds();
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.002)));
            RL.PollInputEvents();
            _input.Sample();
        }
    }

    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = RenderScales.Clamp(value);
    }

    public void BeginFrame(Media.Color clear)
    {
        RL.BeginDrawing();
        _drawing = true;
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        _toFrame = _singleSampled || _drawnSinceSkip < KeepFrameAfterSkip;
        if (_renderScale < 1)
        {
            // Screen coordinates still address the whole window; the projection squeezes them into the smaller picture.
            _scenePicture.Begin(Math.Max(1, (int)MathF.Round(w * _renderScale)), Math.Max(1, (int)MathF.Round(h * _renderScale)), ScreenWidth, ScreenHeight);
            _draw.ClipScale = _scenePicture.Width / (float)Math.Max(1, ScreenWidth);
            _inScene = true;
        }
        else if (_toFrame)
        {
            _frame.Begin(w, h, ScreenWidth, ScreenHeight);
        }
        RL.ClearBackground(new Raylib_cs.Color(clear.R8, clear.G8, clear.B8, clear.A8));
        Rlgl.DisableBackfaceCulling();
        _draw.Reset();
    }

    public void BeginOverlay()
    {
        if (!_inScene) return;
        _draw.Reset();
        _scenePicture.End();
        _inScene = false;
        _draw.ClipScale = 1;
        if (_toFrame) _frame.Begin(RL.GetRenderWidth(), RL.GetRenderHeight(), ScreenWidth, ScreenHeight);
        _scenePicture.DrawOpaque(ScreenWidth, ScreenHeight);
    }

    public void PresentAgain()
    {
        _drawnSinceSkip = 0;
        if (_frameHeld && _frame.Width == RL.GetRenderWidth() && _frame.Height == RL.GetRenderHeight())
        {
            RL.BeginDrawing();
            _frame.DrawOpaque(ScreenWidth, ScreenHeight);
            RL.EndDrawing();
        }
        else
        {
            // Nothing kept yet: the window keeps what it last showed.
            RL.PollInputEvents();
        }
        _input.Sample();
    }

    public ImageRgba ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        if (_inScene) BeginOverlay();
        if (_drawing ? _toFrame : _frameHeld) return _frame.Read();
        return ImageCodec.Take(RL.LoadImageFromScreen());
    }

    public void Present()
    {
        if (_inScene) BeginOverlay();
        if (_toFrame)
        {
            _frame.End();
            _frame.DrawOpaque(ScreenWidth, ScreenHeight);
            _frameHeld = true;
            _drawnSinceSkip++;
        }
        else
        {
            _frameHeld = false;
        }
        _toFrame = false;
        _drawing = false;
        // Ends the frame and polls input once; the host samples it at the next frame's start.
        RL.EndDrawing();
        _input.Sample();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _scene.Dispose();
        _scenePicture.Dispose();
        _frame.Dispose();
        RL.CloseWindow();
    }
}

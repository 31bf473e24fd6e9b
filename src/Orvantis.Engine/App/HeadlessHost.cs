using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;

namespace Orvantis.Engine.App;

/// <summary>
/// The engine without a window, driven frame by frame: a manual clock, injected input and a
/// record of what each frame drew. Tests and tools use it; the game runs the same way in it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedData;

    /// <param name="dataFolder">Where preferences and secrets live; by default a fresh folder removed at Dispose.</param>
    /// <param name="args">Launch options, without the program itself.</param>
    public HeadlessHost(int width = 1280, int height = 720, double frameSeconds = 1.0 / 60, string? dataFolder = null, string[]? args = null)
    {
        if (dataFolder == null)
        {
            _ownedData = Path.Combine(Path.GetTempPath(), "orvantis-test-" + Guid.NewGuid().ToString("N"));
            dataFolder = _ownedData;
        }
        Clock = new ManualClock();
        Backend = new HeadlessBackend(width, height);
        Engine = new EngineHost(Backend, Clock, new AppInfo(args ?? [], dataFolder)) { TargetFrameRate = 0 };
        FrameSeconds = frameSeconds;
    }

    public ManualClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Engine { get; }

    /// <summary>How far the clock moves for each frame.</summary>
    public double FrameSeconds { get; set; }

    public T Add<T>(T behaviour) where T : Behaviour => Engine.Add(behaviour);

    /// <summary>Runs <paramref name="n"/> frames, moving the clock one frame's time before each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until the clock has moved on by <paramref name="seconds"/>.</summary>
    public void AdvanceSeconds(double seconds)
    {
        double end = Clock.Seconds + seconds - 1e-9;
        while (Clock.Seconds < end)
        {
            Clock.Advance(Math.Min(FrameSeconds, Math.Max(end - Clock.Seconds, 1e-6)));
            Engine.RunFrame();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, letting real time pass so that network
    /// answers arrive; false when <paramref name="realSeconds"/> ran out first.
    /// </summary>
    public bool RunUntil(Func<bool> done, double realSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Frames();
            if (!done()) Thread.Sleep(1);
        }
        return true;
    }

    public void Inject(InputEvent e) => Backend.Inject(e);

    public void MoveMouse(float x, float y) => Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(x, y)));

    /// <summary>A press and release at one point, both inside the next frame.</summary>
    public void Click(float x, float y, MouseButton button = MouseButton.Left, int frames = 1)
    {
        var p = new Vector2(x, y);
        Inject(new InputEvent(InputEventKind.MouseMove, p));
        Inject(new InputEvent(InputEventKind.MouseDown, p, button));
        Inject(new InputEvent(InputEventKind.MouseUp, p, button));
        Frames(frames);
    }

    public void Press(Key key, Modifiers modifiers = Modifiers.None, int frames = 1)
    {
        var p = Engine.Input.MousePosition;
        Inject(new InputEvent(InputEventKind.KeyDown, p, Key: key, Modifiers: modifiers));
        Inject(new InputEvent(InputEventKind.KeyUp, p, Key: key, Modifiers: modifiers));
        Frames(frames);
    }

    /// <summary>Types text as character events in one frame.</summary>
    public void Type(string text, int frames = 1)
    {
        var p = Engine.Input.MousePosition;
        foreach (char c in text) Inject(new InputEvent(InputEventKind.Char, p, Char: c));
        Frames(frames);
    }

    public void Wheel(float delta, int frames = 1)
    {
        Inject(new InputEvent(InputEventKind.Wheel, Engine.Input.MousePosition, Delta: new Vector2(0, delta)));
        Frames(frames);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (_ownedData != null && Directory.Exists(_ownedData))
        {
            try { Directory.Delete(_ownedData, true); }
            catch (IOException) { }
        }
    }
}

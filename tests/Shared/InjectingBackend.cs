/*
 * Wraps another backend and hands window, drawing and clipboard calls straight to it; only input
 * differs. Events given to Inject wait in a list until the next CollectInput, which delivers them
 * behind the inner backend's own events and empties the list. Disposing the wrapper disposes the
 * inner backend too.
 */
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.E2E.Shared;

/// <summary>The window backend with extra input events of a demo program's own (a hover, a wheel turn) mixed in.</summary>
internal sealed class InjectingBackend(IBackend inner) : IBackend
{
    private readonly List<InputEvent> _extra = new();

    public void Inject(InputEvent e) => _extra.Add(e);

    public bool IsHeadless => inner.IsHeadless;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public float Dpi => inner.Dpi;
    public (int Numerator, int Denominator) RefreshRate => inner.RefreshRate;
    public bool HasFocus => inner.HasFocus;
    public bool IsFullscreen => inner.IsFullscreen;
    public void ToggleFullscreen() => inner.ToggleFullscreen();
    public void SetWindowPosition(int x, int y) => inner.SetWindowPosition(x, y);
    public void SetTitle(string title) => inner.SetTitle(title);
    public bool ShouldClose => inner.ShouldClose;
    public void KeepOpen() => inner.KeepOpen();
    public int VsyncCount { get => inner.VsyncCount; set => inner.VsyncCount = value; }
    public int MsaaSamples => inner.MsaaSamples;
    public string Clipboard { get => inner.Clipboard; set => inner.Clipboard = value; }
    public Draw2D Draw => inner.Draw;
    public void WaitUntil(Func<double> clockSeconds, double seconds) => inner.WaitUntil(clockSeconds, seconds);
    public void BeginFrame(Color clear) => inner.BeginFrame(clear);
    public ImageRgba ReadScreen() => inner.ReadScreen();
    public void Present() => inner.Present();
    public void Dispose() => inner.Dispose();

    public void CollectInput(List<InputEvent> into)
    {
        // The real pointer of the virtual display must not undo the program's hover.
        var real = new List<InputEvent>();
        // The inner backend fills a list of its own, so the mouse filter below cannot touch events
        // the caller's list already held.
        inner.CollectInput(real);
        into.AddRange(real.Where(e => !e.IsMouse));
        // Injected events skip the filter, so mouse events among them do arrive.
        into.AddRange(_extra);
        // Without this a single wheel turn would be repeated at every later collection.
        _extra.Clear();
    }
}

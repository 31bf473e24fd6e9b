/*
 * Gives the engine a backend of fixed size with no window: input comes from a list filled by
 * Inject, and drawing ends in a counter. Draw2D still does its own work before it reaches the
 * overrides in CountingDraw.
 */
using Orvantis.Engine.Backend;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Bench;

/// <summary>
/// A backend whose drawing does all the CPU work of the window's (glyph lookups, quads, clips) but
/// sends nothing anywhere, so a benchmark measures the UI and not a recorder.
/// </summary>
internal sealed class NullBackend(int width, int height) : IBackend
{
    private readonly List<InputEvent> _pending = new();
    private readonly CountingDraw _draw = new();

    /// <summary>
    /// A running total: BeginFrame resets the base drawing state but not this count, so a per-frame
    /// figure is the difference between two readings.
    /// </summary>
    public long Quads => _draw.Quads;

    public void Inject(InputEvent e) => _pending.Add(e);

    public bool IsHeadless => true;
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public float Dpi => 0;
    public (int Numerator, int Denominator) RefreshRate => (60, 1);
    public bool HasFocus => true;
    public bool IsFullscreen => false;
    public void ToggleFullscreen() { }
    public void SetWindowPosition(int x, int y) { }
    public void SetTitle(string title) { }
    public bool ShouldClose => false;
    public int VsyncCount { get; set; }
    public int MsaaSamples => 0;
    public string Clipboard { get; set; } = "";
    public Draw2D Draw => _draw;

    public void CollectInput(List<InputEvent> into)
    {
        // Handed over in the order injected, then cleared so that an event is delivered only once.
        into.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>
    /// Returns at once without asking the clock, so frames are not paced.
    /// </summary>
    public void WaitUntil(Func<double> clockSeconds, double seconds) { }
    public void BeginFrame(Color clear) => _draw.Reset();
    public ImageRgba ReadScreen() => new(width, height);
    public void Present() { }
    public void Dispose() { }

    private sealed class CountingDraw : Draw2D
    {
        public long Quads;
        public override void Quad(Texture? texture, in Vertex2D a, in Vertex2D b, in Vertex2D c, in Vertex2D d) => Quads++;
        /// <summary>
        /// Counts one per call, however many vertices come in.
        /// </summary>
        public override void Triangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices) => Quads++;
        protected override void ApplyClip(Rect? screenRect) { }
    }
}

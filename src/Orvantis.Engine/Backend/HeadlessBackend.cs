using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Backend;

public enum DrawKind { Quad, Triangles, Text }

/// <summary>
/// One thing drawn in a headless frame: its screen bounds, tint (the first vertex's), texture, (for
/// text) the text, and (for quads and triangles) every vertex's position in drawing order.
/// </summary>
public readonly record struct DrawRecord(DrawKind Kind, Rect Bounds, Color Color, string? Texture, string? Text = null, float Size = 0, Rect? Clip = null, Vector2[]? Points = null);

/// <summary>
/// A backend without a window: a fixed screen size, input injected by tests, and a record of what
/// each frame drew instead of pixels.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly List<InputEvent> _pending = new();
    private readonly RecordingDraw2D _draw = new();
    private readonly HeadlessSceneRenderer _scene = new();

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; }
    public (int Numerator, int Denominator) RefreshRate { get; set; } = (60, 1);
    public bool HasFocus { get; set; } = true;
    public bool IsFullscreen { get; private set; }
    public (int X, int Y) WindowPosition { get; private set; }
    public string Title { get; private set; } = "";
    public bool ShouldClose { get; set; }
    public void KeepOpen() => ShouldClose = false;
    public int VsyncCount { get; set; }
    public int MsaaSamples => 0;
    public string Clipboard { get; set; } = "";
    public int FramesPresented { get; private set; }

    /// <summary>Frames that were not drawn and showed the last one again.</summary>
    public int FramesPresentedAgain { get; private set; }

    private float _renderScale = 1;

    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = RenderScales.Clamp(value);
    }

    /// <summary>How many quads, triangle lists and texts of the last frame were drawn before the overlay began.</summary>
    public int SceneDrawCount { get; private set; }

    /// <summary>What the last finished frame drew, in order.</summary>
    public IReadOnlyList<DrawRecord> Drawn => _draw.Last;

    /// <summary>Texts drawn in the last frame.</summary>
    public IEnumerable<string> Texts => _draw.Last.Where(r => r.Kind == DrawKind.Text).Select(r => r.Text!);

    public Draw2D Draw => _draw;

    public ISceneRenderer Scene => _scene;

    /// <summary>What the scene drew in the last finished frame, in draw order, with screen bounds.</summary>
    public IReadOnlyList<SceneDrawRecord> SceneDrawn => _scene.Last;

    public void Inject(InputEvent e) => _pending.Add(e);

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    public void SetWindowPosition(int x, int y) => WindowPosition = (x, y);

    public void SetTitle(string title) => Title = title;

    public void CollectInput(List<InputEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    public void WaitUntil(Func<double> clockSeconds, double seconds) { }

    public void BeginFrame(Color clear) => _draw.Begin();

    public void BeginOverlay() => _draw.MarkOverlay();

    public void PresentAgain() => FramesPresentedAgain++;

    public ImageRgba ReadScreen()
    {
        // No pixels headless: a flat picture of the right size so capture code runs the same way.
        var img = new ImageRgba(ScreenWidth, ScreenHeight);
        for (int i = 3; i < img.Pixels.Length; i += 4) img.Pixels[i] = 255;
        return img;
    }

    public void Present()
    {
        SceneDrawCount = _draw.SceneCount;
        _draw.Finish();
        _scene.Finish();
        FramesPresented++;
    }

    public void Dispose() { }

    private sealed class RecordingDraw2D : Draw2D
    {
        private List<DrawRecord> _current = new();
        // Vertex arrays of the frame being recorded and of the last one, reused by position in the
        // frame: a frame that draws what the last but one drew makes no garbage.
        private List<Vector2[]> _points = new(), _lastPoints = new();
        private int _pointsUsed;

        public List<DrawRecord> Last { get; private set; } = new();

        public int SceneCount { get; private set; } = -1;

        public void Begin()
        {
            _current.Clear();
            _pointsUsed = 0;
            SceneCount = -1;
            Reset();
        }

        private Vector2[] Points(int n)
        {
            if (_pointsUsed < _points.Count && _points[_pointsUsed].Length == n) return _points[_pointsUsed++];
            var p = new Vector2[n];
            if (_pointsUsed < _points.Count) _points[_pointsUsed] = p;
            else _points.Add(p);
            _pointsUsed++;
            return p;
        }

        public void MarkOverlay()
        {
            if (SceneCount < 0) SceneCount = _current.Count;
        }

        public void Finish()
        {
            (Last, _current) = (_current, Last);
            (_lastPoints, _points) = (_points, _lastPoints);
        }

        public override void Quad(Texture? texture, in Vertex2D a, in Vertex2D b, in Vertex2D c, in Vertex2D d)
        {
            var p = Points(4);
            (p[0], p[1], p[2], p[3]) = (a.Position, b.Position, c.Position, d.Position);
            _current.Add(new DrawRecord(DrawKind.Quad, Bounds(p), a.Color, texture?.Name, Clip: Clip, Points: p));
        }

        public override void Triangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices)
        {
            if (vertices.Length == 0) return;
            var p = Points(vertices.Length);
            for (int i = 0; i < vertices.Length; i++) p[i] = vertices[i].Position;
            _current.Add(new DrawRecord(DrawKind.Triangles, Bounds(p), vertices[0].Color, texture?.Name, Clip: Clip, Points: p));
        }

        public override void Text(FontFace font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
        {
            var m = font.Measure(text, size);
            var bounds = TransformRect(new Rect(position.X, position.Y, m.X, m.Y));
            _current.Add(new DrawRecord(DrawKind.Text, bounds, color, font.Name, Kept(text), size, Clip));
            // No glyph pictures are recorded, but the icons and boxes of missing characters are.
            Substitutes(font, text, position, size, color);
        }

        // The texts a frame draws are mostly those of the last one: each is kept once, so that a
        // recorded frame makes no garbage and the client's own allocations can be counted.
        private readonly HashSet<string> _texts = new(StringComparer.Ordinal);

        private string Kept(ReadOnlySpan<char> text)
        {
            var lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
            if (lookup.TryGetValue(text, out string? kept)) return kept;
            if (_texts.Count >= 4096) _texts.Clear();
            kept = text.ToString();
            _texts.Add(kept);
            return kept;
        }

        protected override void ApplyClip(Rect? screenRect) { }

        private static Rect Bounds(ReadOnlySpan<Vector2> p)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in p)
            {
                x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
                x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
            }
            return Media.Rect.FromMinMax(x0, y0, x1, y1);
        }
    }
}

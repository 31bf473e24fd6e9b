using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the scene, as glyph quads from a font atlas, facing along the object's −z. Its size is
/// that of a <see cref="FontSize"/>-pixel font whose pixel is <see cref="CharacterSize"/> / 10 world
/// units, so a size-64 font at character size 0.13 stands 0.83 units per line. The anchor says which
/// point of the text block sits at the object's origin. The glyphs come from an atlas rasterised at
/// the size the text is drawn on screen: a big atlas squeezed into a few pixels loses whole strokes.
/// </summary>
public sealed class SceneText : Renderer
{
    private readonly List<(Vector2 Min, Vector2 Max, Rect Uv)> _glyphs = new();
    private string _text = "";
    private FontFace? _font;
    private int _fontSize = 13;
    private float _characterSize = 1;
    private float _lineSpacing = 1;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private TextAlignment _alignment = TextAlignment.Left;
    private FontFace? _laidOutWith;
    // The atlas size the glyphs are taken from: the drawn size of the last pass, 0 before the first.
    private int _rasterPx;
    private Texture? _atlas;
    private bool _dirty = true;
    private Vector2 _blockMin, _blockMax;

    /// <summary>The font used when a text has none (the client sets its bundled font here at start-up).</summary>
    public static FontFace? DefaultFont { get; set; }

    public string Text { get => _text; set { if (_text != (value ?? "")) { _text = value ?? ""; _dirty = true; } } }
    public FontFace? Font { get => _font; set { _font = value; _dirty = true; } }
    public int FontSize { get => _fontSize; set { _fontSize = Math.Clamp(value, 1, FontFace.MaxAtlasSize); _dirty = true; } }
    public float CharacterSize { get => _characterSize; set { _characterSize = value; _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }
    public TextAnchor Anchor { get => _anchor; set { _anchor = value; _dirty = true; } }
    public TextAlignment Alignment { get => _alignment; set { _alignment = value; _dirty = true; } }
    public Color Color { get; set; } = Color.White;

    public override RendererKind Kind => RendererKind.Text;

    public override Bounds WorldBounds
    {
        get
        {
            Layout();
            return Bounds.FromMinMax(new Vector3(_blockMin, 0), new Vector3(_blockMax, 0)).Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>The text block's corners in the object's space (after layout).</summary>
    public (Vector2 Min, Vector2 Max) LocalBlock
    {
        get
        {
            Layout();
            return (_blockMin, _blockMax);
        }
    }

    protected override Material DefaultMaterial => DefaultMaterials.Text;

    internal override bool HasContent
    {
        get
        {
            Layout();
            return _glyphs.Count > 0;
        }
    }

    internal override Texture? MainTexture
    {
        get
        {
            Layout();
            return _atlas;
        }
    }

    internal override Color DrawColor => Color;

    /// <summary>The atlas size the glyphs are taken from now (the font size until the text is first drawn).</summary>
    public int RasterSize => _rasterPx > 0 ? _rasterPx : _fontSize;

    internal override void Prepare(ScenePass pass)
    {
        int px = DrawnSize(pass);
        if (px == _rasterPx) return;
        _rasterPx = px;
        _dirty = true;
    }

    /// <summary>The font size in picture pixels as this pass draws it, the longer of a line's width and height on screen.</summary>
    private int DrawnSize(ScenePass pass)
    {
        var m = Transform.LocalToWorld;
        float size = _fontSize * _characterSize / 10f;
        var origin = pass.ToScreen(Vector3.Transform(Vector3.Zero, m));
        float across = Vector2.Distance(origin, pass.ToScreen(Vector3.Transform(new Vector3(size, 0, 0), m)));
        float up = Vector2.Distance(origin, pass.ToScreen(Vector3.Transform(new Vector3(0, size, 0), m)));
        float px = MathF.Max(across, up) * pass.PictureScale;
        return float.IsFinite(px) ? Math.Clamp((int)MathF.Round(px), 1, FontFace.MaxAtlasSize) : _fontSize;
    }

    internal override void Emit(DrawListBuilder b, ScenePass pass, ref SceneDrawItem item)
    {
        Layout();
        var m = Transform.LocalToWorld;
        var n = -Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        if (float.IsNaN(n.X)) n = -Vector3.UnitZ;
        foreach (var (min, max, uv) in _glyphs)
        {
            b.Quad(
                Vector3.Transform(new Vector3(min.X, min.Y, 0), m), Vector3.Transform(new Vector3(min.X, max.Y, 0), m),
                Vector3.Transform(new Vector3(max.X, max.Y, 0), m), Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
                new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y),
                Color, n);
        }
    }

    private void Layout()
    {
        var font = _font ?? DefaultFont;
        if (!_dirty && font == _laidOutWith) return;
        _dirty = false;
        _laidOutWith = font;
        _glyphs.Clear();
        _blockMin = _blockMax = Vector2.Zero;
        _atlas = null;
        if (font == null || _text.Length == 0) return;
        var atlas = font.AtSize(RasterSize);
        _atlas = atlas.Texture;
        // Atlas pixels are scaled to the pixels of a FontSize font, so the size in the world stays.
        float unit = _characterSize / 10f * _fontSize / atlas.Size;
        float lineH = atlas.LineHeight * _lineSpacing;
        float iw = 1f / atlas.Texture.Width, ih = 1f / atlas.Texture.Height;

        // First the widths of the lines, for the alignment and the anchor.
        var widths = new List<float>();
        float w = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            int cp = FontFace.NextCodepoint(_text, ref i);
            if (cp == '\n') { widths.Add(w); w = 0; continue; }
            w += atlas.Get(cp).Advance;
        }
        widths.Add(w);
        float blockW = widths.Max();
        float blockH = widths.Count * lineH;
        int col = (int)_anchor % 3, row = (int)_anchor / 3;
        float left = col switch { 0 => 0, 1 => -blockW / 2, _ => -blockW };
        float top = row switch { 0 => 0, 1 => blockH / 2, _ => blockH };

        int line = 0;
        float x = LineStart(widths[0], blockW);
        float y = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            int cp = FontFace.NextCodepoint(_text, ref i);
            if (cp == '\n')
            {
                line++;
                x = LineStart(widths[line], blockW);
                y += lineH;
                continue;
            }
            var g = atlas.Get(cp);
            if (g.Source.Width > 0 && cp != ' ')
            {
                // Atlas pixels count down from the line's top; the scene counts up.
                float gx = left + (x + g.OffsetX);
                float gy = top * 1 - (y + g.OffsetY);
                var min = new Vector2(gx, gy - g.Source.Height) * unit;
                var max = new Vector2(gx + g.Source.Width, gy) * unit;
                var uv = new Rect(g.Source.X * iw, 1f - (g.Source.Y + g.Source.Height) * ih, g.Source.Width * iw, g.Source.Height * ih);
                _glyphs.Add((min, max, uv));
            }
            x += g.Advance;
        }
        _blockMin = new Vector2(left, top - blockH) * unit;
        _blockMax = new Vector2(left + blockW, top) * unit;
    }

    private float LineStart(float lineWidth, float blockWidth) => _alignment switch
    {
        TextAlignment.Center => (blockWidth - lineWidth) / 2,
        TextAlignment.Right => blockWidth - lineWidth,
        _ => 0,
    };
}

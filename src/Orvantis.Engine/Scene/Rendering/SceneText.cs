using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the scene, as glyph quads from a font atlas, facing along the object's −z. The atlas is
/// rasterised at <see cref="FontSize"/> pixels; one atlas pixel is <see cref="CharacterSize"/> / 10
/// world units, so a size-64 font at character size 0.13 stands 0.83 units per line. The anchor
/// says which point of the text block sits at the object's origin.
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
        var atlas = font.AtSize(_fontSize);
        _atlas = atlas.Texture;
        float unit = _characterSize / 10f;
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

using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Backend;

/// <summary>A vertex of 2D drawing: screen position (pixels, top-left origin), texture coordinate (v up) and tint.</summary>
public record struct Vertex2D(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// 2D drawing in screen pixels, origin top left, in call order. Texture coordinates follow the
/// textures' convention: v = 0 is the picture's bottom row. <see cref="Transform"/> applies to
/// every position (the GUI scales through it).
/// </summary>
public abstract class Draw2D
{
    private readonly Stack<Rect> _clips = new();

    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>The clip in screen pixels, or null when drawing is unclipped.</summary>
    public Rect? Clip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>A textured quad with corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    public abstract void Quad(Texture? texture, in Vertex2D topLeft, in Vertex2D topRight, in Vertex2D bottomRight, in Vertex2D bottomLeft);

    /// <summary>Triangles, three vertices each, at the positions given (<see cref="Transform"/> is not applied).</summary>
    public abstract void Triangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices);

    private Vertex2D[] _transformed = [];

    /// <summary>Triangles, three vertices each, their positions through <see cref="Transform"/> like every other drawing.</summary>
    public void Mesh(Texture? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        if (Transform.IsIdentity)
        {
            Triangles(texture, vertices);
            return;
        }
        if (_transformed.Length < vertices.Length) _transformed = new Vertex2D[Math.Max(vertices.Length, _transformed.Length * 2)];
        for (int i = 0; i < vertices.Length; i++) _transformed[i] = vertices[i] with { Position = P(vertices[i].Position) };
        Triangles(texture, _transformed.AsSpan(0, vertices.Length));
    }

    /// <summary>Restricts drawing to a rectangle (given in transformed space) intersected with the current clip.</summary>
    public void PushClip(Rect rect)
    {
        var screen = TransformRect(rect);
        if (_clips.Count > 0) screen = screen.Intersect(_clips.Peek());
        _clips.Push(screen);
        ApplyClip(screen);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip(_clips.Count > 0 ? _clips.Peek() : null);
    }

    /// <summary>Forgets transform and clips; the host calls it at the start of every frame.</summary>
    public virtual void Reset()
    {
        Transform = Matrix3x2.Identity;
        if (_clips.Count > 0)
        {
            _clips.Clear();
            ApplyClip(null);
        }
    }

    protected abstract void ApplyClip(Rect? screenRect);

    /// <summary>A picture (or part of it, <paramref name="uv"/> with v up) stretched over a rectangle.</summary>
    public void Texture(Texture? texture, Rect dst, Rect uv, Color tint)
    {
        float u0 = uv.X, u1 = uv.X + uv.Width, v0 = uv.Y, v1 = uv.Y + uv.Height;
        Quad(texture,
            new Vertex2D(P(dst.X, dst.Y), new Vector2(u0, v1), tint),
            new Vertex2D(P(dst.XMax, dst.Y), new Vector2(u1, v1), tint),
            new Vertex2D(P(dst.XMax, dst.YMax), new Vector2(u1, v0), tint),
            new Vertex2D(P(dst.X, dst.YMax), new Vector2(u0, v0), tint));
    }

    public void Texture(Texture? texture, Rect dst, Color tint) => Texture(texture, dst, new Rect(0, 0, 1, 1), tint);

    public void Rect(Rect dst, Color color) => Texture(null, dst, new Rect(0, 0, 1, 1), color);

    /// <summary>A straight line of the given width in pixels.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0) return;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        Quad(null,
            new Vertex2D(P(a + n), Vector2.Zero, color), new Vertex2D(P(b + n), Vector2.Zero, color),
            new Vertex2D(P(b - n), Vector2.Zero, color), new Vertex2D(P(a - n), Vector2.Zero, color));
    }

    /// <summary>One line (or several, split at '\n') of text with its top-left corner at <paramref name="position"/>.</summary>
    public virtual void Text(FontFace font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) =>
        Glyphs(font, text, position, size, color, pictures: true);

    /// <summary>Draws only the characters the face lacks (their icons or boxes), where <see cref="Text"/> would.</summary>
    protected void Substitutes(FontFace font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) =>
        Glyphs(font, text, position, size, color, pictures: false);

    private void Glyphs(FontFace font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool pictures)
    {
        var atlas = font.AtSize(size);
        float scale = FontFace.Scale(atlas, size);
        float iw = 1f / atlas.Texture.Width, ih = 1f / atlas.Texture.Height;
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = FontFace.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += atlas.LineHeight * scale;
                continue;
            }
            var g = atlas.Get(cp);
            if (g.Codepoint < 0) Substitute(cp, x, y, size, atlas.LineHeight * scale, color);
            else if (pictures && g.Source.Width > 0 && cp != ' ')
            {
                var dst = new Rect(MathF.Round(x + g.OffsetX * scale), MathF.Round(y + g.OffsetY * scale), g.Source.Width * scale, g.Source.Height * scale);
                // Atlas rows are stored bottom first: a source rectangle measured from the top maps to v from the bottom.
                var uv = new Rect(g.Source.X * iw, 1f - (g.Source.Y + g.Source.Height) * ih, g.Source.Width * iw, g.Source.Height * ih);
                Texture(atlas.Texture, dst, uv, color);
            }
            x += g.Advance * scale;
        }
    }

    /// <summary>A missing character: its drawn icon, else an empty box, centred on the line in the character's room.</summary>
    private void Substitute(int cp, float x, float top, float size, float lineHeight, Color color)
    {
        float side = MathF.Round(size * DrawnGlyphs.Side);
        float left = MathF.Round(x + (size * DrawnGlyphs.Advance - side) / 2);
        float y = MathF.Round(top + (lineHeight - side) / 2);
        if (DrawnGlyphs.TryGet(cp, out var icon))
        {
            Texture(icon, new Rect(left, y, side, side), color);
            return;
        }
        // The box is a little narrower than the icons, as font placeholders are.
        float w = MathF.Round(side * 0.7f), edge = MathF.Max(1, MathF.Round(size / 14));
        left += MathF.Round((side - w) / 2);
        Rect(new Rect(left, y, w, edge), color);
        Rect(new Rect(left, y + side - edge, w, edge), color);
        Rect(new Rect(left, y + edge, edge, side - 2 * edge), color);
        Rect(new Rect(left + w - edge, y + edge, edge, side - 2 * edge), color);
    }

    protected Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), Transform);

    protected Vector2 P(Vector2 p) => Vector2.Transform(p, Transform);

    protected Rect TransformRect(Rect r)
    {
        var a = P(r.X, r.Y);
        var b = P(r.XMax, r.YMax);
        return Media.Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

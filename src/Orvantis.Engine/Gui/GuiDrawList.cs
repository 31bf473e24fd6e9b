/*
 * Records triangles, images and text runs as commands in call order and replays them into a
 * Draw2D. The adding methods drop what is transparent or outside its clip, so Emit does no culling
 * of its own. Triangle commands hold ranges of the shared vertex list, which is why Clear empties
 * both lists together. Emit leaves the commands in place, so they stay until Clear is called.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// What one window (or the code outside windows) drew in a repaint, in screen pixels with its clip,
/// kept until the pass ends so windows can be sent to the backend in z-order. Lines and triangles
/// are kept as screen triangles in one vertex list; neighbours with the same clip share a command.
/// </summary>
internal sealed class GuiDrawList
{
    private enum Kind : byte { Image, Text, Triangles }

    /// <summary>
    /// Which fields count depends on Kind: Start and Length are characters of Text for text,
    /// vertices of _vertices for triangles, and unused for an image.
    /// </summary>
    private struct Command
    {
        public Kind Kind;
        public Texture? Texture;
        public FontFace? Font;
        public string? Text;
        public int Start, Length;
        public float Size;
        public Rect Dst;
        public Rect Uv;
        public Color Color;
        public Rect Clip;
    }

    private readonly List<Command> _items = new();
    private readonly List<Vertex2D> _vertices = new();

    public int Count => _items.Count;

    public void Clear()
    {
        _items.Clear();
        _vertices.Clear();
    }

    /// <summary>A triangle in screen pixels.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color, Rect clip)
    {
        if (color.A <= 0) return;
        float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // The box is widened to at least one pixel so that a flat one still has an area to test: x
        // from 10 to 10 becomes 10 to 11.
        if (!Rect.FromMinMax(x0, y0, MathF.Max(x1, x0 + 1), MathF.Max(y1, y0 + 1)).Overlaps(clip)) return;
        var items = CollectionsMarshal.AsSpan(_items);
        // Only the last command may grow; joining an earlier one would change what is drawn over
        // what.
        if (items.Length == 0 || items[^1].Kind != Kind.Triangles || items[^1].Clip != clip)
        {
            _items.Add(new Command { Kind = Kind.Triangles, Start = _vertices.Count, Clip = clip });
            // Add may move the list to a new array, so the span is taken again to reach the new
            // command.
            items = CollectionsMarshal.AsSpan(_items);
        }
        items[^1].Length += 3;
        _vertices.Add(new Vertex2D(a, Vector2.Zero, color));
        _vertices.Add(new Vertex2D(b, Vector2.Zero, color));
        _vertices.Add(new Vertex2D(c, Vector2.Zero, color));
    }

    public void Image(Texture? texture, Rect dst, Rect uv, Color color, Rect clip)
    {
        if (color.A <= 0 || !dst.Overlaps(clip)) return;
        _items.Add(new Command { Kind = Kind.Image, Texture = texture, Dst = dst, Uv = uv, Color = color, Clip = clip });
    }

    /// <summary>
    /// The bounds serve only the clip test; the text is placed by position, kept in Dst with no
    /// size.
    /// </summary>
    public void Text(FontFace font, string text, int start, int length, Vector2 position, float size, Color color, Rect clip, Rect bounds)
    {
        if (length <= 0 || color.A <= 0 || !bounds.Overlaps(clip)) return;
        _items.Add(new Command
        {
            Kind = Kind.Text, Font = font, Text = text, Start = start, Length = length, Size = size,
            Dst = new Rect(position.X, position.Y, 0, 0), Color = color, Clip = clip,
        });
    }

    public void Emit(Draw2D draw)
    {
        bool clipped = false;
        Rect current = default;
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(_items))
        {
            // Clips A, A, B give push A, pop, push B and the final pop, so one clip of this list
            // is in force at a time.
            if (!clipped || c.Clip != current)
            {
                if (clipped) draw.PopClip();
                draw.PushClip(c.Clip);
                current = c.Clip;
                clipped = true;
            }
            if (c.Kind == Kind.Image) draw.Texture(c.Texture, c.Dst, c.Uv, c.Color);
            else if (c.Kind == Kind.Triangles) draw.Mesh(null, CollectionsMarshal.AsSpan(_vertices).Slice(c.Start, c.Length));
            else draw.Text(c.Font!, c.Text.AsSpan(c.Start, c.Length), c.Dst.Position, c.Size, c.Color);
        }
        if (clipped) draw.PopClip();
    }
}

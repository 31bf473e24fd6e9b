using System.Numerics;
using System.Runtime.InteropServices;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>
/// What one window (or the code outside windows) drew in a repaint, in screen pixels with its clip,
/// kept until the pass ends so windows can be sent to the backend in z-order.
/// </summary>
internal sealed class GuiDrawList
{
    private enum Kind : byte { Image, Text }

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

    public int Count => _items.Count;

    public void Clear() => _items.Clear();

    public void Image(Texture? texture, Rect dst, Rect uv, Color color, Rect clip)
    {
        if (color.A <= 0 || !dst.Overlaps(clip)) return;
        _items.Add(new Command { Kind = Kind.Image, Texture = texture, Dst = dst, Uv = uv, Color = color, Clip = clip });
    }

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
            if (!clipped || c.Clip != current)
            {
                if (clipped) draw.PopClip();
                draw.PushClip(c.Clip);
                current = c.Clip;
                clipped = true;
            }
            if (c.Kind == Kind.Image) draw.Texture(c.Texture, c.Dst, c.Uv, c.Color);
            else draw.Text(c.Font!, c.Text.AsSpan(c.Start, c.Length), c.Dst.Position, c.Size, c.Color);
        }
        if (clipped) draw.PopClip();
    }
}

using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

public sealed partial class GuiContext
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);

    /// <summary>The current clip in screen pixels, cut to the screen.</summary>
    private Rect ScreenClip
    {
        get
        {
            var screen = new Rect(0, 0, _host.Backend.ScreenWidth, _host.Backend.ScreenHeight);
            return _screenClip.Width >= 1e6f ? screen : _screenClip.Intersect(screen);
        }
    }

    /// <summary>Whether this pass draws (only the repaint does).</summary>
    internal bool Painting => _passType == GuiEventType.Repaint;

    /// <summary>The colour a tint becomes under the GUI colour and the enabled switch.</summary>
    internal Color Tint(Color c)
    {
        var t = c * Color;
        return Enabled ? t : t with { A = t.A * 0.5f };
    }

    internal void DrawImage(Texture? texture, Rect local, Rect uv, Color color, Rect? extraClip = null)
    {
        if (!Painting) return;
        var clip = ScreenClip;
        if (extraClip is { } x) clip = clip.Intersect(ToScreen(x));
        _currentList.Image(texture, ToScreen(local), uv, color, clip);
    }

    internal void DrawImage(Texture? texture, Rect local, Color color) => DrawImage(texture, local, FullUv, color);

    /// <summary>
    /// A straight line between two points (GUI units, like a control's rectangle) in its own colour,
    /// <paramref name="pixels"/> wide on screen whatever the GUI's scale. Drawn in order with the
    /// pictures and texts of the pass, inside the current clip.
    /// </summary>
    public void DrawLine(Vector2 a, Vector2 b, Color color, float pixels = 1)
    {
        if (!Painting) return;
        var p = GuiToScreen(a);
        var q = GuiToScreen(b);
        var d = q - p;
        float len = d.Length();
        if (len <= 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * (MathF.Max(pixels, 0.1f) / 2);
        var clip = ScreenClip;
        _currentList.Triangle(p + n, q + n, q - n, color, clip);
        _currentList.Triangle(p + n, q - n, p - n, color, clip);
    }

    /// <summary>A filled triangle (GUI units) in its own colour, in order with the rest of the pass.</summary>
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (!Painting) return;
        _currentList.Triangle(GuiToScreen(a), GuiToScreen(b), GuiToScreen(c), color, ScreenClip);
    }

    /// <summary>A picture stretched over a rectangle with its border kept at its own size (nine-slice).</summary>
    internal void DrawNineSlice(Texture texture, Rect local, GuiOffsets border, Color color)
    {
        if (!Painting) return;
        if (border.Horizontal == 0 && border.Vertical == 0)
        {
            DrawImage(texture, local, FullUv, color);
            return;
        }
        float tw = texture.Width, th = texture.Height;
        // A rectangle smaller than the borders squeezes them in proportion.
        float sx = border.Horizontal > 0 ? MathF.Min(1, local.Width / border.Horizontal) : 1;
        float sy = border.Vertical > 0 ? MathF.Min(1, local.Height / border.Vertical) : 1;
        float l = border.Left * sx, r = border.Right * sx, t = border.Top * sy, b = border.Bottom * sy;
        Span<float> xs = [local.X, local.X + l, local.XMax - r, local.XMax];
        Span<float> ys = [local.Y, local.Y + t, local.YMax - b, local.YMax];
        Span<float> us = [0, border.Left / tw, 1 - border.Right / tw, 1];
        // v counts up from the picture's bottom row: the top slice is the highest band.
        Span<float> vs = [1, 1 - border.Top / th, border.Bottom / th, 0];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
            if (w <= 0 || h <= 0) continue;
            var uv = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
            DrawImage(texture, new Rect(xs[col], ys[row], w, h), uv, color);
        }
    }

    /// <summary>A run of one line of text at a local position, its size in GUI units.</summary>
    internal void DrawTextRun(FontFace font, string text, int start, int length, Vector2 local, float size, float width, Color color, Rect? extraClip)
    {
        if (!Painting || length <= 0) return;
        var clip = ScreenClip;
        if (extraClip is { } x) clip = clip.Intersect(ToScreen(x));
        var at = GuiToScreen(local);
        float px = size * _scale;
        var bounds = new Rect(at.X, at.Y, width * _scale + 1, font.LineHeight(px));
        _currentList.Text(font, text, start, length, at, px, color, clip, bounds);
    }

    /// <summary>The font a style draws with: its own, else the skin's regular or bold one.</summary>
    internal FontFace FontOf(GuiStyle style) =>
        style.Font ?? (style.FontStyle == GuiFontStyle.Bold ? Skin.BoldFont : Skin.Font);

    internal float SizeOf(GuiStyle style) => style.FontSize > 0 ? style.FontSize : Skin.FontSize;

    /// <summary>Pixel size text is rasterised at for a GUI size: crisp at any scale.</summary>
    internal float PixelSize(float size) => size * _scale;

    /// <summary>
    /// Draws a picture tinted by the GUI colour. <paramref name="fit"/> keeps its proportions inside
    /// the rectangle, centred; otherwise it is stretched over it.
    /// </summary>
    public void DrawTexture(Rect local, Texture? texture, bool fit = false)
    {
        if (!Painting || texture == null) return;
        var dst = local;
        if (fit && texture.Height > 0 && local.Height > 0)
        {
            float aspect = (float)texture.Width / texture.Height;
            if (local.Width / local.Height > aspect)
            {
                float w = local.Height * aspect;
                dst = new Rect(local.X + (local.Width - w) / 2, local.Y, w, local.Height);
            }
            else
            {
                float h = local.Width / aspect;
                dst = new Rect(local.X, local.Y + (local.Height - h) / 2, local.Width, h);
            }
        }
        DrawImage(texture, dst, FullUv, Tint(Color.White));
    }

    /// <summary>Part of a picture (<paramref name="uv"/> with v up from its bottom row) over a rectangle, tinted by the GUI colour.</summary>
    public void DrawTextureWithTexCoords(Rect local, Texture? texture, Rect uv)
    {
        if (!Painting || texture == null) return;
        DrawImage(texture, local, uv, Tint(Color.White));
    }
}

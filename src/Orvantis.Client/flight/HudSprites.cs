using System.Globalization;
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Arcs, rings and discs painted at run time at device pixels, so the HUD stays crisp on any
// screen; the racks, the fighter rows and the social and planet windows share the one cache.
public partial class Клиент
{
    public static readonly Color HUD_GOLD = new(1, 0.84f, 0.31f, 1);

    /// <summary>Painted arcs by radius|thickness|from|to; kept until the program ends.</summary>
    public readonly Dictionary<string, Sprite> hudSprites = new(StringComparer.Ordinal);

    /// <summary>
    /// One white arc band of radius r and thickness t pixels from one angle to another, degrees
    /// clockwise from three o'clock as displayed, its edges smoothed over one pixel.
    /// </summary>
    public static Texture ДугаТекс(float radiusPx, float thickPx, float fromDeg, float toDeg)
    {
        float h = thickPx / 2;
        int w = (int)MathF.Ceiling(2 * (h + radiusPx + 2));
        var tex = new Texture(w, w, "arc") { Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp };
        byte[] px = tex.Pixels;
        float half = w / 2f;
        const float RAD = MathF.PI / 180;
        for (int t = 0; t < w; t++)
        {
            float y = t + 0.5f - half;
            // Rows are stored bottom first; t counts from the top as the picture shows.
            int row = (w - 1 - t) * w * 4;
            for (int j = 0; j < w; j++)
            {
                float x = j + 0.5f - half;
                float a = MathF.Atan2(y, x) / RAD;
                while (a < fromDeg) a += 360;
                float d = MathF.Sqrt(x * x + y * y);
                float g = a <= toDeg ? -MathF.Min(a - fromDeg, toDeg - a) : MathF.Min(a - toDeg, fromDeg + 360 - a);
                float q = MathF.Abs(d - radiusPx) - h;
                float s = MathF.Max(q, g * RAD * d);
                float c = Math.Clamp(0.5f - s, 0, 1);
                int o = row + j * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(int)(c * 255);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The key of an arc in the cache: its four numbers as the invariant culture writes them.</summary>
    public static string HudArcKey(float radius, float thick, float from, float to)
    {
        var inv = CultureInfo.InvariantCulture;
        return radius.ToString(inv) + "|" + thick.ToString(inv) + "|" + from.ToString(inv) + "|" + to.ToString(inv);
    }

    /// <summary>An arc of radius and thickness in units, painted once and cached; (r, t, −180, 180) is a ring.</summary>
    public Sprite HudArc(float radius, float thick, float from, float to)
    {
        string key = HudArcKey(radius, thick, from, to);
        if (hudSprites.TryGetValue(key, out var made)) return made;
        float dp = UiDp();
        var sprite = new Sprite(ДугаТекс(radius * dp, thick * dp, from, to), null, new Vector2(0.5f, 0.5f), dp, "arc " + key);
        hudSprites[key] = sprite;
        return sprite;
    }

    /// <summary>A filled disc of radius r: the ring whose band reaches the centre.</summary>
    public Sprite HudDisc(float r) => HudArc(r / 2, r, -180, 180);

    /// <summary>A side × side picture of the sprite in the colour; not a pointer target.</summary>
    public Image HudImage(UiElement parent, string name, Sprite sprite, Color colour, float side)
    {
        var e = new UiElement(name, parent) { SizeDelta = new Vector2(side, side) };
        var img = e.AddComponent<Image>();
        img.Texture = sprite.Texture;
        img.Color = colour;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A 270° gauge ring: a radial fill from the bottom, clockwise, the picture turned 45° clockwise,
    /// so a full gauge (0.75) runs from half past seven over the top to half past four.
    /// </summary>
    public Image HudArcFill(UiElement parent, float radius, float thick, Color colour)
    {
        var img = HudImage(parent, "arc", HudArc(radius, thick, -180, 180), colour, (thick / 2 + radius + 2) * 2);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Bottom;
        img.FillClockwise = true;
        img.FillAmount = 0.75f;
        img.Element.Rotation = -45;
        return img;
    }

    /// <summary>A gold frame 3 units around the rectangle, created hidden; its colour is set by <see cref="HudFrameColour"/>.</summary>
    public Image HudFrame(UiElement rect)
    {
        var e = new UiElement("glow", rect);
        e.Stretch(-3, -3, -3, -3);
        var img = e.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 0);
        img.RaycastTarget = false;
        var frame = e.AddComponent<HudFrameEdges>();
        frame.Make(HUD_GOLD);
        e.SetActive(false);
        return img;
    }

    /// <summary>Tints a frame made by <see cref="HudFrame"/>.</summary>
    public static void HudFrameColour(Image glow, Color colour) => glow.Element.GetComponent<HudFrameEdges>()?.Tint(colour);

    /// <summary>A fill of the colour growing from the left edge of under; zero wide until set.</summary>
    public static Image HudBar(UiElement under, Color colour)
    {
        var e = new UiElement("fill", under)
        {
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 0.5f),
            SizeDelta = Vector2.Zero,
            AnchoredPosition = Vector2.Zero,
        };
        var img = e.AddComponent<Image>();
        img.Color = colour;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The fill covers that share of its parent's width, clamped to 0..1.</summary>
    public static void HudBarSet(Image fill, float share)
    {
        share = float.IsNaN(share) ? 0 : Math.Clamp(share, 0, 1);
        var e = fill.Element;
        if (e.AnchorMax.X != share) e.AnchorMax = new Vector2(share, 1);
    }
}

/// <summary>The four 3-unit edges of a HUD frame, tinted together.</summary>
public sealed class HudFrameEdges : UiComponent
{
    public const float EDGE = 3;

    public readonly Image[] edges = new Image[4];
    public Color colour;

    public void Make(Color tint)
    {
        for (int i = 0; i < 4; i++)
        {
            var e = new UiElement("edge", Element);
            // Bottom, top, left, right: each hugs one side of the frame.
            (e.AnchorMin, e.AnchorMax) = i switch
            {
                0 => (new Vector2(0, 0), new Vector2(1, 0)),
                1 => (new Vector2(0, 1), new Vector2(1, 1)),
                2 => (new Vector2(0, 0), new Vector2(0, 1)),
                _ => (new Vector2(1, 0), new Vector2(1, 1)),
            };
            e.Pivot = i switch { 0 => new Vector2(0.5f, 0), 1 => new Vector2(0.5f, 1), 2 => new Vector2(0, 0.5f), _ => new Vector2(1, 0.5f) };
            e.SizeDelta = i < 2 ? new Vector2(0, EDGE) : new Vector2(EDGE, 0);
            e.AnchoredPosition = Vector2.Zero;
            var img = e.AddComponent<Image>();
            img.RaycastTarget = false;
            edges[i] = img;
        }
        Tint(tint);
    }

    public void Tint(Color c)
    {
        colour = c;
        foreach (var e in edges)
            if (e != null && e.Color != c) e.Color = c;
    }
}

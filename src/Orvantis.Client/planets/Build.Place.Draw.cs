using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Ui;
using TextAnchor = Orvantis.Engine.Ui.TextAnchor;

namespace Orvantis.Client;

// What placing draws: the zone's grid over the ground, the round mark and reach ring, the tip over the mark
// and the banner at the top.
public partial class Клиент
{
    /// <summary>The longest grid side drawn; a zone beyond it counts as one without a grid.</summary>
    public const int BUILD_GRID_MAX = 4096;
    public const float BUILD_BANNER_S = 5;

    public static readonly Color BUILD_OK = Rgb(126, 255, 150, 0.13f);
    public static readonly Color BUILD_NO = Rgb(255, 82, 82, 0.15f);
    public static readonly Color BUILD_OK_MARK = Rgb(125, 255, 154, 1);
    public static readonly Color BUILD_NO_MARK = Rgb(255, 82, 82, 1);
    public static readonly Color BUILD_REACH = Rgb(126, 187, 255, 0.45f);

    private static Color Rgb(int r, int g, int b, float a) => new(r / 255f, g / 255f, b / 255f, a);

    public SceneObject? buildGrid, buildMark, buildReach;
    public Sprite? buildDisc, buildRing;
    /// <summary>The grid's world centre, y negated like every scene position.</summary>
    public Д2 buildGridAt;
    public UiElement? buildBanner;
    /// <summary>Game time after which the banner hides; 0 keeps it.</summary>
    public double buildBannerUntil;
    public Text? buildTip;

    /// <summary>A zone's grid as the code reads it; <see cref="Drawable"/> false for a zone with no usable grid.</summary>
    public sealed record BuildCells(string[] Codes, int Width, double Step, double X0, double Y0)
    {
        public bool Drawable => Codes.Length >= 1 && Width >= 1 && Step > 0;

        public static BuildCells Of(JsonObject? zone)
        {
            double step = BuildStep(zone), width = Dbl(zone?["width"], 0);
            var codes = new List<string>();
            if (zone?["codes"] is JsonArray rows)
                foreach (var r in rows) codes.Add(r is JsonValue v && v.TryGetValue(out string? s) ? s : "");
            // A side beyond what a texture holds (or not a number at all) cannot be drawn, so it has no grid.
            bool fits = width >= 1 && width <= BUILD_GRID_MAX && codes.Count <= BUILD_GRID_MAX && double.IsFinite(step);
            return fits
                ? new BuildCells([.. codes], (int)width, step, Dbl(zone?["x0"], 0), Dbl(zone?["y0"], 0))
                : new BuildCells([], 0, 0, 0, 0);
        }
    }

    private JsonObject? _cellsOf;
    private BuildCells _cells = BuildCells.Of(null);

    /// <summary>The accepted zone's grid, read again only when the zone changes.</summary>
    public BuildCells BuildZoneCells
    {
        get
        {
            if (!ReferenceEquals(_cellsOf, buildZone)) (_cellsOf, _cells) = (buildZone, BuildCells.Of(buildZone));
            return _cells;
        }
    }

    public static double BuildStep(JsonObject? zone) => Dbl(zone?["step"], 1);

    /// <summary>The cell code at a world position: 0 free, 5 outside the zone or the grid, anything else blocked.</summary>
    public int BuildCode(double x, double y)
    {
        var g = BuildZoneCells;
        if (!g.Drawable) return BUILD_OUTSIDE;
        double i = Math.Round((x - g.X0) / g.Step, MidpointRounding.ToEven);
        double j = Math.Round((y - g.Y0) / g.Step, MidpointRounding.ToEven);
        if (!(i >= 0 && i < g.Width && j >= 0 && j < g.Codes.Length)) return BUILD_OUTSIDE;
        string row = g.Codes[(int)j];
        return (int)i < row.Length ? row[(int)i] - '0' : BUILD_OUTSIDE;
    }

    /// <summary>The grid's texels, bottom row first: row 0 of the codes is the picture's top, "5" and missing cells clear.</summary>
    public static byte[] BuildGridPixels(BuildCells g)
    {
        int w = g.Width, h = g.Codes.Length;
        var px = new byte[w * h * 4];
        Span<byte> ok = [Byte(BUILD_OK.R), Byte(BUILD_OK.G), Byte(BUILD_OK.B), Byte(BUILD_OK.A)];
        Span<byte> no = [Byte(BUILD_NO.R), Byte(BUILD_NO.G), Byte(BUILD_NO.B), Byte(BUILD_NO.A)];
        for (int r = 0; r < h; r++)
        {
            string row = g.Codes[r];
            int line = (h - 1 - r) * w * 4;
            for (int i = 0; i < w && i < row.Length; i++)
            {
                if (row[i] == '5') continue;
                (row[i] == '0' ? ok : no).CopyTo(px.AsSpan(line + i * 4, 4));
            }
        }
        return px;
    }

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);

    /// <summary>Lays the accepted zone over the ground; a zone with no usable grid hides it.</summary>
    public void BuildGridDraw()
    {
        var g = BuildZoneCells;
        if (!g.Drawable)
        {
            if (SceneObject.Alive(buildGrid)) buildGrid!.SetActive(false);
            return;
        }
        int w = g.Width, h = g.Codes.Length;
        var texture = new Texture(w, h, "стройка: зона") { Filter = FilterMode.Point, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp };
        texture.SetPixels(BuildGridPixels(g));
        texture.Apply();
        var old = SceneObject.Alive(buildGrid) ? buildGrid!.Get<SpriteRenderer>()?.Sprite : null;
        var r = BuildSprite(ref buildGrid, "стройка: зона", new Sprite(texture, null, new Vector2(0.5f, 0.5f), 1, "стройка: зона"));
        old?.Texture.Destroy();
        float s = (float)g.Step;
        r.Transform.LocalScale = new Vector3(s, s, s);
        buildGridAt = new Д2(g.X0 + (w - 1) * 0.5 * g.Step, -(g.Y0 + (h - 1) * 0.5 * g.Step));
        r.Transform.LocalPosition = Экран(buildGridAt.x, buildGridAt.y, BUILD_LAYER_Z);
        r.Object.SetActive(true);
    }

    /// <summary>The round white picture one unit across: a filled disc with a rim (the mark), or the rim alone (the ring).</summary>
    public static Sprite BuildCircle(bool disc)
    {
        const int n = 256;
        var texture = new Texture(n, n, disc ? "стройка: диск" : "стройка: кольцо") { Filter = FilterMode.Bilinear };
        texture.SetPixels(BuildCirclePixels(disc));
        texture.Apply();
        return new Sprite(texture, null, new Vector2(0.5f, 0.5f), n, texture.Name);
    }

    public static byte[] BuildCirclePixels(bool disc)
    {
        const int n = 256;
        float a = disc ? 3 : 1.5f;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - 127.5f) * (x - 127.5f) + (y - 127.5f) * (y - 127.5f));
                float ring = Math.Clamp(1 - MathF.Abs(d - (126 - a)) / a, 0, 1);
                float fill = disc && d < 126 ? 0.18f : 0;
                int at = (x + y * n) * 4;
                px[at] = px[at + 1] = px[at + 2] = 255;
                px[at + 3] = (byte)(int)(255 * MathF.Max(ring, fill));
            }
        return px;
    }

    /// <summary>The object of that name showing the sprite, made on first need.</summary>
    public SpriteRenderer BuildSprite(ref SceneObject? holder, string name, Sprite sprite)
    {
        if (!SceneObject.Alive(holder)) holder = сцена.Create(name);
        var r = holder!.Get<SpriteRenderer>() ?? holder.Add<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>The tip over a scene point, in the colour given, kept on the screen by the space camera.</summary>
    public void BuildTipShow(string text, Color colour, Vector3 point)
    {
        UiInit();
        if (buildTip == null || !UiElement.Exists(buildTip.Element))
        {
            buildTip = UiText(uiCanvas!, "", 13, FontStyle.Bold);
            buildTip.Alignment = TextAnchor.LowerCenter;
            buildTip.SupportRichText = false;
            var e = buildTip.Element;
            e.Name = "build tip";
            e.AnchorMin = e.AnchorMax = Vector2.Zero;
            e.Pivot = new Vector2(0.5f, 0);
            e.SizeDelta = new Vector2(320, 40);
        }
        buildTip.Value = text;
        buildTip.Color = colour;
        var screen = камера.WorldToScreenPoint(point);
        float dp = UiDp();
        // The screen point counts y down from the top; the tip stands on the lower-left corner, y up.
        buildTip.Element.AnchoredPosition = new Vector2(screen.X / dp, (Host.Backend.ScreenHeight - screen.Y + 8) / dp);
        buildTip.Element.SetActive(true);
    }

    /// <summary>The banner under the top strip: the text, and on a phone while placing the two buttons.</summary>
    public void BuildBannerShow(string text, bool placing)
    {
        UiInit();
        if (buildBanner == null || !UiElement.Exists(buildBanner))
        {
            var b = buildBanner = new UiElement("build banner", uiCanvas!)
            {
                Layer = UI_LAYER_NOTICES,
                AnchorMin = new Vector2(0.5f, 1),
                AnchorMax = new Vector2(0.5f, 1),
                Pivot = new Vector2(0.5f, 1),
                AnchoredPosition = new Vector2(0, -110),
            };
            b.AddComponent<Image>().Color = UI_PANEL;
            var g = b.AddComponent<VerticalLayoutGroup>();
            g.Padding = new RectOffset(10, 10, 8, 8);
            g.Spacing = 6;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
            b.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        var banner = buildBanner;
        banner.SizeDelta = new Vector2(MathF.Min(560, Host.Backend.ScreenWidth / UiDp() - 24), 0);
        UiClear(banner);
        var label = UiLabel(banner, UiEscape(text), false, 13);
        label.Alignment = TextAnchor.MiddleCenter;
        if (placing && Phone)
        {
            var row = UiRow(banner);
            UiButton(row, "поставить здесь", () => Host.StartStep(BuildPlaceHere, "стройка: поставить"));
            UiButton(row, "отмена", () => BuildPlaceCancel(false));
        }
        banner.SetActive(true);
        banner.SetAsLastSibling();
        buildBannerUntil = placing ? 0 : Host.Time.Time + BUILD_BANNER_S;
    }

    public void BuildBannerHide()
    {
        if (buildBanner != null && UiElement.Exists(buildBanner)) buildBanner.SetActive(false);
    }
}

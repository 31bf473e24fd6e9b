using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.UiDemo;

/// <summary>
/// The second demo screen: part-filled images of each kind, a turned and scaled bar, a faded
/// group, a grid of coloured cells, a vertex-coloured mesh, a best-fit label and texts holding
/// characters the font lacks (four with drawn icons, one without).
/// </summary>
internal sealed class ExtrasCanvas
{
    public static readonly Color Back = new(0.04f, 0.07f, 0.12f);
    public static readonly Color Fill = new(1f, 0.6f, 0.1f);
    public static readonly Color Bar = new(0.2f, 0.9f, 0.4f);
    public static readonly Color[] Cells = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(0, 1, 1), new(1, 0, 1)];

    public readonly Dictionary<string, UiElement> Parts = new();

    public ExtrasCanvas(Canvas canvas)
    {
        var back = new UiElement("back", canvas);
        back.Stretch();
        back.AddComponent<Image>().Color = Back;

        Filled(back, "radial top cw quarter", 40, 40, FillMethod.Radial360, FillOrigin.Top, true, 0.25f);
        Filled(back, "radial bottom ccw half", 180, 40, FillMethod.Radial360, FillOrigin.Bottom, false, 0.5f);
        Filled(back, "vertical bottom", 320, 40, FillMethod.Vertical, FillOrigin.Bottom, true, 0.3f);
        Filled(back, "vertical top", 460, 40, FillMethod.Vertical, FillOrigin.Top, true, 0.6f);

        // A picture red on its left, blue on its right, filled half from the top clockwise: the blue half shows.
        var halves = new Texture(64, 64, "halves");
        for (int i = 0; i < 64 * 64; i++)
        {
            bool right = i % 64 >= 32;
            halves.Pixels[i * 4] = right ? (byte)0 : (byte)255;
            halves.Pixels[i * 4 + 2] = right ? (byte)255 : (byte)0;
            halves.Pixels[i * 4 + 3] = 255;
        }
        halves.Apply();
        Filled(back, "textured half", 960, 40, FillMethod.Radial360, FillOrigin.Top, true, 0.5f);
        var textured = Parts["textured half"].GetComponent<Image>()!;
        textured.Texture = halves;
        textured.Color = new Color(1, 1, 1);
        // The same picture whole, drawn right after the fill's triangles.
        Box(back, "textured whole", 960, 160, 100, 60, new Color(1, 1, 1)).GetComponent<Image>()!.Texture = halves;

        // A bar 160 × 20 stood up on its pivot and drawn half as long: it reaches up, not sideways.
        var bar = Box(back, "turned", 700, 80, 160, 20, Bar);
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.AnchoredPosition += new Vector2(80, -10);
        bar.Rotation = 90;
        bar.Scale = new Vector2(0.5f, 1);

        var faded = Box(back, "faded", 40, 220, 200, 100, new Color(1, 1, 1));
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Box(faded, "faded child", 50, 25, 100, 50, new Color(1, 0, 0));

        var grid = Box(back, "grid", 300, 220, 250, 10, new Color(0, 0, 0, 0));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(70, 40);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < Cells.Length; i++) Parts["cell " + i] = Box(grid, "cell " + i, 0, 0, 1, 1, Cells[i]);

        var mesh = Box(back, "mesh", 620, 220, 180, 120, new Color(0, 0, 0, 0));
        mesh.RemoveComponent(mesh.GetComponent<Image>()!);
        mesh.AddComponent<Triangle>();

        // Thirty thousand slivers: more vertices than one batch of the window's 2D drawing holds.
        var big = Box(back, "big mesh", 700, 400, 400, 60, new Color(0, 0, 0, 0));
        big.RemoveComponent(big.GetComponent<Image>()!);
        big.AddComponent<Slivers>();

        var fit = Box(back, "best fit", 40, 400, 150, 24, new Color(0, 0, 0, 0));
        fit.RemoveComponent(fit.GetComponent<Image>()!);
        var t = fit.AddComponent<Text>();
        t.Value = "Перехватчики дальнего боя";
        t.FontSize = 24;
        t.BestFit = true;
        t.MinFontSize = 6;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.Color = new Color(1, 1, 1);

        DrawnGlyphs.Set("⛔", Icon(64, (x, y, r) => Ring(r) || (MathF.Abs(y) < 0.12f && MathF.Abs(x) < 0.55f)));
        DrawnGlyphs.Set("⦿", Icon(64, (_, _, r) => Ring(r) || r < 0.25f));
        DrawnGlyphs.Set("＋", Icon(64, (x, y, _) => (MathF.Abs(x) < 0.1f && MathF.Abs(y) < 0.8f) || (MathF.Abs(y) < 0.1f && MathF.Abs(x) < 0.8f)));
        DrawnGlyphs.Set("ⓘ", Icon(64, (x, y, r) => Ring(r) || (MathF.Abs(x) < 0.1f && y > -0.5f && y < 0.2f) || (x * x + (y - 0.45f) * (y - 0.45f) < 0.015f)));
        string[] glyphs = ["⛔", "⦿", "＋", "ⓘ", "🚀"];
        for (int i = 0; i < glyphs.Length; i++) Parts["glyph " + i] = Glyph(back, glyphs[i], 300 + i * 60, 400);
    }

    private static bool Ring(float r) => r > 0.78f && r < 0.95f;

    /// <summary>A white icon on clear, from a test of points in −1..1 (y up).</summary>
    private static Texture Icon(int px, Func<float, float, float, bool> inked)
    {
        var tex = new Texture(px, px, "icon");
        for (int row = 0; row < px; row++)
        for (int col = 0; col < px; col++)
        {
            float x = (col + 0.5f) / px * 2 - 1, y = (row + 0.5f) / px * 2 - 1;
            int o = (row * px + col) * 4;
            tex.Pixels[o] = tex.Pixels[o + 1] = tex.Pixels[o + 2] = 255;
            tex.Pixels[o + 3] = inked(x, y, MathF.Sqrt(x * x + y * y)) ? (byte)255 : (byte)0;
        }
        tex.Apply();
        return tex;
    }

    private UiElement Glyph(UiElement parent, string glyph, float x, float y)
    {
        var e = Box(parent, "glyph " + glyph, x, y, 40, 40, new Color(0, 0, 0, 0));
        e.RemoveComponent(e.GetComponent<Image>()!);
        var t = e.AddComponent<Text>();
        t.Value = glyph;
        t.FontSize = 36;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = new Color(1, 1, 1);
        return e;
    }

    private void Filled(UiElement parent, string name, float x, float y, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        var img = Box(parent, name, x, y, 100, 100, Fill).GetComponent<Image>()!;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
    }

    private UiElement Box(UiElement parent, string name, float x, float y, float w, float h, Color color)
    {
        var e = new UiElement(name, parent)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y), SizeDelta = new Vector2(w, h),
        };
        e.AddComponent<Image>().Color = color;
        Parts[name] = e;
        return e;
    }

    /// <summary>15,000 strips of two triangles across the rectangle: green in the left half, magenta in the right.</summary>
    private sealed class Slivers : MeshGraphic
    {
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            var r = Element.Rect;
            const int strips = 15000;
            for (int i = 0; i < strips; i++)
            {
                var c = i < strips / 2 ? new Color(0, 1, 0) : new Color(1, 0, 1);
                float x0 = r.X + r.Width * i / strips, x1 = r.X + r.Width * (i + 1) / strips;
                int a = mesh.AddVertex(new Vector2(x0, r.Y), c), b = mesh.AddVertex(new Vector2(x1, r.Y), c);
                int d = mesh.AddVertex(new Vector2(x1, r.YMax), c), e = mesh.AddVertex(new Vector2(x0, r.YMax), c);
                mesh.AddTriangle(a, b, d);
                mesh.AddTriangle(a, d, e);
            }
        }
    }

    /// <summary>A triangle over the rectangle: red at the top left, green at the top right, blue at the bottom middle.</summary>
    private sealed class Triangle : MeshGraphic
    {
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            var r = Element.Rect;
            int a = mesh.AddVertex(new Vector2(r.X, r.YMax), new Color(1, 0, 0));
            int b = mesh.AddVertex(new Vector2(r.XMax, r.YMax), new Color(0, 1, 0));
            int c = mesh.AddVertex(new Vector2(r.X + r.Width / 2, r.Y), new Color(0, 0, 1));
            mesh.AddTriangle(a, b, c);
        }
    }
}

using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The small pictures the client paints itself (a star dot, a ring, a white square, the beam
// ribbon, the unit quad) and the three additive materials made from them. Each is made once and
// shared by every object that shows it.
public partial class Клиент
{
    /// <summary>Point glows, bookmark rings, markers, ripples and circle flashes; no texture of its own.</summary>
    public Material матАддитив = null!;

    /// <summary>Exhaust, sparks and blasts, on the soft disc.</summary>
    public Material матЧастиц = null!;

    /// <summary>Beams and traces, on the ribbon.</summary>
    public Material матЛуча = null!;

    private static Sprite? _мягкийСпр, _точкаСпр, _кольцоСпр, _белыйСпр;
    private static Mesh? _прямоугольник;

    /// <summary>The three shared materials; made at start-up before the font, the backdrop and the markers.</summary>
    public void Материалы()
    {
        string shader = ШейдерАддитива();
        матАддитив = new Material(shader, "матАддитив");
        матЧастиц = new Material(shader, "матЧастиц") { MainTexture = МягкийКругТекс() };
        матЛуча = new Material(shader, "матЛуча") { MainTexture = ЛенточнаяТекс() };
    }

    /// <summary>The packaged additive material's program, else the built-in additive one, else the plain sprite one.</summary>
    private static string ШейдерАддитива()
    {
        if (SceneShaders.Find("Аддитив") != null) return "Аддитив";
        if (SceneShaders.Find(BuiltinShaders.Additive) != null) return BuiltinShaders.Additive;
        return BuiltinShaders.Sprite;
    }

    /// <summary>The soft disc as a sprite one unit across.</summary>
    public static Sprite МягкийКруг() => Живой(_мягкийСпр) ?? (_мягкийСпр = Sprite.UnitWide(МягкийКругТекс(), "мягкий круг"));

    /// <summary>A star dot: 16 × 16, alpha falling linearly to the edge.</summary>
    public static Sprite ТочкаСпрайт() => Живой(_точкаСпр) ?? (_точкаСпр = Sprite.UnitWide(
        Нарисовать(16, 16, "точка", static (j, i) => Math.Clamp(1 - Даль(j, i, 8) / 8, 0, 1)), "точка"));

    /// <summary>A thin ring at 0.88 of the radius: 96 × 96.</summary>
    public static Sprite Кольцо() => Живой(_кольцоСпр) ?? (_кольцоСпр = Sprite.UnitWide(
        Нарисовать(96, 96, "кольцо", static (j, i) => Math.Clamp(1 - MathF.Abs(Даль(j, i, 48) / 48 - 0.88f) / 0.09f, 0, 1)), "кольцо"));

    /// <summary>A white square: 4 × 4.</summary>
    public static Sprite Белый() => Живой(_белыйСпр) ?? (_белыйСпр = Sprite.UnitWide(Нарисовать(4, 4, "белый", static (_, _) => 1), "белый"));

    /// <summary>The beam ribbon: 1 wide, 16 high, bright along the middle and fading to both edges.</summary>
    public static Texture ЛенточнаяТекс()
    {
        var t = Нарисовать(1, 16, "лента", static (_, i) =>
        {
            float q = Math.Clamp(1 - MathF.Abs(i - 7.5f) / 7.5f, 0, 1);
            return q * q;
        });
        t.WrapU = t.WrapV = WrapMode.Clamp;
        return t;
    }

    /// <summary>The unit quad: corners ±0.5, uv 0..1; the planet globes are drawn on it.</summary>
    public static Mesh Прямоугольник()
    {
        if (_прямоугольник != null) return _прямоугольник;
        var m = new Mesh("прямоугольник");
        m.SetVertices([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)]);
        m.SetUv(0, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        m.RecalculateBounds();
        return _прямоугольник = m;
    }

    private static Sprite? Живой(Sprite? s) => s is { Texture.IsAlive: true } ? s : null;

    private static float Даль(int j, int i, float c) => MathF.Sqrt((j - c) * (j - c) + (i - c) * (i - c));

    /// <summary>A white texture without mipmaps whose alpha at (column j, row i) the function gives.</summary>
    private static Texture Нарисовать(int w, int h, string name, Func<int, int, float> alpha)
    {
        var t = new Texture(w, h, name);
        var px = t.Pixels;
        for (int i = 0; i < h; i++)
        for (int j = 0; j < w; j++)
        {
            int o = (i * w + j) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)MathF.Round(alpha(j, i) * 255);
        }
        t.Apply();
        return t;
    }
}

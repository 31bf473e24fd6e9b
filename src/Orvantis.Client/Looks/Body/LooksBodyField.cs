using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.Engine.Ui;
using static Orvantis.Looks.LooksCanvas;

namespace Orvantis.Looks;

/// <summary>
/// The pilot's body with its implant sockets, painted on the vector canvas into a texture shown on
/// the element's raw image. The still layer (glow, silhouette, lines, spine) depends only on the
/// pixel size and the light and is painted once for all figures; the live layer (routes, chain,
/// leaders, nodes) is painted over a copy of it at every show.
/// </summary>
public sealed partial class LooksBodyField : UiComponent
{
    public const float FieldW = 380, FieldH = 425, U = 4.2f, OX = 190, OY = 8;
    public const string LEFT = "слева";

    public RawImage? image;
    public Texture? tex;
    public LooksCanvas? canvas;
    public BodyLook? shown;
    public (int w, int h) size;

    /// <summary>The one cached still layer, shared by all figures, and the size and light it was painted for.</summary>
    public static byte[]? still;
    public static string? stillKey;

    /// <summary>Remembers the look and paints it; below two pixels it waits for the element to grow.</summary>
    public void Show(BodyLook look)
    {
        shown = look;
        var (w, h) = Pixels;
        if (w < 2 || h < 2) return;
        string key = w + "x" + h + ":" + (look.light is { } l ? string.Join(",", l) : "");
        if (tex == null || (w, h) != size)
        {
            canvas = null;
            size = (w, h);
            tex?.Destroy();
            tex = new Texture(w, h, "body field", mipmaps: false)
            {
                Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp,
            };
        }
        float scale = w / FieldW;
        if (still == null || stillKey != key)
        {
            canvas = new LooksCanvas(w, h, Ground);
            DrawStill(canvas, scale, look);
            still = canvas.Keep();
            stillKey = key;
        }
        else
        {
            canvas ??= new LooksCanvas(w, h, Ground);
            canvas.Back(still);
        }
        DrawLive(canvas, scale, look);
        canvas.Into(tex);

        image = Element.GetComponent<RawImage>() ?? Element.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Texture = tex;
        image.Color = Color.White;
    }

    /// <summary>The texture size: the element's width in screen pixels, the height in the field's proportion.</summary>
    public (int w, int h) Pixels
    {
        get
        {
            float factor = Element.Canvas?.ScaleFactor ?? 1;
            int w = (int)MathF.Round(Element.RectSize.X * factor, MidpointRounding.ToEven);
            return (w, (int)MathF.Round(w * FieldH / FieldW, MidpointRounding.ToEven));
        }
    }

    public override void LateLayout()
    {
        if (shown != null && IsActiveAndEnabled && Pixels != size) Show(shown);
    }

    public override void OnDestroy()
    {
        tex?.Destroy();
        tex = null;
    }

    // ---- school lights

    private static Dictionary<string, float[]>? lights;

    /// <summary>Where "LooksSchools" is read from: the application's packaged resources.</summary>
    public static PackagedResources Resources { get; set; } = new();

    /// <summary>A copy of a school's light, or null for none or an unknown school.</summary>
    public static float[]? Light(string? code)
    {
        if (lights == null)
        {
            lights = new Dictionary<string, float[]>(StringComparer.Ordinal);
            string? text = Resources.TryReadText("LooksSchools");
            if (text != null)
                try
                {
                    foreach (var s in JsonSerializer.Deserialize<Schools>(text)?.schools ?? [])
                        if (s.light is { Length: >= 3 } l) lights[s.code] = l;
                }
                catch (JsonException e) { Log.Warn("свет школ не читается: " + e.Message); }
        }
        return code != null && lights.TryGetValue(code, out var light) ? (float[])light.Clone() : null;
    }

    // ---- colours

    public static readonly Color[] Gems = [Color.FromBytes(255, 248, 214, 255), Color.FromBytes(255, 206, 110, 255), Color.FromBytes(150, 170, 196, 255)];
    public static readonly float[][] GEMS = [[255, 248, 214], [255, 206, 110], [150, 170, 196]];
    public static readonly Rgba Ground = new(10, 18, 32, 1);
    public static readonly Dictionary<string, float[]> LIT = new(StringComparer.Ordinal)
    {
        ["sel"] = [235, 245, 255], ["ok"] = [105, 240, 174], ["bad"] = [255, 82, 82],
    };
    public static readonly float[] GOLD = [255, 213, 79], WHITE = [255, 255, 255];
    public static readonly HashSet<string> BACK = ["затылок", "позвоночник"];
    public static readonly HashSet<string> HANDS = ["правая_кисть", "левая_кисть"];
    public static readonly HashSet<string> SHINS = ["правая_голень", "левая_голень"];
    private static readonly float[] Blue = [110, 200, 255];

    public static Rgba rgba(float[] light, float alpha) => new(MathF.Truncate(light[0]), MathF.Truncate(light[1]), MathF.Truncate(light[2]), alpha);

    public static float[] mixc(float[] a, float[] b, float k) => [a[0] + (b[0] - a[0]) * k, a[1] + (b[1] - a[1]) * k, a[2] + (b[2] - a[2]) * k];

    // ---- the two layers at a drawing scale

    public static void DrawStill(LooksCanvas c, float scale, BodyLook look) => Scaled(c, scale, () => Still(c, look.light));

    public static void DrawLive(LooksCanvas c, float scale, BodyLook look) => Scaled(c, scale, () => Live(c, look));

    private static void Scaled(LooksCanvas c, float scale, Action paint)
    {
        c.Save();
        c.Scale(scale, scale);
        c.BlurScale = scale * 0.5f;
        paint();
        c.Restore();
    }
}

using System.Collections.Concurrent;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

/// <summary>
/// The painted 64 × 64 icons of the HUD tile menu: a few distance-field shapes per icon name,
/// painted white with a one-pixel soft edge and kept for the rest of the run.
/// </summary>
public static partial class Иконки
{
    /// <summary>The icon's side in pixels.</summary>
    public const int Н = 64;

    /// <summary>Painted icons by name; never emptied.</summary>
    public static readonly ConcurrentDictionary<string, Texture> кэш = new();

    /// <summary>
    /// A canvas of shapes: each shape gives the signed distance in pixels from a point (origin
    /// top-left, y down) to its ink, negative inside. Angles are degrees from +x towards +y.
    /// </summary>
    public sealed class Холст
    {
        public readonly List<Func<float, float, float>> формы = new();

        /// <summary>A straight stroke of width тол.</summary>
        public void Отрезок(float x1, float y1, float x2, float y2, float тол)
        {
            float h = тол / 2f;
            формы.Add((x, y) => ДоОтрезка(x, y, x1, y1, x2, y2) - h);
        }

        /// <summary>A circle outline of radius р and width тол.</summary>
        public void Кольцо(float cx, float cy, float р, float тол)
        {
            float h = тол / 2f;
            формы.Add((x, y) => MathF.Abs(Dist(x, y, cx, cy) - р) - h);
        }

        /// <summary>A filled disc.</summary>
        public void Круг(float cx, float cy, float р) => формы.Add((x, y) => Dist(x, y, cx, cy) - р);

        /// <summary>An arc of radius р from angle от to до (degrees, до above от), stroke width тол, round ends.</summary>
        public void Дуга(float cx, float cy, float р, float от, float до, float тол)
        {
            float h = тол / 2f;
            float a0 = от * MathF.PI / 180f, a1 = до * MathF.PI / 180f;
            float ax = cx + р * MathF.Cos(a0), ay = cy + р * MathF.Sin(a0);
            float bx = cx + р * MathF.Cos(a1), by = cy + р * MathF.Sin(a1);
            формы.Add((x, y) =>
            {
                float angle = MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI;
                while (angle < от) angle += 360f;
                float d = angle <= до
                    ? MathF.Abs(Dist(x, y, cx, cy) - р)
                    : MathF.Min(Dist(x, y, ax, ay), Dist(x, y, bx, by));
                return d - h;
            });
        }

        /// <summary>A polyline through к = x0, y0, x1, y1, …, closed back to its first point when замкнуть.</summary>
        public void Ломаная(bool замкнуть, float тол, params float[] к)
        {
            float h = тол / 2f;
            int n = к.Length / 2;
            var pts = new float[(замкнуть && n >= 2 ? n + 1 : n) * 2];
            Array.Copy(к, pts, n * 2);
            if (pts.Length > n * 2)
            {
                pts[n * 2] = к[0];
                pts[n * 2 + 1] = к[1];
            }
            формы.Add((x, y) =>
            {
                if (pts.Length < 4) return float.MaxValue;
                float d = float.MaxValue;
                for (int k = 0; k + 3 < pts.Length; k += 2)
                    d = MathF.Min(d, ДоОтрезка(x, y, pts[k], pts[k + 1], pts[k + 2], pts[k + 3]));
                return d - h;
            });
        }
    }

    /// <summary>Distance from п to the segment а–б (а ≠ б).</summary>
    public static float ДоОтрезка(float пx, float пy, float аx, float аy, float бx, float бy)
    {
        float dx = бx - аx, dy = бy - аy;
        float t = Math.Clamp(((пx - аx) * dx + (пy - аy) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Dist(пx, пy, аx + t * dx, аy + t * dy);
    }

    private static float Dist(float x, float y, float cx, float cy)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>The painted icon for a name; an unknown or missing name gives a plain dot.</summary>
    public static Texture Взять(string? имя)
    {
        string key = имя ?? "";
        if (кэш.TryGetValue(key, out var t)) return t;
        t = Собрать(х => Рисунок(key, х));
        кэш[key] = t;
        return t;
    }

    /// <summary>Paints whatever дело puts on a new canvas; overlapping shapes merge.</summary>
    public static Texture Собрать(Action<Холст> дело)
    {
        var холст = new Холст();
        дело(холст);
        var texture = new Texture(Н, Н, "hud icon") { Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp };
        byte[] pixels = texture.Pixels;
        var shapes = холст.формы;
        for (int j = 0; j < Н; j++)
        {
            int row = (Н - 1 - j) * Н * 4;
            for (int i = 0; i < Н; i++)
            {
                float x = i + 0.5f, y = j + 0.5f, coverage = 0f;
                foreach (var shape in shapes)
                    coverage = MathF.Max(coverage, Math.Clamp(0.5f - shape(x, y), 0f, 1f));
                int o = row + i * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(int)(coverage * 255f);
            }
        }
        texture.Apply();
        return texture;
    }
}

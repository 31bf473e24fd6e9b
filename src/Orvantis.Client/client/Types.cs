namespace Orvantis.Client;

/// <summary>A world position in kilometres, y already negated for the screen.</summary>
public readonly record struct Д2(double x, double y)
{
    /// <summary>a + (b − a) × t for each coordinate; t is not clamped.</summary>
    public static Д2 Лерп(Д2 a, Д2 b, double t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public double ДоКм(Д2 o)
    {
        double dx = o.x - x, dy = o.y - y;
        return Math.Sqrt(dx * dx + dy * dy);
    }
}

// Scene origin and the small shared helpers: world positions are doubles, the scene is drawn
// relative to the smoothed own ship so single-precision scene coordinates stay small.
public partial class Клиент
{
    /// <summary>Beyond this the smoothed position snaps to the server's.</summary>
    public const double СКАЧОК_КМ = 30;

    /// <summary>How fast the smoothed position is pulled towards the server's, per second.</summary>
    public const float ПРАВКА_В_СЕК = 2.2f;

    public Д2 опора;
    public bool опораЕсть;

    /// <summary>Dead reckoning along the heading, then a pull towards the server's position.</summary>
    public static Д2 Шаг(Д2 from, Д2 to, float heading, float speed, float dt)
    {
        if (from.ДоКм(to) > СКАЧОК_КМ) return to;
        double d = speed * dt / 1000.0;
        var p = new Д2(from.x + Math.Cos(heading) * d, from.y - Math.Sin(heading) * d);
        return Д2.Лерп(p, to, Math.Min(1, dt * ПРАВКА_В_СЕК));
    }

    /// <summary>A world position (negated y) as a scene position relative to the origin.</summary>
    public System.Numerics.Vector3 Экран(double x, double y, float z) =>
        new((float)(x - опора.x), (float)(y - опора.y), z);

    /// <summary>32-bit FNV-1a over UTF-16 code units.</summary>
    public static uint Хэш(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }

    /// <summary>A stable number in [0, 1) for a key, for per-object variety.</summary>
    public static double Жребий(string text) => Хэш(text) % 100000 / 100000.0;
}

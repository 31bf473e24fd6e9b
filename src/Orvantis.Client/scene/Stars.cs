using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

/// <summary>One background star.</summary>
public sealed class Звезда
{
    public SceneObject т = null!;
    public SpriteRenderer р = null!;
    /// <summary>Home position in scene units, x in [−550, 550), y in [−340, 340).</summary>
    public double x, y;
    /// <summary>Parallax factor of its layer.</summary>
    public float к;
    /// <summary>Twinkle phase, radians.</summary>
    public float фаза;
    /// <summary>Base brightness.</summary>
    public float ярк;
}

// The star field: three parallax layers of twinkling dots that repeat seamlessly as the ship flies.
// Made once, the same at every start; each frame only moved and recoloured.
public partial class Клиент
{
    public const double ЗВ_Ш = 1100;
    public const double ЗВ_В = 680;
    public const int ЗВ_СЛОЁВ = 3;
    public const int ЗВ_В_СЛОЕ = 190;
    public const float ЗВ_ГЛУБИНА = 40;

    public readonly List<Звезда> звёзды = new();

    public void СделатьЗвёзды()
    {
        var field = сцена.Create("Звёзды");
        var rnd = new SeededRandom(7);
        var dot = ТочкаСпрайт();
        for (int a = 0; a < ЗВ_СЛОЁВ; a++)
        {
            for (int n = 0; n < ЗВ_В_СЛОЕ; n++)
            {
                double r1 = rnd.NextDouble(), r2 = rnd.NextDouble();
                var o = сцена.Create("з", field);
                var r = o.Add<SpriteRenderer>();
                r.Sprite = dot;
                r.SortingOrder = a - 90;
                float d = (float)(r2 * 0.07 * (a + 1) + 0.04);
                o.Transform.LocalScale = new Vector3(d, d, 1);
                double x = (rnd.NextDouble() - 0.5) * ЗВ_Ш;
                double y = (rnd.NextDouble() - 0.5) * ЗВ_В;
                звёзды.Add(new Звезда
                {
                    т = o, р = r, x = x, y = y,
                    к = a * 0.02f + 0.012f,
                    фаза = (float)(rnd.NextDouble() * 6.28),
                    ярк = (float)(r1 * 0.5 + 0.25),
                });
                // Until the first snapshot moves them, the stars stand where the field put them,
                // not all on one point at the origin.
                o.Transform.LocalPosition = new Vector3((float)x, (float)y, ЗВ_ГЛУБИНА);
                float b0 = (float)(r1 * 0.5 + 0.25);
                r.Color = new Color(b0, b0, MathF.Min(1.1f * b0, 1), 1);
            }
        }
    }

    /// <summary>Moves each star with its layer's parallax, wrapped into the field, and twinkles it.</summary>
    public void Звёзды()
    {
        var o = опораЕсть ? опора : default;
        double t = Host.Time.Time;
        foreach (var s in звёзды)
        {
            s.т.Transform.LocalPosition = new Vector3(
                (float)Обмот(s.x - o.x * s.к, ЗВ_Ш), (float)Обмот(s.y - o.y * s.к, ЗВ_В), ЗВ_ГЛУБИНА);
            float b = s.ярк * (float)(Math.Sin(2 * t + s.фаза) * 0.35 + 0.65);
            s.р.Color = new Color(b, b, MathF.Min(1.1f * b, 1), 1);
        }
    }

    /// <summary>Wraps a coordinate into [−п/2, п/2).</summary>
    public static double Обмот(double v, double п) => v - Math.Floor(v / п + 0.5) * п;
}

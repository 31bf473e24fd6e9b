/*
 * Draws a fighter's drones from the wing node of its snapshot entry. The public method finds the
 * ship and hands over to the private overload, which keeps a record per drone in the same
 * dictionary as the ships, steps it toward the reported position, then places, dresses and tints
 * its sprite. The keys it meets go into the caller's set.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// A fighter's wing drones: small sprites that follow the server's positions, kept clear of their
// ship's sprite; drones the server reports on top of the ship circle it.
public partial class Клиент
{
    public const int ДРОН_ПОРЯДОК = 9;
    public const float ДРОН_МАСШТАБ = 0.8f;
    /// <summary>Drones keep this far from their ship's centre, km.</summary>
    public const float ДРОН_ОТСТУП = 2.6f;

    public void РисоватьЗвено(JsonObject у, HashSet<string> живые)
    {
        if (у["wing"] is not JsonObject wing || wing["drones"] is not JsonArray) return;
        корабли.TryGetValue(Т(у["key"]), out var parent);
        РисоватьЗвено(wing, parent, живые);
    }

    /// <summary>The drones of a wing that has them, kept clear of their ship (which may be missing).</summary>
    private void РисоватьЗвено(JsonObject wing, ГоКорабль? parent, HashSet<string> живые)
    {
        if (wing["drones"] is not JsonArray drones) return;
        float dt = Host.Time.DeltaTime;
        float t = (float)Host.Time.Time;
        var ds = new Vector3(ДРОН_МАСШТАБ);
        for (int i = 0; i < drones.Count; i++)
        {
            if (drones[i] is not JsonObject d) continue;
            string key = Т(d, "key");
            if (key.Length == 0) continue;
            string store = КлючДрона(key);
            живые.Add(store);
            // A record whose scene object has died is replaced too, so the new one takes its
            // position afresh from the server.
            if (!корабли.TryGetValue(store, out var д) || !SceneObject.Alive(д.го))
            {
                var o = сцена.Create(store);
                var r = o.Add<SpriteRenderer>();
                r.SortingOrder = ДРОН_ПОРЯДОК;
                Спрайт(Т(wing, "спрайт"), r);
                д = new ГоКорабль { го = o, тело = r };
                корабли[store] = д;
            }
            д.цель = new Д2(Dbl(d, "x", 0), -Dbl(d, "y", 0));
            // On first sight the drone starts at its target; otherwise it would glide in from the
            // default position.
            if (!д.мирЕсть)
            {
                д.мир = д.цель;
                д.мирЕсть = true;
            }
            д.мир = Шаг(д.мир, д.цель, 0, 0, dt);
            var p = Экран(д.мир.x, д.мир.y, 0);
            if (parent != null && SceneObject.Alive(parent.го))
            {
                // The push below changes only the drawn point, never д.мир, so the next step
                // continues from the unpushed position.
                var q = parent.го.Transform.LocalPosition;
                float c = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
                if (c < ДРОН_ОТСТУП)
                {
                    if (c > 0.05f)
                    {
                        // Scales the offset out to the limit, keeping its direction: at distance
                        // 1.3, k is 2 and the offset doubles.
                        float k = ДРОН_ОТСТУП / c;
                        p = new Vector3(q.X + (p.X - q.X) * k, q.Y + (p.Y - q.Y) * k, q.Z);
                    }
                    else
                    {
                        // Too near the centre the offset gives no usable direction, so the angle
                        // comes from index and time: 2.1 radians between neighbours, one turn in
                        // about 10.5 seconds.
                        float a = 2.1f * i + 0.6f * t;
                        p = new Vector3(q.X + ДРОН_ОТСТУП * MathF.Cos(a), q.Y + ДРОН_ОТСТУП * MathF.Sin(a), q.Z);
                    }
                }
            }
            д.го.Transform.LocalPosition = p;
            if (д.го.Transform.LocalScale != ds) д.го.Transform.LocalScale = ds;
            string look = Вид(d, "look") == System.Text.Json.JsonValueKind.Object ? Т(((d["look"] as JsonObject)?["drone"] as JsonObject)?["name"]) : "";
            LooksDressDrone(д, look.Length > 0 ? look : Т(d, "name"));
            float share = (float)Dbl(d, "share", 1);
            // A missing share counts as 1 and stays white; at 0.25 the tint is reddish with alpha
            // 0.7.
            д.тело.Color = share < 0.5f ? new Color(1, 0.6f, 0.55f, 0.6f + 0.4f * share) : Color.White;
        }
    }
}

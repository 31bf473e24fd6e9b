using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// Over each locked object: corner brackets (gold and thicker for the target), a ring of dots while
// the lock is still being taken, and beside them a column of the own modules working on it, each
// with its cycle as a ring of dots. Drawn in every GUI pass, so nothing here makes garbage.
public partial class Клиент
{
    public const int LOCK_DOTS = 28, CYCLE_DOTS = 20;
    public const float BRACKET_MIN = 14, BRACKET_MAX = 90, ICON_PITCH = 26;

    public static readonly Color BRACKET_TARGET = new(1, 0.84f, 0.31f, 1);
    public static readonly Color BRACKET_LOCKED = new(0.37f, 0.82f, 1, 1);
    public static readonly Color BRACKET_LOCKING = new(0.37f, 0.82f, 1, 0.85f);
    public static readonly Color ICON_DISC = new(0.03f, 0.06f, 0.11f, 0.9f);

    private static readonly (float X, float Y)[] УГЛЫ_СКОБОК = [(-1, -1), (1, -1), (-1, 1), (1, 1)];

    public void СкобкиЦелей()
    {
        var me = мойУч;
        if (GuiContext.Current == null || me == null || камера == null) return;
        if (me["locks"] is not JsonObject locks) return;
        float s = Math.Clamp(ЭкранВ / (2 * камера.OrthographicSize) * 1.3f, BRACKET_MIN, BRACKET_MAX);
        string target = Т(me["target"]);
        var white = тексБелый ?? Texture.White;
        // Indexed: a foreach over a JSON object boxes its enumerator.
        for (int k = 0; k < locks.Count; k++)
        {
            var (key, value) = locks.GetAt(k);
            if (ПозицияКлюча(key) is not { } world) continue;
            var screen = камера.WorldToScreenPoint(world);
            if (screen.Z < 0) continue;
            float x = screen.X / ГУИ, y = screen.Y / ГУИ;
            float half = s + 14;
            if (UiCovers(new Rect(x - half, y - half, 2 * half, 2 * half))) continue;
            double progress = Dbl(value, 0);
            if (progress >= 1)
            {
                bool isTarget = key == target;
                Imgui.Color = isTarget ? BRACKET_TARGET : BRACKET_LOCKED;
                float r = s + 12, arm = s / 2, thick = isTarget ? 2.4f : 1.6f;
                foreach (var (cx, cy) in УГЛЫ_СКОБОК)
                {
                    float px = x + cx * r, py = y + cy * r;
                    Imgui.DrawTexture(new Rect(MathF.Min(px, px - cx * arm), py, arm, thick), white);
                    Imgui.DrawTexture(new Rect(px, MathF.Min(py, py - cy * arm), thick, arm), white);
                }
                Imgui.Color = Color.White;
                ЗначкиМодулейНаЦели(x, y, s, key);
                continue;
            }
            Imgui.Color = BRACKET_LOCKING;
            int dots = (int)Math.Ceiling(progress * LOCK_DOTS);
            Точки(x, y, s + 10, dots, 360f / LOCK_DOTS, white);
            Imgui.Color = Color.White;
        }
    }

    public void ЗначкиМодулейНаЦели(float x, float y, float s, string key)
    {
        var me = мойУч;
        if (me?["active"] is not JsonArray active || active.Count == 0) return;
        var aims = me["module_targets"] as JsonObject;
        string target = Т(me["target"]);
        int n = 0;
        for (int i = 0; i < active.Count; i++)
            if (НаЦели(active[i], aims, target, key)) n++;
        if (n == 0) return;
        float cx = x + s + 26, top = y - (n - 1) * ICON_PITCH / 2;
        if (UiCovers(new Rect(cx - 11, top - 11, 22, (n - 1) * ICON_PITCH + 22))) return;
        var cycles = me["cycles"] as JsonObject;
        var heating = me["heating"] as JsonArray;
        var white = тексБелый ?? Texture.White;
        float cy = top;
        for (int i = 0; i < active.Count; i++)
        {
            if (!НаЦели(active[i], aims, target, key)) continue;
            string module = Т(active[i]);
            Imgui.Color = ICON_DISC;
            Imgui.DrawTexture(new Rect(cx - 11, cy - 11, 22, 22), МягкийКругТекс());
            float c = Math.Clamp((float)Dbl(cycles?[module], 0), 0, 1);
            Imgui.Color = HudListed(heating, module) ? HUD_HEAT : BRACKET_TARGET;
            Точки(cx, cy, 11, (int)MathF.Ceiling(c * CYCLE_DOTS), 360f / CYCLE_DOTS, white);
            Imgui.Color = Color.White;
            if (ЗначокМодуля(ИмяМодуля(module)) is { } icon) Imgui.DrawTexture(new Rect(cx - 8, cy - 8, 16, 16), icon);
            cy += ICON_PITCH;
        }
    }

    /// <summary>Whether a working module aims at the key: its own aim, else the ship's target.</summary>
    private bool НаЦели(JsonNode? module, JsonObject? aims, string target, string key)
    {
        if (module is not JsonValue) return false;
        var aim = aims?[Т(module)];
        return (aim is JsonValue ? Т(aim) : target) == key;
    }

    // The painted icons by module name: asking the icon cache builds its key anew each time.
    private readonly Dictionary<string, Texture> _значкиМодулей = new(StringComparer.Ordinal);

    /// <summary>The module's item icon once it is painted; null until then.</summary>
    private Texture? ЗначокМодуля(string? name)
    {
        if (name == null) return null;
        if (_значкиМодулей.TryGetValue(name, out var known) && known.IsAlive) return known;
        var icon = ItemIconNow(name, 16, "модуль");
        if (icon != null) _значкиМодулей[name] = icon;
        return icon;
    }

    /// <summary>The name of the first fitted slot with that key, or null.</summary>
    private string? ИмяМодуля(string key)
    {
        if ((срез?["ship"] as JsonObject)?["slots"] is not JsonArray slots) return null;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] is JsonObject o && o["key"] is JsonValue && Т(o["key"]) == key) return Т(o["name"]);
        return null;
    }

    /// <summary>Dots of 3 × 3 on a circle, the first at the top, then clockwise on screen.</summary>
    private static void Точки(float x, float y, float radius, int count, float stepDeg, Texture white)
    {
        for (int i = 0; i < count; i++)
        {
            float a = (i * stepDeg - 90) * MathF.PI / 180;
            Imgui.DrawTexture(new Rect(x + radius * MathF.Cos(a) - 1.5f, y + radius * MathF.Sin(a) - 1.5f, 3, 3), white);
        }
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;

namespace Orvantis.Client;

// The desktop's keyboard: function keys and Alt+digits fire the racks even while the player types
// (they never type into a field), Tab cycles ships, letters act on the selection, M flips the map,
// Space resets the views and with Ctrl stops. Only the first key down in a frame is handled.
public partial class Клиент
{
    public static readonly Key[] HOTKEYS = [Key.Space, Key.M, Key.Tab, Key.S, Key.D, Key.Q, Key.T, Key.W, Key.E, Key.A];

    public bool HotkeyCtrl => Host.Input.Control || Host.Input.GetKey(Key.LeftControl) || Host.Input.GetKey(Key.RightControl);

    private bool HotkeyAlt => Host.Input.Alt || Host.Input.GetKey(Key.LeftAlt) || Host.Input.GetKey(Key.RightAlt);

    private bool HotkeyShift => Host.Input.Shift || Host.Input.GetKey(Key.LeftShift) || Host.Input.GetKey(Key.RightShift);

    public void Hotkeys()
    {
        if (Phone || !подключён || срез == null) return;
        var input = Host.Input;
        bool ctrl = HotkeyCtrl, alt = HotkeyAlt, shift = HotkeyShift;
        for (int n = 1; n <= 8; n++)
        {
            if (alt && !ctrl && input.GetKeyDown(Key.Alpha0 + n))
            {
                // Shift overheats here too, as the card promises for every hotkey.
                HotkeyModule("Alt+" + n, shift);
                return;
            }
            if (!input.GetKeyDown(Key.F1 + n - 1)) continue;
            HotkeyModule((ctrl ? "Ctrl+" : "") + (alt ? "Alt+" : "") + "F" + n, shift);
            return;
        }
        if (UiTyping()) return;
        foreach (var key in HOTKEYS)
        {
            if (!input.GetKeyDown(key)) continue;
            HotkeyKey(key, ctrl);
            return;
        }
    }

    public void HotkeyModule(string label, bool overheat)
    {
        if (!hudHotkeys.TryGetValue(label, out var module))
        {
            Ошибка("на месте " + label + " модуля нет");
            return;
        }
        var overheatable = мойУч?["overheatable"] as JsonArray;
        if (overheat && module.keys.Any(k => HudListed(overheatable, k))) HudOverheat(module);
        else HudModuleTap(module);
    }

    public void HotkeyKey(Key key, bool ctrl)
    {
        switch (key)
        {
            case Key.Tab:
                HotkeyNextTarget();
                break;
            case Key.M:
                картаОткрыта = !картаОткрыта;
                галактика = false;
                менюКлюч = "";
                break;
            case Key.Space when ctrl:
                Слать("order", Приказы.Вид("стоп"));
                break;
            case Key.Space:
                // The map's zoom and pan go back too while it is closed: it opens as the player expects.
                зум = ЗУМ_ОБЫЧНЫЙ;
                картаЗум = 1;
                сдвигКарты = Vector2.Zero;
                GalaxyGameReset();
                break;
            default:
                HotkeySelected(key);
                break;
        }
    }

    /// <summary>The next living ship by distance after the selection, wrapping; the nearest when the selection is none of them.</summary>
    public void HotkeyNextTarget()
    {
        var ships = new List<(string Key, double Km)>();
        if ((срез?["scene"] as JsonObject)?["fighters"] is JsonArray fighters)
            foreach (var f in fighters)
            {
                if (f is not JsonObject o || o["key"] is not JsonValue) continue;
                string key = Т(o["key"]);
                if (key == pid || o["alive"] is JsonValue a && a.GetValueKind() == System.Text.Json.JsonValueKind.False) continue;
                if (o["gone"] is JsonValue g && g.GetValueKind() == System.Text.Json.JsonValueKind.True) continue;
                ships.Add((key, ДистКм(key, НайтиОбъект(key)?.Entry)));
            }
        if (ships.Count == 0) return;
        // OrderBy is stable: equal distances keep the snapshot's order.
        var order = ships.OrderBy(s => s.Km).Select(s => s.Key).ToList();
        int at = order.IndexOf(выбор);
        выбор = at < 0 ? order[0] : order[(at + 1) % order.Count];
        if (окна.TryGetValue("цель", out var о) && !о.открыто)
        {
            о.открыто = true;
            ЗапомнитьОкно(о);
        }
    }

    /// <summary>A letter acting on the selection: points get S, D and Q; other objects S, A, W, E and T; the own ship nothing.</summary>
    public void HotkeySelected(Key key)
    {
        if (выбор == "" || НайтиОбъект(выбор) is not { } found || found.Kind == KIND_OWN) return;
        string sel = выбор;
        var o = found.Entry;
        if (found.Kind == KIND_POINT)
        {
            string name = sel[POINT_KEY.Length..];
            string category = Т(o["category"]);
            (string Path, JsonObject Body)? ask = key switch
            {
                Key.S => ("warp", Приказы.ВарпВплотную(name)),
                Key.D when category == "станция" => ("dock", Приказы.Точка(name)),
                Key.D when category == "гейт" => ("gate", Приказы.Точка(name)),
                Key.Q => ("align", Приказы.Точка(name)),
                _ => null,
            };
            if (ask is { } a) Host.StartStep(() => HotkeyAsk(a.Path, a.Body), a.Path);
            return;
        }
        switch (key)
        {
            case Key.S:
                Host.StartStep(() => HotkeyAsk("warp", Приказы.ВарпКОбъекту(o)), "warp");
                break;
            case Key.A:
                Слать("order", Приказы.СближениеС(sel, o));
                break;
            case Key.W:
                Слать("order", Приказы.НаДистанции("орбита", sel, ДефолтКм("орбита", 5)));
                break;
            case Key.E:
                Слать("order", Приказы.НаДистанции("держать", sel, ДефолтКм("держать", 5)));
                break;
            case Key.T:
                Host.StartStep(() => HotkeyLock(sel), "прицел");
                break;
        }
    }

    /// <summary>Posts and reports: an acceptance as a quiet notice, a refusal with the error sound.</summary>
    public async Task HotkeyAsk(string path, JsonObject body)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (Принято(answer))
        {
            string notice = answer["notice"] is JsonValue ? Т(answer["notice"]) : "";
            Весть(notice != "" ? notice : "есть");
        }
        else UiRefused(ПричинаОтказа(answer));
    }
}

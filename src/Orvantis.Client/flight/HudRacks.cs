/*
 * Draws the panel of ship module buttons and keeps it in step with the server's snapshot.
 * HudRacksUpdate drives it: HudRacks turns the snapshot's ship into racks of HudItem,
 * HudRacksSignature boils those down to a string, and HudModulesBuild recreates the buttons when
 * that string differs from the one last built. HudModulesPaint then runs on each update and
 * colours the buttons from мойУч. The build fills hudModuleList and hudHotkeys together, and
 * painting walks the former, so both describe the buttons now on the panel.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One rack entry: a module, a weapon group at its first key, or an empty place of the hull.</summary>
public sealed record HudItem(string? name, string? hotkey, IReadOnlyList<string> keys, bool passive, bool empty, string? slot);

/// <summary>One live module button; only the icon remembers anything between frames.</summary>
public sealed class HudModule
{
    public IReadOnlyList<string> keys = [];
    public string name = "";
    public bool passive;
    public bool empty;
    public Image? disc;
    public Image? cycle;
    public Image? heat;
    public Image? cool;
    public RawImage? icon;
    /// <summary>
    /// True once ItemIcon has given a texture for the name; until then the icon is disabled and
    /// HudModulesPaint keeps asking.
    /// </summary>
    public bool iconOwn;
}

// The module panel: racks by slot kind, rebuilt only when their make-up changes; each frame
// paints every button's state from the own participant.
public partial class Клиент
{
    public const float HUD_MODULE = 60;
    /// <summary>
    /// Distance from one button's corner to the next: the 60 of the button and a gap of 8.
    /// </summary>
    public const float HUD_MODULE_PITCH = 68;
    public const int HUD_ICON_PX = 128;
    public const string HUD_SLOT_DEFAULT = "внутренние";

    /// <summary>
    /// Each inner array is one rack, and its kinds are laid out in the order written here. A slot
    /// kind missing from this table gets no button.
    /// </summary>
    public static readonly string[][] РЯДЫ_СЛОТОВ =
    [
        ["внешние"],
        ["активные"],
        ["внутренние"],
        ["двигатель", "энергоблок", "накопитель"],
    ];

    /// <summary>
    /// Runs parallel to РЯДЫ_СЛОТОВ, so a rack added there needs an entry here. The prefixes give
    /// F1, Alt+1 and Ctrl+F1; null means the rack has no hotkeys.
    /// </summary>
    public static readonly string?[] HUD_RACK_KEYS = ["", "Alt+", "Ctrl+", null];

    public static readonly Color HUD_BURNT = new(0.2f, 0.2f, 0.22f, 1);
    public static readonly Color HUD_ALL_ON = new(0.12f, 0.38f, 0.26f, 1);
    public static readonly Color HUD_SOME_ON = new(0.1f, 0.3f, 0.22f, 1);
    public static readonly Color HUD_ENDING = new(0.36f, 0.3f, 0.12f, 1);
    public static readonly Color HUD_HEAT = new(1, 0.44f, 0.26f, 1);

    /// <summary>
    /// Signature of the buttons that stand on the panel, whereas hudRacksSig belongs to the racks
    /// last worked out. A difference between the two is what starts a rebuild.
    /// </summary>
    public string hudModulesSig = "";
    public readonly List<HudModule> hudModuleList = new();
    public readonly Dictionary<string, HudModule> hudHotkeys = new(StringComparer.Ordinal);

    // The racks follow the snapshot's ship alone: a frame without a new snapshot reuses them.
    private int hudRacksOf = -1;
    private JsonObject? hudRacksSnap;
    private bool hudRacksHide, hudRacksPhone;
    private List<List<HudItem>> hudRacksNow = new();
    private string hudRacksSig = "";

    /// <summary>
    /// Kept in the preferences as 0 or 1, with passive modules shown when nothing is stored.
    /// HudRacksUpdate compares it with the last value, so a change takes effect without a new
    /// snapshot.
    /// </summary>
    public bool HudHidePassive
    {
        get => Host.Prefs.GetInt("hud_hide_passive", 0) == 1;
        set
        {
            Host.Prefs.SetInt("hud_hide_passive", value ? 1 : 0);
            Host.Prefs.Flush();
        }
    }

    public List<List<HudItem>> HudRacks()
    {
        var ship = срез?["ship"] as JsonObject;
        var slots = new List<JsonObject>();
        if (ship?["slots"] is JsonArray all)
            foreach (var s in all)
                if (s is JsonObject o) slots.Add(o);
        var groups = new List<List<string>>();
        if (ship?["groups"] is JsonArray gs)
            foreach (var g in gs)
                if (g is JsonArray keys) groups.Add(keys.Select(k => HudText(k)).ToList());
        var hull = ship?["hull_slots"] as JsonObject;
        bool phone = Phone, hide = HudHidePassive;

        var racks = new List<List<HudItem>>();
        for (int r = 0; r < РЯДЫ_СЛОТОВ.Length; r++)
        {
            var rack = new List<HudItem>();
            string? prefix = HUD_RACK_KEYS[r];
            // Hotkeys are numbered through the whole rack, across its kinds, and start again with
            // the next rack.
            int n = 0;
            foreach (string kind in РЯДЫ_СЛОТОВ[r])
            {
                // Modules without a slot kind count as внутренние. The list is taken before groups
                // are merged or passives dropped, because the count of free places below depends
                // on it.
                var fitted = slots.Where(s => (s["slot"] is null ? HUD_SLOT_DEFAULT : HudText(s["slot"])) == kind).ToList();
                foreach (var s in fitted)
                {
                    string key = HudText(s["key"]);
                    var g = groups.FirstOrDefault(x => x.Contains(key));
                    // A weapon group is one button, placed where its first key comes up. With the
                    // group [a, b], module a adds the entry carrying both keys and module b is
                    // skipped.
                    if (g != null && g[0] != key) continue;
                    bool passive = string.IsNullOrEmpty(HudText(s["family"]));
                    if (passive && (phone || hide)) continue;
                    string? hotkey = null;
                    // The test comes before the increment, so the eighth active entry still gets
                    // F8 and the ninth gets none. Passive entries use up no number.
                    if (!passive && !phone && prefix != null && n <= 7)
                    {
                        n++;
                        hotkey = prefix == "Alt+" ? "Alt+" + n : prefix + "F" + n;
                    }
                    rack.Add(new HudItem(HudText(s["name"]), hotkey, g != null ? g : [key], passive, false, null));
                }
                // Phones show no empty places. Hiding passives removes them from the rack without
                // hotkeys only; the other racks keep theirs.
                if (phone || (hide && prefix == null)) continue;
                int places = (int)Dbl(hull?[kind], 0);
                // Places are counted by fitted modules, not by buttons: a hull with 4 places and 3
                // modules, two of them grouped, gives two buttons and one empty place. If more is
                // fitted than the hull lists, the loop adds nothing.
                for (int i = fitted.Count; i < places; i++) rack.Add(new HudItem(null, null, [], false, true, kind));
            }
            // Racks with nothing to show are dropped, so an index in the result need not match one
            // in РЯДЫ_СЛОТОВ.
            if (rack.Count > 0) racks.Add(rack);
        }
        return racks;
    }

    /// <summary>
    /// Racks are split by '|' and entries by ';'. A group gun with keys a and b on F1, followed by
    /// a rack with one empty place, gives "gun:a,bF1|_"; a passive entry has '~' after its keys.
    /// </summary>
    public static string HudRacksSignature(List<List<HudItem>> racks)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < racks.Count; r++)
        {
            if (r > 0) sb.Append('|');
            for (int i = 0; i < racks[r].Count; i++)
            {
                var e = racks[r][i];
                if (i > 0) sb.Append(';');
                if (e.empty)
                {
                    sb.Append('_');
                    continue;
                }
                sb.Append(e.name).Append(':').AppendJoin(',', e.keys);
                if (e.passive) sb.Append('~');
                sb.Append(e.hotkey);
            }
        }
        return sb.ToString();
    }

    private void HudRacksUpdate()
    {
        bool hide = HudHidePassive, phone = Phone;
        // The hide setting and the phone layout can change between snapshots, so they are checked
        // beside the snapshot's number and reference.
        if (hudRacksOf != срезN || !ReferenceEquals(hudRacksSnap, срез) || hide != hudRacksHide || phone != hudRacksPhone)
        {
            (hudRacksOf, hudRacksSnap, hudRacksHide, hudRacksPhone) = (срезN, срез, hide, phone);
            hudRacksNow = HudRacks();
            hudRacksSig = HudRacksSignature(hudRacksNow);
        }
        if (hudRacksSig != hudModulesSig)
        {
            hudModulesSig = hudRacksSig;
            HudModulesBuild(hudRacksNow);
        }
        // Comes after the build, so new buttons get their state colours in the same update.
        HudModulesPaint();
    }

    public void HudModulesBuild(List<List<HudItem>> racks)
    {
        var panel = hudModules!;
        // The list and the hotkey map refer to the elements destroyed here, so all three must be
        // emptied together.
        panel.DestroyChildren();
        hudModuleList.Clear();
        hudHotkeys.Clear();
        int perLine = Phone ? 4 : 8;
        var lines = new List<List<HudItem>>();
        // Each rack starts a new line and wraps at perLine: ten entries on the desktop make lines
        // of 8 and 2.
        foreach (var rack in racks)
            for (int i = 0; i < rack.Count; i += perLine) lines.Add(rack.GetRange(i, Math.Min(perLine, rack.Count - i)));

        // The image and the right-click handler sit on the panel itself, not on its children, so a
        // rebuild looks for them before adding. The image is fully transparent and only serves to
        // catch the pointer between buttons.
        var back = panel.GetComponent<Image>() ?? panel.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0);
        back.RaycastTarget = !Phone;
        if (panel.GetComponent<HudRightPress>() == null) panel.AddComponent<HudRightPress>().press = HudPanelMenu;

        var disc = HudDisc(30);
        int count = lines.Count;
        for (int l = 0; l < count; l++)
        {
            var line = lines[l];
            for (int i = 0; i < line.Count; i++)
            {
                var item = line[i];
                // Lines are flush right and the first one is on top. In a desktop line of 3 the
                // first button stands at x = (0 + 8 - 3) * 68 = 340; with three lines, the top one
                // is at y = 136.
                var e = new UiElement("module", panel)
                {
                    AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
                    SizeDelta = new Vector2(HUD_MODULE, HUD_MODULE),
                    AnchoredPosition = new Vector2((i + perLine - line.Count) * HUD_MODULE_PITCH, (count - 1 - l) * HUD_MODULE_PITCH),
                };
                var d = HudImage(e, "disc", disc, UI_BUTTON, HUD_MODULE);
                d.Element.Stretch();
                if (item.empty)
                {
                    // An empty place never enters hudModuleList, so painting leaves this faint
                    // colour alone.
                    d.Color = UI_BUTTON with { A = 0.35f };
                    UiTip(d.Element, "пустой слот: " + item.slot);
                    continue;
                }
                var m = new HudModule { keys = item.keys, name = item.name ?? "", passive = item.passive, empty = false, disc = d };
                m.heat = HudRing(e, "heat", 24, 54, HUD_HEAT);
                m.cycle = HudRing(e, "cycle", 28, 62, new Color(0.5f, 0.9f, 1, 1));
                var ic = new UiElement("icon", e) { SizeDelta = new Vector2(42, 42) };
                m.icon = ic.AddComponent<RawImage>();
                m.icon.RaycastTarget = false;
                m.icon.Texture = ItemIcon(m.name, HUD_ICON_PX, null);
                m.iconOwn = m.icon.Texture != null;
                m.icon.Enabled = m.iconOwn;
                m.cool = HudImage(e, "cool", disc, new Color(0, 0, 0, 0.5f), HUD_MODULE);
                m.cool.Element.SetActive(false);
                if (item.keys.Count >= 2) HudCorner(e, "×" + item.keys.Count, TextAnchor.LowerRight);
                // The corner has little room, so "Ctrl+F2" is shown as "КF2" and "Alt+1" as "А1";
                // the hotkey map keeps the full text.
                if (item.hotkey != null) HudCorner(e, item.hotkey.Replace("Ctrl+", "К").Replace("Alt+", "А"), TextAnchor.UpperLeft);
                var press = e.AddComponent<HudPress>();
                // Passive modules get no tap action, yet they still go through HudSlotPress and
                // are painted like the rest.
                if (!m.passive) press.tap = () => HudModuleTap(m);
                HudSlotPress(e, press, m);
                hudModuleList.Add(m);
                if (item.hotkey != null) hudHotkeys[item.hotkey] = m;
            }
        }
        // The width is that of a full line even when lines are shorter, which the flush-right
        // placing relies on: three desktop lines give 544 by 204.
        panel.SizeDelta = new Vector2(perLine * HUD_MODULE_PITCH, count * HUD_MODULE_PITCH);
    }

    private Image HudRing(UiElement e, string name, float radius, float side, Color colour)
    {
        // The arc is a whole circle that starts unfilled; painting reveals it clockwise from the
        // top, so 0.25 shows the upper right quarter.
        var ring = HudImage(e, name, HudArc(radius, 3, -180, 180), colour, side);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = true;
        ring.FillAmount = 0;
        return ring;
    }

    public Text HudCorner(UiElement rect, string words, TextAnchor corner)
    {
        var t = UiText(rect, words, 12, FontStyle.Bold, UI_TEXT);
        t.Alignment = corner;
        t.Element.Stretch(4, 4, 0, 0);
        return t;
    }

    private void HudModulesPaint()
    {
        // Without an own participant the lists are null, nothing counts as listed, and buttons
        // fall back to the idle look.
        var me = мойУч;
        var active = me?["active"] as JsonArray;
        var finishing = me?["finishing"] as JsonArray;
        var broken = me?["broken"] as JsonArray;
        var heating = me?["heating"] as JsonArray;
        var heat = me?["heat"] as JsonObject;
        var cycles = me?["cycles"] as JsonObject;
        var cooldowns = me?["cooldowns"] as JsonObject;
        for (int i = 0; i < hudModuleList.Count; i++)
        {
            var m = hudModuleList[i];
            var keys = m.keys;
            // Starting all from the key count keeps a button without keys from passing as fully
            // on.
            bool all = keys.Count > 0, some = false, burnt = false, ending = false, hot = false, cooling = false;
            for (int k = 0; k < keys.Count; k++)
            {
                bool on = HudListed(active, keys[k]);
                all &= on;
                some |= on;
                burnt |= HudListed(broken, keys[k]);
                ending |= HudListed(finishing, keys[k]);
                hot |= HudListed(heating, keys[k]);
                if (cooldowns != null && Dbl(cooldowns[keys[k]], 0) > 0) cooling = true;
            }
            // The order sets the priority: one broken member darkens the whole group, and a group
            // with one member running and another finishing shows as partly on.
            var colour = burnt ? HUD_BURNT : all ? HUD_ALL_ON : some ? HUD_SOME_ON : ending ? HUD_ENDING : UI_BUTTON;
            if (m.disc!.Color != colour) m.disc.Color = colour;

            if (!m.iconOwn && kinds != null)
            {
                m.icon!.Texture = ItemIcon(m.name, HUD_ICON_PX, null);
                m.iconOwn = m.icon.Texture != null;
                m.icon.Enabled = m.iconOwn;
            }
            float v = burnt ? 0.6f : some ? 1 : 0.82f;
            var tint = new Color(v, v, v, burnt ? 0.5f : 1);
            if (m.icon!.Color != tint) m.icon.Color = tint;

            // Both rings follow the group's first key alone, while the colours above weigh all its
            // keys.
            string first = keys.Count > 0 ? keys[0] : "";
            m.cycle!.FillAmount = some && cycles != null ? (float)Dbl(cycles[first], 0) : 0;
            m.heat!.FillAmount = heat != null ? (float)Dbl(heat[first], 0) : 0;
            var heatColour = HUD_HEAT with { A = hot ? 1 : 0.6f };
            if (m.heat.Color != heatColour) m.heat.Color = heatColour;
            // A group with any member running stays unshaded, even if another is cooling down.
            bool shade = !some && (ending || cooling);
            if (m.cool!.Element.ActiveSelf != shade) m.cool.Element.SetActive(shade);
        }
    }

    /// <summary>The key is among the array's texts; read without making strings.</summary>
    public static bool HudListed(JsonArray? list, string key)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not JsonValue v) continue;
            // Values parsed from text are held as a JsonElement and compared in place; those
            // created in code hold a string and reach the second branch. A number never matches,
            // even if its digits equal the key.
            if (v.TryGetValue(out JsonElement e))
            {
                if (e.ValueKind == JsonValueKind.String && e.ValueEquals(key)) return true;
            }
            else if (v.TryGetValue(out string? s) && s == key) return true;
        }
        return false;
    }
}

/*
 * Builds the in-flight display once and feeds it from the current snapshot. HudUpdate is the
 * entry: it hides everything while there is no connection or snapshot, calls HudBuild, settles
 * what is visible, and goes on to gauges, bays and racks only when the pilot is undocked and has
 * an own entry in the scene. Setters are mostly guarded by a comparison with the last value, held
 * in the hud fields or in the element itself. Thrust presses go the other way, through
 * HudThrustAt, as an order.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The heads-up display: the menu button, the core at the bottom centre (health arcs, capacitor,
// speed, thrust, stop, bays) and the module panel. Built once, refreshed every frame; a steady
// frame only sets fills, colours and positions, and texts only when their number changed.
public partial class Клиент
{
    public const float HUD_MENU = 56;
    /// <summary>
    /// The share of the canvas height that the core and its lift together may take on a phone.
    /// </summary>
    public const float HUD_CORE_SHARE = 0.26f;
    public const float HUD_CORE = 180;
    public const float HUD_CORE_LIFT = 40;
    public const float HUD_THRUST_W = 84;

    public static readonly Color HUD_CAP_ON = new(0.78f, 0.49f, 1, 1);
    public static readonly Color HUD_CAP_OFF = new(0.1f, 0.14f, 0.25f, 1);

    public UiElement? hudRoot;
    public UiElement? hudMenuButton;
    public Image? hudMenuGlow;
    public UiElement? hudCore;
    public UiElement? hudModules;
    /// <summary>
    /// Inner to outer: structure, armour, shield. HudBuild's radii and HudUpdate's shares rely on
    /// this order.
    /// </summary>
    public readonly Image[] hudArcs = new Image[3];
    public readonly Image[] hudCap = new Image[16];
    public Text? hudSpeed;
    public Text? hudLimit;
    public UiElement? hudThrust;
    public Image? hudThrustFill;
    public Image? hudThrustMark;
    /// <summary>
    /// The fills of cargo, fuel and ore, in that order; hudBays holds their backgrounds under the
    /// same indexes.
    /// </summary>
    public readonly Image[] hudBars = new Image[3];
    /// <summary>
    /// Set once the master's window has been considered for reopening, so the saved preference is
    /// not read every frame.
    /// </summary>
    public bool masterAsked;

    private readonly UiElement[] hudBays = new UiElement[3];
    private int hudBaysOf = -1;
    private JsonObject? hudBaysSnap;
    /// <summary>
    /// No real speed or limit equals this start value, so the first update writes both texts.
    /// </summary>
    private int hudSpeedShown = int.MinValue, hudLimitShown = int.MinValue;

    public bool HudDocked => Truthy((срез?["pilot"] as JsonObject)?["docked"]);

    public void HudBuild()
    {
        // HudUpdate calls this on each pass; after the first one it ends here.
        if (hudRoot != null) return;
        UiInit();
        var canvas = uiCanvas!;
        hudRoot = new UiElement("hud", canvas);
        hudRoot.Stretch();
        // First among the siblings, the display is drawn beneath the canvas's other children, such
        // as windows.
        hudRoot.SetAsFirstSibling();

        var menu = UiButtonRaw(hudRoot, "", HudMenuToggle);
        hudMenuButton = menu.Element;
        hudMenuButton.Pivot = hudMenuButton.AnchorMin = hudMenuButton.AnchorMax = new Vector2(0, 1);
        hudMenuButton.SizeDelta = new Vector2(HUD_MENU, HUD_MENU);
        foreach (float dy in (ReadOnlySpan<float>)[8, 0, -8])
        {
            var bar = new UiElement("bar", hudMenuButton) { SizeDelta = new Vector2(26, 3), AnchoredPosition = new Vector2(0, dy) };
            var img = bar.AddComponent<Image>();
            img.Color = UI_TEXT;
            img.RaycastTarget = false;
        }
        hudMenuGlow = HudFrame(hudMenuButton);

        HudMenuPanelBuild(canvas);

        hudCore = new UiElement("core", hudRoot)
        {
            AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0),
            SizeDelta = new Vector2(HUD_CORE, HUD_CORE), AnchoredPosition = new Vector2(0, HUD_CORE_LIFT),
        };
        // A point of zero size, so the gauges are placed by their offsets from the core's middle.
        var centre = new UiElement("centre", hudCore) { SizeDelta = Vector2.Zero };

        var back = new Color(0.07f, 0.13f, 0.21f, 1);
        (float R, Color C)[] arcs = [(46, new(1, 0.32f, 0.32f, 1)), (54, new(1, 0.72f, 0.3f, 1)), (62, new(0.49f, 0.73f, 1, 1))];
        for (int i = 0; i < 3; i++)
        {
            // The dark arc is the track and keeps its full length; only the coloured one laid over
            // it is stored and refilled.
            HudArcFill(centre, arcs[i].R, 5, back);
            hudArcs[i] = HudArcFill(centre, arcs[i].R, 5, arcs[i].C);
        }

        // One texture serves all 16 segments. It spans 18.5° and the segments step by 22.5°,
        // leaving gaps of 4°; 16 steps close the circle.
        var segment = HudArc(74, 6, -88, -69.5f);
        for (int i = 0; i < 16; i++)
        {
            hudCap[i] = HudImage(centre, "cap", segment, Color.White, 158);
            hudCap[i].Element.Rotation = -22.5f * i;
        }

        hudSpeed = HudCoreText(centre, "0", 24, FontStyle.Bold, Color.White, new Vector2(120, 30), new Vector2(0, 16));
        hudLimit = HudCoreText(centre, "", 12, FontStyle.Normal, UI_TEXT_DIM, new Vector2(120, 18), new Vector2(0, -4));

        hudThrust = new UiElement("thrust", centre) { SizeDelta = new Vector2(HUD_THRUST_W, 14), AnchoredPosition = new Vector2(0, -22) };
        hudThrust.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        // The press position arrives relative to the bar's centre, which is what HudThrustAt
        // expects.
        hudThrust.AddComponent<HudPress>().tapAt = p => HudThrustAt(p.X, p.Y);
        hudThrustFill = HudBar(hudThrust, new Color(0.37f, 0.82f, 1, 1));
        var mark = new UiElement("mark", hudThrust) { SizeDelta = new Vector2(3, 18) };
        hudThrustMark = mark.AddComponent<Image>();
        hudThrustMark.Color = HUD_GOLD;
        hudThrustMark.RaycastTarget = false;

        var stop = UiButtonRaw(centre, "стоп", () => Слать("order", Приказы.Вид("стоп")));
        stop.Element.SizeDelta = new Vector2(84, 44);
        stop.Element.AnchoredPosition = new Vector2(0, -100);

        Color[] bays = [new(0.41f, 0.94f, 0.68f, 1), HUD_GOLD, new(0.84f, 0.64f, 0.37f, 1)];
        for (int i = 0; i < 3; i++)
        {
            var bay = new UiElement("bay", centre) { SizeDelta = new Vector2(70, 4), AnchoredPosition = new Vector2(0, -44 - 6 * i) };
            bay.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
            // The background is kept too, because HudBay hides a bay as a whole, fill included.
            hudBays[i] = bay;
            hudBars[i] = HudBar(bay, bays[i]);
        }

        // Has to follow the loop above: HudRingTips finds the bays among the centre's children by
        // name.
        HudRingTips(centre, hudThrust, stop.Element);

        hudModules = new UiElement("modules", hudRoot)
        {
            AnchorMin = new Vector2(1, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            AnchoredPosition = new Vector2(-12, 12), SizeDelta = new Vector2(272, 0),
        };
        // A full line of eight buttons makes the panel's free area (a pointer target for its right
        // click) reach over the core on a narrow screen: the core stays above it, so a press on the
        // thrust bar or stop button reaches them and the panel keeps the rest of its area.
        hudCore.SetAsLastSibling();
    }

    private Text HudCoreText(UiElement centre, string text, int size, FontStyle style, Color colour, Vector2 box, Vector2 at)
    {
        var t = UiText(centre, text, size, style, colour);
        t.Alignment = TextAnchor.MiddleCenter;
        t.Element.SizeDelta = box;
        t.Element.AnchoredPosition = at;
        return t;
    }

    /// <summary>Tooltips of the thrust bar, the stop button and the three bays.</summary>
    public void HudRingTips(UiElement centre, UiElement thrust, UiElement stop)
    {
        UiTip(thrust, Phone ? "тяга: касание задаёт ход" : "тяга: клик задаёт ход");
        UiTip(stop, "заглушить ход");
        int n = 0;
        foreach (var child in centre.Children)
        {
            if (child.Name != "bay") continue;
            // Bays are numbered in the order they were added, which gives HudBayTip its index. The
            // copy matters: n is shared by the closures and ends at 3, which would make every tip
            // speak of ore.
            int bay = n++;
            // Passed as a function, so the text is worked out from the snapshot current when it is
            // called.
            UiTip(child, () => (HudBayTip(bay), ""));
        }
    }

    /// <summary>What a bay bar's tooltip says: mass over capacity, kg.</summary>
    public string HudBayTip(int bay)
    {
        var pilot = срез?["pilot"] as JsonObject;
        var ship = срез?["ship"] as JsonObject;
        return bay switch
        {
            0 => "трюм " + InfoValue(pilot?["cargo_kg"]) + "/" + InfoValue(ship?["cargo_capacity"]) + " кг",
            1 => "бак " + InfoValue(pilot?["fuel"]) + "/" + InfoValue(pilot?["fuel_capacity"]) + " кг",
            _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, "руда {0}/{1} кг",
                CardRound(BayMass("ore")), BayCapacity("ore").ToString("0.######", System.Globalization.CultureInfo.InvariantCulture)),
        };
    }

    /// <summary>A value rounded half up to a whole number.</summary>
    public static long CardRound(double v) => (long)Math.Floor(v + 0.5);

    /// <summary>A value rounded half up to one decimal, written without a trailing zero (2.5, 3, 0.1).</summary>
    public static string CardNum(double v) => (Math.Floor(10 * v + 0.5) / 10).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>On a phone the core shrinks to its share of the canvas height.</summary>
    public void HudFit()
    {
        if (hudCore == null) return;
        float s = 1;
        // A canvas 600 high gives 600 · 0.26 / 220 ≈ 0.71; from about 846 up the core keeps full
        // size, since the scale is capped at 1.
        if (Phone && uiCanvas != null)
            s = MathF.Min(1, uiCanvas.Rect.Height * HUD_CORE_SHARE / (HUD_CORE + HUD_CORE_LIFT));
        if (hudCore.Scale.X != s) hudCore.Scale = new Vector2(s, s);
    }

    /// <summary>A press on the thrust bar, relative to its centre: the throttle in twentieths.</summary>
    public void HudThrustAt(float localX, float localY)
    {
        // Before the bar has a measured width, the built width stands in, which also avoids a
        // division by zero.
        float width = hudThrust?.Rect.Width is > 0 and var w ? w : HUD_THRUST_W;
        // From a centre-based offset to 0..1 along the bar. On a bar 84 wide, 10.5 right of centre
        // gives 0.625, which is 12.5 twentieths; halves go to even, so the order carries 0.6.
        float a = Math.Clamp(localX / width + 0.5f, 0, 1);
        Слать("order", Приказы.Тяга(HudThrustShare(a)));
        TrainingTick("тяга");
    }

    /// <summary>A place along the bar (0 left .. 1 right) as a throttle share: twentieths, halves to even.</summary>
    public static float HudThrustShare(float along) => (float)(Math.Round(20 * (double)along, MidpointRounding.ToEven) / 20);

    /// <summary>Segment i of the capacitor: its colour for a charge of m sixteenths at time t.</summary>
    public static Color HudCapColour(double cap, double capMax, int i, float t)
    {
        // The charge in sixteenths, with a floor on the maximum so that zero does not divide. A
        // charge of 55 out of 160 gives 5.5: segments 0 to 4 are lit and segment 5 is partly lit.
        double m = cap / Math.Max(capMax, 0.01) * 16;
        if (m >= i + 1) return HUD_CAP_ON;
        // The partly filled segment pulses: its alpha rises with its fraction and swings by 0.15
        // about every 1.6 seconds. At half full it moves between 0.3 and 0.6.
        if (m > i) return HUD_CAP_ON with { A = Math.Clamp((float)(m - i) * 0.4f + 0.25f + 0.15f * MathF.Sin(4 * t), 0, 1) };
        return HUD_CAP_OFF;
    }

    public void HudUpdate()
    {
        // Without a connection or a snapshot there is nothing to show, and the display is not
        // built just to be hidden.
        if (!подключён || срез == null)
        {
            if (hudRoot != null && hudRoot.ActiveSelf) hudRoot.SetActive(false);
            return;
        }
        HudBuild();
        bool shown = !картаОткрыта;
        // An open map hides the whole display, yet the update goes on below, so the values are
        // current when the map closes.
        if (hudRoot!.ActiveSelf != shown) hudRoot.SetActive(shown);
        HudMasterRestore();

        // The y is negative because the button hangs from the top left corner. It is worked out
        // each time, as UiDp may give a new scale.
        var menuAt = new Vector2(6, -(ГУИ * 42 / UiDp() + 6));
        if (hudMenuButton!.AnchoredPosition != menuAt) hudMenuButton.AnchoredPosition = menuAt;
        HudMenuGlowUpdate();

        var me = мойУч;
        bool inSpace = !HudDocked && me != null;
        if (hudCore!.ActiveSelf != inSpace) hudCore.SetActive(inSpace);
        if (hudModules!.ActiveSelf != inSpace) hudModules.SetActive(inSpace);
        // Everything below reads the own entry, so this return is also what makes the later uses
        // of me valid.
        if (!inSpace) return;

        HudFit();
        // The arcs cover three quarters of a circle when full: a share of 0.5 fills 0.375.
        // Clamping keeps out-of-range shares from overdrawing.
        hudArcs[0].FillAmount = Math.Clamp((float)Dbl(me!["structure_share"], 0), 0, 1) * 0.75f;
        hudArcs[1].FillAmount = Math.Clamp((float)Dbl(me["armour_share"], 0), 0, 1) * 0.75f;
        hudArcs[2].FillAmount = Math.Clamp((float)Dbl(me["shield_share"], 0), 0, 1) * 0.75f;

        double cap = Dbl(me["cap"], 0), capMax = Dbl(me["cap_max"], 1);
        float t = (float)Host.Time.Time;
        for (int i = 0; i < 16; i++)
        {
            var c = HudCapColour(cap, capMax, i, t);
            if (hudCap[i].Color != c) hudCap[i].Color = c;
        }

        // A limit of at least 1 keeps the speed / limit division below defined.
        double speed = Dbl(me["speed_now"], 0), limit = Math.Max(Dbl(me["speed_limit"], 1), 1);
        // Truncated, not rounded: 99.9 shows as 99. Comparing whole numbers spares a new string
        // while only the fraction changes.
        int shownSpeed = (int)speed, shownLimit = (int)limit;
        if (shownSpeed != hudSpeedShown) hudSpeed!.Value = (hudSpeedShown = shownSpeed).ToString();
        if (shownLimit != hudLimitShown) hudLimit!.Value = string.Format("из {0} м/с", hudLimitShown = shownLimit);
        HudBarSet(hudThrustFill!, (float)(speed / limit));
        var pilot = срез["pilot"] as JsonObject;
        float thrust = (float)Dbl(pilot?["thrust"], 1);
        // The mark is placed from the bar's middle: a thrust of 0.75 on a bar 84 wide puts it 21
        // to the right. This is the ordered throttle, while the fill shows actual speed.
        var markAt = new Vector2((thrust - 0.5f) * hudThrust!.Rect.Width, 0);
        if (hudThrustMark!.Element.AnchoredPosition != markAt) hudThrustMark.Element.AnchoredPosition = markAt;

        // The bays change only with a snapshot; reading the holds list each frame would make garbage.
        if (hudBaysOf != срезN || !ReferenceEquals(hudBaysSnap, срез))
        {
            // Either a new snapshot number or a new snapshot object leads here, and both are
            // recorded so that the next frame skips the work.
            hudBaysSnap = срез;
            var ship = срез["ship"] as JsonObject;
            hudBaysOf = срезN;
            HudBay(0, Dbl(ship?["cargo_capacity"], 0), Dbl(pilot?["cargo_kg"], 0));
            HudBay(1, Dbl(pilot?["fuel_capacity"], 0), Dbl(pilot?["fuel"], 0));
            HudBay(2, BayCapacity("ore"), BayMass("ore"));
        }

        HudRacksUpdate();
        HudOverUpdate();
    }

    private void HudBay(int i, double capacity, double mass)
    {
        // No capacity, or none in the data, hides the bay and also prevents the division by zero.
        bool on = capacity > 0;
        if (hudBays[i].ActiveSelf != on) hudBays[i].SetActive(on);
        if (on) HudBarSet(hudBars[i], (float)(mass / capacity));
    }

    private void HudMasterRestore()
    {
        if (masterAsked) return;
        if (IsMaster && Host.Prefs.GetInt("ui_master_open", 0) == 1)
        {
            UiWin("master", "панель мастера", new Vector2(120, 110), new Vector2(620, 440));
            MasterRender();
        }
        // Stays false until the player is known to be master, so the check repeats each frame
        // until then and stops afterwards.
        masterAsked = IsMaster;
    }

    private void HudMenuGlowUpdate()
    {
        bool lit = TrainingWaiting || HudNeocomLit(НЕОКОМ_КОСМОС) || HudNeocomLit(НЕОКОМ_ДОК);
        var glow = hudMenuGlow!.Element;
        if (glow.ActiveSelf != lit) glow.SetActive(lit);
        // The gold frame pulses between alpha 0.1 and 1, about once every 1.3 seconds, and is
        // recoloured only while lit.
        if (lit) HudFrameColour(hudMenuGlow, HUD_GOLD with { A = 0.55f + 0.45f * MathF.Sin(5 * (float)Host.Time.Time) });
    }

    private bool HudNeocomLit(НеокомКнопка[] table)
    {
        foreach (var e in table)
            if (!e.разделитель && NeocomLit(e.подпись)) return true;
        return false;
    }
}

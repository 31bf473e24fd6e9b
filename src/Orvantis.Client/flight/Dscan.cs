/*
 * Holds the scanner's settings, draws its window and sends the scan. DscanRulesLoad fetches the
 * rules and pulls the chosen range and cone back within them. DscanRender rebuilds the window from
 * the fields, and its controls write to those same fields. DscanRun opens the window, reloads the
 * rules, posts the settings and keeps the answer in dscanResult, which DscanResultRows lists. The
 * map overlay reads the range, cone, heading and beam fields too, and writes the heading while it
 * follows the pointer, so window and map share one state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The directional scanner: the server says how far and in which cones it may look and does the
// scan; the window picks range, cone and heading, lists what was found, and can lay the scanned
// area over the system map. V scans from anywhere.
public partial class Клиент
{
    /// <summary>Kilometres in an astronomical unit.</summary>
    public const double AU_KM = 149597870.7;

    public static readonly Color DSCAN_FILL = new(95 / 255f, 208 / 255f, 1f, 0.12f);
    public static readonly Color DSCAN_FREE = new(95 / 255f, 208 / 255f, 1f, 0.5f);
    public static readonly Color DSCAN_FIXED = new(95 / 255f, 208 / 255f, 1f, 0.95f);

    public JsonObject? dscanRules, dscanResult;
    /// <summary>
    /// Negative means no range chosen yet; DscanRulesLoad then puts the full allowed range here.
    /// </summary>
    public float dscanAu = -1;
    public float dscanHeading;
    public int dscanAngle = -1;
    public bool dscanBeam;
    /// <summary>
    /// While true, and with a cone under 360, drawing the beam on the map overwrites dscanHeading
    /// from the pointer.
    /// </summary>
    public bool dscanFollow = true;
    /// <summary>
    /// Being set also tells DscanRulesLoad that the controls were drawn before, so it redraws them
    /// even when not asked to.
    /// </summary>
    public Text? dscanAuLabel;
    public InputField? dscanHeadingField;
    public StepHandle? dscanKeys;

    public void DscanWinMake()
    {
        float dp = UiDp();
        float w = MathF.Min(Host.Backend.ScreenWidth / dp - 80, 520), h = MathF.Min(Host.Backend.ScreenHeight / dp - 90, 460);
        UiWin("dscan", "сканер окрестностей", new Vector2(240, 140), new Vector2(w, h));
        // The handle is kept so that making the window again does not start a second key loop,
        // which would scan twice per press.
        dscanKeys ??= Host.StartStep(_ => DscanKeys(), "сканер: V");
    }

    public void DscanOpen() => Host.StartStep(() => DscanRulesLoad(true), "сканер: правило");

    /// <summary>
    /// Passes on a JSON true alone: a missing answer, a missing field, the text "true" or the
    /// number 1 all count as refusal.
    /// </summary>
    private static bool DscanOk(JsonObject? answer) => answer?["ok"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.True;

    private float DscanRange => (float)Dbl(dscanRules?["range_au"], 1);

    public async Task DscanRulesLoad(bool draw)
    {
        await Прочитать("dscan/rules", a => dscanRules = a);
        if (!DscanOk(dscanRules)) return;
        float range = DscanRange;
        // A choice still within the rules survives a reload: with a range of 14, 5 stays 5 while
        // 20 becomes 14.
        if (dscanAu < 0 || dscanAu > range) dscanAu = range;
        int[] cones = DscanCones();
        // A cone no longer offered gives way to the widest, first in the sorted list. With no
        // cones the angle is 0, for which the map draws no beam.
        if (Array.IndexOf(cones, dscanAngle) < 0) dscanAngle = cones.Length > 0 ? cones[0] : 0;
        if (draw || dscanAuLabel != null) DscanRender();
    }

    /// <summary>The cones on offer, widest first; a null angle is all around.</summary>
    public int[] DscanCones()
    {
        if (dscanRules?["cone_angles"] is not JsonArray list) return [];
        var cones = new int[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            double d = list[i] == null ? 360 : Dbl(list[i], 0);
            // Cut towards zero, then clamped so that a huge number cannot overflow the cast.
            cones[i] = (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        }
        Array.Sort(cones, (a, b) => b.CompareTo(a));
        return cones;
    }

    /// <summary>A range as the window shows it: whole or one decimal, Russian style.</summary>
    public static string DscanAuText(double au) => au.ToString("0.#", RU) + " АУ";

    /// <summary>The range the slider sets: the nearest half unit (halves to even), no farther than the rules allow.</summary>
    public static float DscanAuStep(float value, float range) =>
        MathF.Min(range, (float)(Math.Round(value * 2.0, MidpointRounding.ToEven) / 2));

    /// <summary>A typed heading turned into 0..360; what does not read as a number is 0.</summary>
    public static float DscanHeadingOf(string? text)
    {
        // Taking off whole turns also lifts negatives: -90 gives -90 + 360 = 270, and 725 gives
        // 725 - 720 = 5.
        double v = Num(text);
        return (float)Math.Clamp(v - 360 * Math.Floor(v / 360), 0, 360);
    }

    public void DscanRender()
    {
        // With the window closed or not built yet there is nothing to draw, so callers need not
        // check first.
        if (!uiWindows.TryGetValue("dscan", out var win) || !win.Open || win.body == null) return;
        var body = win.body;
        UiClear(body);
        if (!DscanOk(dscanRules))
        {
            string why = Т(dscanRules?["why"]);
            UiLabel(body, why != "" ? why : "читаю правило сканера…", dim: true, size: 12);
            return;
        }
        float range = DscanRange;

        var row = UiRow(body);
        var scan = UiButton(row, "скан", () => Host.StartStep(DscanRun, "сканер: скан"), 100);
        if (!Phone) UiTip(scan.Element, "скан (V)");
        // Declared ahead of the slider because the slider's callback writes to it, yet filled
        // after it so that the text stands to its right.
        Text? label = null;
        // The upper end is held at 1 or more so that it does not fall below the lower end;
        // DscanAuStep still applies the real limit.
        UiSlider(row, 1, MathF.Max(range, 1), dscanAu, v =>
        {
            dscanAu = DscanAuStep(v, range);
            if (label != null) label.Value = DscanAuText(dscanAu);
        });
        label = UiLabel(row, DscanAuText(dscanAu), dim: true, size: 12);
        label.Element.GetComponent<LayoutElement>()!.MinWidth = 64;
        dscanAuLabel = label;

        row = UiRow(body);
        UiButton(row, (dscanBeam ? "☑" : "☐") + " луч на карте", () =>
        {
            dscanBeam = !dscanBeam;
            if (dscanBeam)
            {
                картаОткрыта = true;
                галактика = false;
            }
            DscanRender();
        }, on: dscanBeam);
        UiLabel(row, "курс", dim: true, size: 12).Element.GetComponent<LayoutElement>()!.MinWidth = 40;
        var heading = UiInput(row, Math.Round(dscanHeading, MidpointRounding.ToEven).ToString(INV), null, 90, type: ContentType.IntegerNumber);
        heading.OnEndEdit.AddListener(text => dscanHeading = DscanHeadingOf(text));
        // Each full render makes a new input, so the reference is renewed here for the map
        // overlay, which writes the followed heading into it.
        dscanHeadingField = heading;

        row = UiRow(body);
        UiLabel(row, "конус", dim: true, size: 12).Element.GetComponent<LayoutElement>()!.MinWidth = 50;
        foreach (int d in DscanCones())
            UiButton(row, d < 360 ? d.ToString(INV) + "°" : "круговой", () =>
            {
                dscanAngle = d;
                DscanRender();
            }, on: d == dscanAngle);

        UiLabel(body, "узкий луч говорит, в какой стороне цель", dim: true, size: 11);
        DscanResultRows(body);
    }

    public void DscanResultRows(UiElement parent)
    {
        var result = dscanResult;
        if (result == null)
        {
            UiLabel(parent, "нажмите «скан»", dim: true, size: 12);
            return;
        }
        if (!DscanOk(result))
        {
            string why = Т(result["why"]);
            UiLabel(parent, why != "" ? why : "сканер молчит", size: 13);
            return;
        }
        var found = result["found"] as JsonArray;
        if (found is { Count: > 0 })
        {
            foreach (var f in found)
            {
                if (f is not JsonObject o) continue;
                var row = UiRow(parent);
                var kind = UiLabel(row, Т(o["тип"]), dim: true, size: 12).Element.GetComponent<LayoutElement>()!;
                kind.PreferredWidth = 160;
                UiLabel(row, Т(o["имя"]), size: 13).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            }
            return;
        }
        UiLabel(parent, DscanEmptyText(result), dim: true, size: 12);
    }

    /// <summary>What an empty scan says: all around, or along a cone.</summary>
    public static string DscanEmptyText(JsonObject result)
    {
        // Range and cone are read from the answer, so moving the controls after a scan does not
        // change what the sentence reports.
        string au = Dbl(result["au"], 0).ToString("0.#", RU);
        double angle = Dbl(result["angle"], 360);
        return angle >= 360
            ? "чисто: в радиусе " + au + " АУ никого"
            : string.Format("чисто: в луче {0}° на {1} АУ никого", angle, au);
    }

    public async Task DscanRun()
    {
        if (!WinOpen("dscan")) ShowUiWindow("dscan", true);
        // Rules come first, so that the range and cone posted below have been brought within the
        // latest limits.
        await DscanRulesLoad(false);
        if (!DscanOk(dscanRules)) return;
        var body = new JsonObject
        {
            ["au"] = dscanAu,
            ["angle"] = dscanAngle,
            ["heading"] = (int)Math.Round(dscanHeading, MidpointRounding.ToEven),
        };
        // Filled apart from dscanResult, so the previous findings stay listed until the call has
        // ended.
        var answer = new JsonObject();
        await UiCall("dscan", body, answer);
        dscanResult = answer;
        DscanRender();
    }

    public async Task DscanKeys()
    {
        while (true)
        {
            await Step.NextFrame();
            // V typed into a text field must not scan. The scan runs as its own step, so this loop
            // goes on polling meanwhile.
            if (подключён && Host.Input.GetKeyDown(Key.V) && !UiTyping()) Host.StartStep(DscanRun, "сканер: скан");
        }
    }
}

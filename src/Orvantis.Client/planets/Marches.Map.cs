using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Sprite = Orvantis.Engine.Scene.Sprite;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The window "marches": a schematic map of the body around the base, drawn anew every frame from
// the snapshot's `marches` with pooled images and texts, so that nothing is made once the pools
// have grown to what a frame needs. The list, the sheet and the requests are in Marches.List.cs.
public partial class Клиент
{
    public const float MARCH_HIT = 16;
    public const float MARCH_EDGE = 1.15f;
    public const float MARCH_SIDE_W = 230;
    public const float MARCH_ZOOM_MIN = 0.3f;
    public const float MARCH_ZOOM_MAX = 20;
    public const int MARCH_RING_DOTS = 48;

    /// <summary>The least radius of the map's extent: every deposit and march at the base with no scouting range would divide by zero.</summary>
    public const double MARCH_MIN_R_KM = 1;

    public static readonly Color MC_BG = Color.FromBytes(8, 17, 29);
    public static readonly Color MC_GRID = Color.FromBytes(29, 54, 84);
    public static readonly Color MC_TEXT = Color.FromBytes(207, 227, 255);
    public static readonly Color MC_DIM = Color.FromBytes(143, 166, 196);
    public static readonly Color MC_MUTE = Color.FromBytes(68, 87, 111);
    public static readonly Color MC_OWN = Color.FromBytes(95, 208, 255);
    public static readonly Color MC_OTHER = Color.FromBytes(255, 183, 77);
    public static readonly Color MC_BASE = Color.FromBytes(179, 229, 252);
    public static readonly Color MC_BAD = Color.FromBytes(255, 138, 128);
    public static readonly Color MC_WARN = Color.FromBytes(255, 213, 79);

    public UiElement? marchMap;
    public UiElement? marchLayer;
    public UiElement? marchSide;
    public UiElement? marchSheet;
    public Text? marchHead;
    public readonly List<Image> marchImages = new();
    public readonly List<Text> marchTexts = new();
    public int marchImageUsed;
    public int marchTextUsed;
    public float marchZoom = 1;
    private Sprite? marchDot, marchRing;
    public Vector2 marchPan;

    // The head line is made again only when what it says changes, so a still frame makes no text.
    private string? marchHeadBody;
    private int marchHeadCount = -1, marchHeadSlots = -1;
    private bool marchHeadRetarget;

    // The own marches as objects, kept for the array they came from.
    private readonly List<JsonObject> marchOwnList = new();
    private JsonArray? marchOwnFrom;
    private int marchOwnCount = -1;

    public void MarchesWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        UiWin("marches", "походы машин", new Vector2(140, 70), new Vector2(MathF.Min(900, w - 60), MathF.Min(620, h - 80)));
        Host.StartStep(MarchesWatch, "походы машин");
    }

    public void MarchesOpen()
    {
        if (marchMap == null) MarchesBuild();
        marchSay = "";
        MarchSheetClose();
        MarchListRender();
    }

    /// <summary>Each frame the map while the window is open; once a second the list and the check that the card's deposit is still there.</summary>
    public async Task MarchesWatch()
    {
        double last = double.NegativeInfinity;
        while (true)
        {
            await Engine.App.Step.NextFrame();
            if (marchMap == null || !uiWindows.TryGetValue("marches", out var w) || !w.Open) continue;
            MarchDraw();
            double now = Host.Time.RealtimeSinceStartup;
            if (now - last < 1) continue;
            // A press in progress, or one released this frame (its click is dispatched after this step),
            // would lose its release to a list built anew under it: wait for a frame with the pointer up.
            var input = Host.Input;
            if (input.GetMouseButton(Engine.Input.MouseButton.Left) || input.GetMouseButtonUp(Engine.Input.MouseButton.Left)
                || input.TouchCount > 0) continue;
            last = now;
            if (!marchBusy) MarchListRender();
            if (marchSheetKind != null && (MarchMapData == null || MarchDeposit(Т(marchPick?["id"])) == null)) MarchSheetClose();
        }
    }

    public JsonObject? MarchData => срез?["marches"] as JsonObject;

    public JsonObject? MarchMapData => MarchData?["map"] as JsonObject;

    /// <summary>The player's own marches (every body's), or an empty list.</summary>
    public IReadOnlyList<JsonObject> MarchOwn
    {
        get
        {
            var own = MarchData?["own"] as JsonArray;
            if (own == marchOwnFrom && (own?.Count ?? -1) == marchOwnCount) return marchOwnList;
            marchOwnFrom = own;
            marchOwnCount = own?.Count ?? -1;
            marchOwnList.Clear();
            if (own != null)
                for (int i = 0; i < own.Count; i++)
                    if (own[i] is JsonObject m) marchOwnList.Add(m);
            return marchOwnList;
        }
    }

    /// <summary>The deposit of the map with that id, or null.</summary>
    public JsonObject? MarchDeposit(string id)
    {
        if (MarchMapData?["deposits"] is not JsonArray deps || id.Length == 0) return null;
        for (int i = 0; i < deps.Count; i++)
            if (deps[i] is JsonObject d && Т(d["id"]) == id) return d;
        return null;
    }

    private void MarchesBuild()
    {
        var w = uiWindows["marches"];
        var view = w.body!.Parent!;
        w.body.SetActive(false);
        if (view.GetComponent<ScrollRect>() is { } scroll) scroll.Enabled = false;
        bool phone = Phone;

        var map = new UiElement("map", view);
        if (phone)
        {
            map.AnchorMin = new Vector2(0, 0.34f);
            map.AnchorMax = Vector2.One;
            map.OffsetMin = Vector2.Zero;
            map.OffsetMax = Vector2.Zero;
        }
        else map.Stretch(0, MARCH_SIDE_W + 8, 0, 0);
        map.AddComponent<Image>().Color = MC_BG;
        map.AddComponent<RectMask2D>();
        map.AddComponent<MarchMapInput>().owner = this;
        marchMap = map;

        marchLayer = new UiElement("layer", map) { SizeDelta = Vector2.Zero };

        var head = UiText(map, "", 12, FontStyle.Normal, MC_DIM);
        head.SupportRichText = false;
        head.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var he = head.Element;
        he.AnchorMin = new Vector2(0, 1);
        he.AnchorMax = Vector2.One;
        he.OffsetMin = new Vector2(8, -24);
        he.OffsetMax = new Vector2(-8, -4);
        marchHead = head;

        var sheet = new UiElement("sheet", map)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = new Vector2(1, 0),
            Pivot = new Vector2(0.5f, 0),
            SizeDelta = Vector2.Zero,
            AnchoredPosition = Vector2.Zero,
        };
        sheet.AddComponent<Image>().Color = new Color(0.035f, 0.08f, 0.13f, 0.97f);
        var g = sheet.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(12, 12, 10, 10);
        g.Spacing = 4;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        sheet.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Presses, drags and the wheel over the sheet stay on it: they must not tap or pan the map below.
        sheet.AddComponent<MarchSheetStop>();
        sheet.SetActive(false);
        marchSheet = sheet;

        var side = new UiElement("side", view);
        if (phone)
        {
            side.AnchorMin = Vector2.Zero;
            side.AnchorMax = new Vector2(1, 0.34f);
            side.OffsetMin = Vector2.Zero;
            side.OffsetMax = new Vector2(0, -6);
        }
        else
        {
            side.AnchorMin = new Vector2(1, 0);
            side.AnchorMax = Vector2.One;
            side.Pivot = new Vector2(1, 0.5f);
            side.SizeDelta = new Vector2(MARCH_SIDE_W, 0);
            side.AnchoredPosition = Vector2.Zero;
        }
        side.AddComponent<Image>().Color = Color.Clear;
        side.AddComponent<RectMask2D>();
        var list = new UiElement("list", side)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = Vector2.One,
            Pivot = new Vector2(0.5f, 1),
            SizeDelta = Vector2.Zero,
            AnchoredPosition = Vector2.Zero,
        };
        var lg = list.AddComponent<VerticalLayoutGroup>();
        lg.Spacing = 4;
        lg.ChildControlWidth = true;
        lg.ChildControlHeight = true;
        lg.ChildForceExpandWidth = true;
        lg.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var sideScroll = side.AddComponent<ScrollRect>();
        sideScroll.Content = list;
        sideScroll.Horizontal = false;
        sideScroll.ScrollSensitivity = 30;
        marchSide = list;
    }

    /// <summary>Where the map stands: the pan, map units per kilometre and the base.</summary>
    public (Vector2 pan, double scale, double bx, double by) MarchFrame()
    {
        var map = MarchMapData;
        if (map == null) return (marchPan, 1, 0, 0);
        double bx = 0, by = 0;
        if (map["base"] is JsonArray b)
        {
            bx = Dbl(b.Count > 0 ? b[0] : null, 0);
            by = Dbl(b.Count > 1 ? b[1] : null, 0);
        }
        double r = Dbl(map["scout_km"], 1);
        if (map["deposits"] is JsonArray deps)
            for (int i = 0; i < deps.Count; i++)
                if (deps[i] is JsonObject d) r = Math.Max(r, Dist(Dbl(d["x"], 0) - bx, Dbl(d["y"], 0) - by));
        // A march on another body stands in that body's kilometres: it is not drawn here and must not shrink this map.
        string system = Т(map["system"]), body = Т(map["body"]);
        var own = MarchOwn;
        for (int i = 0; i < own.Count; i++)
            if (MarchOnMap(own[i], system, body)) r = Math.Max(r, Dist(Dbl(own[i]["x"], 0) - bx, Dbl(own[i]["y"], 0) - by));
        if (MarchData?["seen"] is JsonArray seen)
            for (int i = 0; i < seen.Count; i++)
                if (seen[i] is JsonObject m) r = Math.Max(r, Dist(Dbl(m["x"], 0) - bx, Dbl(m["y"], 0) - by));
        r = Math.Max(r, MARCH_MIN_R_KM);
        var size = marchMap?.Rect.Size ?? Vector2.Zero;
        double scale = marchZoom * (Math.Min(size.X, size.Y) * 0.5) / (r * MARCH_EDGE);
        return (marchPan, scale, bx, by);
    }

    private static double Dist(double dx, double dy) => Math.Sqrt(dx * dx + dy * dy);

    /// <summary>A point of the body (km) on the map, north drawn downwards as in the space scene.</summary>
    public static Vector2 MarchAt((Vector2 pan, double scale, double bx, double by) f, double x, double y) =>
        new((float)(f.pan.X + f.scale * (x - f.bx)), (float)(f.pan.Y - f.scale * (y - f.by)));

    /// <summary>Where a march is now by the server clock: at its goal while digging, else along its leg.</summary>
    public (double x, double y) MarchNow(JsonObject m)
    {
        var (fx, fy) = MarchPoint(m["from"]);
        var (tx, ty) = MarchPoint(m["to"]);
        double t0 = Dbl(m["t0"], 0), t1 = Dbl(m["t1"], 0);
        if (Т(m["stage"]) == "dig" || t0 >= t1) return (tx, ty);
        double k = Math.Clamp((ServerNow() - t0) / (t1 - t0), 0, 1);
        return (fx + k * (tx - fx), fy + k * (ty - fy));
    }

    private static (double, double) MarchPoint(JsonNode? p) =>
        p is JsonArray a ? (Dbl(a.Count > 0 ? a[0] : null, 0), Dbl(a.Count > 1 ? a[1] : null, 0)) : (0, 0);

    /// <summary>A kind's colour: the same hue every time for the same word.</summary>
    public static Color MarchHue(string? kind)
    {
        int h = 0;
        foreach (char c in kind ?? "") h = (c + 31 * h) % 360;
        return Hsv(h / 360f, 0.55f, 0.9f);
    }

    private static Color Hsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6), f = h * 6 - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>The next pooled image on the layer: shown, tinted, sized, placed and turned (degrees about the view axis).</summary>
    public Image MarchImage(Sprite? sprite, Color colour, Vector2 at, Vector2 size, float angle)
    {
        if (marchImageUsed == marchImages.Count)
        {
            var e = new UiElement("i", marchLayer);
            var made = e.AddComponent<Image>();
            made.RaycastTarget = false;
            marchImages.Add(made);
        }
        var img = marchImages[marchImageUsed++];
        var el = img.Element;
        if (!el.ActiveSelf) el.SetActive(true);
        img.Texture = sprite?.Texture;
        img.Color = colour;
        el.SizeDelta = size;
        el.AnchoredPosition = at;
        el.Rotation = angle;
        return img;
    }

    /// <summary>The next pooled text on the layer, its left end's middle at the point.</summary>
    public Text MarchLabel(string text, Color colour, Vector2 at, int size)
    {
        if (marchTextUsed == marchTexts.Count)
        {
            var made = UiText(marchLayer!, "", size);
            made.SupportRichText = false;
            made.HorizontalOverflow = HorizontalWrapMode.Overflow;
            made.Alignment = TextAnchor.MiddleLeft;
            var me = made.Element;
            me.Pivot = new Vector2(0, 0.5f);
            me.SizeDelta = new Vector2(200, 16);
            marchTexts.Add(made);
        }
        var t = marchTexts[marchTextUsed++];
        var el = t.Element;
        if (!el.ActiveSelf) el.SetActive(true);
        t.Value = text;
        t.Color = colour;
        t.FontSize = size;
        el.AnchoredPosition = at;
        return t;
    }

    /// <summary>
    /// A dashed path: a dash of up to 5 units every 10 from the start, each turned along the path.
    /// Dashes outside the map are skipped (the map clips them anyway), so a path zoomed far past the
    /// map's edge does not grow the pool.
    /// </summary>
    public void MarchDashes(Vector2 a, Vector2 b, Color colour)
    {
        var d = b - a;
        float len = d.Length();
        if (!(len > 0)) return;
        var dir = d / len;
        float angle = MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI;
        var half = (marchMap?.Rect.Size ?? Vector2.Zero) / 2 + new Vector2(6, 6);
        float start = 0;
        // Skip straight to the first dash that can show: the path may start far off the map.
        if (half.X > 6 && !Inside(a, half))
        {
            float enter = EnterDistance(a, dir, half);
            if (enter >= len) return;
            start = MathF.Max(0, MathF.Floor(enter / 10) * 10);
        }
        bool entered = false;
        for (float off = start; off < len; off += 10)
        {
            float dash = MathF.Min(5, len - off);
            var mid = a + dir * (off + dash / 2);
            if (half.X > 6 && !Inside(mid, half))
            {
                // A straight path leaves the map's box once: past that point nothing more shows.
                if (entered) break;
                continue;
            }
            entered = true;
            MarchImage(null, colour, mid, new Vector2(dash, 1.5f), angle);
        }
    }

    private static bool Inside(Vector2 p, Vector2 half) => MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y;

    /// <summary>How far along the ray from p the box of half-size half is first entered; +∞ when never.</summary>
    private static float EnterDistance(Vector2 p, Vector2 dir, Vector2 half)
    {
        float tmin = 0, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? p.X : p.Y, v = axis == 0 ? dir.X : dir.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > h) return float.PositiveInfinity;
                continue;
            }
            float t1 = (-h - o) / v, t2 = (h - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return float.PositiveInfinity;
        }
        return tmin;
    }

    /// <summary>The whole picture of this frame, from the snapshot as it is now.</summary>
    public void MarchDraw()
    {
        if (marchLayer == null) return;
        marchImageUsed = 0;
        marchTextUsed = 0;
        var map = MarchMapData;
        if (map == null)
        {
            MarchLabel("походы отправляют из дока станции планеты или луны", MC_DIM, new Vector2(-150, 0), 13);
            if (marchHead != null) marchHead.Value = "";
            marchHeadBody = null;
            MarchHideUnused();
            return;
        }
        var f = MarchFrame();
        // The cache's key is a text made on each ask: the two sprites are kept here instead.
        var dot = marchDot ??= HudArc(4, 8, -180, 180);
        double scout = Dbl(map["scout_km"], 0);
        var centre = f.pan;

        for (int n = 1; n <= 4; n++)
        {
            float radius = (float)(f.scale * scout * n * 0.5);
            for (int k = 0; k < MARCH_RING_DOTS; k++)
            {
                float a = k * 2 * MathF.PI / MARCH_RING_DOTS;
                MarchImage(dot, MC_GRID, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, new Vector2(2, 2), 0);
            }
        }

        string system = Т(map["system"]), body = Т(map["body"]);
        var own = MarchOwn;
        float halo = (float)(2 * f.scale * scout);
        for (int i = 0; i < own.Count; i++)
        {
            var m = own[i];
            if (!MarchOnMap(m, system, body)) continue;
            var (x, y) = MarchNow(m);
            MarchImage(dot, MC_OWN.WithAlpha(0.05f), MarchAt(f, x, y), new Vector2(halo, halo), 0);
        }

        string picked = marchSheetKind != null ? Т(marchPick?["id"]) : "";
        if (map["deposits"] is JsonArray deps)
            for (int i = 0; i < deps.Count; i++)
            {
                if (deps[i] is not JsonObject d) continue;
                var p = MarchAt(f, Dbl(d["x"], 0), Dbl(d["y"], 0));
                bool chosen = picked.Length > 0 && Т(d["id"]) == picked;
                float side = chosen ? 16 : 12;
                MarchImage(dot, MarchHue(Т(d["kind"])), p, new Vector2(side, side), 0);
                if (chosen) MarchImage(marchRing ??= HudArc(12, 2, -180, 180), MC_TEXT, p, new Vector2(28, 28), 0);
                MarchLabel(Т(d["product"]), MC_DIM, p + new Vector2(10, 0), 11);
            }

        MarchImage(null, MC_BASE, centre, new Vector2(12, 12), 45);
        MarchLabel("база", MC_TEXT, centre + new Vector2(11, 0), 11);

        if (MarchData?["seen"] is JsonArray seen)
            for (int i = 0; i < seen.Count; i++)
                if (seen[i] is JsonObject m) MarchOne(f, m, MC_OTHER, Т(m["owner"]), dot);
        for (int i = 0; i < own.Count; i++)
        {
            var m = own[i];
            if (!MarchOnMap(m, system, body)) continue;
            MarchOne(f, m, MC_OWN, MARCH_STAGE.TryGetValue(Т(m["stage"]), out var words) ? words : "", dot);
        }

        MarchHeadLine(body, own.Count, (int)Dbl(map["slots"], 0));
        MarchHideUnused();
    }

    private bool MarchOnMap(JsonObject m, string system, string body) => Т(m["system"]) == system && Т(m["body"]) == body;

    private void MarchOne((Vector2 pan, double scale, double bx, double by) f, JsonObject m, Color colour, string label, Sprite dot)
    {
        var (fx, fy) = MarchPoint(m["from"]);
        var (tx, ty) = MarchPoint(m["to"]);
        MarchDashes(MarchAt(f, fx, fy), MarchAt(f, tx, ty), colour);
        var (x, y) = MarchNow(m);
        var p = MarchAt(f, x, y);
        MarchImage(dot, MC_BG, p, new Vector2(16, 16), 0);
        MarchImage(dot, colour, p, new Vector2(12, 12), 0);
        MarchLabel(label, colour, p + new Vector2(9, 9), 11);
    }

    private void MarchHeadLine(string body, int count, int slots)
    {
        bool retarget = marchRetarget != null;
        if (marchHead == null || body == marchHeadBody
            && count == marchHeadCount && slots == marchHeadSlots && retarget == marchHeadRetarget) return;
        marchHeadBody = body;
        marchHeadCount = count;
        marchHeadSlots = slots;
        marchHeadRetarget = retarget;
        marchHead.Value = string.Format(CultureInfo.InvariantCulture, "{0} · походов {1} из {2}", body, count, slots)
                          + (retarget ? " · выберите новую залежь" : " · коснитесь залежи");
    }

    private void MarchHideUnused()
    {
        for (int i = marchImageUsed; i < marchImages.Count; i++)
            if (marchImages[i].Element.ActiveSelf) marchImages[i].Element.SetActive(false);
        for (int i = marchTextUsed; i < marchTexts.Count; i++)
            if (marchTexts[i].Element.ActiveSelf) marchTexts[i].Element.SetActive(false);
    }

    /// <summary>A tap on the map (local units, origin at its centre): the nearest deposit within reach opens its card, else the sheet closes.</summary>
    public void MarchTap(Vector2 p)
    {
        var map = MarchMapData;
        if (map == null) return;
        var f = MarchFrame();
        JsonObject? best = null;
        float bestD = MARCH_HIT;
        if (map["deposits"] is JsonArray deps)
            for (int i = 0; i < deps.Count; i++)
            {
                if (deps[i] is not JsonObject d) continue;
                float dist = Vector2.Distance(MarchAt(f, Dbl(d["x"], 0), Dbl(d["y"], 0)), p);
                if (dist < bestD)
                {
                    bestD = dist;
                    best = d;
                }
            }
        if (best != null) MarchCard(best);
        else MarchSheetClose();
    }

    public void MarchPanBy(Vector2 d) => marchPan += d;

    public void MarchZoomBy(float k) => marchZoom = Math.Clamp(marchZoom * k, MARCH_ZOOM_MIN, MARCH_ZOOM_MAX);
}

/// <summary>Pointer input of the marches map: a tap picks, a drag past 4 pixels pans, the wheel and a pinch zoom.</summary>
public sealed class MarchMapInput : UiComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler, IScrollHandler
{
    public const float MOVE_PX = 4;
    public const float WHEEL_STEP = 1.15f;

    public Клиент? owner;
    public bool moved;
    public float pinch;

    private int Fingers => Ui?.Host.Input.TouchCount ?? 0;

    public void OnPointerDown(PointerEventData e)
    {
        moved = false;
        // The map counts its own 4 pixels; the dispatcher's larger threshold would swallow a slow pan's start.
        e.UseDragThreshold = false;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (owner == null || moved || Fingers > 1) return;
        if (e.IsMouse && e.Button != Engine.Input.MouseButton.Left) return;
        Element.ScreenPointToLocal(e.Position, out var local);
        owner.MarchTap(local);
    }

    public void OnDrag(PointerEventData e)
    {
        if (owner == null || Fingers > 1 || e.Delta == Vector2.Zero) return;
        if (!moved && Vector2.Distance(e.Position, e.PressPosition) > MOVE_PX) moved = true;
        if (moved) owner.MarchPanBy(e.Delta / (Canvas?.ScaleFactor ?? 1));
    }

    public void OnScroll(PointerEventData e)
    {
        if (owner == null || e.ScrollDelta.Y == 0) return;
        owner.MarchZoomBy(e.ScrollDelta.Y > 0 ? WHEEL_STEP : 1 / WHEEL_STEP);
    }

    public override void Update()
    {
        var input = Ui?.Host.Input;
        if (input == null || owner == null) return;
        var touches = input.Touches;
        if (touches.Count == 2)
        {
            float h = Ui!.Host.Backend.ScreenHeight;
            Vector2 p0 = new(touches[0].Position.X, h - touches[0].Position.Y), p1 = new(touches[1].Position.X, h - touches[1].Position.Y);
            if (Element.ContainsScreenPoint(p0) && Element.ContainsScreenPoint(p1))
            {
                float d = Vector2.Distance(p0, p1);
                if (d > 0 && pinch > 0) owner.MarchZoomBy(d / pinch);
                pinch = d;
                // The fingers that pinched lift one by one: the last one up is no tap.
                moved = true;
                return;
            }
        }
        pinch = 0;
    }
}

/// <summary>Keeps presses, drags and the wheel over the sheet from reaching the map under it.</summary>
public sealed class MarchSheetStop : UiComponent, IPointerDownHandler, IPointerUpHandler, IDragHandler, IScrollHandler
{
    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnScroll(PointerEventData e) { }
}

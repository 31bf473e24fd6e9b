/*
 * Keeps the state behind the school standings window and decides when to redraw it and when to ask
 * the server. RelationsWinMake creates the window and starts RelationsWatch, which compares
 * RelationsLookNow with the look saved at the last drawing. Drawing an open block calls
 * RelationsAsked, which hands back the cached entry at once and may start a request. The answer
 * only updates that entry; its new time changes the look, and the watch then redraws.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The standing with the schools: a card per school from the snapshot, and two blocks per card
// (the journal of changes and the school's needs) fetched when drawn and older than ten seconds.
// A watch redraws the window when what it shows has changed, an answer's time included.
public partial class Клиент
{
    /// <summary>
    /// The asking interval must stay well above the watch interval: every answer causes a redraw,
    /// and that redraw would otherwise ask again without end.
    /// </summary>
    public const float RELATIONS_WATCH_S = 0.5f, RELATIONS_ASK_S = 10;

    /// <summary>The cached state of one school's block request.</summary>
    public sealed class RelationsAsk
    {
        /// <summary>
        /// Minus infinity makes any age exceed the limit, so a new entry is asked for at once.
        /// </summary>
        public float at = float.NegativeInfinity;
        public JsonArray? rows;
        public bool flying;
    }

    public readonly Dictionary<string, RelationsAsk> relationsLog = new(StringComparer.Ordinal);
    public readonly Dictionary<string, RelationsAsk> relationsNeed = new(StringComparer.Ordinal);
    public readonly HashSet<string> relationsLogOpen = new(StringComparer.Ordinal);
    public readonly HashSet<string> relationsNeedOpen = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys are the school and the item joined by "|".
    /// </summary>
    public readonly HashSet<string> relationsMoreStations = new(StringComparer.Ordinal);
    public string relationsLook = "";

    public int RelationsFont => Phone ? 16 : 13;
    public int RelationsSmall => Phone ? 13 : 11;

    public void RelationsWinMake()
    {
        float dp = UiDp();
        // Dividing by the scale turns screen pixels into window units. On a desktop 440 units wide
        // the window gets 440 − 80 = 360, and from 480 up it stays at 400.
        float W = Host.Backend.ScreenWidth / dp, H = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("relations", "отношения со школами", new Vector2(8, 46), new Vector2(W - 16, H - 62));
        else UiWin("relations", "отношения со школами", new Vector2(140, 90), new Vector2(MathF.Min(W - 80, 400), MathF.Min(H - 110, 560)));
        Host.StartStep(RelationsWatch, "отношения");
    }

    /// <summary>
    /// A real look always contains "|", so the empty one never matches; if the window is not open
    /// yet, the watch draws it once it is.
    /// </summary>
    public void RelationsOpen()
    {
        relationsLook = "";
        RelationsRender();
    }

    public async Task RelationsWatch()
    {
        while (true)
        {
            await Step.Seconds(RELATIONS_WATCH_S);
            if (срез != null && WinOpen("relations") && RelationsLookNow() != relationsLook) RelationsRender();
        }
    }

    public JsonArray RelationsList => (срез?["pilot"] as JsonObject)?["reputation"] as JsonArray ?? new JsonArray();

    public string RelationsLookNow()
    {
        var list = (срез?["pilot"] as JsonObject)?["reputation"] as JsonArray;
        static string Ats(Dictionary<string, RelationsAsk> cache) =>
            string.Join(",", cache.Select(p => p.Key + p.Value.at.ToString(CultureInfo.InvariantCulture)));
        return (list == null ? "[]" : JsonText.Compact(list)) + "|" + string.Join(",", relationsLogOpen) + "|" + string.Join(",", relationsNeedOpen)
            + "|" + string.Join(",", relationsMoreStations) + "|" + Ats(relationsLog) + (relationsLog.Count > 0 && relationsNeed.Count > 0 ? "," : "") + Ats(relationsNeed);
    }

    /// <summary>
    /// Remove returns false when the school was folded, and only then is it opened. Resetting the
    /// time forces a fresh request while the old rows stay visible.
    /// </summary>
    public void RelationsToggle(HashSet<string> open, Dictionary<string, RelationsAsk> cache, string school)
    {
        if (!open.Remove(school))
        {
            open.Add(school);
            if (cache.TryGetValue(school, out var ask)) ask.at = float.NegativeInfinity;
        }
        RelationsRender();
    }

    /// <summary>A school's block: fetched now when older than ten seconds and none is under way.</summary>
    public RelationsAsk RelationsAsked(Dictionary<string, RelationsAsk> cache, string school, string path, string key)
    {
        if (!cache.TryGetValue(school, out var ask)) cache[school] = ask = new RelationsAsk();
        if (ask.flying) return ask;
        float now = (float)Host.Time.UnscaledTime;
        if (now - ask.at > RELATIONS_ASK_S)
        {
            // Set before the step starts, so redraws made while the request is under way do not
            // send another.
            ask.flying = true;
            Host.StartStep(() => UiGet(path + "?school=" + Url.Escape(school), a =>
            {
                ask.flying = false;
                // A failed request leaves rows and time untouched, so a later draw may ask again.
                if (a == null) return;
                // An answer without the list becomes an empty array, which ends the "asking"
                // notice.
                ask.rows = a[key] as JsonArray ?? new JsonArray();
                ask.at = (float)Host.Time.UnscaledTime;
            }), "отношения: " + path);
        }
        return ask;
    }
}

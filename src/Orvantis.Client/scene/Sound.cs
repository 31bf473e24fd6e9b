using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Looks;

namespace Orvantis.Client;

// The sound state: once per new snapshot, what the sound engine follows of the player's situation;
// the server's sound rules when they change; the interface and hit sounds the rest of the client asks for.
public partial class Клиент
{
    public static readonly Dictionary<string, string> SOUND_PHASES = new()
    {
        ["выравнивание"] = "align",
        ["готов"] = "ready",
        ["варп"] = "warp",
    };

    public LooksSound? sound;
    public int soundSlice = -1;
    public JsonNode? soundRulesSeen;

    public void SoundUpdate()
    {
        if (срез == null || soundSlice == срезN) return;
        soundSlice = срезN;
        if (sound == null)
        {
            sound = LooksSound.Main is { } main && ReferenceEquals(main.Host, Host) ? main : LooksSound.Make(Host);
            if (Host.Audio.Listener == null) Host.Audio.AddListener();
        }

        if (SoundAt(срез["rules"], "sound") is JsonObject r && !SoundRulesAsSeen(r))
        {
            soundRulesSeen = r.DeepClone();
            _soundRulesText = JsonUnread.TryElement(r, out var e) ? System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e).ToArray() : null;
            sound.Rules(SoundRulesOf(r));
        }
        sound.State(SoundStateOf());
    }

    private byte[]? _soundRulesText;

    // Every message brings the rules again, as received: the same text is the same rules, and is
    // not built to be compared.
    private bool SoundRulesAsSeen(JsonObject r)
    {
        if (_soundRulesText != null && soundRulesSeen != null && JsonUnread.TryElement(r, out var e)
            && System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e).SequenceEqual(_soundRulesText))
            return true;
        return JsonNode.DeepEquals(r, soundRulesSeen);
    }

    /// <summary>The sound state of the current snapshot.</summary>
    public SoundState SoundStateOf()
    {
        var snap = срез ?? new JsonObject();
        var pilot = snap["pilot"] as JsonObject ?? new JsonObject();
        JsonObject? fighter = null;
        foreach (var f in SoundList(SoundAt(snap["scene"], "fighters")))
            if (f is JsonObject o && ТекстРавен(o, "key", pid)) { fighter = o; break; }
        var flight = SoundAt(snap["overview"], "flight") as JsonObject;

        var running = new HashSet<string>();
        foreach (var e in SoundList(fighter?["active"])) running.Add(SoundText(e));
        foreach (var e in SoundList(fighter?["finishing"])) running.Add(SoundText(e));
        var cycles = fighter?["cycle_s"] as JsonObject;
        var lockLeft = fighter?["lock_left_s"] as JsonObject;

        if (fighter != null) KindsWanted();

        float maxSpeed = Math.Max(1, SoundNum(fighter?["speed_limit"]));
        var s = new SoundState
        {
            zone = snap["zone"] is JsonValue z && z.GetValueKind() == JsonValueKind.String ? z.GetValue<string>() : "",
            docked = SoundSet(pilot["docked"]),
            combat = SoundNum(pilot["combat_s"]) > 0,
            ship = !SoundSet(pilot["docked"]) && !SoundSet(pilot["surface"]) && (fighter != null || flight != null),
            throttle = fighter != null ? SoundNum(fighter["speed"]) / maxSpeed : flight != null ? 1 : 0,
            mail = (int)SoundNum(pilot["mail_unread"]),
        };
        if (flight != null)
            s.warp = new SoundWarp
            {
                phase = flight["phase"] is JsonValue ph && SOUND_PHASES.TryGetValue(SoundText(ph), out var p) ? p : null,
                alignLeft = SoundNum(flight["left"]),
                warpLeft = SoundNum(flight["left_s"]),
            };
        foreach (var e in SoundList(SoundAt(snap["ship"], "slots")))
        {
            if (e is not JsonObject slot || !SoundSet(slot["sound"])) continue;
            string key = SoundText(slot["key"]);
            if (!running.Contains(key) || cycles == null || !SoundSet(cycles[key])) continue;
            s.modules.Add(new SoundOn { key = key, sound = SoundText(slot["sound"]), cycle = SoundNum(cycles[key]) });
        }
        if (fighter?["locks"] is JsonObject lockObj)
            foreach (var (name, _) in lockObj)
                s.locks.Add(new SoundLock { key = name, left = SoundNum(lockLeft?[name]) });
        return s;
    }

    public static SoundRules SoundRulesOf(JsonObject r) => new()
    {
        volume = r["volume"] is JsonObject v ? JsonRecord.Read<SoundVolume>(v) : null,
        phone = r["phone"] is JsonObject ph ? JsonRecord.Read<SoundPhone>(ph) : new SoundPhone(),
        hit_sounds = SoundPairs(r["hit_sounds"]),
        music = SoundPairs(r["music"]),
        tracks = r["tracks"] is JsonObject t ? JsonRecord.Read<SoundTracks>(t) : null,
    };

    private static List<SoundPair> SoundPairs(JsonNode? d)
    {
        var list = new List<SoundPair>();
        if (d is not JsonObject o) return list;
        foreach (var (k, v) in o)
            list.Add(new SoundPair
            {
                k = k,
                v = v is JsonArray a ? a.Select(SoundText).ToList() : [SoundText(v)],
            });
        return list;
    }

    /// <summary>Plays an interface sound by name ("error", "click", ...); nothing before the first snapshot.</summary>
    public void SoundUi(string kind) => sound?.Ui(kind);

    /// <summary>The hit sound of a shot on the own ship, by the firing module's kind.</summary>
    public void SoundHit(string module)
    {
        if (sound == null || string.IsNullOrEmpty(module)) return;
        string shelf = kinds?[module] is JsonObject k && k["shelf"] is JsonValue sv && sv.GetValueKind() == JsonValueKind.String
            ? sv.GetValue<string>() : "";
        sound.Hit(shelf);
    }

    /// <summary>
    /// The sound state's set flag: unlike JSON truth, the number 0 is not set. Numbers and texts are
    /// read whether the parser made them or the client built them in code; a number that can't be read
    /// (NaN built in code, for one) counts as not set.
    /// </summary>
    public static bool SoundSet(JsonNode? v)
    {
        if (v is not JsonValue j) return v is not null;
        return j.GetValueKind() switch
        {
            JsonValueKind.Number => SoundDouble(j) != 0,
            // A char, date or id built in code is a text of at least one character.
            JsonValueKind.String => !j.TryGetValue(out string? s) || s.Length > 0,
            JsonValueKind.True => true,
            JsonValueKind.False or JsonValueKind.Null or JsonValueKind.Undefined => false,
            _ => true,
        };
    }

    public static JsonArray SoundList(JsonNode? v) => v as JsonArray ?? new JsonArray();

    public static JsonNode? SoundAt(JsonNode? v, string key) => v is JsonObject o ? o[key] : null;

    /// <summary>A JSON number of any origin as a float; texts are not parsed, anything else is 0.</summary>
    public static float SoundNum(JsonNode? v) => (float)SoundDouble(v);

    private static double SoundDouble(JsonNode? v) =>
        v is JsonValue j && j.GetValueKind() == JsonValueKind.Number && JsonRead.TryDouble(j, out double d) && !double.IsNaN(d)
            ? d : 0;

    /// <summary>A value as text: a string as it is, any other value as its JSON.</summary>
    private static string SoundText(JsonNode? v) =>
        v is JsonValue j && j.TryGetValue(out string? s) ? s : v?.ToJsonString() ?? "";
}

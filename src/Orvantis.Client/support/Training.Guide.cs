using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The guide: the server's rules name what to light; the first rule whose conditions hold wins. Many
// controls ask every frame, so the targets are worked out once per frame.
public partial class Клиент
{
    /// <summary>Window aliases of the "open:" and "closed:" conditions.</summary>
    public static readonly IReadOnlyDictionary<string, string> GuideWindows = new Dictionary<string, string>
    {
        ["chat"] = "связь",
        ["fitting"] = "fitting",
    };

    public long guideFrame = -1;
    public readonly List<string> guideTargets = [];

    // Conditions split once: the guide is asked every frame and must not churn the heap.
    private readonly Dictionary<string, (string head, string rest)?> _guideSplit = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> _guideWindowKey = new(StringComparer.Ordinal);

    // The rules as texts, read once per guide array: a parsed JSON text makes a new string at every read.
    private JsonArray? _guideRead;
    private GuideRule[] _guideRules = [];

    /// <summary>One guide rule; a condition that is not a text is null and never holds.</summary>
    private readonly record struct GuideRule(string?[] ifs, string[] show);

    public List<string> TrainingTargets()
    {
        long frame = Host.Time.FrameCount;
        if (guideFrame == frame) return guideTargets;
        guideFrame = frame;
        guideTargets.Clear();
        foreach (var rule in GuideRules())
        {
            if (!GuideRuleHolds(rule.ifs)) continue;
            guideTargets.AddRange(rule.show);
            break;
        }
        return guideTargets;
    }

    private GuideRule[] GuideRules()
    {
        var rules = (срез?["pilot"] as JsonObject)?["guide"] as JsonArray;
        if (ReferenceEquals(rules, _guideRead)) return _guideRules;
        _guideRead = rules;
        // A rule that is not an object is left out; a target that is not a text lights nothing.
        return _guideRules = rules == null ? [] : rules.OfType<JsonObject>().Select(r => new GuideRule(
            (r["if"] as JsonArray)?.Select(c => c is JsonValue v && v.TryGetValue(out string? t) ? t : null).ToArray() ?? [],
            (r["show"] as JsonArray)?.Select(t => t is JsonValue v && v.TryGetValue(out string? x) ? x : null).OfType<string>().ToArray() ?? [])).ToArray();
    }

    private bool GuideRuleHolds(string?[] conditions)
    {
        foreach (string? c in conditions)
            if (c == null || !GuideHolds(c)) return false;
        return true;
    }

    /// <summary>One guide condition; one without a colon never holds.</summary>
    public bool GuideHolds(string cond)
    {
        if (!_guideSplit.TryGetValue(cond, out var split))
        {
            int colon = cond.IndexOf(':');
            _guideSplit[cond] = split = colon < 0 ? null : (cond[..colon], cond[(colon + 1)..]);
        }
        if (split is not var (head, rest)) return false;
        if (head is "open" or "closed")
        {
            bool open = WinOpen(rest) || WinOpen(GuideWindows.GetValueOrDefault(rest, rest));
            return open == (head == "open");
        }
        string? chosen = ChosenCategory();
        return head == "selected" ? chosen == rest : chosen != rest;
    }

    /// <summary>The category of the selected overview point; null for nothing or anything else.</summary>
    public string? ChosenCategory()
    {
        if (!выбор.StartsWith("т:", StringComparison.Ordinal)) return null;
        var name = выбор.AsSpan(2);
        if ((срез?["overview"] as JsonObject)?["points"] is not JsonArray points) return null;
        for (int i = 0; i < points.Count; i++)
            if (points[i] is JsonObject o && o["name"] is JsonValue n && n.TryGetValue(out string? pointName) && name.SequenceEqual(pointName))
                return o["category"] is JsonValue c && c.TryGetValue(out string? category) ? category : null;
        return null;
    }

    public bool TrainingLit(string target) => TrainingTargets().Contains(target);

    /// <summary>The tutorial points at a launcher button whose label holds its text.</summary>
    public bool NeocomLit(string label)
    {
        foreach (string t in TrainingTargets())
            if (t.StartsWith("неоком:", StringComparison.Ordinal) && label.AsSpan().Contains(t.AsSpan(7), StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A mission waits while the strip is closed: the HUD lights the training tile.</summary>
    public bool TrainingWaiting => activeMission != null && !WinOpen("training");

    /// <summary>Frames the immediate-mode windows the guide names.</summary>
    public void TrainingFrames()
    {
        foreach (string t in TrainingTargets())
        {
            if (!t.StartsWith("окно:", StringComparison.Ordinal)) continue;
            if (!_guideWindowKey.TryGetValue(t, out string? key)) _guideWindowKey[t] = key = t[5..];
            if (окна.TryGetValue(key, out var о) && о.открыто && !о.свёрнуто) TrainingGlow(о.р);
        }
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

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
    public List<string> guideTargets = [];

    public List<string> TrainingTargets()
    {
        long frame = Host.Time.FrameCount;
        if (guideFrame == frame) return guideTargets;
        guideFrame = frame;
        guideTargets = [];
        foreach (var rule in Objects((срез?["pilot"] as JsonObject)?["guide"]))
        {
            if (!(rule["if"] as JsonArray ?? []).All(c => c is JsonValue v && v.TryGetValue(out string? t) && GuideHolds(t))) continue;
            // A target that is not a text lights nothing.
            foreach (var t in rule["show"] as JsonArray ?? [])
                if (t is JsonValue v && v.TryGetValue(out string? text)) guideTargets.Add(text);
            break;
        }
        return guideTargets;
    }

    /// <summary>One guide condition; one without a colon never holds.</summary>
    public bool GuideHolds(string cond)
    {
        int colon = cond.IndexOf(':');
        if (colon < 0) return false;
        string head = cond[..colon], rest = cond[(colon + 1)..];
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
        string name = выбор[2..];
        var point = Objects((срез?["overview"] as JsonObject)?["points"]).FirstOrDefault(p => JsonRead.Text(p["name"], "") == name);
        return point?["category"] is JsonValue c && c.TryGetValue(out string? category) ? category : null;
    }

    public bool TrainingLit(string target) => TrainingTargets().Contains(target);

    /// <summary>The tutorial points at a launcher button whose label holds its text.</summary>
    public bool NeocomLit(string label) =>
        TrainingTargets().Any(t => t.StartsWith("неоком:", StringComparison.Ordinal) && label.Contains(t[7..], StringComparison.Ordinal));

    /// <summary>A mission waits while the strip is closed: the HUD lights the training tile.</summary>
    public bool TrainingWaiting => activeMission != null && !WinOpen("training");

    /// <summary>Frames the immediate-mode windows the guide names.</summary>
    public void TrainingFrames()
    {
        foreach (string t in TrainingTargets())
            if (t.StartsWith("окно:", StringComparison.Ordinal) && окна.TryGetValue(t[5..], out var о) && о.открыто && !о.свёрнуто)
                TrainingGlow(о.р);
    }
}

using System.Text.Json.Nodes;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Stream;

/// <summary>
/// What one stream connection has already sent: a top-level key unchanged since the last message is left out and
/// named in "kept"; "rules" is left out without being named, as the client carries it over by itself.
/// </summary>
public sealed class KeptDiff
{
    private readonly Dictionary<string, string> _sent = new(StringComparer.Ordinal);

    /// <summary>The next message, or null when nothing but the clock changed and no message is due.</summary>
    public JsonObject? Next(JsonObject snapshot, bool due)
    {
        var kept = new JsonArray();
        var fresh = new Dictionary<string, string>(StringComparer.Ordinal);
        bool changed = false;
        foreach (var (key, value) in snapshot.ToList())
        {
            string text = Json.Text(value);
            if (_sent.TryGetValue(key, out string? before) && before == text)
            {
                snapshot.Remove(key);
                if (key != "rules") kept.Add(key);
                continue;
            }
            fresh[key] = text;
            if (key != "clock") changed = true;
        }
        if (!changed && !due) return null;
        foreach (var (k, v) in fresh) _sent[k] = v;
        if (kept.Count > 0) snapshot["kept"] = kept;
        return snapshot;
    }
}

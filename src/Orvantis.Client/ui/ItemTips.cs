using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The item tooltip: a short description of an item, asked of the server once per name and kept
// for the rest of the run; the bare name stands in until it comes, or for good when it never does.
public partial class Клиент
{
    /// <summary>How many members of an item's numbers the tooltip shows.</summary>
    public const int ITEM_TIP_NUMBERS = 4;

    /// <summary>Item name → its description; null while loading or after a failed load.</summary>
    public readonly Dictionary<string, string?> itemTips = new();

    /// <summary>A tooltip's content for an item: its description in the head, or its name until that is known.</summary>
    public (string Head, string Text) ItemTip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return ("", "");
        if (!itemTips.TryGetValue(name, out string? described))
        {
            itemTips[name] = null;
            Host.StartStep(() => ItemTipLoad(name), "подсказка " + name);
        }
        return (described ?? name, "");
    }

    /// <summary>Fetches one item's description: its name, its section line and its first numbers.</summary>
    public async Task ItemTipLoad(string name)
    {
        JsonObject? answer = null;
        await UiGet("info?what=" + Url.Escape(name), a => answer = a);
        if (answer == null || !JsonRead.TryBool(answer["ok"], out bool ok) || !ok) return;
        var lines = new List<string> { name };
        string section = string.Join(" · ", new[] { InfoValue(answer["subsection"]), InfoValue(answer["third"]) }.Where(s => s.Length > 0));
        if (section.Length > 0) lines.Add(section);
        if (answer["numbers"] is JsonObject numbers)
            foreach (var (key, value) in numbers.Take(ITEM_TIP_NUMBERS))
                lines.Add(key + ": " + InfoValue(value));
        itemTips[name] = string.Join("\n", lines);
    }
}

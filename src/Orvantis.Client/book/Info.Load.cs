using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

/// <summary>Where a card of the information window comes from: its target and its kind ("thing", "blueprint", "body", "system").</summary>
public readonly record struct InfoAddress(string what, string kind);

// The information window's loading and navigation: which card is on show, the way back, and the
// loads that race each other when the player clicks faster than the server answers.
public partial class Клиент
{
    /// <summary>The thing card's tabs, in the order they show.</summary>
    public static readonly string[] INFO_TABS = ["свойства", "описание", "особенности", "производство", "родня", "рынок"];

    /// <summary>A hull's slot groups in the order they are listed.</summary>
    public static readonly string[] INFO_SLOTS = ["внешние", "активные", "внутренние", "энергоблок", "накопитель", "двигатель"];

    public const int INFO_LINKS_MOST = 10;
    public const string INFO_LINK = "#7fc4ff";
    public const int INFO_ICON_DP = 46;

    /// <summary>The answer of the card on show; null until the first card arrived.</summary>
    public JsonObject? infoCard;
    public string infoWhat = "";
    public string infoKind = "";

    /// <summary>The chosen tab of thing cards; it stays chosen from card to card.</summary>
    public string infoTab = "свойства";

    /// <summary>The cards behind the one on show, the last followed on top; emptied only by a fresh open.</summary>
    public readonly Stack<InfoAddress> infoBack = new();

    /// <summary>The number of the last card load started: only that load may change the window.</summary>
    public int infoAsk;

    public JsonObject? infoMarket;
    public JsonObject? infoUnroll;
    public string? infoSort;
    public string infoSystemTab = "свойства";
    public string infoBodyTab = "свойства";

    /// <summary>Opens the information window on a named thing (an item, a module, a star system), forgetting the way back.</summary>
    public void InfoOpen(string what)
    {
        infoBack.Clear();
        InfoStart(what, "thing");
    }

    /// <summary>Opens the information window on a blueprint, forgetting the way back.</summary>
    public void InfoBlueprintOpen(string name)
    {
        infoBack.Clear();
        InfoStart(name, "blueprint");
    }

    /// <summary>Follows a link from the card on show, which goes onto the way back.</summary>
    public void InfoLink(string what, string kind)
    {
        if (infoWhat.Length > 0) infoBack.Push(new InfoAddress(infoWhat, infoKind));
        InfoStart(what, kind);
    }

    /// <summary>"← назад": the card before this one.</summary>
    public void InfoBackStep()
    {
        if (infoBack.Count == 0) return;
        var back = infoBack.Pop();
        InfoStart(back.what, back.kind);
    }

    private void InfoStart(string what, string kind) => Host.StartStep(() => InfoLoad(what, kind), "сведения " + what);

    /// <summary>Fetches a card and shows it, unless a later load has started meanwhile.</summary>
    public async Task InfoLoad(string what, string kind)
    {
        if (string.IsNullOrEmpty(what)) return;
        int ask = ++infoAsk;
        if (kind == "thing") Host.StartStep(() => TrainingCardTick(what), "осмотр " + what);
        if (kinds == null && !kindsLoading) await LoadKinds();

        JsonObject? taken = null, first = null;
        switch (kind)
        {
            case "blueprint":
                await UiGet("book/recipe?name=" + Url.Escape(what), a => taken = a);
                break;
            case "body":
                var (system, body) = InfoBodyOf(what);
                await UiGet("book/body?system=" + Url.Escape(system) + "&name=" + Url.Escape(body), a => taken = a);
                break;
            default:
                foreach (string name in InfoNames(what))
                {
                    JsonObject? answer = null;
                    await UiGet("info?what=" + Url.Escape(name), a => answer = a);
                    first ??= answer;
                    // A refusal that names the thing is about the thing itself: no other name will do better.
                    if (answer == null || (JsonRead.TryBool(answer["ok"], out bool ok) && !ok && !answer.ContainsKey("name"))) continue;
                    taken = answer;
                    break;
                }
                break;
        }
        if (ask != infoAsk) return;

        if (kind == "thing" && JsonRead.Text(taken?["card"], "") == "система") kind = "system";
        infoWhat = what;
        infoKind = kind;
        infoCard = taken ?? first ?? new JsonObject { ["ok"] = false, ["why"] = "нет данных" };
        infoUnroll = null;
        infoMarket = null;
        if (kind == "thing" && infoTab == "рынок") Host.StartStep(InfoMarketLoad, "рынок " + what);
        ShowUiWindow("info", true);
    }

    /// <summary>The names a thing is asked by: the whole name, then the name before its variant in „…“.</summary>
    public static List<string> InfoNames(string full)
    {
        var names = new List<string> { full };
        int quote = full.IndexOf('„');
        if (quote > 0) names.Add(full[..quote].Trim());
        return names;
    }

    /// <summary>A body's target "system|body" split at its first bar; without one the whole text is the body.</summary>
    public static (string system, string body) InfoBodyOf(string target)
    {
        int bar = target.IndexOf('|');
        return bar < 0 ? ("", target) : (target[..bar], target[(bar + 1)..]);
    }
}

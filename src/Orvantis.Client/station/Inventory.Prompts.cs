using System.Text.Json.Nodes;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The one more word some orders need, asked inside the open row in place of its actions: how much
// to move, or whether to go on (destroying things, unpacking bales for a fee). No modal dialogs:
// the rest of the window stays usable while a question is open.
public partial class Клиент
{
    public double invAskMax;
    public string invAskText = "";
    public Action<double>? invAskDo;
    public string invConfirmText = "";
    public string invConfirmGo = "";
    /// <summary>Set while the open prompt is a confirmation; an amount prompt otherwise.</summary>
    public Action? invConfirmDo;

    private static readonly (string label, double share)[] INV_SHARES = [("четверть", 0.25), ("половина", 0.5), ("всё", 1)];

    public void InvAskOpen(InvRow r, double most, Action<double> act)
    {
        double whole = Math.Floor(most);
        if (!(whole > 0))
        {
            UiRefused("нечего перекладывать");
            return;
        }
        invAsk = r.id;
        invAskMax = whole;
        invAskText = whole.ToString(INV);
        invAskDo = act;
        invConfirmDo = null;
        InvRowsRender();
    }

    public void InvAskRender(UiElement box, InvRow r)
    {
        UiLabel(box, r.name + " · всего " + invAskMax.ToString(INV), true, 12).SupportRichText = false;
        var field = UiInput(box, invAskText, t => invAskText = t, 0, null, false, ContentType.IntegerNumber);
        invFields.Add(field);
        var shares = UiRow(box);
        foreach (var (label, share) in INV_SHARES)
            UiButton(shares, label, () => field.Text = Math.Max(1, Math.Floor(invAskMax * share)).ToString(INV));
        var go = UiRow(box);
        UiButton(go, "перенести", () => invAskDo?.Invoke(Math.Min(invAskMax, Math.Max(1, Math.Floor(Num(invAskText))))));
        UiButton(go, "отмена", InvPromptClose);
    }

    private void InvPromptClose()
    {
        invAsk = "";
        InvRowsRender();
    }

    public void InvConfirmOpen(InvRow r, string text, string go, Action act)
    {
        invAsk = r.id;
        invConfirmText = text;
        invConfirmGo = go;
        invConfirmDo = act;
        InvRowsRender();
    }

    public void InvConfirmRender(UiElement box)
    {
        UiLabel(box, invConfirmText, false, 13).SupportRichText = false;
        var row = UiRow(box);
        // The button keeps what it was drawn with: a later prompt elsewhere does not change what this one does.
        var act = invConfirmDo;
        UiButton(row, invConfirmGo, () => act?.Invoke());
        UiButton(row, "отмена", InvPromptClose);
    }

    /// <summary>The destroy bodies of a row and their question; goods picked with others go together.</summary>
    public void InvTrashOpen(InvRow r, string at)
    {
        var bodies = new List<JsonObject>();
        string question;
        if (at == "ship")
        {
            bodies.Add(new JsonObject { ["kind"] = "ship", ["what"] = r.ship?["id"]?.DeepClone() });
            question = "Уничтожить «" + r.name + "» вместе с фитом и грузом? Корабль исчезнет навсегда.";
        }
        else if (at is "unpacked" or "broken")
        {
            bodies.Add(new JsonObject { ["kind"] = "module", ["what"] = r.name, ["broken"] = at == "broken" });
            question = "Уничтожить «" + r.name + "»? Модуль исчезнет навсегда.";
        }
        else if (r.wear is double wear)
        {
            bodies.Add(new JsonObject { ["kind"] = "worn", ["what"] = r.name, ["wear"] = wear });
            question = "Уничтожить початый «" + r.name + "»? Кристалл исчезнет навсегда.";
        }
        else
        {
            var store = InvPilot["store"] as JsonObject;
            var names = new List<string>();
            if (invPick.Contains(r.id) && store != null)
                foreach (string n in InvPickedNames())
                    if (store.ContainsKey(n)) names.Add(n);
            if (names.Count <= 1) names = [r.name];
            foreach (string n in names) bodies.Add(new JsonObject { ["kind"] = "item", ["what"] = n });
            if (names.Count > 1) question = string.Format(RU, "Уничтожить {0} позиций? Вещи исчезнут навсегда.", names.Count);
            else
            {
                double have = Dbl(store?[r.name], 0);
                string amount = Kind(r.name).byPiece ? Math.Round(have, MidpointRounding.ToEven).ToString("#,0", RU) + " шт" : MassWords(have);
                question = "Уничтожить «" + r.name + "» (" + amount + ")? Вещь исчезнет навсегда.";
            }
        }
        InvConfirmOpen(r, question, "уничтожить", () => Host.StartStep(() => InvTrash(bodies), "инвентарь: уничтожить"));
    }

    /// <summary>Posts the bodies in turn; a refusal stops the rest, and what went before stays destroyed.</summary>
    public async Task InvTrash(List<JsonObject> rows)
    {
        foreach (var body in rows)
        {
            var answer = new JsonObject();
            await UiCall("hangar/trash", body, answer);
            if (InvTrue(answer["ok"])) continue;
            InvRefused(answer);
            break;
        }
        invRowOpen = invAsk = invSub = "";
        InventoryRender();
    }

    /// <summary>Asks the press what unpacking the row costs, then asks the player.</summary>
    public async Task InvUnpackOpen(InvRow r)
    {
        JsonObject? quote = null;
        await UiGet("press/unpack?what=" + Url.Escape(r.name), a => quote = a);
        quote ??= new JsonObject();
        if (!InvTrue(quote["ok"]))
        {
            InvRefused(quote, "сервер не ответил");
            return;
        }
        string text = string.Format(RU, "{0} · {1} → {2} · {3}",
            InvText(quote["what"]), InvText(quote["mass"]), InvText(quote["into"]), InvText(quote["into_mass"]));
        var order = new JsonObject { ["what"] = quote["what"]?.DeepClone(), ["kg"] = quote["kg"]?.DeepClone() };
        InvConfirmOpen(r, text, string.Format(RU, "разжать за {0} кр.", InvText(quote["fee"])),
            () => InvDo("press/unpack", order.DeepClone().AsObject(), "hangar", a =>
                "в ангаре: " + (a["produced"] is JsonObject made ? string.Join(", ", made.Select(p => p.Key)) : "")
                + " · плата " + InvText(a["fee"])));
    }

    /// <summary>The names of the picked rows in list order, each once.</summary>
    public List<string> InvPickedNames()
    {
        var names = new List<string>();
        foreach (var r in invShownRows)
            if (invPick.Contains(r.id) && !names.Contains(r.name)) names.Add(r.name);
        return names;
    }

    /// <summary>A row's amount: its fixed text; none for an absent kind; pieces in the drone bay and for kinds counted by piece; else a mass.</summary>
    public string InvAmount(InvNode node, InvRow r)
    {
        if (r.label != null) return r.label;
        if (r.absent) return "нет в наличии";
        if (node.key != "drones" && !Kind(r.name).byPiece) return MassWords(r.qty);
        return Math.Round(r.qty, MidpointRounding.ToEven).ToString("#,0", RU) + " шт";
    }
}

/*
 * Holds the draft of one answer and draws, sends and closes its window. BugReplyOpen comes first:
 * it stores the entry and empties the draft before the window is shown. BugReplyRender rebuilds
 * the controls from those fields, and edits go straight back into them, so a redraw loses nothing
 * typed. The send button passes id and kind to BugReplySend, which posts the draft, and on
 * acceptance hides the window and reloads a visible list.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The owner's answer to a report, written in "bug_reply" and delivered by the server as a letter.
public partial class Клиент
{
    public JsonObject? bugReplyTo;
    public string bugReplyText = "";

    /// <summary>The new state to set with the answer; "" leaves it as it is.</summary>
    public string bugReplyState = "";

    /// <summary>The window was just opened: its text field takes the focus once.</summary>
    public bool bugReplyFresh;

    public void BugReplyOpen(JsonObject entry, string kind)
    {
        bugReplyTo = entry;
        bugReplyText = bugReplyState = "";
        bugReplyFresh = true;
        ShowUiWindow("bug_reply", true);
    }

    public void BugReplyRender()
    {
        if (!uiWindows.TryGetValue("bug_reply", out var w) || !w.Open || w.body == null) return;
        var body = w.body;
        UiClear(body);
        if (bugReplyTo is not { } entry)
        {
            UiLabel(body, "находка не выбрана — откройте её в списке", true, 12);
            return;
        }
        // The entry's own kind wins; when it is missing or empty, the current tab decides through
        // BugKind.
        string kind = JsonRead.Text(entry["kind"], "") is { Length: > 0 } k ? k : BugKind;
        bool idea = kind == "idea";
        long id = JsonRead.Long(entry["id"], 0);
        if (w.title != null) w.title.Value = (idea ? "ответ на идею #" : "ответ на находку #") + id;
        UiPlain(body, string.Format(RU, "письмо службы мира пилоту {0} · тема: {1} #{2}: {3}",
            JsonRead.Text(entry["who"], ""), idea ? "Идея" : "Находка", id, JsonRead.Text(entry["title"], "")), Phone ? 13 : 11, BUG_SOFT);
        var field = UiInput(body, bugReplyText, t => bugReplyText = t, 0, null, lines: true);
        var le = field.Element.GetComponent<LayoutElement>()!;
        le.PreferredHeight = le.MinHeight = Phone ? 220 : 140;

        // The empty key equals the initial bugReplyState, so this choice starts out marked. A kind
        // without listed states offers only this one.
        var choices = new List<(string Key, string Label)> { ("", "состояние не менять") };
        foreach (var s in bugStatesOfKind.GetValueOrDefault(kind) ?? [])
            if (s != "новый") choices.Add((s, BugStateWord(s, kind)));
        // A choice redraws the window to move the mark; bugReplyFresh is false by then, so focus
        // is not taken again.
        BugButtonRows(body, choices.Select(c => (c.Label, (Action)(() =>
        {
            bugReplyState = c.Key;
            BugReplyRender();
        }))).ToList(), Phone ? 2 : 3, i => choices[i].Key == bugReplyState);
        UiButton(body, "отправить ответ", () => Host.StartStep(() => BugReplySend(id, kind), "ответ на находку"));
        if (bugReplyFresh)
        {
            bugReplyFresh = false;
            field.Select();
        }
    }

    public async Task BugReplySend(long id, string kind)
    {
        var answer = new JsonObject();
        await UiCall("bugs/reply", new JsonObject { ["id"] = id, ["text"] = bugReplyText, ["state"] = bugReplyState }, answer);
        // A refusal returns before the window is hidden, leaving text and state for another try.
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        Ошибка("ответ отправлен письмом");
        UiShow("bug_reply", false);
        if (WinOpen("testing") && UiElement.Exists(bugListBox)) await BugListLoad(kind);
    }
}

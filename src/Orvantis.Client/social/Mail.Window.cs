/*
 * Draws the two mail windows from fields that the loading steps fill: mailBox becomes the folder
 * buttons and letter rows, mailLetter the open letter, and mailTo, mailSubject and mailText the
 * composer. Each render does nothing while its window is closed; otherwise it clears the body and
 * builds it again. A press on a letter or an action starts a step such as MailRead or MailAct,
 * which updates the fields and comes back through MailRender. The composer's inputs write their
 * changes into its fields, and MailSend posts those fields, not the inputs.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The windows of the mail: "mail" with its folders, the list and the open letter, and the
// composer "mail_write". Both are rebuilt whole from the state. Names, subjects and bodies are
// other players' text: they are drawn plain, so markup in a letter shows as it was typed.
public partial class Клиент
{
    public const string MAIL_OPEN_BACK = "#12233a", MAIL_RULE = "#16283c", MAIL_PANE_RULE = "#24405f",
        MAIL_HEAD = "#8fa6c4", MAIL_DATE = "#5f7a99", MAIL_TEXT = "#dbe7f5";

    /// <summary>The height of a window's visible area (canvas units).</summary>
    private float MailVisible(UiWindow w) => w.root!.RectSize.Y - UI_WIN_TOP_DP - UI_WIN_PAD_DP;

    public void MailRender()
    {
        if (!uiWindows.TryGetValue("mail", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        bool phone = Phone;
        // mailBox stays null until a folder answer is accepted, so this shows the first load or
        // why it failed. A later refusal keeps the former box, and with it the former list.
        // mailWhy may hold the server's words, hence the escaping.
        if (mailBox == null)
        {
            UiLabel(body, UiEscape(mailWhy ?? "читаю почту…"), true, 12);
            return;
        }
        float visible = MailVisible(w);
        var holder = new UiElement("mail", body);
        var hle = holder.AddComponent<LayoutElement>();
        hle.PreferredHeight = hle.MinHeight = visible;
        // A missing or non-finite count becomes 0, and a fraction is cut. Only the inbox carries
        // the number: 3 gives "входящие (3)", 0 the bare name.
        long unread = JsonRead.TryDouble(mailBox["unread"], out double u) && double.IsFinite(u) ? (long)u : 0;
        string FolderText(string f) => f == MAIL_INBOX && unread > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} ({1})", f, unread) : f;

        UiElement listColumn;
        if (phone)
        {
            var column = holder.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 6;
            Stack(column);
            UiButton(holder, "✎ написать", () => MailWrite("", "", "", null));
            var folders = UiRow(holder);
            foreach (string f in MAIL_FOLDERS)
            {
                string folder = f;
                UiButton(folders, FolderText(f), () => MailChoose(folder), 0, f == mailFolder);
            }
            listColumn = holder;
        }
        else
        {
            var row = holder.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 8;
            row.ChildControlWidth = row.ChildControlHeight = true;
            // Spare width goes by FlexibleWidth alone: the side column has 0 and stays at 118, the
            // letters have 1. In a holder 540 wide the letters get 540 − 118 − 8 = 414.
            row.ChildForceExpandWidth = false;
            row.ChildForceExpandHeight = true;
            var side = new UiElement("folders", holder);
            var sg = side.AddComponent<VerticalLayoutGroup>();
            sg.Spacing = 4;
            Stack(sg);
            var sle = side.AddComponent<LayoutElement>();
            sle.PreferredWidth = sle.MinWidth = 118;
            // Its buttons are flexible, which would make the column share the row with the list.
            sle.FlexibleWidth = 0;
            MailFolderButton(side, "✎ написать", () => MailWrite("", "", "", null), false);
            foreach (string f in MAIL_FOLDERS)
            {
                string folder = f;
                MailFolderButton(side, FolderText(f), () => MailChoose(folder), f == mailFolder);
            }
            listColumn = new UiElement("letters", holder);
            var lg = listColumn.AddComponent<VerticalLayoutGroup>();
            lg.Spacing = 6;
            Stack(lg);
            listColumn.AddComponent<LayoutElement>().FlexibleWidth = 1;
        }

        var list = ScrollPane(listColumn);
        // ScrollPane returns the element to fill, while its size in the column is set on the
        // parent. The list takes the height left over, at least 60: on the desktop, with 400
        // visible and a letter open, 400 − 220 − 1 − two gaps of 6 = 167.
        var pane = list.Parent!.GetComponent<LayoutElement>()!;
        pane.FlexibleHeight = 1;
        pane.MinHeight = 60;
        int shown = 0;
        if (mailBox["letters"] is JsonArray letters)
            foreach (var node in letters)
                if (node is JsonObject letter)
                {
                    MailRow(list, letter, phone);
                    shown++;
                }
        if (shown == 0) UiLabel(list, "писем нет", true, phone ? 14 : 12);

        // MailRead sets mailOpen even when the letter could not be read, so the pane also opens to
        // show the reason; −1 means that no letter is open.
        if (mailOpen >= 0)
        {
            var line = new UiElement("rule", listColumn);
            line.AddComponent<Image>().Color = UiHex(MAIL_PANE_RULE);
            line.AddComponent<LayoutElement>().PreferredHeight = 1;
            var letterPane = ScrollPane(listColumn);
            var lle = letterPane.Parent!.GetComponent<LayoutElement>()!;
            lle.PreferredHeight = lle.MinHeight = 0.55f * visible;
            MailLetterPane(letterPane, phone);
        }
    }

    /// <summary>
    /// Children fill the width and keep their own heights; spare height goes only to those with
    /// FlexibleHeight, which is how the list pane grows.
    /// </summary>
    private static void Stack(HorizontalOrVerticalLayoutGroup g)
    {
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
    }

    /// <summary>
    /// The state is set before MailLoad starts, since MailLoad copies mailFolder on entry and drops
    /// its answer if the folder differs by then. Clearing mailOpen keeps MailLoad from reading the
    /// former letter again, and clearing _mailAsked makes MailRead drop an answer still on its way.
    /// Nothing is drawn here, so the former list stays until the new answer comes.
    /// </summary>
    private void MailChoose(string folder)
    {
        mailFolder = folder;
        mailOpen = -1;
        _mailAsked = -1;
        mailLetter = null;
        Host.StartStep(MailLoad, "почта: папка");
    }

    public Button MailFolderButton(UiElement parent, string text, Action click, bool on)
    {
        var b = UiButton(parent, text, click, 0, on);
        var le = b.Element.GetComponent<LayoutElement>()!;
        le.PreferredHeight = le.MinHeight = 34;
        if (ButtonText(b) is { } t)
        {
            t.Alignment = TextAnchor.MiddleLeft;
            t.FontSize = 12;
        }
        return b;
    }

    public void MailRow(UiElement list, JsonObject letter, bool phone)
    {
        long id = MailId(letter);
        string name = mailFolder == MAIL_SENT ? Recipients(letter) : JsonRead.Text(letter["from_name"], "");
        string subject = JsonRead.Text(letter["subject"], "");
        // MailRead sets this flag on the row's own data, so the next render shows the letter as
        // read without loading the folder again.
        bool unread = !Truthy(letter["read"]);
        string date = MailDate(letter["at"], false);

        var row = new UiElement("letter", list);
        var back = row.AddComponent<Image>();
        back.Color = id == mailOpen ? UiHex(MAIL_OPEN_BACK) : Color.Clear;
        var press = row.AddComponent<Button>();
        press.TargetGraphic = back;
        press.Colors = ColorBlock.Default with { Highlighted = new Color(1.3f, 1.3f, 1.3f, 1), Pressed = new Color(0.8f, 0.8f, 0.8f, 1) };
        // The handler keeps the id, not the row, because the render after the press replaces the
        // row.
        press.OnClick.AddListener(() =>
        {
            SoundUi("click");
            Host.StartStep(() => MailRead(id), "почта: письмо");
        });
        if (phone)
        {
            var g = row.AddComponent<VerticalLayoutGroup>();
            g.Padding = new RectOffset(6);
            g.Spacing = 2;
            Stack(g);
            row.AddComponent<LayoutElement>().MinHeight = 48;
            var top = UiRow(row);
            UiPlain(top, name, 13, MAIL_HEAD, 0, false, true);
            var d = UiPlain(top, date, 13, MAIL_DATE, 96, false, true);
            d.Alignment = TextAnchor.MiddleRight;
            UiPlain(row, subject, 15, MAIL_TEXT, 0, unread, true);
        }
        else
        {
            var g = row.AddComponent<HorizontalLayoutGroup>();
            g.Padding = new RectOffset(4);
            g.Spacing = 8;
            g.ChildControlWidth = g.ChildControlHeight = true;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            UiPlain(row, name, 12, MAIL_HEAD, 96, false, true);
            UiPlain(row, subject, 12, MAIL_TEXT, 0, unread, true);
            var d = UiPlain(row, date, 12, MAIL_DATE, 82, false, true);
            d.Alignment = TextAnchor.MiddleRight;
        }
        var rule = new UiElement("rule", list);
        rule.AddComponent<Image>().Color = UiHex(MAIL_RULE);
        var rle = rule.AddComponent<LayoutElement>();
        rle.PreferredHeight = rle.MinHeight = 1;
    }

    private static string Recipients(JsonObject letter) =>
        letter["recipients"] is JsonArray r ? string.Join(", ", r.Select(x => JsonRead.Text(x, ""))) : "";

    public void MailLetterPane(UiElement pane, bool phone)
    {
        var letter = mailLetter;
        if (letter == null)
        {
            UiLabel(pane, UiEscape(mailWhy ?? "читаю письмо…"), true, phone ? 14 : 12);
            return;
        }
        string from = JsonRead.Text(letter["from_name"], ""), subject = JsonRead.Text(letter["subject"], "");
        string text = JsonRead.Text(letter["text"], "");
        long id = MailId(letter);
        UiPlain(pane, subject, phone ? 16 : 13, MAIL_TEXT, 0, true);
        UiPlain(pane, "от " + from + " · кому " + Recipients(letter) + " · " + MailDate(letter["at"], true), phone ? 13 : 11, MAIL_HEAD);
        var bodyText = UiPlain(pane, text, phone ? 15 : 12, MAIL_TEXT);
        bodyText.LineSpacing = 1.2f;
        // The two leading line breaks leave room for the answer: MailCaretAtStart puts the caret
        // at 0, before them.
        string quote = "\n\n--- " + from + " писал(а):\n" + text;

        var acts = new List<(string Text, Action Act)>();
        // Without a sender id the answer action is left out and three actions remain. An answer
        // passes the letter's id, which MailSend posts as reply_to; a forward passes null and
        // leaves the recipient empty.
        if (JsonRead.Text(letter["from_pid"], "").Length > 0)
            acts.Add(("ответить", () => MailWrite(from, "Re: " + subject, quote, id)));
        acts.Add(("переслать", () => MailWrite("", "Fwd: " + subject, quote, null)));
        // MailAct closes the letter before it loads the folder again. Were it still open, MailLoad
        // would read it anew and MailRead would mark its row read at once.
        acts.Add(("непрочитанным", () => Host.StartStep(() => MailAct("mail/unread", new JsonObject { ["id"] = id, ["flag"] = false }), "почта: отметка")));
        // Taken from the letter's own folder, not the one shown. It changes only the caption: both
        // cases send the same request with the id alone.
        bool trash = JsonRead.Text(letter["folder"], "") == MAIL_TRASH;
        acts.Add((trash ? "удалить навсегда" : "в корзину", () => Host.StartStep(() => MailAct("mail/delete", new JsonObject { ["id"] = id }), "почта: удалить")));
        UiElement? row = null;
        for (int i = 0; i < acts.Count; i++)
        {
            // On a phone a new row starts at each even index, so four actions make two full rows,
            // and three leave one alone in the second. Elsewhere the first row takes them all.
            if (row == null || phone && i % 2 == 0) row = UiRow(pane);
            var (caption, act) = acts[i];
            var b = UiButton(row, caption, act);
            if (phone || ButtonText(b) is not { } t) continue;
            // The letter's own size: four actions then fit in one row beside the folders.
            t.FontSize = 12;
            var ble = b.Element.GetComponent<LayoutElement>()!;
            // Measured after the font size is set, since the width depends on it; zero flexibility
            // then keeps the button from stretching.
            ble.PreferredWidth = ble.MinWidth = t.MeasureUnconstrainedWidth(caption) + 28;
            ble.FlexibleWidth = 0;
        }
    }

    public void MailWriteRender()
    {
        if (!uiWindows.TryGetValue("mail_write", out var w) || !w.Open) return;
        var body = w.body!;
        UiClear(body);
        bool phone = Phone;
        int label = phone ? 13 : 11;
        UiLabel(body, "кому (имена пилотов через запятую)", true, label);
        // Filled from the field and written back on each change, so a rebuild keeps what was
        // typed.
        var to = UiInput(body, mailTo, t => mailTo = t);
        UiLabel(body, "тема", true, label);
        var subject = UiInput(body, mailSubject, t => mailSubject = t);
        UiLabel(body, "текст", true, label);
        var text = UiInput(body, mailText, t => mailText = t, 0, null, lines: true);
        var le = text.Element.GetComponent<LayoutElement>()!;
        le.PreferredHeight = le.MinHeight = phone ? 220 : 160;
        UiButton(body, "отправить", () => Host.StartStep(MailSend, "почта: отправить"));
        // The caret goes to the first thing still to be written. A new or forwarded letter has no
        // recipient and starts there; an answer has both recipient and subject and starts in the
        // text; a recipient without a subject starts in the subject.
        if (mailTo.Length == 0) to.ActivateInputField();
        else if (mailSubject.Length > 0)
        {
            text.ActivateInputField();
            Host.StartStep(() => MailCaretAtStart(text), "почта: курсор");
        }
        else subject.ActivateInputField();
    }
}

/*
 * Checks the mail client from two sides. The first two tests put JSON straight into the client's
 * mail fields and call MailRender, so they see drawing alone. The others go through the shared
 * server of the class fixture: they press buttons, wait until client state or drawn text changes,
 * then read the server's request log. That log outlives a single test, so most counts are taken
 * before an action and compared after it.
 */
using Orvantis.Client.Tests.Book;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Economy;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The mail windows: what a folder answer draws, and reading, answering and sending against the stand-in.</summary>
public class MailTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public MailTests(StandInFixture f) => _f = f;

    private static List<Text> TextsOf(UiElement e) => InfoKit.Texts(e);

    [Fact]
    public void AFolderAnswerDrawsItsCountRowsAndPlainTexts()
    {
        using var kit = new DeskKit();
        var c = kit.Client;
        c.ShowUiWindow("mail", true);
        // The names and subjects carry markup on purpose. Finding a text whose value still holds
        // the tags, with rich text off, proves that a sender cannot style the window.
        c.mailBox = DeskKit.Obj("""
            {"ok": true, "unread": 3, "letters": [
              {"id": 5, "read": false, "from_name": "<b>Вега</b>", "subject": "<color=red>скидки</color>", "at": 0, "recipients": ["Я"]},
              {"id": 6, "read": true, "from_name": "Борей", "subject": "тихо", "at": 100}]}
            """);
        c.MailRender();
        var shown = kit.Texts("mail");
        Assert.Contains("входящие (3)", shown);
        var subject = TextsOf(kit.Body("mail")).First(t => t.Value == "<color=red>скидки</color>");
        Assert.False(subject.SupportRichText);
        // Weight shows the read state: letter 5 has read false and is bold, letter 6 has read true
        // and is normal.
        Assert.Equal(FontStyle.Bold, subject.FontStyle);
        Assert.False(TextsOf(kit.Body("mail")).First(t => t.Value == "<b>Вега</b>").SupportRichText);
        Assert.Equal(FontStyle.Normal, TextsOf(kit.Body("mail")).First(t => t.Value == "тихо").FontStyle);

        c.mailFolder = "отправленные";
        // This answer has no unread field, so the tab must read "входящие" with no number in
        // brackets. Letter 8 also lacks recipients, and drawing must get past it.
        c.mailBox = DeskKit.Obj("""{"ok": true, "letters": [{"id": 7, "read": true, "recipients": ["Вега", "Борей"], "subject": "сбор"}, {"id": 8, "subject": "никому"}]}""");
        c.MailRender();
        shown = kit.Texts("mail");
        Assert.Contains("входящие", shown);
        Assert.Contains("Вега, Борей", shown);

        // Here letters is an object, not an array. It has to be drawn as an empty folder instead
        // of throwing.
        c.mailBox = DeskKit.Obj("""{"ok": true, "unread": 0, "letters": {"id": 1}}""");
        c.MailRender();
        Assert.Contains("писем нет", kit.Texts("mail"));
    }

    /// <summary>
    /// Two fields decide the buttons. A reply needs a non-empty from_pid, so both the missing one
    /// (18) and the empty one (19) lose "ответить"; the folder "корзина" turns "в корзину" into
    /// "удалить навсегда".
    /// </summary>
    [Theory]
    [InlineData("""{"id": 17, "folder": "входящие", "from_pid": "p2", "from_name": "Вега", "subject": "S", "text": "T"}""", "ответить|переслать|непрочитанным|в корзину")]
    [InlineData("""{"id": 18, "folder": "входящие", "from_name": "служба мира", "subject": "S", "text": "T"}""", "переслать|непрочитанным|в корзину")]
    [InlineData("""{"id": 19, "folder": "корзина", "from_pid": "", "from_name": "Вега", "subject": "S", "text": "T"}""", "переслать|непрочитанным|удалить навсегда")]
    public void TheOpenLetterOffersWhatItAllows(string letter, string acts)
    {
        using var kit = new DeskKit();
        var c = kit.Client;
        c.ShowUiWindow("mail", true);
        c.mailBox = DeskKit.Obj("""{"ok": true, "letters": []}""");
        c.mailLetter = DeskKit.Obj(letter);
        c.mailOpen = Клиент.MailId(c.mailLetter);
        c.MailRender();
        var words = new HashSet<string>(["ответить", "переслать", "непрочитанным", "в корзину", "удалить навсегда"]);
        // Filtering the shown texts keeps their drawing order, so the joined string pins the order
        // of the buttons as well as their presence.
        Assert.Equal(acts, string.Join("|", kit.Texts("mail").Where(words.Contains)));
    }

    /// <summary>
    /// Opens the mail window against the server and returns once the first folder answer is in. The
    /// caller owns the kit and must dispose it.
    /// </summary>
    private DeskKit Mailbox()
    {
        var kit = new DeskKit(_f);
        kit.Client.ShowUiWindow("mail", true);
        kit.Until(() => kit.Client.mailBox != null);
        return kit;
    }

    [Fact]
    public void AnUnreadLetterIsReadAnsweredAboveTheQuoteAndSent()
    {
        using var kit = Mailbox();
        var c = kit.Client;
        Assert.Contains(kit.Texts("mail"), t => t.StartsWith("входящие (", StringComparison.Ordinal));
        var row = (c.mailBox!["letters"] as JsonArray)!.First(l => !Клиент.Truthy(l?["read"]) && l?["subject"]?.ToString() == "Руда на <b>продажу</b>")!.AsObject();
        long id = Клиент.MailId(row);
        var subject = TextsOf(kit.Body("mail")).First(t => t.Value == "Руда на <b>продажу</b>");
        Assert.Equal(FontStyle.Bold, subject.FontStyle);
        // Counted before the click, so that the equal count after it proves that opening a letter
        // does not load the folder again; the row loses its bold weight without such a load.
        int loads = _f.Server.Requests.Count(r => r.Path == "/api/mail");
        kit.Rig.Click(subject.Element.Parent!);
        kit.Until(() => c.mailLetter != null);
        Assert.Equal(loads, _f.Server.Requests.Count(r => r.Path == "/api/mail"));
        Assert.Equal(FontStyle.Normal, TextsOf(kit.Body("mail")).First(t => t.Value == "Руда на <b>продажу</b>").FontStyle);

        kit.Press("ответить", "mail");
        Assert.True(c.WinOpen("mail_write"));
        string from = JsonRead.Text(c.mailLetter!["from_name"], "");
        Assert.Equal((from, "Re: Руда на <b>продажу</b>", id), (c.mailTo, c.mailSubject, c.mailReplyTo));
        // The quote begins with two line breaks, which leave an empty place above it for the
        // answer.
        Assert.StartsWith("\n\n--- " + from + " писал(а):\n", c.mailText);
        kit.Rig.Host.Frames(3);
        var body = kit.Input("mail_write", 2);
        // The caret and the selection anchor both stand at 0, so typing goes above the quote and
        // nothing is selected that a key press would replace.
        Assert.Equal((true, 0, 0), (body.IsFocused, body.CaretPosition, body.SelectionAnchorPosition));

        c.mailText = "беру" + c.mailText;
        // Taken before the send, because the reload that follows the send reads the open letter
        // again and the wait below needs the earlier number.
        int reads = _f.Server.Requests.Count(r => r.Path == "/api/mail/read");
        kit.Press("отправить", "mail_write");
        kit.Until(() => c.ошибка == "письмо отправлено" && !c.WinOpen("mail_write"));
        var sent = JsonNode.Parse(_f.Server.Requests.Last(r => r.Path == "/api/mail/send").Body)!.AsObject();
        // The id travels as a JSON number, so it is read as a double and cast back to long before
        // it is compared with the row's id.
        Assert.Equal((from, id), (JsonRead.Text(sent["to"], ""), (long)sent["reply_to"]!.GetValue<double>()));
        // A successful send empties the whole draft, including the reply link; otherwise the next
        // letter would still point at this one.
        Assert.Equal(("", "", "", null), (c.mailTo, c.mailSubject, c.mailText, c.mailReplyTo));

        // A forward names nobody and answers nothing.
        // The open mailbox is loaded again after the send, with the open letter read anew.
        kit.Until(() => _f.Server.Requests.Count(r => r.Path == "/api/mail/read") > reads);
        kit.Until(() => c.mailLetter != null && kit.Texts("mail").Contains("переслать"));
        kit.Rig.Host.Frames(2);
        kit.Press("переслать", "mail");
        Assert.Equal(("", "Fwd: Руда на <b>продажу</b>", null), (c.mailTo, c.mailSubject, c.mailReplyTo));
        c.UiShow("mail_write", false);
        // Marking the open letter unread also closes it: mailOpen goes to -1 and mailLetter to
        // null. The row must then turn bold again in the list.
        kit.Run(() => c.MailAct("mail/unread", new JsonObject { ["id"] = id, ["flag"] = false }));
        Assert.Equal((-1L, null), (c.mailOpen, c.mailLetter));
        kit.Until(() => TextsOf(kit.Body("mail")).Any(t => t.Value == "Руда на <b>продажу</b>" && t.FontStyle == FontStyle.Bold));
    }

    [Fact]
    public void ASendWithTheMailClosedReloadsNothingAndARefusalKeepsTheLetter()
    {
        using var kit = new DeskKit(_f);
        var c = kit.Client;
        // The write window is opened directly and the mail window stays closed, which is the
        // condition this test is about.
        c.MailWrite("Никтоникто", "тема", "текст", null);
        kit.Press("отправить", "mail_write");
        kit.Until(() => c.ошибка == "нет такого пилота: Никтоникто");
        Assert.Equal(("Никтоникто", "тема"), (c.mailTo, c.mailSubject));
        Assert.True(c.WinOpen("mail_write"));

        // The recipient alone is replaced; subject and text are what the refused send left in
        // place, so the second press also shows that the draft is still usable.
        c.mailTo = "Сапсан";
        int loads = _f.Server.Requests.Count(r => r.Path == "/api/mail");
        kit.Press("отправить", "mail_write");
        kit.Until(() => c.ошибка == "письмо отправлено");
        // Three more frames give a mistaken reload the chance to reach the server before the
        // counts are compared.
        kit.Rig.Host.Frames(3);
        Assert.Equal(loads, _f.Server.Requests.Count(r => r.Path == "/api/mail"));
    }

    [Fact]
    public void AFolderAnswerThatComesAfterTheNextChoiceIsDropped()
    {
        using var kit = Mailbox();
        var c = kit.Client;
        // The delay is armed for one mail request, so it falls on the first press, "отправленные".
        // The request for "корзина" is not held and overtakes it.
        _f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(600), 1, "mail");
        kit.Press("отправленные", "mail");
        kit.Press("корзина", "mail");
        kit.Until(() => c.mailBox?["folder"]?.ToString() == "корзина");
        // This is an absolute count over the shared log. It holds while no other test of the class
        // asks the server for this folder.
        kit.Until(() => _f.Server.Requests.Count(r => r.Path == "/api/mail" && r.QueryValue("folder") == "отправленные") == 1);
        // The condition is never true, so the host simply runs for its 1.0 second limit. That is
        // longer than the 600 ms delay, so the late answer has arrived before the folder is
        // checked.
        kit.Rig.Host.RunUntil(() => false, 1.0);
        Assert.Equal("корзина", c.mailBox!["folder"]!.ToString());
        Assert.Contains("Скидки недели", kit.Texts("mail"));
    }
}

using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The player's letters: the folder shown, the letter open, the composer's content, and the steps
// that read, mark, delete and send. Answers apply in the order they arrive, but only while they
// still belong to what the player chose last: a folder answer to its folder, a letter to the last
// letter pressed.
public partial class Клиент
{
    public static readonly string[] MAIL_FOLDERS = ["входящие", "отправленные", "корзина"];
    public const string MAIL_INBOX = "входящие", MAIL_SENT = "отправленные", MAIL_TRASH = "корзина";

    public string mailFolder = MAIL_INBOX;
    public JsonObject? mailBox;
    public string? mailWhy;
    public long mailOpen = -1;
    public JsonObject? mailLetter;
    public string mailTo = "", mailSubject = "", mailText = "";
    public long? mailReplyTo;

    // The letter pressed (or read again) last: an older letter's answer arriving later is dropped.
    private long _mailAsked = -1;

    public void MailWinMake()
    {
        if (Phone)
        {
            var (pw, ph) = MailScreen();
            UiWin("mail", "почта", new Vector2(8, 46), new Vector2(pw - 16, ph - 62));
            UiWin("mail_write", "написать письмо", new Vector2(8, 46), new Vector2(pw - 16, ph - 62));
            return;
        }
        var (W, H) = MailScreen();
        UiWin("mail", "почта", new Vector2(70, 90), new Vector2(MathF.Min(560, W - 80), MathF.Min(H - 90, MathF.Max(420, 0.6f * H))));
        UiWin("mail_write", "написать письмо", new Vector2(380, 110), new Vector2(MathF.Min(420, W - 80), MathF.Min(470, H - 110)));
    }

    private (float W, float H) MailScreen()
    {
        float dp = UiDp();
        return (Host.Backend.ScreenWidth / dp, Host.Backend.ScreenHeight / dp);
    }

    public void MailOpen() => Host.StartStep(MailLoad, "почта: папка");

    public async Task MailLoad()
    {
        string folder = mailFolder;
        JsonObject? answer = null;
        await UiGet("mail?folder=" + Url.Escape(folder), a => answer = a);
        // Another folder was chosen meanwhile: this list is not the one the player asks for.
        if (mailFolder != folder) return;
        if (answer == null) mailWhy = СЕТЬ_МОЛЧИТ;
        else if (Принято(answer))
        {
            mailBox = answer;
            mailWhy = null;
        }
        else
        {
            UiRefused(ПричинаОтказа(answer));
            mailWhy = answer["why"] is { } why ? JsonRead.Text(why, "") : null;
        }
        if (answer != null && mailOpen >= 0)
        {
            await MailRead(mailOpen);
            return;
        }
        MailRender();
    }

    public async Task MailRead(long id)
    {
        _mailAsked = id;
        JsonObject? answer = null;
        await UiGet("mail/read?id=" + id.ToString(CultureInfo.InvariantCulture), a => answer = a);
        if (_mailAsked != id) return;
        mailOpen = id;
        mailLetter = answer != null && Принято(answer) && answer["letter"] is JsonObject l ? l : null;
        mailWhy = mailLetter != null ? null
            : answer?["why"] is JsonValue w && w.TryGetValue(out string? why) ? why : СЕТЬ_МОЛЧИТ;
        if (mailLetter != null && mailBox?["letters"] is JsonArray rows)
            foreach (var row in rows)
                if (row is JsonObject r && MailId(r) == id) r["read"] = true;
        MailRender();
    }

    /// <summary>A letter's id, −1 for a row without one.</summary>
    public static long MailId(JsonObject? letter) =>
        letter?["id"] is JsonValue v && JsonRead.TryDouble(v, out double d) && double.IsFinite(d) ? (long)d : -1;

    public async Task MailAct(string path, JsonObject body)
    {
        var answer = new JsonObject();
        await UiCall(path, body, answer);
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        mailOpen = -1;
        _mailAsked = -1;
        mailLetter = null;
        await MailLoad();
    }

    public void MailWrite(string to, string subject, string text, long? replyTo)
    {
        mailTo = to;
        mailSubject = subject;
        mailText = text;
        mailReplyTo = replyTo;
        ShowUiWindow("mail_write", true);
    }

    public async Task MailSend()
    {
        var body = new JsonObject { ["to"] = mailTo, ["subject"] = mailSubject, ["text"] = mailText };
        if (mailReplyTo is { } reply) body["reply_to"] = reply;
        var answer = new JsonObject();
        await UiCall("mail/send", body, answer);
        if (!Принято(answer))
        {
            UiRefused(answer["why"] is { } why ? JsonRead.Text(why, "не отправлено") : "не отправлено");
            return;
        }
        Ошибка("письмо отправлено");
        mailTo = mailSubject = mailText = "";
        mailReplyTo = null;
        UiShow("mail_write", false);
        if (WinOpen("mail")) await MailLoad();
    }

    /// <summary>Two frames on, puts the caret and the selection at the start, so that a reply is typed above the quote.</summary>
    public async Task MailCaretAtStart(InputField field)
    {
        await Step.NextFrame();
        await Step.NextFrame();
        if (!UiElement.Exists(field.Element)) return;
        field.CaretPosition = 0;
        field.SelectionAnchorPosition = 0;
        field.SelectionFocusPosition = 0;
        field.ForceLabelUpdate();
    }

    /// <summary>A letter's date: "dd.MM.yyyy, HH:mm:ss" in full, else "dd.MM, HH:mm", on the device's clock.</summary>
    public string MailDate(JsonNode? at, bool full)
    {
        double s = JsonRead.TryDouble(at, out double d) && double.IsFinite(d) ? Math.Truncate(d) : 0;
        var time = LocalTimeOf(JsonValue.Create(s)) ?? LocalTimeOf(JsonValue.Create(0)) ?? DateTime.UnixEpoch;
        return time.ToString(full ? "dd.MM.yyyy, HH:mm:ss" : "dd.MM, HH:mm", CultureInfo.GetCultureInfo("ru-RU"));
    }
}

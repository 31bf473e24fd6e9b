/*
 * Sends the requests of the sign-in window and turns each answer into the fields that window
 * draws. Every request method passes in a new answer object and reads it after the await. Войти
 * and Finish hand theirs to MailEntered, which starts a session, switches to the finish form or
 * reports a refusal; the other requests set loginSay themselves. Nothing here redraws: SignInLook
 * compares these fields and triggers the rebuild.
 */
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The sign-in requests. None carries a pilot id; the password goes out exactly as typed.
public partial class Клиент
{
    public const float RESEND_SECONDS = 6;

    public async Task Войти()
    {
        входИдёт = true;
        var answer = new JsonObject();
        try
        {
            await ЗапросОтвет("email/login", new JsonObject { ["email"] = email.Trim(), ["password"] = пароль }, answer);
        }
        finally
        {
            // Cleared in a finally so a request that throws can't leave the window stuck as busy.
            входИдёт = false;
        }
        MailEntered(answer);
    }

    public async Task Register()
    {
        var answer = new JsonObject();
        // Read before the await, since the field can be edited while the request runs; the message
        // must name the address that was sent.
        string typed = email.Trim();
        await ЗапросОтвет("email/register", new JsonObject
        {
            ["email"] = typed,
            ["password"] = пароль,
            ["name"] = signupName.Trim(),
            ["school"] = signupSchool,
        }, answer);
        if (ИстинаJson(answer["ok"]))
        {
            // The address in the answer wins over the typed one, and only success clears the
            // password, so a refused registration can be retried without retyping it.
            email = answer["email"] is { } sentTo ? ТекстОтвета(sentTo) : typed;
            пароль = "";
            loginMode = "sent";
            loginSay = "письмо отправлено на " + email + " — откройте ссылку из него, и вход откроется";
        }
        else loginSay = ПричинаИли(answer, НЕ_ВЫШЛО);
    }

    public async Task Finish()
    {
        var answer = new JsonObject();
        // The ticket comes from the name_needed answer that MailEntered stored; it stands in for
        // email and password here.
        await ЗапросОтвет("email/finish", new JsonObject
        {
            ["ticket"] = mailTicket,
            ["name"] = signupName.Trim(),
            ["school"] = signupSchool,
        }, answer);
        MailEntered(answer);
    }

    public async Task Forgot()
    {
        var answer = new JsonObject();
        string typed = email.Trim();
        await ЗапросОтвет("email/forgot", new JsonObject { ["email"] = typed }, answer);
        loginSay = ИстинаJson(answer["ok"])
            ? "если такая почта есть, ссылка отправлена на " + typed + " — она живёт час"
            : ПричинаИли(answer, "");
    }

    public async Task Resend()
    {
        var answer = new JsonObject();
        string typed = email.Trim();
        await ЗапросОтвет("email/resend", new JsonObject { ["email"] = typed }, answer);
        string said = ИстинаJson(answer["ok"]) ? "письмо отправлено ещё раз на " + typed : ПричинаИли(answer, "");
        loginSay = said;
        // The line's style stays as it was: this is news, not necessarily an error.
        ошибка = said;
        ошибкаДо = (float)Host.Time.Time + RESEND_SECONDS;
    }

    /// <summary>The school list of registration; no answer leaves the list as it was.</summary>
    public Task LoadSignupSchools() => UiGet("email/schools", answer =>
    {
        // Only a null answer keeps the old list; an answer without a "schools" array replaces it
        // with an empty one.
        if (answer == null) return;
        signupSchools = answer["schools"] is JsonArray list ? (JsonArray)list.DeepClone() : new JsonArray();
    });

    /// <summary>The answer of a sign-in or of a finished registration.</summary>
    public void MailEntered(JsonObject answer)
    {
        bool ok = ИстинаJson(answer["ok"]);
        bool nameNeeded = ИстинаJson(answer["name_needed"]);
        if (ok && !nameNeeded)
        {
            string newPid = answer["pid"] is { } p ? ТекстОтвета(p) : "";
            string newKey = answer["session_key"] is { } k ? ТекстОтвета(k) : "";
            // A session without an id or a key is no session: store nothing rather than half of one.
            if (newPid.Length == 0 || newKey.Length == 0)
            {
                UiRefused(ВХОД_НЕ_ПРОШЁЛ);
                return;
            }
            mailTicket = "";
            notVerified = false;
            // "login" has no entry in MailWords, so this also empties loginSay.
            MailView("login");
            СессияЗапомнить(newPid, newKey);
            пароль = "";
            подключён = true;
            return;
        }
        if (ok)
        {
            mailTicket = answer["ticket"] is { } t ? ТекстОтвета(t) : "";
            signupSchools = answer["schools"] is JsonArray list ? (JsonArray)list.DeepClone() : new JsonArray();
            // The list was just replaced, so an earlier choice may not be in it.
            signupSchool = "";
            loginMode = "finish";
            loginSay = ПричинаИли(answer, "как вас звать в космосе и в какой школе учиться?");
            return;
        }
        // Set anew on each refusal, so an older true doesn't linger; a code that is not a string
        // counts as false.
        notVerified = answer["code"] is JsonValue c && c.TryGetValue(out string? code) && code == "email_not_verified";
        if (loginMode == "login") UiRefused(ПричинаИли(answer, ВХОД_НЕ_ПРОШЁЛ));
        else loginSay = ПричинаИли(answer, ВХОД_НЕ_ПРОШЁЛ);
    }

    /// <summary>Only the JSON true: a 1 or a "true" from a confused server is not a yes.</summary>
    private static bool ИстинаJson(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.True;

    /// <summary>
    /// The fallback serves a missing or JSON null "why".
    /// </summary>
    private static string ПричинаИли(JsonObject answer, string fallback) =>
        answer["why"] is { } why ? ТекстОтвета(why) : fallback;
}

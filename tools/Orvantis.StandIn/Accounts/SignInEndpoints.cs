/*
 * Handles the sign-in API, taking an account from registration through a confirmed address and a
 * pilot to an open session. Register creates an unverified account and prints a letter. Login
 * checks the password, a closure by the master and verification, then opens a session or, when
 * there is no pilot yet, hands out a ticket that finish accepts in place of the password.
 * Accounts, tickets, letter tokens and sessions are kept through the shared s.Accounts.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Accounts;

/// <summary>Sign-in, registration, finishing a pilot, password reset and the school list.</summary>
internal static partial class SignInEndpoints
{
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex EmailShape();

    /// <summary>
    /// One letter or digit, then 1 to 19 more characters that may also be spaces, hyphens or
    /// underscores, so 2 to 20 in all: «Я1» passes, «-Я» fails.
    /// </summary>
    [GeneratedRegex(@"^[\p{L}\p{Nd}][\p{L}\p{Nd} \-_]{1,19}$")]
    private static partial Regex NameShape();

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapPost("/api/email/login", ctx => LoginAsync(s, ctx));
        app.MapPost("/api/email/register", ctx => RegisterAsync(s, ctx));
        app.MapPost("/api/email/finish", ctx => FinishAsync(s, ctx));
        app.MapPost("/api/email/forgot", ctx => ForgotAsync(s, ctx));
        app.MapPost("/api/email/resend", ctx => ResendAsync(s, ctx));
        app.MapGet("/api/email/schools", ctx => Json.OkAsync(ctx, new JsonObject { ["schools"] = Schools.ToJson() }));
    }

    /// <summary>
    /// The order matters: closure and verification are reported only after the password matches, so
    /// a caller without it gets the same answer for a known and an unknown address.
    /// </summary>
    private static async Task LoginAsync(StandInContext s, HttpContext ctx)
    {
        var body = await Json.ReadBodyAsync(ctx);
        if (body is null) { await Json.RefuseAsync(ctx, "не разобрать запрос входа"); return; }
        string email = Json.Str(body, "email")?.Trim() ?? "";
        string password = Json.Str(body, "password") ?? "";
        if (email == "" || password == "") { await Json.RefuseAsync(ctx, "впишите почту и пароль", "empty"); return; }
        var a = s.Accounts.Find(email);
        if (a is null || !s.Accounts.CheckPassword(a, password))
        {
            await Json.RefuseAsync(ctx, "неверная почта или пароль", "wrong_password");
            return;
        }
        string closed;
        // Empty words mean that sign-in is open; an account without a pilot has no pid to look up.
        // The world is read under its Gate.
        lock (s.World.Gate) closed = a.Pid == "" ? "" : s.World.ClosedWords(a.Pid, "вход");
        if (closed != "") { await Json.RefuseAsync(ctx, "вход закрыт мастером " + closed, "login_closed"); return; }
        if (!a.Verified)
        {
            await Json.RefuseAsync(ctx, "почта не подтверждена — откройте ссылку из письма", "email_not_verified");
            return;
        }
        // A call sign chosen at registration becomes the pilot at the first sign-in, unless someone took it meanwhile.
        if (a.Pid == "" && a.Name != "" && Schools.Find(a.School) is not null && !NameTakenByOther(s, a, a.Name))
            s.Accounts.MakePilot(a, a.Name, a.School);
        // Still no pilot: the name was empty, the school unknown or the call sign taken, so the
        // client must go on to finish with this ticket.
        if (a.Pid == "")
        {
            await Json.OkAsync(ctx, new JsonObject
            {
                ["name_needed"] = true,
                ["ticket"] = s.Accounts.IssueTicket(a),
                ["schools"] = Schools.ToJson(),
                ["why"] = "почта подтверждена — осталось выбрать позывной и школу",
            });
            return;
        }
        await EnteredAsync(s, ctx, a);
    }

    /// <summary>
    /// Needs an account that already has a pilot, since the session is opened for its Pid.
    /// </summary>
    private static Task EnteredAsync(StandInContext s, HttpContext ctx, Account a)
    {
        s.Join(a);
        s.Say($"вход: {a.Name} ({a.Pid})");
        return Json.OkAsync(ctx, new JsonObject
        {
            ["pid"] = a.Pid,
            ["session_key"] = s.Accounts.OpenSession(a.Pid),
            ["name"] = a.Name,
            ["school"] = a.School,
        });
    }

    private static async Task RegisterAsync(StandInContext s, HttpContext ctx)
    {
        var body = await Json.ReadBodyAsync(ctx);
        if (body is null) { await Json.RefuseAsync(ctx, "не разобрать запрос регистрации"); return; }
        string email = Json.Str(body, "email")?.Trim() ?? "";
        string password = Json.Str(body, "password") ?? "";
        string name = Json.Str(body, "name")?.Trim() ?? "";
        string school = Json.Str(body, "school")?.Trim() ?? "";
        if (!EmailShape().IsMatch(email)) { await Json.RefuseAsync(ctx, "это не похоже на адрес почты", "bad_email"); return; }
        if (password.Length < 6) { await Json.RefuseAsync(ctx, "пароль — от 6 знаков", "short_password"); return; }
        if (Schools.Find(school) is null) { await Json.RefuseAsync(ctx, "выберите школу — от неё зависит, где вы начнёте", "no_school"); return; }
        // An empty name is allowed here and can be chosen later through finish. There is no
        // account yet, so self is null and no pilot is exempt from the name check.
        if (name != "" && NameProblem(s, null, name) is string bad) { await Json.RefuseAsync(ctx, bad, "bad_name"); return; }
        if (s.Accounts.Find(email) is not null)
        {
            await Json.RefuseAsync(ctx, "на эту почту уже есть вход — войдите или восстановите пароль", "email_taken");
            return;
        }
        var a = s.Accounts.Create(email, password, verified: false, name, school);
        SendVerify(s, a);
        await Json.OkAsync(ctx, new JsonObject { ["email"] = a.Email });
    }

    private static async Task FinishAsync(StandInContext s, HttpContext ctx)
    {
        var body = await Json.ReadBodyAsync(ctx);
        string ticket = Json.Str(body, "ticket") ?? "";
        // Only peeks, so a refused name or school can be corrected with the same ticket; it is
        // dropped once both pass. Login issues tickets only after its password and verification
        // checks.
        var a = s.Accounts.PeekTicket(ticket);
        if (a is null) { await Json.RefuseAsync(ctx, "ссылка устарела — войдите почтой и паролем ещё раз", "bad_ticket"); return; }
        string name = Json.Str(body, "name")?.Trim() ?? "";
        string school = Json.Str(body, "school")?.Trim() ?? "";
        if (NameProblem(s, a, name) is string bad) { await Json.RefuseAsync(ctx, bad, "bad_name"); return; }
        if (Schools.Find(school) is null) { await Json.RefuseAsync(ctx, "выберите школу — от неё зависит, где вы начнёте", "no_school"); return; }
        // If the pilot has been made since the ticket was issued, the new name and school are
        // ignored and only a session is opened.
        if (a.Pid == "") s.Accounts.MakePilot(a, name, school);
        s.Accounts.DropTicket(ticket);
        await EnteredAsync(s, ctx, a);
    }

    private static async Task ForgotAsync(StandInContext s, HttpContext ctx)
    {
        var body = await Json.ReadBodyAsync(ctx);
        string email = Json.Str(body, "email")?.Trim() ?? "";
        if (!EmailShape().IsMatch(email)) { await Json.RefuseAsync(ctx, "впишите адрес почты", "bad_email"); return; }
        // The answer is the same whether or not the address is known, so it tells nobody who plays here.
        if (s.Accounts.Find(email) is Account a)
            s.Say($"[письмо для {a.Email}] новый пароль (ссылка живёт час): {s.BaseAddress}/mail/reset?t={s.Accounts.IssueReset(a)}");
        await Json.OkAsync(ctx);
    }

    private static async Task ResendAsync(StandInContext s, HttpContext ctx)
    {
        var body = await Json.ReadBodyAsync(ctx);
        string email = Json.Str(body, "email")?.Trim() ?? "";
        if (!EmailShape().IsMatch(email)) { await Json.RefuseAsync(ctx, "впишите адрес почты", "bad_email"); return; }
        // The pattern fails for an unknown address and for a verified one, and both still get the
        // plain ok.
        if (s.Accounts.Find(email) is Account { Verified: false } a) SendVerify(s, a);
        await Json.OkAsync(ctx);
    }

    /// <summary>
    /// The letter is a line passed to Say; /mail/verify reads the token back from t.
    /// </summary>
    private static void SendVerify(StandInContext s, Account a) =>
        s.Say($"[письмо для {a.Email}] подтвердите почту: {s.BaseAddress}/mail/verify?t={s.Accounts.IssueVerify(a)}");

    /// <summary>
    /// Returns the refusal text, or null when the name can be used; the scan over the pilots runs
    /// last.
    /// </summary>
    private static string? NameProblem(StandInContext s, Account? self, string name)
    {
        if (name == "") return "впишите позывной";
        if (!NameShape().IsMatch(name)) return "позывной — от 2 до 20 букв и цифр";
        if (NameTakenByOther(s, self, name)) return $"позывной «{name}» уже занят";
        return null;
    }

    /// <summary>
    /// Ignores case, so «Сокол» and «СОКОЛ» clash; self keeps an account from clashing with its own
    /// name.
    /// </summary>
    private static bool NameTakenByOther(StandInContext s, Account? self, string name) =>
        s.Accounts.Pilots().Any(p => p != self && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}

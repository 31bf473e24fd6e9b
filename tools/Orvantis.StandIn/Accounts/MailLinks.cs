/*
 * Serves the small HTML pages behind the printed letters, which confirm an address, link one to a
 * pilot or replace a password. Each handler takes the token from t, asks the account store for its
 * account and answers 404 when there is none. Password reset takes two steps: a GET shows the
 * form, and a POST stores the new password. PageAsync writes the answers.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Orvantis.StandIn.Accounts;

/// <summary>The local pages that the printed "letters" point at: confirming an address and choosing a new password.</summary>
internal static class MailLinks
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/mail/verify", ctx =>
        {
            var a = s.Accounts.UseVerify(ctx.Request.Query["t"].ToString());
            if (a is null) return PageAsync(ctx, "ссылка устарела", "Попросите в игре прислать письмо ещё раз.", 404);
            s.Accounts.MarkVerified(a);
            s.Say($"почта подтверждена: {a.Email}");
            return PageAsync(ctx, "почта подтверждена", "Вернитесь в игру и войдите почтой и паролем.");
        });
        app.MapGet("/mail/link", ctx =>
        {
            var a = s.Accounts.UseLink(ctx.Request.Query["t"].ToString());
            if (a is null) return PageAsync(ctx, "ссылка устарела", "Попросите в игре привязать почту ещё раз.", 404);
            s.Say($"почта привязана: {a.Email} → {a.Name}");
            return PageAsync(ctx, "почта привязана", "Теперь в игру можно войти этой почтой и паролем.");
        });
        app.MapGet("/mail/reset", ctx =>
        {
            string t = ctx.Request.Query["t"].ToString();
            // Only peeks, because opening the page must leave the token usable for the POST that
            // follows.
            if (s.Accounts.PeekReset(t) is null) return PageAsync(ctx, "ссылка устарела", "Попросите в игре новую ссылку.", 404);
            // The token comes from the query and goes into markup sent raw, so it is encoded here.
            // The form has no action, so it posts back to this same path.
            string form = $"<form method=\"post\"><input type=\"hidden\" name=\"t\" value=\"{WebUtility.HtmlEncode(t)}\">"
                        + "<p><input type=\"password\" name=\"password\" minlength=\"6\" placeholder=\"новый пароль\" autofocus></p>"
                        + "<p><button>сохранить</button></p></form>";
            return PageAsync(ctx, "новый пароль", form, raw: true);
        });
        app.MapPost("/mail/reset", async ctx =>
        {
            // ReadFormAsync throws on a body that is not a form, so the type is checked first.
            if (!ctx.Request.HasFormContentType) { await PageAsync(ctx, "не вышло", "Откройте ссылку из письма ещё раз.", 400); return; }
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            string password = form["password"].ToString();
            string t = form["t"].ToString();
            // Checked before UseReset, so that a password of 5 characters does not cost the user
            // the token; minlength in the form binds only the browser.
            if (password.Length < 6) { await PageAsync(ctx, "слишком короткий пароль", "Пароль — от 6 знаков. Вернитесь назад и впишите другой.", 400); return; }
            var a = s.Accounts.UseReset(t);
            if (a is null) { await PageAsync(ctx, "ссылка устарела", "Попросите в игре новую ссылку.", 404); return; }
            s.Accounts.SetPassword(a, password);
            s.Say($"пароль сменён: {a.Email}");
            await PageAsync(ctx, "пароль сменён", "Вернитесь в игру и войдите с новым паролем.");
        });
    }

    /// <summary>
    /// The title is encoded in either mode; text is encoded and wrapped in a paragraph unless raw
    /// is set, and then the caller must have encoded it.
    /// </summary>
    private static Task PageAsync(HttpContext ctx, string title, string text, int status = 200, bool raw = false)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        string body = raw ? text : "<p>" + WebUtility.HtmlEncode(text) + "</p>";
        return ctx.Response.WriteAsync(
            $"<!doctype html><html lang=\"ru\"><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(title)}</title>"
            + $"<body style=\"font-family:sans-serif;background:#0a1220;color:#d1e0f2;padding:3em\"><h2>{WebUtility.HtmlEncode(title)}</h2>{body}</body></html>",
            ctx.RequestAborted);
    }
}

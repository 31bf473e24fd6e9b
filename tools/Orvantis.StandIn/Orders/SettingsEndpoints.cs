/*
 * Keeps two settings on the server: the share for the shell's automatic healing, stored in the
 * world, and an e-mail sign-in, which goes through the account store. Both posts start with
 * SignedAsync, which reads and checks the request and answers a bad one itself. Work on the world
 * is done under its gate, and the reply is sent after the gate is released.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>What the settings window keeps on the server: the shell's automatic healing, and an e-mail sign-in linked to the account.</summary>
internal static class SettingsEndpoints
{
    public const string NotMail = "это не похоже на почту", MailTaken = "эта почта уже занята";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/shell", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            double share;
            lock (s.World.Gate) share = s.World.HealOf(pid);
            await Json.OkAsync(ctx, new JsonObject
            {
                ["auto_heal"] = share,
                ["auto_heal_rule"] = new JsonObject { ["most"] = GameWorld.HealMost, ["step"] = GameWorld.HealStep },
            });
        });
        app.MapPost("/api/shell/auto_heal", async ctx =>
        {
            var (pid, body) = await SignedAsync(s, ctx);
            if (pid is null) return;
            // Only a missing number is refused at this point. The range is left to SetHeal, and
            // the reply carries the value it returns instead of the one sent.
            if (Json.Num(body, "share") is not { } share) { await Json.RefuseAsync(ctx, "доля — число от 0 до 0,5"); return; }
            double stored;
            lock (s.World.Gate) stored = s.World.SetHeal(pid, share);
            await Json.OkAsync(ctx, new JsonObject { ["share"] = stored });
        });
        app.MapPost("/api/email/link", async ctx =>
        {
            var (pid, body) = await SignedAsync(s, ctx);
            if (pid is null) return;
            // The address is trimmed but the password is not, so spaces at its ends count towards
            // the 6 characters.
            string email = Json.Str(body, "email")?.Trim() ?? "";
            string password = Json.Str(body, "password") ?? "";
            if (!email.Contains('@')) { await Json.RefuseAsync(ctx, NotMail); return; }
            if (s.Accounts.Find(email) is not null) { await Json.RefuseAsync(ctx, MailTaken); return; }
            if (password.Length < 6) { await Json.RefuseAsync(ctx, "пароль — от 6 знаков"); return; }
            var a = s.Accounts.ByPid(pid)!;
            // The address is not linked yet: IssueLink returns what goes into the link's t, and
            // the letter is put out through Say instead of being mailed.
            s.Say($"[письмо для {AccountStore.Normal(email)}] привяжите почту к пилоту {a.Name}: {s.BaseAddress}/mail/link?t={s.Accounts.IssueLink(a, email, password)}");
            await Json.OkAsync(ctx);
        });
    }

    // A signed post of the pilot's own; null pid once it has been answered.
    private static async Task<(string? pid, JsonObject? body)> SignedAsync(StandInContext s, HttpContext ctx)
    {
        // The body is read first because the session guard takes it as an argument. Callers need
        // to test only pid: when it is null a reply has already been sent, and a second one must
        // not follow.
        var body = await Json.ReadBodyAsync(ctx);
        var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
        if (answered) return (null, null);
        if (pid is null) { await Json.RefuseAsync(ctx, "запрос не разобрать"); return (null, null); }
        return (pid, body);
    }
}

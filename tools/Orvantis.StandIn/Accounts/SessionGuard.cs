using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Accounts;

/// <summary>Every game call names its pilot and proves it with the session key; a wrong or missing key is answered 401.</summary>
internal static class SessionGuard
{
    public const string Header = "x-session-key";
    public const string StreamKeyName = "ключ";

    /// <summary>The signed-in pilot of a GET (pid in the query), or null after answering 401.</summary>
    public static Task<string?> GetAsync(StandInContext s, HttpContext ctx) =>
        CheckAsync(s, ctx, ctx.Request.Query["pid"].ToString(), ctx.Request.Headers[Header].ToString());

    /// <summary>The stream carries its key in the query, as the client sends no headers of its own on the socket.</summary>
    public static Task<string?> StreamAsync(StandInContext s, HttpContext ctx) =>
        CheckAsync(s, ctx, ctx.Request.Query["pid"].ToString(), ctx.Request.Query[StreamKeyName].ToString());

    /// <summary>
    /// An order: the key alone proves the pilot, so that a body that does not parse can still be refused in words
    /// (null pid, nothing written). A body naming another pilot, or no live key, is answered 401 (null, answer written).
    /// </summary>
    public static async Task<(bool answered, string? pid)> PostAsync(StandInContext s, HttpContext ctx, JsonObject? body)
    {
        string? owner = s.Accounts.SessionPid(ctx.Request.Headers[Header].ToString());
        string? named = Json.Str(body, "pid");
        if (owner is null || (named is not null && named != owner))
        {
            await DenyAsync(ctx);
            return (true, null);
        }
        var a = s.Accounts.ByPid(owner);
        if (a is null) { await DenyAsync(ctx); return (true, null); }
        s.Join(a);
        return (false, named is null ? null : owner);
    }

    /// <summary>
    /// A game master's call: the key alone names the caller, whose account must be a master (else a refusal
    /// in words); any pid the call carries names the pilot it acts on. Null once answered.
    /// </summary>
    public static async Task<string?> MasterAsync(StandInContext s, HttpContext ctx)
    {
        string? caller = s.Accounts.SessionPid(ctx.Request.Headers[Header].ToString());
        if (s.Accounts.ByPid(caller) is not { } a) { await DenyAsync(ctx); return null; }
        s.Join(a);
        if (!s.World.IsMaster(a.Pid)) { await Json.RefuseAsync(ctx, MasterRefused); return null; }
        return a.Pid;
    }

    public const string MasterRefused = "мастеру отказано";

    private static async Task<string?> CheckAsync(StandInContext s, HttpContext ctx, string pid, string key)
    {
        if (s.Accounts.SessionMatches(key, pid))
        {
            var a = s.Accounts.ByPid(pid);
            if (a is not null) { s.Join(a); return pid; }
        }
        await DenyAsync(ctx);
        return null;
    }

    private static Task DenyAsync(HttpContext ctx)
    {
        ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
        return ctx.Response.CompleteAsync();
    }
}

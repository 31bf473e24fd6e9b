/*
 * Serves the board of bug reports and ideas held in the world's Bugs. Every POST route goes
 * through one wrapper, which reads the body, checks the session, runs the handler under the
 * world's gate and turns its pair into an answer or a refusal. Handlers never write to the
 * response themselves. A null reason means success even when there is no object to send, as with
 * Vote and Reply. Pictures are read by a separate GET route, since it answers with bytes, not
 * JSON.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Bug reports and ideas: sending, the similar search, the list, votes, the owner's states and replies, pictures.</summary>
internal static class BugEndpoints
{
    // Answers an object to accept (ok true is added) or a refusal's reason.
    private delegate (JsonObject? ok, string? why) Handler(StandInContext s, string pid, JsonObject body);

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        Post(app, s, "bugs/new", New);
        Post(app, s, "bugs/similar", Similar);
        Post(app, s, "bugs", List);
        Post(app, s, "bugs/vote", Vote);
        Post(app, s, "bugs/state", State);
        Post(app, s, "bugs/reply", Reply);
        app.MapGet("/api/bugs/shot", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            byte[]? shot = null;
            // A number that does not parse, an unknown report and an index out of range all leave
            // shot null and end in the same 404. The index counts from 1, so index 1 is Shots[0].
            if (long.TryParse(ctx.Request.Query["id"], out long id) && int.TryParse(ctx.Request.Query["index"], out int n))
                lock (s.World.Gate)
                    if (s.World.Bugs.Find(id) is { } r && n >= 1 && n <= r.Shots.Count) shot = r.Shots[n - 1];
            if (shot is null) { ctx.Response.StatusCode = StatusCodes.Status404NotFound; return; }
            // A JPEG file starts with the byte 0xFF; anything else is sent as PNG. This needs a
            // picture of at least one byte.
            ctx.Response.ContentType = shot[0] == 0xFF ? "image/jpeg" : "image/png";
            await ctx.Response.Body.WriteAsync(shot, ctx.RequestAborted);
        });
    }

    private static void Post(IEndpointRouteBuilder app, StandInContext s, string path, Handler handler)
    {
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            // True means the guard has dealt with the request, so nothing more may be written.
            if (answered) return;
            if (body is null || pid is null) { await Json.RefuseAsync(ctx, "запрос не разобрать"); return; }
            JsonObject? ok;
            string? why;
            lock (s.World.Gate) (ok, why) = handler(s, pid, body);
            // The reason alone decides, so ok may be null here.
            if (why is null) await Json.OkAsync(ctx, ok);
            else await Json.RefuseAsync(ctx, why);
        });
    }

    /// <summary>
    /// Only the exact word "idea" counts as an idea; a missing or unknown kind is a bug.
    /// </summary>
    private static string KindOf(JsonObject body) => Json.Str(body, "kind") == "idea" ? "idea" : "bug";

    /// <summary>
    /// With no number the id is 0, and Find decides what that gives. A fraction is cut off: 7.9
    /// becomes 7.
    /// </summary>
    private static long IdOf(JsonObject body) => (long)(Json.Num(body, "id") ?? 0);

    private static (JsonObject?, string?) New(StandInContext s, string pid, JsonObject body)
    {
        // Trimmed before both checks, so a blank title is refused and outer spaces do not count
        // towards the limit.
        string title = (Json.Str(body, "title") ?? "").Trim();
        if (title == "") return (null, BugBoard.FileTitle);
        if (title.Length > BugBoard.TitleChars) return (null, $"название длиннее {BugBoard.TitleChars} знаков");
        var shots = new List<byte[]>();
        // Missing shots, or shots that are not an array, mean no pictures. An item that is not
        // text goes to ReadShot as null, and the first one it cannot read refuses the whole
        // report.
        foreach (var node in body["shots"] as JsonArray ?? [])
        {
            if (BugBoard.ReadShot(node is JsonValue nv && nv.TryGetValue(out string? a) ? a : null) is not { } shot) return (null, BugBoard.BadShot);
            shots.Add(shot);
        }
        // Checked before Add, so a report with too many pictures is never stored.
        if (shots.Count > BugBoard.FramesAllowed) return (null, $"больше {BugBoard.FramesAllowed} кадров на находку не берём");
        var context = body["context"] as JsonObject;
        string page = Json.Str(context, "page") ?? "";
        // The version is what follows the last " v" in the page text: "Map v2.1" gives "2.1".
        // Without that mark the index is -1 and the version stays null.
        int v = page.LastIndexOf(" v", StringComparison.Ordinal);
        var r = s.World.Bugs.Add(KindOf(body), title, s.World.ShipOf(pid)?.Name ?? "пилот", pid,
            description: Json.Str(body, "description") ?? "", system: Json.Str(context, "system") ?? "",
            place: Json.Str(context, "place") ?? "", hull: Json.Str(context, "hull") ?? "", version: v >= 0 ? page[(v + 2)..] : null);
        // Attached after Add but within the same hold of the gate, so no other request sees the
        // report without its pictures.
        r.Shots.AddRange(shots);
        return (new JsonObject { ["id"] = r.Id, ["frames_count"] = shots.Count }, null);
    }

    private static (JsonObject?, string?) Similar(StandInContext s, string pid, JsonObject body)
    {
        var list = new JsonArray();
        var board = s.World.Bugs;
        // Looks only among reports of the asked kind: an idea is not offered as similar to a bug.
        foreach (var r in board.Similar(Json.Str(body, "search") ?? "", KindOf(body)))
            list.Add(new JsonObject { ["id"] = r.Id, ["title"] = r.Title, ["state"] = r.State, ["fixed_in"] = r.FixedIn, ["votes_count"] = board.Votes(r) });
        return (new JsonObject { ["list"] = list }, null);
    }

    private static (JsonObject?, string?) List(StandInContext s, string pid, JsonObject body)
    {
        string kind = KindOf(body);
        // Items that are not text become empty strings and stay in the list given to the board.
        var states = (body["states"] as JsonArray ?? []).Select(n => n is JsonValue v && v.TryGetValue(out string? t) ? t : "").ToList();
        var board = s.World.Bugs;
        var list = new JsonArray();
        // Only a JSON true asks for the pilot's own reports; a missing or other value means false.
        foreach (var r in board.List(kind, states, Json.Str(body, "search") ?? "", body["mine"] is JsonValue m && m.TryGetValue(out bool mine) && mine, pid))
            list.Add(board.Entry(r, pid));
        var words = new JsonArray();
        // Sent as an array of pairs, not an object, so each word travels beside its key in the
        // order of IdeaWords.
        foreach (var (key, word) in BugBoard.IdeaWords) words.Add(new JsonArray(key, word));
        return (new JsonObject
        {
            ["owner"] = board.IsOwner(pid), ["states"] = new JsonArray(BugBoard.StatesOf(kind).Select(t => (JsonNode?)t).ToArray()),
            ["idea_states"] = words, ["list"] = list,
        }, null);
    }

    private static (JsonObject?, string?) Vote(StandInContext s, string pid, JsonObject body)
    {
        if (s.World.Bugs.Find(IdOf(body)) is not { } r) return (null, BugBoard.NotFound);
        if (r.WhoPid == pid) return (null, BugBoard.OwnReport);
        // Add returns false if the pid is already there, so one call both tests and records the
        // vote.
        if (!r.Voters.Add(pid)) return (null, BugBoard.AlreadyVoted);
        return (null, null);
    }

    private static (JsonObject?, string?) State(StandInContext s, string pid, JsonObject body)
    {
        var board = s.World.Bugs;
        // Ownership is checked before the search, so other pilots get this refusal even for an id
        // that does not exist.
        if (!board.IsOwner(pid)) return (null, BugBoard.OwnerOnly);
        if (board.Find(IdOf(body)) is not { } r) return (null, BugBoard.NotFound);
        if (Apply(r, Json.Str(body, "state") ?? "") is { } why) return (null, why);
        // Read back from the report, because Apply may have changed FixedIn along with the state.
        return (new JsonObject { ["state"] = r.State, ["fixed_in"] = r.FixedIn }, null);
    }

    private static (JsonObject?, string?) Reply(StandInContext s, string pid, JsonObject body)
    {
        var board = s.World.Bugs;
        if (!board.IsOwner(pid)) return (null, BugBoard.OwnerOnly);
        if (board.Find(IdOf(body)) is not { } r) return (null, BugBoard.NotFound);
        string text = (Json.Str(body, "text") ?? "").Trim();
        if (text == "") return (null, "напишите ответ");
        string state = Json.Str(body, "state") ?? "";
        // The state is optional. It is applied before the letter is written, so an unknown state
        // stops the reply as well.
        if (state != "" && Apply(r, state) is { } why) return (null, why);
        // There is no in-game mail here yet: the letter goes to the log, as the sign-in letters do.
        s.Say($"письмо пилоту {r.Who}: {(r.Kind == "idea" ? "Идея" : "Находка")} #{r.Id}: {r.Title} — {text}");
        return (null, null);
    }

    /// <summary>
    /// Sets a new state for State and Reply, returning null on success or a reason with the report
    /// left untouched.
    /// </summary>
    private static string? Apply(BugReport r, string state)
    {
        // The allowed states depend on the report's kind, so a bug's state may be refused for an
        // idea.
        if (!BugBoard.StatesOf(r.Kind).Contains(state)) return BugBoard.NoSuchState;
        r.State = state;
        // Moving a bug to Fixed records the current release. Any other state keeps the old value,
        // so a bug opened again still shows where it was last fixed. Ideas never get one here.
        if (r.Kind == "bug") r.FixedIn = state == BugBoard.Fixed ? BugBoard.Release : r.FixedIn;
        return null;
    }
}

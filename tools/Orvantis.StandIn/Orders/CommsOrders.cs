/*
 * Connects the chat, mail and standings routes to the world's methods, which do the work and build
 * the answers. Reads go through the local Get, which needs a session and calls the world under its
 * gate; posts go through ShipPosts, which hands over the pilot's ship and the body. The code here
 * only picks fields out of the query or body and converts them.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The chat, the mail and the standing with the schools: what a pilot reads and posts about others.</summary>
internal static class CommsOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        Get(app, s, "chat", (w, pid, q) => w.ChatOf(pid, q("channel"), q("to")));
        ShipPosts.MapOk(app, s, "chat/say", null, (w, me, b) => w.ChatSay(me, Json.Str(b, "text"), Json.Str(b, "to"), Json.Str(b, "channel")));
        ShipPosts.MapOk(app, s, "chat/join", null, (w, me, b) => w.ChatJoin(me.Key, Json.Str(b, "text"), Json.Str(b, "to")));
        ShipPosts.MapOk(app, s, "chat/leave", null, (w, me, b) => w.ChatLeave(me.Key, Json.Str(b, "text")));
        // Only a JSON true unblocks; a missing flag or any other value means block.
        ShipPosts.Map(app, s, "chat/block", null, (w, me, b) => w.ChatBlock(me.Key, Json.Str(b, "to"), b["unblock"] is JsonValue v && v.TryGetValue(out bool u) && u));

        Get(app, s, "mail", (w, pid, q) => w.MailFolder(pid, q("folder")));
        Get(app, s, "mail/read", (w, pid, q) => w.MailRead(pid, Id(q("id"))));
        ShipPosts.MapOk(app, s, "mail/unread", null, (w, me, b) => w.MailMark(me.Key, Id(b["id"]), b["flag"] is JsonValue v && v.TryGetValue(out bool f) && f));
        ShipPosts.MapOk(app, s, "mail/delete", null, (w, me, b) => w.MailDelete(me.Key, Id(b["id"])));
        ShipPosts.MapOk(app, s, "mail/send", null, (w, me, b) => w.MailSend(me, Json.Str(b, "to"), Json.Str(b, "subject"), Json.Str(b, "text")));

        Get(app, s, "standings/log", (w, _, q) => w.StandingLog(q("school")));
        Get(app, s, "school/needs", (w, _, q) => w.SchoolNeeds(q("school")));
    }

    /// <summary>
    /// The answer gets a lookup function for the query. It gives null for an absent key and text
    /// for a present one, so the world can tell "not given" from "empty".
    /// </summary>
    private static void Get(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, string, Func<string, string?>, JsonObject> answer) =>
        app.MapGet("/api/" + path, async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            var query = ctx.Request.Query;
            JsonObject a;
            lock (s.World.Gate) a = answer(s.World, pid, k => query.TryGetValue(k, out var v) ? v.ToString() : null);
            await Json.AnswerAsync(ctx, a);
        });

    /// <summary>
    /// For ids from the query: text that is not a whole number gives null, which is passed on to
    /// the world.
    /// </summary>
    private static long? Id(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id) ? id : null;

    /// <summary>
    /// For ids from a JSON body, where a number may arrive as a double: 7 and 7.0 both give 7,
    /// while 7.5 and text give null. Below 1e15 a double holds whole numbers exactly, so the cast
    /// loses nothing.
    /// </summary>
    private static long? Id(JsonNode? node) => node is JsonValue v && v.TryGetValue(out long id) ? id
        : node is JsonValue d && d.TryGetValue(out double x) && x == Math.Floor(x) && Math.Abs(x) < 1e15 ? (long)x : null;
}

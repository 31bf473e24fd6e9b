/*
 * Answers for the schools' rescue service and tells which game version runs and what changed in
 * it. The rescue routes need a session and ask the world under its gate, while the version and the
 * change log are constants served without one. Refusals of a rescue call come from the world as a
 * text, which is passed on to the pilot.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Orders;

/// <summary>The schools' rescue service, the server's game version and its change log.</summary>
internal static class SupportEndpoints
{
    /// <summary>
    /// Used by the health answer and by the newest entry of the change log alike. When it is
    /// raised, the entry that was newest needs its number written out, as the older ones have, or
    /// it would take on the new version.
    /// </summary>
    public const string GameVersion = "0.9.4";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/rescue", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            lock (s.World.Gate) answer = s.World.RescueOf(pid);
            await Json.OkAsync(ctx, answer);
        });
        app.MapPost("/api/rescue/call", async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (pid is null) { await Json.RefuseAsync(ctx, "запрос не разобрать"); return; }
            (double wait, string? why) call;
            // A body without a school is passed on as an empty name, leaving the verdict to
            // RescueCall. The wait it returns is used only when there is no refusal.
            lock (s.World.Gate) call = s.World.RescueCall(pid, Json.Str(body, "school") ?? "");
            if (call.why is not null) { await Json.RefuseAsync(ctx, call.why); return; }
            await Json.OkAsync(ctx, new JsonObject { ["wait_s"] = call.wait });
        });
        // Anyone may ask which version runs, signed in or not.
        app.MapGet("/api/health", ctx => Json.OkAsync(ctx, new JsonObject { ["version"] = GameVersion }));
        // The log is built anew for each request, as a JsonNode belongs to one parent and cannot
        // be shared between answers.
        app.MapGet("/api/patchnotes", ctx => Json.OkAsync(ctx, new JsonObject
        {
            ["version"] = GameVersion,
            ["entries"] = new JsonArray(
                Entry(GameVersion, "27.12.2026", "служба спасения: заправщики школ", "рейтинг и призы: боевые отчёты", "«начать заново» в листе персонажа"),
                new JsonObject
                {
                    ["версия"] = "0.9.3", ["дата"] = "12.12.2026",
                    // An old entry carries a line the log's editor broke: the notes after it still show.
                    ["строки"] = new JsonArray("обзор: вкладка флота", new JsonObject { ["текст"] = "сломанная строка" }, "рынок: история цен"),
                },
                Entry("0.9.2", "30.11.2026", "первые шаги: обучение заново")),
        }));
    }

    /// <summary>
    /// Makes an entry whose lines are all plain strings; one holding anything else has to be
    /// written out by hand, as 0.9.3 is.
    /// </summary>
    private static JsonObject Entry(string version, string date, params string[] lines) =>
        new() { ["версия"] = version, ["дата"] = date, ["строки"] = new JsonArray(lines.Select(l => (JsonNode)l).ToArray()) };
}

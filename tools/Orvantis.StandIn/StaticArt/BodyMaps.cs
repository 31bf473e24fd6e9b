using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.StaticArt;

/// <summary>
/// GET api/body_map?system=&amp;body=&amp;layer=: the surface and cloud maps of the system's planets and moons and the
/// plasma map of its star ("звезда"), painted on demand. Like a server that renders them, it answers 202 with
/// Retry-After the first time a map is asked for and the PNG from then on. Unsigned: no session, no pid.
/// </summary>
public static class BodyMaps
{
    private static readonly ConcurrentDictionary<string, Lazy<byte[]>> Painted = new(StringComparer.Ordinal);

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        var asked = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        app.MapGet("/api/body_map", ctx =>
        {
            string system = ctx.Request.Query["system"].ToString(), body = ctx.Request.Query["body"].ToString();
            string layer = ctx.Request.Query["layer"].ToString();
            Func<byte[]>? paint = Painter(s, system, body, layer);
            if (paint is null)
            {
                ctx.Response.StatusCode = 404;
                return Task.CompletedTask;
            }
            string key = system + "|" + body + "|" + layer;
            var png = Painted.GetOrAdd(key, _ => new Lazy<byte[]>(paint));
            if (asked.TryAdd(key, true))
            {
                _ = Task.Run(() => png.Value);
                ctx.Response.StatusCode = 202;
                ctx.Response.Headers.RetryAfter = "1";
                return Task.CompletedTask;
            }
            ctx.Response.ContentType = "image/png";
            return ctx.Response.Body.WriteAsync(png.Value).AsTask();
        });
    }

    private static Func<byte[]>? Painter(StandInContext s, string system, string body, string layer)
    {
        if (system != s.World.SystemName) return null;
        Place? place;
        lock (s.World.Gate)
            place = body == "звезда"
                ? s.World.Places.FirstOrDefault(p => p.Category == "звезда")
                : s.World.Places.FirstOrDefault(p => p.Name == body && p.Category is "планета" or "луна");
        if (place is null) return null;
        int seed = Seed(system + body);
        string kind = KindOf(place);
        return (place.Category, layer) switch
        {
            ("звезда", "plasma") => () => Plasma(seed),
            ("планета" or "луна", "surface") => () => GlobeMaps.Surface(kind, seed),
            ("планета" or "луна", "clouds") when kind is not "луна" and not "лава" => () => GlobeMaps.Clouds(seed, kind == "газовый"),
            _ => null,
        };
    }

    /// <summary>The body's kind from its label, the same words the snapshot's body_kind uses.</summary>
    public static string KindOf(Place p)
    {
        string l = p.Label;
        if (p.Category == "звезда") return "звезда";
        if (l.Contains("газов")) return "газовый";
        if (l.Contains("ледян")) return "лёд";
        if (l.Contains("раскал") || l.Contains("лав")) return "лава";
        if (l.Contains("земн") || l.Contains("океан")) return "океан";
        if (l.Contains("пустын")) return "пустыня";
        return p.Category == "луна" ? "луна" : "камень";
    }

    private static int Seed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>Granulated plasma in greys (the client tints it with the star's tone), seamless around the star.</summary>
    public static byte[] Plasma(int seed)
    {
        var n = new Noise(seed);
        return new Canvas(GlobeMaps.W, GlobeMaps.H).Fill((ix, iy) =>
        {
            float lon = (ix + 0.5f) / GlobeMaps.W * MathF.PI * 2, lat = ((iy + 0.5f) / GlobeMaps.H - 0.5f) * MathF.PI;
            float x = MathF.Cos(lat) * MathF.Cos(lon), y = MathF.Sin(lat), z = MathF.Cos(lat) * MathF.Sin(lon);
            float cells = n.Fbm(x * 9, y * 9, z * 9, 3), swirl = n.Fbm(x * 2 + 5, y * 2, z * 2, 4);
            float v = Math.Clamp(0.62f + 0.3f * (cells - 0.5f) + 0.35f * (swirl - 0.5f), 0, 1);
            return (v, v * 0.97f, v * 0.92f, 1f);
        }).ToPng();
    }
}

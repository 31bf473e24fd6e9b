/*
 * Maps GET and HEAD under /static/ to files below one root folder. The handler passes the rest of
 * the request path to Resolve, which judges it purely as text, and only then looks at the disk. A
 * refused path and a missing file both end in the same bare 404.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Orvantis.StandIn.StaticArt;

/// <summary>Serves /static from the static folder and from nowhere else.</summary>
public static class StaticFiles
{
    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        string root = Path.GetFullPath(s.StaticFolder);
        app.MapMethods("/static/{**path}", ["GET", "HEAD"], async ctx =>
        {
            string? full = Resolve(root, (ctx.Request.Path.Value ?? "")["/static/".Length..]);
            if (full is null || !File.Exists(full)) { ctx.Response.StatusCode = 404; return; }
            ctx.Response.ContentType = Path.GetExtension(full).ToLowerInvariant() switch
            {
                ".png" => "image/png",
                ".json" => "application/json; charset=utf-8",
                ".zip" => "application/zip",
                ".apk" => "application/vnd.android.package-archive",
                _ => "application/octet-stream",
            };
            ctx.Response.Headers.CacheControl = "no-cache";
            if (HttpMethods.IsHead(ctx.Request.Method)) { ctx.Response.ContentLength = new FileInfo(full).Length; return; }
            await ctx.Response.SendFileAsync(full, ctx.RequestAborted);
        });
    }

    /// <summary>The file a request path names inside root, or null for anything that could step outside it.</summary>
    public static string? Resolve(string root, string relative)
    {
        // The request path arrives decoded, so a percent sign still in it marks an escape such as
        // %2F that was left encoded; it is refused, not decoded here.
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0') || relative.Contains('%')) return null;
        string[] parts = relative.Split('/');
        if (parts.Any(p => p is "" or "." or ".." || p.StartsWith('.'))) return null;
        string full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        // Root must be a full path without a trailing separator. The separator added here keeps a
        // sibling such as /srv/static2 from passing as /srv/static.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}

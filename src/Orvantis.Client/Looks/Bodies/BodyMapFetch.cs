using Orvantis.Engine.Media;
using Orvantis.Engine.Net;

namespace Orvantis.Looks;

/// <summary>
/// Fetches one server-rendered body map ("surface", "clouds" or "plasma") without the session header or the pilot
/// id. A 202 answer means the map is still being rendered: ask again after max(Retry-After, 1) seconds, for as
/// long as it takes. Run it as a main-thread step; it never throws.
/// </summary>
public static class BodyMapFetch
{
    /// <summary>The map's address under the server base address (system and body escaped, the layer as it is).</summary>
    public static string Address(string baseUrl, string system, string body, string layer) =>
        baseUrl.TrimEnd('/') + "/api/body_map?system=" + Uri.EscapeDataString(system) + "&body=" + Uri.EscapeDataString(body) + "&layer=" + layer;

    /// <summary>The seconds to wait after a 202: the Retry-After number, at least 1.</summary>
    public static double RetryAfter(HttpResult r) =>
        double.TryParse(r.Header("Retry-After"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s)
        && double.IsFinite(s) ? Math.Max(s, 1) : 1;

    /// <summary>
    /// The decoded map, or none when the server cannot give it (an error status, a transport failure or a body
    /// that is not a picture). <paramref name="wait"/> waits the seconds given (a real delay when not set).
    /// </summary>
    public static async Task<Texture?> FetchAsync(string baseUrl, string system, string body, string layer,
        Func<double, Task>? wait = null, CancellationToken ct = default)
    {
        string url = Address(baseUrl, system, body, layer);
        wait ??= s => Task.Delay(TimeSpan.FromSeconds(s), ct);
        while (true)
        {
            HttpResult r = await HttpTransport.GetBytesAsync(url, ct: ct);
            if (r.Ok && r.Status == 202)
            {
                await wait(RetryAfter(r));
                if (ct.IsCancellationRequested) return null;
                continue;
            }
            if (!r.Ok) return null;
            try
            {
                return Make(ImageCodec.Decode(r.Bytes), layer);
            }
            catch (ImageDecodeException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// A map texture as its layer needs it: ground and clouds with a full mipmap chain, trilinear and repeating
    /// around the globe; plasma without mipmaps, bilinear and clamped; every layer clamped at the poles.
    /// </summary>
    public static Texture Make(ImageRgba image, string layer)
    {
        bool plasma = layer == "plasma";
        Texture t = image.ToTexture("body map " + layer, mipmaps: !plasma);
        t.Filter = plasma ? FilterMode.Bilinear : FilterMode.Trilinear;
        t.WrapU = plasma ? WrapMode.Clamp : WrapMode.Repeat;
        t.WrapV = WrapMode.Clamp;
        return t;
    }
}

using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Art files of the server's static folder shown in sprite renderers: one download per path,
// cached for the run. Every renderer that asked for a picture while it was on its way gets it when
// it arrives; a path that failed rests a while before it is asked for again, longer after each
// further failure, so a ship whose picture is missing does not ask the server every frame.
public partial class Клиент
{
    /// <summary>How long a path that failed rests before it is asked for again; doubled by each further failure.</summary>
    public const double SPRITE_RETRY_S = 3;
    public const double SPRITE_RETRY_MAX_S = 60;

    /// <summary>Anisotropy of downloaded art.</summary>
    public const int ART_ANISO = 4;

    /// <summary>Art path → sprite, kept for the whole run.</summary>
    public readonly Dictionary<string, Sprite> кэшСпрайтов = new(StringComparer.Ordinal);

    /// <summary>The paths being downloaded.</summary>
    public readonly HashSet<string> грузится = new(StringComparer.Ordinal);

    // Each waiting renderer with the path it asked for last: a renderer that moved on to another
    // picture meanwhile is not given the older one when it lands.
    private readonly Dictionary<SpriteRenderer, string> _ждутСпрайт = new();
    private readonly List<SpriteRenderer> _дождались = new();
    private readonly Dictionary<string, (int раз, double до)> _отказыСпрайтов = new(StringComparer.Ordinal);

    /// <summary>Shows the art at a path of the static folder in a sprite renderer, from the cache or once it has downloaded.</summary>
    public void Спрайт(string? путь, SpriteRenderer куда)
    {
        if (string.IsNullOrEmpty(путь)) return;
        if (кэшСпрайтов.TryGetValue(путь, out var sprite))
        {
            _ждутСпрайт.Remove(куда);
            куда.Sprite = sprite;
            return;
        }
        if (грузится.Contains(путь))
        {
            _ждутСпрайт[куда] = путь;
            return;
        }
        if (_отказыСпрайтов.TryGetValue(путь, out var failed) && Host.Time.UnscaledTime < failed.до) return;
        НачатьСпрайт(путь, куда);
    }

    // Apart from the caller: a lambda over the caller's parameters would be allocated on each call, cached or not.
    private void НачатьСпрайт(string путь, SpriteRenderer куда) => Host.StartStep(() => ГрузитьСпрайт(путь, куда), "спрайт");

    /// <summary>Downloads one art file and hands its sprite to every renderer still waiting for it.</summary>
    public async Task ГрузитьСпрайт(string путь, SpriteRenderer куда)
    {
        грузится.Add(путь);
        _ждутСпрайт[куда] = путь;
        string? url = АдресАрта(путь);
        var result = url == null ? null : await HttpTransport.GetBytesAsync(url);
        грузится.Remove(путь);

        string error = url == null ? "путь вне папки static" : result!.Error;
        Sprite? sprite = null;
        if (result is { Ok: true })
        {
            // A body that is not a picture is a failed download like any other: nothing is cached.
            if (ImageCodec.TryDecode(result.Bytes, out var image, out string bad)) sprite = СпрайтАрта(image!, путь);
            else error = bad;
        }

        _дождались.Clear();
        foreach (var (r, p) in _ждутСпрайт)
            if (p == путь) _дождались.Add(r);
        foreach (var r in _дождались) _ждутСпрайт.Remove(r);

        if (sprite == null)
        {
            int times = _отказыСпрайтов.TryGetValue(путь, out var f) ? f.раз + 1 : 1;
            double rest = Math.Min(SPRITE_RETRY_S * Math.Pow(2, times - 1), SPRITE_RETRY_MAX_S);
            _отказыСпрайтов[путь] = (times, Host.Time.UnscaledTime + rest);
            if (times == 1) Log.Warn($"спрайт {путь}: {error}");
            return;
        }
        _отказыСпрайтов.Remove(путь);
        кэшСпрайтов[путь] = sprite;
        foreach (var r in _дождались)
            if (Component.Alive(r)) r.Sprite = sprite;
    }

    /// <summary>A downloaded picture as a sprite one unit high: mipmapped, trilinear, clamped.</summary>
    private static Sprite СпрайтАрта(ImageRgba image, string путь)
    {
        var t = image.ToTexture(путь, mipmaps: true);
        t.Filter = FilterMode.Trilinear;
        t.WrapU = t.WrapV = WrapMode.Clamp;
        TextureSettings.SetAnisotropy(t, ART_ANISO);
        return Sprite.UnitHigh(t, путь);
    }

    /// <summary>
    /// The address of an art path under the static folder, each piece escaped; null for a path that
    /// could leave the folder (paths also come from the snapshot).
    /// </summary>
    public string? АдресАрта(string путь)
    {
        if (путь.Contains('\\') || путь.Contains('\0')) return null;
        var pieces = путь.Split('/');
        foreach (string p in pieces)
            if (p is "" or "." or "..") return null;
        return СЕРВЕР + "/static/" + string.Join('/', pieces.Select(Uri.EscapeDataString));
    }
}

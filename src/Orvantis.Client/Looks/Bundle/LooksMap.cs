using Orvantis.Engine.Media;
using Orvantis.Looks;

namespace Orvantis.Client;

// Body maps the game renders on demand: asked for once per key per run, waited for while the server answers 202.
public partial class Клиент
{
    public readonly Dictionary<string, Texture> looksMaps = new(StringComparer.Ordinal);
    public readonly HashSet<string> looksMapsAsked = new(StringComparer.Ordinal);
    /// <summary>Map keys the server could not give (an error, a failure or a body that is not a picture).</summary>
    public readonly HashSet<string> looksMapsNone = new(StringComparer.Ordinal);

    /// <summary>
    /// The map of a body's layer ("surface", "clouds", "plasma"), or none while it is loading or when it was refused;
    /// <paramref name="none"/> tells the two apart.
    /// </summary>
    public Texture? LooksMap(string system, string body, string layer, out bool none)
    {
        string key = system + "|" + body + "|" + layer;
        none = looksMapsNone.Contains(key);
        if (looksMaps.TryGetValue(key, out Texture? map)) return map;
        if (!none && looksMapsAsked.Add(key)) StartMap(system, body, layer, key);
        return null;
    }

    // Apart from the caller: a lambda over the caller's parameters would be allocated on each call, asked or not.
    private void StartMap(string system, string body, string layer, string key) =>
        Host.StartStep(() => LooksFetchMap(system, body, layer, key), "map " + key);

    public async Task LooksFetchMap(string system, string body, string layer, string key)
    {
        Texture? map = await BodyMapFetch.FetchAsync(СЕРВЕР, system, body, layer);
        if (map is null) looksMapsNone.Add(key);
        else looksMaps[key] = map;
    }
}

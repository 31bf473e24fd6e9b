using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// Where the 3D bodies and structures from the art packs meet the overview points. While a pack or a map is
// missing the point keeps its picture or globe.
public partial class Клиент
{
    /// <summary>Shows a star, planet or moon as its 3D body over the point; true when the body is shown.</summary>
    public bool LooksDressBody(SceneObject root, JsonObject entry, string system, string category)
    {
        LooksWhole("bodies", _takeBodies ??= TakeBodies);
        if (root.GetInChildren<LooksBody>(includeInactive: true) is not null) return true;
        if (!looksBodies) return false;
        LooksBody made;
        if (category == "звезда")
        {
            Texture? plasma = LooksMap(system, "звезда", "plasma", out _);
            if (plasma is null) return false;
            JsonObject? look = entry["look"] as JsonObject;
            Color tone = LooksTone(look?["tone"]);
            if (look?["pair"] is JsonNode pairNode)
            {
                Texture? pairPlasma = LooksMap(system, "star_pair", "plasma", out bool refused);
                if (pairPlasma is null && !refused) return false;
                JsonObject? pair = pairNode as JsonObject;
                Vector2 pairAt = pair?["at"] is JsonArray at
                    ? new Vector2((float)Dbl(at.Count > 0 ? at[0] : null, 0), (float)Dbl(at.Count > 1 ? at[1] : null, 0))
                    : Vector2.Zero;
                made = LooksBody.Star(сцена, plasma, 22, tone, pairPlasma, LooksTone(pair?["tone"]),
                    (float)Dbl(pair?["size"], 0), pairAt);
            }
            else made = LooksBody.Star(сцена, plasma, 22, tone);
        }
        else
        {
            string kindName = Т(entry["body_kind"]);
            if (kindName.Length == 0) return false;
            string body = Т(entry["name"]);
            Texture? surface = LooksMap(system, body, "surface", out _);
            Texture? clouds = LooksMap(system, body, "clouds", out bool noClouds);
            if (surface is null || clouds is null && !noClouds) return false;
            bool moon = category == "луна";
            made = LooksBody.Planet(сцена, kindName, surface, clouds, moon ? 7 : 19, moon);
        }
        LooksBody.Eye = камера;
        made.Transform.SetParent(root.Transform);
        made.Transform.LocalPosition = Vector3.Zero;
        foreach (SceneObject child in root.Children.ToList())
            if (child != made.Object && child.Name != "подпись") child.SetActive(false);
        return true;
    }

    /// <summary>A star's tone from three numbers; opaque white otherwise.</summary>
    public static Color LooksTone(JsonNode? t)
    {
        if (t is not JsonArray a || a.Count <= 2) return Color.White;
        float[] c = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!JsonRead.IsNumber(a[i]) || !JsonRead.TryDouble(a[i], out double d)) return Color.White;
            c[i] = (float)d;
        }
        return new Color(c[0], c[1], c[2], 1);
    }

    /// <summary>A structure's signature: form, colours and lights joined with "|"; none unless the look is an object.</summary>
    public static string? LooksSignature(JsonNode? look)
    {
        if (look is not JsonObject o) return null;
        static string Part(JsonNode? n) => n switch
        {
            null => "",
            JsonValue v when v.TryGetValue(out string? s) => s,
            _ => n.ToJsonString(),
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}|{4}",
            Part(o["form"]), Part(o["color"]), Part(o["color2"]), Part(o["lights"]), Part(o["lights2"]));
    }

    /// <summary>Shows a station's or gate's 3D structure over the point; true when the structure is shown.</summary>
    public bool LooksDressStructure(SceneObject root, JsonObject? look)
    {
        string? sig = LooksSignature(look);
        LooksStation? old = root.GetInChildren<LooksStation>(includeInactive: true);
        if (old is not null && old.Object.Name == sig) return true;
        ArtPack? pack = LooksBundle("structures", sig);
        if (pack is null) return old is not null;
        if (root.Find("тело")?.Get<SpriteRenderer>() is not { } sprite) return old is not null;
        LooksStation? made = LooksStore.MakeStation(сцена, pack);
        if (made is null) return old is not null;
        old?.Object.DestroyNow();
        made.Object.Name = sig!;
        root.Transform.Rotation = Quaternion.Identity;
        LooksPut(made.Object, sprite);
        return true;
    }

    /// <summary>Sets off the jump surge of the station look on a point or under it; false when it has none.</summary>
    public bool LooksJump(SceneObject point)
    {
        var look = point.Get<LooksStation>() ?? point.GetInChildren<LooksStation>(includeInactive: true);
        if (look == null) return false;
        look.Jump();
        return true;
    }
}

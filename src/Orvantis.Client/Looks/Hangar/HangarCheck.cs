using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Looks;

/// <summary>
/// The check a hangar description passes once, before a hall is built from it. A missing or malformed record that
/// the hall stands on (places, deck, field, lights, look, cradle, frame, and the arrays they read) makes the pack
/// count as missing. A part that fails alone is left out of the description instead: the haze, the bloom, the space,
/// a track (its keys emptied: an animation skips tables without rows), the puffs, the rings, the event-cycle parts,
/// a lane; a pod without a period runs rows ÷ rate like the other tracks. So building and animating never divide
/// by zero or read past an array.
/// </summary>
public static class HangarCheck
{
    /// <summary>The description read from its JSON, with the optional records none where the JSON has none.</summary>
    public static HangarInfo Read(JsonObject o)
    {
        var info = JsonRecord.Read<HangarInfo>(o);
        if (o["space"] is not JsonObject space) info.space = null;
        else if (space["planet"] is not JsonObject) info.space!.planet = null;
        if (o["motion"] is not JsonObject motion) info.motion = null;
        else if (motion["passers"] is not JsonArray) info.motion!.passers = null;
        return info;
    }

    /// <summary>Why no hall can be built from the description, or null when one can.</summary>
    public static string? Problem(JsonObject o, HangarInfo info)
    {
        foreach (string key in (string[])["deck", "field", "look", "frame"])
            if (o[key] is not JsonObject) return $"нет записи {key}";
        foreach (string key in (string[])["places", "lights", "cradle"])
            if (o[key] is not JsonArray) return $"нет списка {key}";
        if (info.cradle.Length != 3) return "у cradle не три числа";
        if (info.deck.size.Length < 2) return "у deck.size меньше двух чисел";
        if (info.field.size.Length < 2) return "у field.size меньше двух чисел";
        if (info.frame.PAD.Length < 2) return "у frame.PAD меньше двух чисел";
        for (int i = 0; i < info.places.Count; i++)
            if (info.places[i].m.Length < 16) return $"место {i} ({info.places[i].id}): в матрице меньше 16 чисел";
        for (int i = 0; i < info.lights.Count; i++)
        {
            HangarLight l = info.lights[i];
            if (l.color.Length < 3) return $"свет {i}: в color меньше трёх чисел";
            if (l.kind == "hemi" && l.ground.Length < 3) return $"свет {i}: в ground меньше трёх чисел";
            if (l.kind == "area" && l.size.Length < 2) return $"свет {i}: в size меньше двух чисел";
        }
        return null;
    }

    /// <summary>Leaves out of the description what cannot be built or played; gives what was left out.</summary>
    public static List<string> Mend(HangarInfo info)
    {
        var left = new List<string>();
        HangarLook look = info.look;
        if (look.haze.colour.Length < 3) { look.haze.colour = []; left.Add("дымка"); }
        if (look.bloom.Length < 3) { look.bloom = []; left.Add("свечение"); }
        if (info.space?.planet is { } planet && !(planet.radius > 0)) { info.space = null; left.Add("космос"); }
        if (info.motion is { } m)
        {
            if (!(m.rate > 0)) { info.motion = null; left.Add("движение"); return left; }
            if (!(m.events_s > 0))
            {
                m.welds.Clear();
                m.puffs.keys = [];
                m.passers = null;
                left.Add("сварка, пар и движение кораблей");
            }
            Rows(m.crane, 4, "кран", left);
            for (int i = 0; i < m.loaders.Count; i++) Rows(m.loaders[i], 3, "погрузчик " + i, left);
            for (int i = 0; i < m.pods.Count; i++)
            {
                HangarTrack pod = m.pods[i];
                Rows(pod, 1, "капсула " + i, left);
                if (!(pod.period > 0)) pod.period = pod.keys.Length / m.rate;
            }
            for (int i = 0; i < m.welds.Count; i++) Rows(m.welds[i], 2, "сварка " + i, left);
            for (int i = 0; i < m.coils.Count; i++) Rows(m.coils[i], 1, "катушка " + i, left);
            for (int i = 0; i < m.pools.Count; i++) Rows(m.pools[i], 1, "пятно " + i, left);
            if (m.puffs.stride < 5)
            {
                if (m.puffs.keys.Length > 0) left.Add("пар");
                m.puffs.keys = [];
                m.puffs.stride = 5;
            }
            // A beat that never comes: no ring is ever sent.
            if (!(m.rings.beat > 0)) { m.rings.beat = float.PositiveInfinity; left.Add("кольца"); }
            if (m.passers is { } lanes && lanes.RemoveAll(p => !(p.life > 0)) > 0) left.Add("полосы без времени");
        }
        return left;
    }

    private static void Rows(HangarTrack t, int stride, string what, List<string> left)
    {
        if (t.keys.Length >= stride) return;
        t.keys = [];
        left.Add(what);
    }
}

namespace Orvantis.Looks;

/// <summary>
/// The check a description passes once, before its look is made: the lists a look indexes without a fallback
/// are not empty, and every index names something that exists. A description that fails makes no look (the
/// object keeps its sprite), so a bad download can never throw in every frame.
/// </summary>
public static class LooksCheck
{
    /// <summary>What is wrong with the description, or null when a look can be made from it.</summary>
    public static string? Problem(object info) => info switch
    {
        RockInfo r => Rock(r),
        GasInfo g => g.variants.Count == 0 ? "облако без вариантов" : null,
        StationInfo s => Station(s),
        BodyBook b => Body(b),
        NodeInfo n => Node(n),
        _ => null,
    };

    private static string? Rock(RockInfo r)
    {
        if (r.seeds.Count == 0) return "камень без вариантов";
        if (r.stages.Count == 0) return "камень без стадий";
        if (r.spin.Count < r.seeds.Count) return $"у камня {r.seeds.Count} вариантов, а вращений {r.spin.Count}";
        return null;
    }

    private static string? Station(StationInfo s)
    {
        int nodes = s.nodes.Count, glows = s.glows.Count, pictures = s.pictures.Count;
        for (int i = 0; i < nodes; i++)
        {
            StationNode n = s.nodes[i];
            if (n.parent >= i) return $"узел {i}: родитель {n.parent} не раньше него";
            if (n.@base.Count < 3 || n.at.Count < 4) return $"узел {i}: неполные base или at";
        }
        for (int i = 0; i < glows; i++)
            if (s.glows[i].node >= nodes) return $"огонь {i}: нет узла {s.glows[i].node}";
        for (int i = 0; i < pictures; i++)
        {
            StationPicture p = s.pictures[i];
            if (p.node >= nodes) return $"картинка {i}: нет узла {p.node}";
            if (p.size.Count < 2) return $"картинка {i}: нет размера";
        }
        foreach (StationLamp l in s.lamps)
            if (!In(l.glow, glows)) return $"лампа: нет огня {l.glow}";
        foreach (StationSpin sp in s.spins)
            if (Count(sp.target, s) is int c && !In(sp.index, c)) return $"вращение {sp.target}: нет {sp.index}";
        foreach (StationWave w in s.waves)
        {
            int? count = w.target == "group" ? 8 : Count(w.target, s);
            if (count is int c && !In(w.index, c)) return $"волна {w.target}: нет {w.index}";
            if (w.w.Count < w.amp.Count || w.ph.Count < w.amp.Count) return "волна: частот или фаз меньше, чем амплитуд";
        }
        foreach (StationChase ch in s.chases)
        {
            if (ch.order.Count < ch.glows.Count) return "бегущий огонь: порядок короче списка";
            foreach (int g in ch.glows)
                if (!In(g, glows)) return $"бегущий огонь: нет огня {g}";
        }
        return null;
    }

    private static int? Count(string target, StationInfo s) => target switch
    {
        "node" => s.nodes.Count,
        "glow" => s.glows.Count,
        "picture" => s.pictures.Count,
        _ => null,
    };

    private static string? Body(BodyBook b)
    {
        if (b.kinds.Count == 0) return "в книге тел нет видов";
        if (b.sun.Count < 3 || b.glow.tint.Count < 3) return "в книге тел неполные sun или tint";
        foreach (BodyKind k in b.kinds)
            if (k.haze.Count < 3) return $"вид {k.kind}: неполная дымка";
        return null;
    }

    private static string? Node(NodeInfo n)
    {
        foreach (NodeTint t in n.pal)
            if (t.c.Count < 3) return $"цвет {t.name}: меньше трёх каналов";
        return null;
    }

    private static bool In(int index, int count) => index >= 0 && index < count;
}

/*
 * Tests how LooksHangar.Make judges a hangar description, from one it must refuse to one it must
 * build whole. Each case edits the rig's JSON description, packs it and builds the hall under a
 * fresh "dock" object. A fault in a required record must give null and one warning, while a fault
 * in an optional part must only empty or default that part in the hall's Info. The edit has to
 * come before the pack is made, because packing takes the description as it stands at that moment.
 * The sample halls then show that a complete pack builds every listed part without a warning.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;
using static Orvantis.Client.Tests.Looks.Hangar.HangarRig;

namespace Orvantis.Client.Tests.Looks.Hangar;

/// <summary>
/// Tests of one xunit collection never run in parallel with each other. That matters here because
/// log capture and the looks code are reached through static members.
/// </summary>
[Collection("looks store")]
public sealed class HangarCheckTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each case, so a description broken by one case
    /// cannot reach the next.
    /// </summary>
    private readonly HangarRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A motion block with nothing to leave out, which the LeftOut cases then damage one entry at a
    /// time. The crane's eight numbers are two rows of four and the puffs' five are one row of
    /// stride 5. It is built anew on each call because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Motion() => new()
    {
        ["rate"] = 2, ["events_s"] = 30,
        ["crane"] = new JsonObject { ["keys"] = N(0, 0, 0, 0, 1, 1, 0, 1) },
        ["pods"] = new JsonArray(new JsonObject { ["period"] = 3, ["keys"] = N(0, 5, 2) }),
        ["welds"] = new JsonArray(new JsonObject { ["keys"] = N(1, 0) }),
        ["rings"] = new JsonObject { ["beat"] = 2 },
        ["puffs"] = new JsonObject { ["stride"] = 5, ["keys"] = N(1, 0, 0, 0, 0) },
        ["passers"] = new JsonArray(new JsonObject { ["life"] = 5 }),
    };

    /// <summary>
    /// Each row pairs a label with the edit that makes the description unusable. The last row is
    /// special: its edit is harmless filler, and the test recognises its label and uses a pack
    /// whose text does not parse.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> Missing => new()
    {
        { "no deck", d => d.Remove("deck") },
        { "deck not an object", d => d["deck"] = 3 },
        { "no places", d => d.Remove("places") },
        { "no lights", d => d.Remove("lights") },
        { "no look", d => d.Remove("look") },
        { "no frame", d => d.Remove("frame") },
        { "no cradle", d => d.Remove("cradle") },
        { "a cradle of two", d => d["cradle"] = N(1, 2) },
        { "a short deck size", d => d["deck"]!["size"] = N(4) },
        { "a short field size", d => d["field"]!["size"] = N() },
        { "a short PAD", d => d["frame"]!["PAD"] = N(1) },
        { "a short matrix", d => ((JsonArray)d["places"]!).Add(new JsonObject { ["id"] = "rack", ["m"] = N(1, 0, 0) }) },
        { "a light without colour", d => ((JsonArray)d["lights"]!).Add(new JsonObject { ["kind"] = "point", ["color"] = N(1, 2) }) },
        { "a hemi without ground", d => ((JsonArray)d["lights"]!).Add(new JsonObject { ["kind"] = "hemi", ["color"] = N(1, 2, 3) }) },
        { "an area without size", d => ((JsonArray)d["lights"]!).Add(new JsonObject { ["kind"] = "area", ["color"] = N(1, 2, 3), ["size"] = N(2) }) },
        { "not JSON at all", d => d["__junk"] = null },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_broken_required_record_makes_the_pack_count_as_missing_with_one_warning(string why, Action<JsonObject> breakIt)
    {
        // The edit must run before Pack(), which writes Desc into the pack; a later edit would
        // leave the pack whole.
        breakIt(_rig.Desc);
        // The label is compared as text, so renaming that row in Missing would quietly turn it
        // into a test of a parseable description.
        ArtPack pack = why == "not JSON at all" ? Junk() : _rig.Pack();
        var log = new List<string>();
        using var capture = Log.Capture(log.Add);
        Assert.Null(LooksHangar.Make(pack, _rig.World.Create("dock").Transform, false));
        Assert.Null(LooksHangar.Make(pack, _rig.World.Create("dock").Transform, false));
        // Two builds from the same pack must log one line between them, so the refusal has to be
        // remembered after the first call.
        Assert.Single(log, l => l.Contains("[Looks] hall"));
        // Each Make call got its own root object as parent. No root may have a child afterwards,
        // which shows that a refused build leaves no half-made hall behind.
        Assert.Null(_rig.World.Roots.SelectMany(r => r.Transform.Children).FirstOrDefault());
    }

    /// <summary>
    /// Builds a pack by hand with the file name the rig uses for its description, but with text
    /// that stops in the middle of an object.
    /// </summary>
    private static ArtPack Junk()
    {
        var p = new Orvantis.PackBuilder.PackWriter(Name);
        p.Text(p.Stem + ".json", "{ not json");
        return ArtPack.Open(p.Build());
    }

    /// <summary>
    /// Each row gives a label, an edit and a check on the resulting Info. Many checks also look at
    /// a neighbour, to show that the damage stays local: an event cycle of -1 drops welds, passers
    /// and puff keys but keeps the crane's eight numbers. Some faults get a default instead: a pod
    /// period of 0 becomes 1.5, from three keys at rate 2. A lane with no life leaves an empty
    /// list, whereas a missing list stays null.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, Func<HangarInfo, bool>> LeftOut => new()
    {
        { "haze colour of two", d => d["look"]!["haze"]!["colour"] = N(1, 2), i => i.look.haze.colour.Length == 0 && i.look.bloom.Length == 3 },
        { "bloom of two", d => d["look"]!["bloom"] = N(1, 2), i => i.look.bloom.Length == 0 && i.look.haze.colour.Length == 3 },
        { "a planet of no size", d => d["space"] = new JsonObject { ["planet"] = new JsonObject { ["radius"] = 0 } }, i => i.space is null },
        { "a space without planet", d => d["space"] = new JsonObject { ["stars"] = N(1, 2, 3, 1, 1, 1) }, i => i.space is { planet: null } },
        { "no motion", d => d.Remove("motion"), i => i.motion is null },
        { "a rate of zero", d => d["motion"]!["rate"] = 0, i => i.motion is null },
        { "an event cycle of zero", d => d["motion"]!["events_s"] = -1,
            i => i.motion is { welds.Count: 0, passers: null } m && m.puffs.keys.Length == 0 && m.crane.keys.Length == 8 },
        { "a crane row short", d => d["motion"]!["crane"]!["keys"] = N(1, 2, 3), i => i.motion!.crane.keys.Length == 0 },
        { "an empty pod", d => d["motion"]!["pods"]![0]!["keys"] = N(), i => i.motion!.pods[0].keys.Length == 0 },
        { "a pod without period", d => d["motion"]!["pods"]![0]!["period"] = 0, i => i.motion!.pods[0].period == 1.5f },
        { "a beat of zero", d => d["motion"]!["rings"]!["beat"] = 0, i => float.IsPositiveInfinity(i.motion!.rings.beat) },
        { "a puff stride of four", d => d["motion"]!["puffs"]!["stride"] = 4, i => i.motion!.puffs is { stride: 5, keys.Length: 0 } },
        { "a lane without time", d => d["motion"]!["passers"]![0]!["life"] = 0, i => i.motion!.passers is { Count: 0 } },
        { "no lanes", d => ((JsonObject)d["motion"]!).Remove("passers"), i => i.motion!.passers is null },
    };

    [Theory]
    [MemberData(nameof(LeftOut))]
    public void A_part_that_fails_alone_is_left_out_and_the_hall_still_builds(string why, Action<JsonObject> breakIt, Func<HangarInfo, bool> left)
    {
        // Motion goes in before the edit, since most edits reach into it and would hit a null node
        // without it.
        _rig.Desc["motion"] = Motion();
        breakIt(_rig.Desc);
        LooksHangar? h = _rig.Make();
        Assert.NotNull(h);
        Assert.True(left(h.Info), why);
    }

    /// <summary>
    /// The counterpart of the cases above: the same motion block undamaged must log nothing and
    /// keep its own values, such as the pod period of 3 where the damaged one falls back to 1.5.
    /// </summary>
    [Fact]
    public void A_whole_description_leaves_nothing_out()
    {
        _rig.Desc["motion"] = Motion();
        var log = new List<string>();
        using var capture = Log.Capture(log.Add);
        LooksHangar h = _rig.Make()!;
        Assert.DoesNotContain(log, l => l.Contains("[Looks]"));
        Assert.Equal(3, h.Info.motion!.pods[0].period);
        Assert.Equal(2, h.Info.motion.rings.beat);
    }

    [Theory]
    [InlineData("free")]
    [InlineData("Кордонская")]
    public void The_sample_halls_build_every_part(string style)
    {
        // Two lookups: the style gives the key of a hangar, and that key gives the sample pack to
        // open.
        ArtPack pack = ArtPack.Open(SampleLooks.Packs[SampleLooks.Hangars[style]]);
        var log = new List<string>();
        using var capture = Log.Capture(log.Add);
        LooksHangar h = LooksHangar.Make(pack, _rig.World.Create("dock").Transform, false)!;
        Assert.DoesNotContain(log, l => l.Contains("[Looks]"));
        var names = h.Object.Transform.Children.Select(t => t.Object.Name).ToList();
        foreach (string part in (string[])["panel", "roof", "column", "rack", "window", "window_glass", "booth", "booth_glass", "crest", "lane", "grate",
                     "coil", "pad", "crane", "trolley", "box", "loader", "pod", "torch", "deck", "field", "beams", "planet", "stars",
                     "steam", "sparks", "rings"])
            Assert.Contains(part, names);
        // One object per static id, one per moving part.
        foreach (string id in (string[])["panel", "roof", "column", "rack", "window", "booth", "lane", "grate"]) Assert.Single(names, n => n == id);
        // Order() sorts the keys, so the expected list is alphabetical and does not depend on the
        // order in which movers were added.
        Assert.Equal(["box", "crane", "loader0", "loader1", "pod0", "pod1", "pod2", "torch0", "trolley"], h.movers.Keys.Order());
        Assert.Equal((2, 4, 3, 2, 1), (h.coils.Count, h.grates.Count, h.pools.Count, h.coilLights.Count, h.welds.Count));
        Assert.NotNull(h.pad);
        Assert.NotNull(h.field);
        Assert.Contains(h.Object.Transform.Children, t => t.Object.Get<MeshRenderer>() is { Material.Name: var m } && m.EndsWith("_panel_tinted"));
        // At least one lamp must cast soft shadows; the pattern also skips the children that carry
        // no light.
        Assert.Contains(h.Object.Transform.Children, t => t.Object.Get<SceneLight>() is { Shadows: ShadowKind.Soft });
        // Every material with _Env takes the description's.
        Assert.Equal(h.Info.look.env, h.Object.Transform.Children.First(t => t.Object.Name == "rack").Object.Get<MeshRenderer>()!.Material.GetFloat("_Env"));
        Assert.All(h.Object.Transform.Children, t => Assert.Equal(LooksHangar.LAYER, t.Object.Layer));
    }
}

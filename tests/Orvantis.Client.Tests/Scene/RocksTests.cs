/*
 * Checks how the client draws the small things around the own ship: asteroids, wrecks, abandoned
 * drones and bookmarks. Sky and Marks build an offline client, a test edits the snapshot's lists
 * or закладки and runs a frame, and the client brings its objects in line with them. Rocks are
 * kept in камни by id, the others in прочее by their place in a list, so much of the checking is
 * about when an object may stay and when it has to be made again. Pictures come from a cache
 * filled beforehand, which makes the choice visible without a server.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

/// <summary>
/// Keys: "к" plus id for rocks, and "об", "бд" and "мт" plus a list index for wrecks, drones and
/// bookmarks. The ship stands at (10, 20), so a thing at (x, y) is expected at (x − 10, 20 − y) in
/// the scene; the z differs by sort of thing.
/// </summary>
public class RocksTests
{
    /// <summary>A client without a server, the own ship at (10, 20) of "Ардена", at the site given.</summary>
    private static Offline Sky(string manifest = """{"rocks2": {"тёмный": 12, "медный": 5}}""", string site = "Пояс")
    {
        var o = new Offline();
        o.Client.pid = "я";
        o.Client.манифест = JsonNode.Parse(manifest)!.AsObject();
        o.Client.срез = new JsonObject
        {
            ["pilot"] = new JsonObject { ["system"] = "Ардена" },
            ["scene"] = new JsonObject
            {
                ["scene_point"] = site,
                ["fighters"] = new JsonArray(new JsonObject { ["key"] = "я", ["x"] = 10, ["y"] = 20 }),
                ["rocks"] = new JsonArray(), ["wrecks"] = new JsonArray(), ["abandoned_drones"] = new JsonArray(),
            },
        };
        return o;
    }

    /// <summary>
    /// The live array of the snapshot, so changes made through it are what the next frame reads.
    /// </summary>
    private static JsonArray List(Offline o, string name) => (JsonArray)o.Client.срез!["scene"]![name]!;

    private static JsonObject Rock(long id, string ore, double share = 1, double x = 12, double y = 20) =>
        new() { ["id"] = id, ["ore"] = ore, ["share"] = share, ["x"] = x, ["y"] = y };

    /// <summary>The picture a rock's renderer was given, by the path it was cached under.</summary>
    private static string? Picture(Offline o, string key) =>
        o.Client.камни[key].р.Sprite is { } s ? o.Client.кэшСпрайтов.First(p => p.Value == s).Key : null;

    /// <summary>Every path a rock may ask for is already cached, so the choice shows at once without a server.</summary>
    private static void CacheRockArt(Offline o)
    {
        // The counts 12 and 5 follow the default manifest of Sky, and a spin has 16 frames. Each
        // path gets a sprite of its own over the shared texture, because Picture finds the path by
        // the sprite.
        var t = new Texture(4, 4, "камень");
        foreach (var (g, n) in new[] { ("тёмный", 12), ("медный", 5) })
            for (int i = 0; i < n; i++) o.Client.кэшСпрайтов[$"art/rocks2/{g}/{i:000}.png"] = Sprite.UnitHigh(t);
        for (int f = 0; f < 16; f++) o.Client.кэшСпрайтов[$"art/rocks2/спин/вихрь/{f:00}.png"] = Sprite.UnitHigh(t);
    }

    /// <summary>Rocks of the odd forms a stream may carry: ids and numbers as text, a name in place of the ore, a missing share.</summary>
    private const string ParsedRocks = """
        [{"id": 3, "ore": "Железная руда", "share": 0.25, "x": 40, "y": 30},
         {"id": "8", "ore": "", "имя": "Хондрит", "x": "12.5", "y": -4},
         {"id": 11.9, "ore": "Водяной Лёд", "share": null, "x": 1e1, "y": 0}]
        """;

    /// <summary>An array parsed from text, as a stream message's is, and free to be hung in a snapshot.</summary>
    private static JsonArray ParsedArray(string json)
    {
        // A JSON node can have one parent at a time. The array is taken out of its holder, since
        // hanging it in the snapshot while it still belonged there would throw.
        var holder = Engine.Json.JsonText.Parse("""{"a": """ + json + "}")!;
        var a = holder["a"]!.AsArray();
        holder.Remove("a");
        return a;
    }

    [Fact]
    public void RocksParsedFromTextAndLeftUnreadAreDrawnAsTheSameRocksReadThrough()
    {
        (string Name, Vector3 At, float Scale)[] Drawn(bool readThrough, out Offline sky)
        {
            // The client goes out to the caller, who goes on using it after the comparison and
            // disposes it at the end of the test.
            sky = Sky();
            var rocks = ParsedArray(ParsedRocks);
            // Counting its members builds an object's table: the reader then finds no document.
            if (readThrough) Assert.All(rocks, r => Assert.True(r!.AsObject().Count > 0));
            sky.Client.срез!["scene"]!["rocks"] = rocks;
            sky.Host.Frames(1);
            var c = sky.Client;
            // The keys show how ids are read: the text "8" gives "к8", and 11.9 is cut to its
            // whole part, giving "к11".
            return new[] { "к3", "к8", "к11" }.Select(k => (c.камни[k].го.Name, c.камни[k].го.Transform.Position, c.камни[k].го.Transform.LocalScale.X)).ToArray();
        }
        var unread = Drawn(false, out var a);
        var read = Drawn(true, out var b);
        // Name, position and scale have to agree for each of the three rocks, so reading straight
        // from the text and reading through the table follow the same rules for odd values.
        Assert.Equal(read, unread);
        // The empty ore gives way to "имя", and the text "12.5" is read as a number: x = 12.5 − 10
        // = 2.5, y = 20 − (−4) = 24.
        Assert.Equal(("камень Хондрит", new Vector3(2.5f, 24, 1)), (unread[1].Name, unread[1].At));
        // A locked rock is found by its id in either form, and finding it leaves the rock unread.
        Assert.Equal(List(a, "rocks")[1], a.Client.НайтиОбъект("камень8")?.Entry);
        // The search compares the id as it is written, so "камень11.9" finds the rock and
        // "камень11" does not, although its object is kept under "к11".
        Assert.Equal(List(a, "rocks")[2], a.Client.НайтиОбъект("камень11.9")?.Entry);
        Assert.Null(a.Client.НайтиОбъект("камень11"));
        // Holds after a drawn frame and several searches: none of them built this object's table.
        Assert.True(Engine.Json.JsonUnread.TryElement((JsonObject)List(a, "rocks")[0]!, out _));
        Assert.Equal(List(b, "rocks")[1], b.Client.НайтиОбъект("камень8")?.Entry);

        // The next snapshot's rock of another ore at the same id is a new object of the new ore.
        var old = a.Client.камни["к3"].го;
        a.Client.срез!["scene"]!["rocks"] = ParsedArray("""[{"id": 3, "ore": "Медная руда", "x": 40, "y": 30}]""");
        a.Client.срезN++;
        a.Host.Frames(1);
        Assert.True(old.IsDestroyed);
        Assert.Equal("камень Медная руда", a.Client.камни["к3"].го.Name);
        // The new list holds the rock with id 3 alone, so the others go.
        Assert.False(a.Client.камни.ContainsKey("к8"));

        // Snapshot after snapshot the same text is the same rock; a mined one shows its new share.
        foreach (double share in new[] { 1, 1, 0.2, 0.2, 0.9 })
        {
            // The share is written with the invariant culture because a decimal comma, as in
            // "0,2", would break the JSON. The repeated shares give the same text twice running,
            // and the step from 0.2 to 0.9 checks that a rock can grow again. Rock 5 never changes
            // and must keep its full size throughout.
            a.Client.срез!["scene"]!["rocks"] = ParsedArray(
                $$"""[{"id": 5, "ore": "Медная руда", "share": 1, "x": 0, "y": 0}, {"id": 3, "ore": "Медная руда", "share": {{share.ToString(CultureInfo.InvariantCulture)}}, "x": 40, "y": 30}]""");
            a.Client.срезN++;
            a.Host.Frames(1);
            Assert.Equal(Клиент.МасштабКамня((float)share), a.Client.камни["к3"].го.Transform.LocalScale.X);
            Assert.Equal(Клиент.МасштабКамня(1), a.Client.камни["к5"].го.Transform.LocalScale.X);
        }
        a.Dispose();
        b.Dispose();
    }

    /// <summary>
    /// The sizes fit 1.1 + 3.2 · √share with the share held to at least 0.06. A share of 0.25 gives
    /// 1.1 + 3.2 × 0.5 = 2.7, and 0.01 is raised to 0.06, giving 1.1 + 3.2 × 0.245 ≈ 1.884. A
    /// missing share counts as a whole rock, 4.3.
    /// </summary>
    [Theory]
    [InlineData(1.0, 4.3f)]
    [InlineData(0.01, 1.8839f)]
    [InlineData(0.25, 2.7f)]
    [InlineData(null, 4.3f)]
    public void ARockIsSizedByTheShareOfItLeft(double? share, float scale)
    {
        using var o = Sky();
        var rock = Rock(5, "Железная руда", x: 40, y: 30);
        if (share is double s) rock["share"] = s; else rock.Remove("share");
        List(o, "rocks").Add(rock);
        o.Host.Frames(1);
        var г = o.Client.камни["к5"];
        Assert.Equal(scale, г.го.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector3(30, -10, 1), г.го.Transform.Position);
        Assert.Equal(("камень Железная руда", 5), (г.го.Name, г.р.SortingOrder));
        // A rock is reached from outside under "камень" plus its id, not under the "к" key of the
        // dictionary.
        Assert.Equal(г.го.Transform.Position, o.Client.ПозицияКлюча("камень5"));
    }

    /// <summary>
    /// "Медно-железная жила" holds fragments of two groups and goes to "тёмный", so the order of
    /// the groups decides and iron comes before copper. An empty or unknown name also ends in
    /// "тёмный".
    /// </summary>
    [Theory]
    [InlineData("Железная руда", "тёмный")]
    [InlineData("Медно-железная жила", "тёмный")]
    [InlineData("ПЛАТИНОВАЯ россыпь", "серебристый")]
    [InlineData("Водяной Лёд", "лёд")]
    [InlineData("Хондрит", "медный")]
    [InlineData("Кобальтовая руда", "бирюзовый")]
    [InlineData("Лунный реголит", "песочный")]
    [InlineData("Неведомая порода", "тёмный")]
    [InlineData("", "тёмный")]
    public void TheColourGroupIsTheFirstWhoseFragmentTheOreNameHoldsInAnyCase(string ore, string group) =>
        Assert.Equal(group, Клиент.ГруппаПороды(ore));

    [Fact]
    public void ARockKeepsItsPictureForItsSystemSiteAndIdAndIsRemadeWhenItsOreChanges()
    {
        var seen = new Dictionary<string, string?>();
        // "Пояс" comes twice, each time with a new client, to show that the pictures repeat;
        // "Кольцо" then has to give another set.
        foreach (string site in new[] { "Пояс", "Пояс", "Кольцо" })
        {
            using var o = Sky(site: site);
            CacheRockArt(o);
            for (int id = 0; id < 20; id++) List(o, "rocks").Add(Rock(id, "Железная руда"));
            o.Host.Frames(1);
            string pics = string.Join(",", Enumerable.Range(0, 20).Select(id => Picture(o, "к" + id)));
            Assert.All(Enumerable.Range(0, 20), id => Assert.StartsWith("art/rocks2/тёмный/", Picture(o, "к" + id)));
            // System, site and id are joined and hashed, and the remainder by the group's count is
            // the picture number. A hash of 27 would give 27 mod 12 = 3, "003.png", and for the
            // copper group 27 mod 5 = 2, "002.png". The ore is not part of the hash, so the same h
            // serves after the change below.
            uint h = Клиент.Хэш("Ардена" + site + "7");
            Assert.Equal($"art/rocks2/тёмный/{h % 12:000}.png", Picture(o, "к7"));
            if (seen.TryGetValue(site, out var before)) Assert.Equal(before, pics);
            seen[site] = pics;

            // Another ore at the same id: a new object, in the new group's pictures.
            var old = o.Client.камни["к7"].го;
            List(o, "rocks")[7]!["ore"] = "Медная руда";
            o.Client.срезN++;
            o.Host.Frames(1);
            // The ore decides the name and the group, so the old object is not repainted but
            // destroyed and replaced.
            Assert.True(old.IsDestroyed);
            Assert.Equal("камень Медная руда", o.Client.камни["к7"].го.Name);
            Assert.Equal($"art/rocks2/медный/{h % 5:000}.png", Picture(o, "к7"));
        }
        // The twenty pictures are compared as one string: single rocks may agree between sites,
        // the whole row may not.
        Assert.NotEqual(seen["Пояс"], seen["Кольцо"]);
    }

    [Fact]
    public void WithoutPicturesInTheManifestRocksGetNoneAndKeepTurningSlowly()
    {
        using var o = Sky(manifest: """{"bg": []}""");
        // The art is in the cache all the same, so a missing sprite can be put down to the
        // manifest and not to a picture still to come.
        CacheRockArt(o);
        List(o, "rocks").Add(Rock(3, "Железная руда"));
        List(o, "rocks").Add(Rock(4, "Железная руда"));
        o.Host.Frames(1);
        var odd = o.Client.камни["к3"];
        var even = o.Client.камни["к4"];
        Assert.Null(odd.р.Sprite);
        // The starting angle is drawn from the id, so it is the same each time the rock is made.
        Assert.Equal((float)(Клиент.Жребий("кп3") * 360), odd.поворот, 3);
        // The signed angle about z, since the two rocks have to be told apart by direction. It can
        // jump by a full turn between two readings, which is why the differences below go through
        // Обернуть.
        float Angle(ГоКамень г) { var q = г.го.Transform.LocalRotation; return 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI; }
        float a3 = Angle(odd), a4 = Angle(even);
        // Sixty frames are one second.
        o.Host.Frames(60);
        // 0.6° a second: odd ids anticlockwise, even ones clockwise.
        Assert.Equal(0.6f, Клиент.Обернуть(Angle(odd) - a3), 2);
        Assert.Equal(-0.6f, Клиент.Обернуть(Angle(even) - a4), 2);
    }

    [Fact]
    public void AboutTwoInFiveRocksSpinThroughSixteenFramesInTheirGroupsTint()
    {
        using var o = Sky(manifest: """{"rocks2": {"тёмный": 12}, "rocks2_spin": ["вихрь"]}""");
        CacheRockArt(o);
        // Two hundred rocks, with negative ids among them. Two in five would be 80, and the range
        // of 60 to 100 leaves room for the spread of the hash.
        for (int id = -100; id < 100; id++) List(o, "rocks").Add(Rock(id, "Кварцевая жила"));
        o.Host.Frames(1);
        var spinning = o.Client.камни.Values.Where(г => г.спин == "вихрь").ToList();
        Assert.InRange(spinning.Count, 60, 100);
        // Quartz belongs to "серебристый". The spin frames are shared between groups, so the tint
        // is what carries the colour.
        Assert.All(spinning, г => Assert.Equal(Клиент.СПИН_ТОН["серебристый"], г.р.Color));
        // No rock of the group "серебристый" in rocks2, so the still ones have no picture.
        Assert.All(o.Client.камни.Values.Except(spinning), г => Assert.Null(г.р.Sprite));

        // The frame is (id + whole part of 1.4 t) mod 16, never negative for a negative id.
        double t = o.Host.Engine.Time.Time;
        foreach (var г in spinning)
        {
            // The remainder in C# keeps the sign of the dividend, hence the added 16. For id −3 at
            // t = 0.5, the whole part of 0.7 is 0, −3 mod 16 stays −3, and −3 + 16 = 13.
            long expected = ((г.id + (long)Math.Floor(1.4 * t)) % 16 + 16) % 16;
            Assert.Equal(expected, г.кадр);
            Assert.Equal($"art/rocks2/спин/вихрь/{expected:00}.png", o.Client.кэшСпрайтов.First(p => p.Value == г.р.Sprite).Key);
        }
        var one = spinning[0];
        int frame = one.кадр;
        // One second moves the count by 1.4, so by one or two frames: enough to change the picture
        // and too little to come round to the same one.
        o.Host.AdvanceSeconds(1.0);
        Assert.NotEqual(frame, one.кадр);
    }

    [Fact]
    public void RocksNoLongerListedAreRemovedWithTheFrame()
    {
        using var o = Sky();
        List(o, "rocks").Add(Rock(1, "Железная руда"));
        List(o, "rocks").Add(Rock(-2, "Железная руда"));
        o.Host.Frames(1);
        var gone = o.Client.камни["к-2"].го;
        // срезN is not raised here; the removal shows with the next frame all the same.
        List(o, "rocks").RemoveAt(1);
        o.Host.Frames(1);
        Assert.Equal(["к1"], o.Client.камни.Keys.ToArray());
        Assert.True(gone.IsDestroyed);
    }

    /// <summary>
    /// A missing mass and a mass of zero mean the same, a container. Both the label and the tint
    /// follow from that.
    /// </summary>
    [Theory]
    [InlineData(null, "контейнер Маяк", 0.85f)]
    [InlineData(0.0, "контейнер Маяк", 0.85f)]
    [InlineData(1200.0, "обломки Маяк", 0.52f)]
    public void AWreckWithoutMassIsAContainer(double? mass, string label, float red)
    {
        using var o = Sky();
        var w = new JsonObject { ["whose"] = "Маяк", ["x"] = 14, ["y"] = 22 };
        if (mass is double m) w["mass"] = m;
        List(o, "wrecks").Add(w);
        o.Host.Frames(1);
        // The wreck has no "row_id", so its key comes from its index in the list. From outside it
        // goes by "обломки" plus the same index.
        var obj = o.Client.прочее["об0"];
        var r = obj.Get<SpriteRenderer>()!;
        Assert.Equal(red, r.Color.R);
        Assert.Equal(6, r.SortingOrder);
        Assert.Equal(new Vector3(4, -2, 2), obj.Transform.Position);
        Assert.Equal(new Vector3(1.3f), obj.Transform.LocalScale);
        var text = obj.GetInChildren<SceneText>()!;
        Assert.Equal((label, new Vector3(0, -0.9f, 0)), (text.Text, text.Transform.LocalPosition));
        Assert.Equal(obj.Transform.Position, o.Client.ПозицияКлюча("обломки0"));
    }

    [Fact]
    public void AWreckOrDroneAtAnIndexThatNowHoldsAnotherIsMadeAgain()
    {
        using var o = Sky();
        // The two entries differ in "row_id", mass and owner, so the client can tell that index 0
        // holds another wreck after the removal.
        List(o, "wrecks").Add(new JsonObject { ["mass"] = 1200, ["whose"] = "Полоз", ["row_id"] = "об-1" });
        List(o, "wrecks").Add(new JsonObject { ["mass"] = 0, ["whose"] = "Маяк", ["row_id"] = "об-2" });
        List(o, "abandoned_drones").Add(new JsonObject { ["спрайт"] = "art/drones/пчела.png", ["x"] = 11, ["y"] = 20 });
        o.Host.Frames(1);
        var c = o.Client;
        var first = c.прочее["об0"];
        var second = c.прочее["об1"];
        var drone = c.прочее["бд0"];
        Assert.Equal(("брошенный дрон", 8, new Vector3(0.9f)), (drone.Name, drone.Get<SpriteRenderer>()!.SortingOrder, drone.Transform.LocalScale));
        Assert.Equal(new Color(0.6f, 0.65f, 0.71f, 0.85f), drone.Get<SpriteRenderer>()!.Color);
        Assert.Null(drone.GetInChildren<SceneText>());

        // The first wreck is looted away: the container moves up to index 0.
        List(o, "wrecks").RemoveAt(0);
        // The drone keeps its index and place; the changed picture alone is enough to have it made
        // again.
        List(o, "abandoned_drones")[0]!["спрайт"] = "art/drones/оса.png";
        o.Host.Frames(1);
        // The container's own old object goes too: objects stay with their index and are not
        // carried over to a new one.
        Assert.True(first.IsDestroyed && second.IsDestroyed && drone.IsDestroyed);
        Assert.Equal(["об0", "бд0"], c.прочее.Keys.ToArray());
        Assert.Equal("контейнер Маяк", c.прочее["об0"].GetInChildren<SceneText>()!.Text);

        // Nothing changed: the same objects stay.
        var now = c.прочее["об0"];
        o.Host.Frames(2);
        Assert.Same(now, c.прочее["об0"]);
    }

    /// <summary>
    /// Bookmarks live in the client's закладки, outside the snapshot. A null name leaves the key
    /// out, so that the fallback name can be tested.
    /// </summary>
    private static Offline Marks(params (string System, string? Name, double X, double Y)[] marks)
    {
        var o = Sky();
        foreach (var (system, name, x, y) in marks)
        {
            var m = new JsonObject { ["system"] = system, ["x"] = x, ["y"] = y };
            if (name != null) m["name"] = name;
            o.Client.закладки.Add(m);
        }
        return o;
    }

    [Theory]
    [InlineData(4999.0, 0.0, true)]
    [InlineData(5001.0, 0.0, false)]
    [InlineData(0.0, -5001.0, false)]
    [InlineData(-4999.0, 4999.0, true)]
    public void ABookmarkIsDrawnWithin5000KmOfTheShipOnEitherAxis(double dx, double dy, bool drawn)
    {
        // The case gives offsets from the ship, so its own place (10, 20) is added to get world
        // coordinates. One axis beyond the limit is enough to leave the bookmark out.
        using var o = Marks(("Ардена", "Тихая заводь", 10 + dx, 20 + dy));
        o.Host.Frames(1);
        Assert.Equal(drawn, o.Client.прочее.ContainsKey("мт0"));
        if (!drawn) return;
        var m = o.Client.прочее["мт0"];
        Assert.Equal(new Vector3((float)dx, (float)-dy, 3), m.Transform.Position);
        var ring = m.Find("значок")!;
        var r = ring.Get<SpriteRenderer>()!;
        Assert.Equal((7, new Vector3(1.4f)), (r.SortingOrder, ring.Transform.LocalScale));
        // The ring sprite and the material are shared, so identity is checked and not just
        // equality.
        Assert.Same(Клиент.Кольцо(), r.Sprite);
        Assert.Same(o.Client.матАддитив, r.Material);
        Assert.Equal(("Тихая заводь", Клиент.ПОДПИСЬ_ЗАКЛАДКА), (m.GetInChildren<SceneText>()!.Text, m.GetInChildren<SceneText>()!.Color));
        // Markers do not find bookmarks by key.
        Assert.Null(o.Client.ПозицияКлюча("мт0"));
    }

    [Fact]
    public void BookmarksOfOtherSystemsAreLeftOutUnnamedOnesAreCalledТочкаAndTheRingTurns()
    {
        using var o = Marks(("Сельмар", "Там", 10, 20), ("Ардена", null, 12, 20));
        o.Host.Frames(1);
        var c = o.Client;
        // The index counts the full list, left-out entries included: the foreign bookmark holds
        // place 0, and the one drawn is "мт1".
        Assert.Equal(["мт1"], c.прочее.Keys.Where(k => k.StartsWith("мт")).ToArray());
        var m = c.прочее["мт1"];
        Assert.Equal("точка", m.GetInChildren<SceneText>()!.Text);
        var ring = m.Find("значок")!.Transform;
        var before = ring.LocalRotation;
        o.Host.Frames(60);
        // 24° a second about z.
        Assert.Equal(24, SceneMath.Angle(before, ring.LocalRotation), 1);

        // Another bookmark at the same place in the list wears its own name.
        c.закладки[1]!["name"] = "Сбор";
        o.Host.Frames(1);
        // The name is part of what is drawn, so a changed one replaces the object under the same
        // key.
        Assert.True(m.IsDestroyed);
        Assert.Equal("Сбор", c.прочее["мт1"].GetInChildren<SceneText>()!.Text);
    }

    [Fact]
    public void BeforeTheOwnShipIsPlacedBookmarksNeitherAppearNorGo()
    {
        using var o = Marks(("Ардена", "Тихая заводь", 12, 20));
        var c = o.Client;
        // Without its fighter entry the own ship has no position, and distances to bookmarks
        // cannot be worked out.
        c.срез!["scene"]!["fighters"] = new JsonArray();
        var old = c.сцена.Create("метка");
        // A leftover is planted by hand at index 5, where the list has nothing. While there is no
        // position it must survive, and it has to go as soon as there is one.
        c.прочее["мт5"] = old;
        o.Host.Frames(2);
        Assert.False(c.опораЕсть);
        Assert.Equal(["мт5"], c.прочее.Keys.ToArray());
        Assert.False(old.IsDestroyed);

        c.срез["scene"]!["fighters"] = new JsonArray(new JsonObject { ["key"] = "я", ["x"] = 10, ["y"] = 20 });
        // The first frame with a position does both at once: it draws the near bookmark as "мт0"
        // and sweeps the leftover.
        o.Host.Frames(1);
        Assert.Equal(["мт0"], c.прочее.Keys.ToArray());
        Assert.True(old.IsDestroyed);
    }
}

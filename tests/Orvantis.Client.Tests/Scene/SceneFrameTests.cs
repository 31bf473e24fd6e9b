/*
 * Checks the client's scene frame without a server: the camera's lean, the mapping from screen to
 * plane, label scaling, the lookup of a position by key and the sweep of undrawn objects. Tests
 * that need a client build their own Offline one, set its state directly and call Host.Frames
 * where the result is made by a frame. AtSize pins the camera size for the zoom tests. Stores
 * fills the client's dictionaries through At, so the lookup and sweep tests need no snapshot.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class SceneFrameTests
{
    /// <summary>Holds the camera at a size: the zoom and the camera agree, so the easing leaves it there.</summary>
    private static void AtSize(Offline o, float size)
    {
        o.Client.зум = size;
        o.Client.камера.OrthographicSize = size;
    }

    [Fact]
    public void StartUpMakesTheMainOrthographicCameraAtTheNormalZoomWithTheSpaceClearColour()
    {
        using var o = new Offline();
        var cam = o.Client.камера;
        Assert.Same(cam, o.Client.сцена.MainCamera);
        Assert.Equal("Камера", cam.Object.Name);
        Assert.True(cam.Orthographic);
        Assert.Equal(Клиент.ЗУМ_ОБЫЧНЫЙ, cam.OrthographicSize);
        Assert.Equal(CameraClear.SolidColor, cam.Clear);
        Assert.Equal(Клиент.ФОН_КАМЕРЫ, cam.ClearColor);
        Assert.Equal(Клиент.ФОН_КАМЕРЫ, o.Host.Engine.ClearColor);
    }

    /// <summary>
    /// The lean falls in a straight line from 30° at size 4 to 0° at size 40 and is held at those
    /// ends: size 26 gives 30 × (40 − 26) / 36 = 11.6667.
    /// </summary>
    [Theory]
    [InlineData(2f, 30f)]
    [InlineData(4f, 30f)]
    [InlineData(22f, 15f)]
    [InlineData(26f, 11.6667f)]
    [InlineData(40f, 0f)]
    [InlineData(220f, 0f)]
    public void TheCameraLeansBackAsItZoomsInAndStaysOnTheOriginAThousandUnitsOut(float size, float lean)
    {
        using var o = new Offline();
        AtSize(o, size);
        o.Host.Frames(1);
        Assert.Equal(lean, o.Client.CameraLean, 3);
        var t = o.Client.камера.Transform;
        Assert.Equal(1000, t.Position.Length(), 2);
        // Looking at the origin, from below it when tilted: the top of the screen recedes.
        Assert.True(Vector3.Distance(Vector3.Normalize(-t.Position), t.Forward) < 1e-4f);
        // The camera swings down a circle of radius 1000 as it leans: at 30° its y is −1000 × sin
        // 30° = −500.
        Assert.Equal(-1000 * MathF.Sin(lean * MathF.PI / 180), t.Position.Y, 2);
        Assert.Equal(0.1f, o.Client.камера.NearClip);
        // The origin is 1000 away, so this range leaves about as much depth behind the plane as in
        // front of it.
        Assert.Equal(2000f, o.Client.камера.FarClip);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void ScenePointFindsThePlaneUnderTheScreenPoint(float lean)
    {
        using var o = new Offline();
        // Size 60 is beyond the end of the lean and size 4 is at full lean, which gives the 0° and
        // 30° of the two cases.
        AtSize(o, lean == 0 ? 60 : 4);
        o.Host.Frames(1);
        var centre = o.Client.ScenePoint(new Vector2(640, 360));
        Assert.True(centre.Length() < 1e-2f, $"centre {centre}");
        // A point drawn on the plane is found again from where it shows on screen.
        var p = new Vector3(1.5f, -2.25f, 0);
        var s = o.Client.камера.WorldToScreenPoint(p);
        // The point is off centre on purpose: a mapping that ignored the tilt could still get the
        // centre right, but not this one.
        var back = o.Client.ScenePoint(new Vector2(s.X, s.Y));
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), back) < 1e-2f, $"{p} → {s} → {back}");
    }

    [Fact]
    public void AViewAlongThePlaneGivesTheRayOriginInsteadOfDividingByZero()
    {
        using var o = new Offline();
        var t = o.Client.камера.Transform;
        // Turned like this, the camera looks along z = 0 and its ray never crosses the plane. No
        // frame is run afterwards, because a frame places the camera again and would undo the
        // pose.
        t.Rotation = SceneMath.AxisAngle(-90, Vector3.UnitX);
        t.Position = new Vector3(3, -1000, 0);
        var ray = o.Client.камера.ScreenPointToRay(new Vector2(640, 360));
        var p = o.Client.ScenePoint(new Vector2(640, 360));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.Equal(ray.Origin.X, p.X, 3);
        Assert.Equal(ray.Origin.Y, p.Y, 3);
    }

    /// <summary>
    /// The scale is size / 26, capped at 1: size 13 gives 0.5, while 52 stays at 1 instead of
    /// growing to 2.
    /// </summary>
    [Theory]
    [InlineData(52f, 1f)]
    [InlineData(26f, 1f)]
    [InlineData(13f, 0.5f)]
    [InlineData(4f, 4f / 26)]
    public void LabelsKeepTheirSizeFromTheNormalZoomOutAndShrinkCloserIn(float size, float scale)
    {
        using var o = new Offline();
        var ship = o.Client.сцена.Create("корабль");
        var label = o.Client.Подпись(ship, "Ястреб", Клиент.ПОДПИСЬ_СВОЙ, new Vector3(0, -1.7f, 0));
        AtSize(o, size);
        o.Host.Frames(1);
        Assert.Equal(new Vector3(scale), label.Transform.LocalScale);
    }

    [Fact]
    public void ALabelIsAnUpperCentredTextUnderItsObjectAndLeavesTheListWhenTheObjectDies()
    {
        using var o = new Offline();
        var ship = o.Client.сцена.Create("корабль");
        ship.Transform.Position = new Vector3(2, 3, 0);
        var label = o.Client.Подпись(ship, "Ястреб", Клиент.ПОДПИСЬ_КОРАБЛЬ, new Vector3(0, -1.7f, 0));
        Assert.Equal("подпись", label.Object.Name);
        Assert.Same(ship, label.Object.Parent);
        // The offset is added to the ship's position: 3 − 1.7 = 1.3.
        Assert.Equal(new Vector3(2, 1.3f, 0), label.Transform.Position);
        Assert.Equal(("Ястреб", 0.13f, 64, TextAnchor.UpperCenter, 15), (label.Text, label.CharacterSize, label.FontSize, label.Anchor, label.SortingOrder));
        Assert.Same(o.Client.шрифт, label.Font);
        Assert.Equal(Клиент.ПОДПИСЬ_КОРАБЛЬ, label.Color);
        o.Host.Frames(1);
        Assert.Contains(o.Host.Backend.SceneDrawn, d => d.Object == "подпись" && d.SortingOrder == 15);

        // Destroy may leave an object pending until a frame runs, so the label list is checked
        // after two frames and not straight away.
        ship.Destroy();
        o.Host.Frames(1);
        o.Host.Frames(1);
        Assert.DoesNotContain(label, o.Client.подписи);
    }

    [Fact]
    public void TheGlobeClockCountsDoubleHoursSince1970()
    {
        using var o = new Offline();
        double expected = (DateTime.UtcNow - DateTime.UnixEpoch).TotalHours * 2;
        // The clock is read twice, at slightly different moments. The tolerance of 0.01 double
        // hours is 18 seconds of real time.
        Assert.Equal(expected, o.Client.ЧасыСейчас(), 0.01);
    }

    private static SceneObject At(Offline o, string name, float x, float y, float z)
    {
        var obj = o.Client.сцена.Create(name);
        obj.Transform.Position = new Vector3(x, y, z);
        return obj;
    }

    /// <summary>
    /// Puts objects into the client's stores under the keys they are held by, with no snapshot
    /// behind them. The positions all differ, so a lookup that lands on the wrong entry shows up in
    /// the result. The caller disposes the client.
    /// </summary>
    private static Offline Stores()
    {
        var o = new Offline();
        var c = o.Client;
        c.корабли["п1"] = new ГоКорабль { го = At(o, "п1", 1, 1, 0) };
        // The store key carries the prefix "дп:", yet the lookup must also accept the bare "др7".
        c.корабли["дп:др7"] = new ГоКорабль { го = At(o, "др7", 2, 2, 0) };
        c.камни["к42"] = new ГоКамень { го = At(o, "камень", 3, 3, 1), id = 42 };
        c.прочее["об3"] = At(o, "обломки", 4, 4, 2);
        c.прочее["бд1"] = At(o, "брошдрон", 5, 5, 2);
        c.прочее["т:Врата"] = At(o, "точка", 6, 6, 5);
        c.прочее["мт0"] = At(o, "закладка", 7, 7, 3);
        c.derelicts[Клиент.DERELICT_KEY + "0"] = new ГоКорабль { го = At(o, "брошен", 8, 8, 0) };
        return o;
    }

    /// <summary>
    /// Some keys differ from the store's own: "камень42" is held as "к42", "обломки3" as "об3" and
    /// "брошдрон1" as "бд1". The null rows include entries that do exist in a store, such as
    /// "т:Врата", "мт0" and the derelict, so being stored is not enough to have a position.
    /// </summary>
    [Theory]
    [InlineData("п1", 1f, 1f, 0f)]
    [InlineData("др7", 2f, 2f, 0f)]
    [InlineData("дп:др7", 2f, 2f, 0f)]
    [InlineData("камень42", 3f, 3f, 1f)]
    [InlineData("обломки3", 4f, 4f, 2f)]
    [InlineData("брошдрон1", 5f, 5f, 2f)]
    [InlineData("т:Врата", null, null, null)]
    [InlineData("abandoned_ship:0", null, null, null)]
    [InlineData("камень41", null, null, null)]
    [InlineData("обломки", null, null, null)]
    [InlineData("мт0", null, null, null)]
    [InlineData("нечто", null, null, null)]
    [InlineData("", null, null, null)]
    [InlineData(null, null, null, null)]
    public void APositionIsFoundForEveryKindOfKeyThatHasOne(string? key, float? x, float? y, float? z)
    {
        using var o = Stores();
        var p = o.Client.ПозицияКлюча(key);
        Assert.Equal(x.HasValue ? new Vector3(x.Value, y!.Value, z!.Value) : null, p);
    }

    [Fact]
    public void AKeyWhoseObjectWasDestroyedHasNoPosition()
    {
        using var o = Stores();
        // The dictionary entry stays behind, so the lookup has to notice the dead object and not
        // just the missing key.
        o.Client.корабли["п1"].го.DestroyNow();
        Assert.Null(o.Client.ПозицияКлюча("п1"));
    }

    [Fact]
    public void SweepingRemovesOnlyUndrawnObjectsOfItsPrefix()
    {
        using var o = Stores();
        var c = o.Client;
        c.прочее["об1"] = At(o, "обломки", 0, 0, 2);
        c.прочее["бд3"] = At(o, "брошдрон", 0, 0, 2);
        c.прочее["мт3"] = At(o, "закладка", 0, 0, 3);
        var wreck3 = c.прочее["об3"];
        // The set holds the keys drawn this time. "об3" has the prefix but is not in the set, so
        // it goes; "бд3" and "мт3" are not in it either, but their prefixes keep them.
        c.Подмести(new HashSet<string> { "об1" }, "об");
        Assert.False(c.прочее.ContainsKey("об3"));
        // The key leaves the store at once, while the object itself may only be marked until the
        // next frame.
        Assert.True(wreck3.DestroyPending || wreck3.IsDestroyed);
        Assert.Equal(["бд1", "бд3", "мт0", "мт3", "об1", "т:Врата"], c.прочее.Keys.Order(StringComparer.Ordinal));
        o.Host.Frames(1);
        Assert.True(wreck3.IsDestroyed);
        Assert.False(c.прочее["бд3"].IsDestroyed);
    }

    [Fact]
    public void TheNumberedWalkPairsElementsWithTheirIndexAndRereadsTheCount()
    {
        Assert.Empty(Клиент.Пронумеровать(null));
        var a = new JsonArray("a", "b");
        var seen = new List<(string?, int)>();
        foreach (var (e, i) in Клиент.Пронумеровать(a))
        {
            seen.Add((e?.GetValue<string>(), i));
            // Adding during the walk would make a plain foreach over a JsonArray throw. Here the
            // walk must carry on and reach the new element at index 2.
            if (i == 0) a.Add("c");
        }
        Assert.Equal([("a", 0), ("b", 1), ("c", 2)], seen);
    }
}

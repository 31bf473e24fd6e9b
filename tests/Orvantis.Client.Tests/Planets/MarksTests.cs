/*
 * Checks the marks drawn on a planet's surface: the colours of overview points, the chevron
 * sprite, and the turning of turrets. The constructor fills an offline client with one snapshot of
 * three points and four machines, plus a looks index that gives each hull but the pilot's own a
 * spin. The frame tests step the host so that the client builds its objects from that snapshot,
 * then read the client's dictionaries. The chevron pixel tests call the static generator directly
 * and need no frame.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

public sealed class MarksTests : IDisposable
{
    private readonly Offline _o = new();
    private Клиент C => _o.Client;

    public MarksTests()
    {
        C.pid = "я";
        C.манифест = new JsonObject();
        C.looksMaps["Ардена|Ардена II|surface"] = new Texture(8, 4);
        C.срез = new JsonObject
        {
            ["pilot"] = new JsonObject { ["system"] = "Ардена", ["surface"] = "Ардена II" },
            ["overview"] = new JsonObject { ["points"] = new JsonArray(
                Point("Подъёмник", "станция", "#ff0000"), Point("Маяк", "маяк", "#ff0000"), Point("Поле", "пояс", "не цвет")) },
            ["scene"] = new JsonObject { ["fighters"] = new JsonArray(
                Machine("я", "Вездеход"), Machine("краулер", "Краулер"), Machine("вышка", "Вышка"), Machine("голый", "Голый")) },
        };
        // The looks index is here, its packs are not: no look is ever made by the client itself in these tests.
        C.looksIndex = JsonNode.Parse("""
            {"machines": {"Краулер": {"key": "k", "spin": 2}, "Голый": {"key": "g", "spin": 1}},
             "buildings": {"Вышка": {"key": "v", "spin": 0}}}
            """)!.AsObject();
        C.looksIndexAsked = C.looksSharedAsked = true;
    }

    public void Dispose() => _o.Dispose();

    private static JsonObject Point(string name, string category, string colour) => new()
    {
        ["name"] = name, ["category"] = category, ["x"] = 12, ["y"] = 20, ["look"] = new JsonObject { ["color"] = colour },
    };

    private static JsonObject Machine(string key, string hull) => new() { ["key"] = key, ["name"] = key, ["hull"] = hull, ["x"] = 10, ["y"] = 20 };

    /// <summary>A look with (or without) a turret child put on a participant's record, as a loaded pack would give it.</summary>
    private SceneObject Look(string key, bool turret)
    {
        // A frame must have run first, because the machine's record in корабли is created from the
        // snapshot and is looked up here by key. The turret hangs under the hull, not directly
        // under the look.
        var look = C.сцена.Create("look");
        var hull = C.сцена.Create("hull", look);
        if (turret) C.сцена.Create(Клиент.TURRET, hull);
        C.корабли[key].look = look;
        return look;
    }

    [Fact]
    public void PointsTakeTheirColourButAStationNever()
    {
        _o.Host.Frames(3);
        Color Body(string name) => C.прочее["т:" + name].Find("тело")!.Get<SpriteRenderer>()!.Color;
        // The beacon and the station both carry "#ff0000", so the category alone decides that one
        // turns red and the other does not. The third point's text does not parse as a colour, and
        // it must not come out red either.
        Assert.Equal(new Color(1, 0, 0, 1), Body("Маяк"));
        Assert.NotEqual(new Color(1, 0, 0, 1), Body("Подъёмник"));
        Assert.NotEqual(new Color(1, 0, 0, 1), Body("Поле"));
        Assert.False(C.markOf.ContainsKey("Подъёмник"));
    }

    [Fact]
    public void AMachineWithoutALookWearsTheChevron()
    {
        _o.Host.Frames(2);
        Assert.All(C.корабли.Values, k => Assert.Same(C.chevron, k.тело.Sprite));
        Assert.Equal((64, 64), (C.chevron!.Texture.Width, C.chevron.Texture.Height));
    }

    [Fact]
    public void OnlyASpinningLookWithATurretTurnsAndItsAngleGoesWithIt()
    {
        _o.Host.Frames(1);
        var turret = Look("краулер", true);
        Look("вышка", true);
        Look("голый", false);
        _o.Host.Frames(3);
        // The crawler alone has both a non-zero spin and a turret child: "вышка" has a turret but
        // spin 0, and "голый" has spin 1 but no turret.
        Assert.Equal(["краулер"], C.turretTurn.Keys);
        float angle = C.turretTurn["краулер"];
        Assert.InRange(angle, 0.001f, 2 * MathF.PI);
        var child = turret.Find("hull")!.Find(Клиент.TURRET)!;
        // The stored angle is in radians and AxisAngle is given degrees, hence the factor 180/π:
        // an angle of 1 becomes about 57.3 degrees around the vertical axis.
        Assert.Equal(SceneMath.AxisAngle(angle * 57.29578f, Vector3.UnitY), child.Transform.LocalRotation);

        ((JsonArray)C.срез!["scene"]!["fighters"]!).RemoveAt(1);
        // Index 1 was the crawler. Once it leaves the snapshot its angle must leave turretTurn
        // too, or entries would pile up for machines that are gone.
        _o.Host.Frames(2);
        Assert.Empty(C.turretTurn);
    }

    [Theory]
    [InlineData(32, 40, 255)] // inside the arrowhead
    [InlineData(32, 10, 0)]   // in the notch at the back
    [InlineData(2, 60, 0)]    // beside the tip
    public void TheChevronCoversItsArrowhead(int x, int y, int alpha)
    {
        byte[] px = Клиент.ChevronPixels();
        // Four bytes a pixel, 64 pixels a row, alpha last: (32, 40) is pixel 2592, so its alpha is
        // byte 10371.
        Assert.Equal(alpha, px[(x + 64 * y) * 4 + 3]);
        // Red stays at 255 even where alpha is 0, so filtering across the edge does not pull in a
        // dark fringe.
        Assert.Equal(255, px[(x + 64 * y) * 4]);
    }

    [Fact]
    public void TheChevronsEdgeIsSmoothed()
    {
        byte[] px = Клиент.ChevronPixels();
        var alphas = Enumerable.Range(0, 64 * 64).Select(i => px[i * 4 + 3]).ToHashSet();
        Assert.Contains((byte)0, alphas);
        Assert.Contains((byte)255, alphas);
        // A value strictly between 0 and 255 exists only if edge pixels are partly covered; a
        // hard-edged arrow would give just the two extremes.
        Assert.Contains(alphas, a => a is > 0 and < 255);
    }
}

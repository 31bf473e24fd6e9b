using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class ShipsTests
{
    private const float Dt = 1f / 60;

    /// <summary>A client without a server, signed in as "я", the own ship at (10, 20).</summary>
    private static Offline Sky(params JsonObject[] others)
    {
        var o = new Offline();
        o.Client.pid = "я";
        var fighters = new JsonArray(Ship("я", 10, 20));
        foreach (var f in others) fighters.Add(f);
        o.Client.срез = new JsonObject { ["pilot"] = new JsonObject { ["system"] = "Ардена" }, ["scene"] = new JsonObject { ["fighters"] = fighters } };
        return o;
    }

    private static JsonObject Ship(string key, double x, double y, double heading = 0, double speed = 0) => new()
    {
        ["key"] = key, ["name"] = "Пилот " + key, ["x"] = x, ["y"] = y, ["heading"] = heading, ["speed_now"] = speed,
    };

    // A fighter of the snapshot, to change in place; the change counts once срезN moves on, as with a new snapshot.
    private static JsonObject F(Offline o, int i) => (JsonObject)o.Client.срез!["scene"]!["fighters"]![i]!;

    [Theory]
    [InlineData("alive", false)]
    [InlineData("gone", true)]
    [InlineData("missing", true)]
    public void ADeadGoneOrUnlistedShipIsRemovedInTheSameFrame(string field, bool value)
    {
        using var o = Sky(Ship("ч", 30, 20));
        o.Host.Frames(1);
        var ship = o.Client.корабли["ч"];
        Assert.Equal("к:Пилот ч", ship.го.Name);
        if (field == "missing") ((JsonArray)o.Client.срез!["scene"]!["fighters"]!).RemoveAt(1);
        else F(o, 1)[field] = value;
        o.Client.срезN++;
        o.Host.Frames(1);
        Assert.False(o.Client.корабли.ContainsKey("ч"));
        Assert.True(ship.го.IsDestroyed);
        Assert.DoesNotContain(o.Host.Backend.SceneDrawn, d => d.Object == "к:Пилот ч");
        Assert.True(o.Client.корабли.ContainsKey("я"));
    }

    [Fact]
    public void AShipFirstSeenStandsAtOnceWhereItIsRelativeToTheOwnShipWithItsLabel()
    {
        using var o = Sky(Ship("ч", 100, 50, heading: 1.2));
        F(o, 1)["школа"] = "Разломская";
        o.Host.Frames(1);
        var c = o.Client;
        var ship = c.корабли["ч"];
        Assert.Equal(new Vector3(90, -30, 0), ship.го.Transform.Position);
        Assert.Equal(new Д2(100, -50), ship.мир);
        Assert.Equal(Клиент.ТОН_ШКОЛЫ["Разломская"], ship.тело.Color);
        Assert.Equal(new Vector3(2.4f), ship.тело.Transform.LocalScale);
        Assert.Equal(10, ship.тело.SortingOrder);
        // Pointing along its heading from the start, not turning round from the art's up.
        Assert.Equal(-(1.2f * 57.29578f) - 90, ship.уголСейчас, 3);
        Assert.Equal(("Пилот ч", Клиент.ПОДПИСЬ_КОРАБЛЬ), (ship.подпись!.Text, ship.подпись.Color));
        Assert.Equal(Клиент.ПОДПИСЬ_СВОЙ, c.корабли["я"].подпись!.Color);
        Assert.Equal(Color.White, c.корабли["я"].тело.Color);
        Assert.Equal(new Vector3(0, -1.7f, 0), ship.подпись.Transform.LocalPosition);

        // The label stays what it was when the ship was first drawn.
        F(o, 1)["name"] = "Другое имя";
        o.Host.Frames(1);
        Assert.Equal("Пилот ч", c.корабли["ч"].подпись!.Text);
    }

    [Theory]
    // From 0 (east: −90°) by 15° of wanted turn: 1.5° this frame is 90°/s, which asks −40.5° of bank, clamped to −32.
    [InlineData(0.0, -15.0, -88.5f, -32f)]
    // A gentle 3°: 0.3° this frame, 18°/s, −8.1° of bank wanted.
    [InlineData(0.0, -3.0, -89.7f, -8.1f)]
    // From west a quarter turn on: the sprite turns the other way (90° towards 0°) and banks the other side.
    [InlineData(180.0, 90.0, 81f, 32f)]
    public void TheSpriteTurnsATenthOfTheWayEachFrameAndBanksIntoTheTurn(double fromHeadingDeg, double turnDeg, float angle, float wantedBank)
    {
        using var o = Sky(Ship("ч", 12, 20, heading: fromHeadingDeg * Math.PI / 180));
        o.Host.Frames(1);
        var ship = o.Client.корабли["ч"];
        Assert.Equal(0, ship.крен);
        F(o, 1)["heading"] = (fromHeadingDeg + turnDeg) * Math.PI / 180;
        o.Client.срезN++;
        o.Host.Frames(1);
        Assert.Equal(angle, Клиент.Обернуть(ship.уголСейчас), 2);
        Assert.Equal(wantedBank * 4 * Dt, ship.крен, 2);
        var expected = SceneMath.AxisAngle(ship.уголСейчас, Vector3.UnitZ) * SceneMath.AxisAngle(ship.крен, Vector3.UnitY);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, ship.тело.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void HeadingEastTurnsTheArtRightAndTheBankNarrowsTheSprite()
    {
        using var o = Sky(Ship("ч", 12, 20, heading: 0));
        o.Host.Frames(1);
        var body = o.Client.корабли["ч"].тело.Transform;
        // The art points up: heading east turns that up to the right of the screen.
        var nose = body.TransformDirection(Vector3.UnitY);
        Assert.True(Vector3.Distance(nose, Vector3.UnitX) < 1e-4f, nose.ToString());
        // A steady turn: the bank builds up and the sprite's width on screen shrinks with it.
        for (int n = 1; n <= 30; n++)
        {
            F(o, 1)["heading"] = n * 1.5 * Math.PI / 180 * 10;
            o.Client.срезN++;
            o.Host.Frames(1);
        }
        var ship = o.Client.корабли["ч"];
        Assert.InRange(ship.крен, 10, 32);
        var across = body.TransformVector(Vector3.UnitX);
        Assert.True(MathF.Abs(across.Z) > 0.1f, "the roll tips the sprite's side away from the view");
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(20f, 12f)]
    [InlineData(100f, 25f)]
    [InlineData(400f, 60f)]
    public void TheExhaustRunsBySpeedInTheShipsTint(float speed, float rate)
    {
        using var o = Sky(Ship("ч", 12, 20, speed: speed));
        F(o, 1)["школа"] = "Террианская";
        o.Host.Frames(1);
        var ex = o.Client.корабли["ч"].выхлоп!;
        Assert.Equal(rate, ex.EmissionRate, 3);
        Assert.Equal(Клиент.ТОН_ШКОЛЫ["Террианская"] with { A = 0.65f }, ex.StartColor.Min);
        Assert.Equal((0.6f, 3f, 0.68f, 300, true), (ex.StartLifetime.Min, ex.StartSpeed.Min, ex.StartSize.Min, ex.MaxParticles, ex.WorldSpace));
        Assert.Equal((ParticleShape.Cone, 10f, 0.06f, 8), (ex.Shape, ex.ConeAngle, ex.Radius, ex.SortingOrder));
        Assert.Same(o.Client.матЧастиц, ex.Material);
        // Out of the stern: the cone's axis points along the body's −y.
        var axis = ex.Transform.TransformDirection(Vector3.UnitZ);
        var back = o.Client.корабли["ч"].тело.Transform.TransformDirection(-Vector3.UnitY);
        Assert.True(Vector3.Distance(axis, back) < 1e-4f, $"{axis} vs {back}");
        o.Host.Frames(30);
        Assert.Equal(rate > 0, ex.ParticleCount > 0);
    }

    [Theory]
    [InlineData(0.996, 0.996, 0.996, false, 1.7f, 0f)]
    [InlineData(1.0, 0.5, 1.0, true, 0.85f, -0.425f)]
    [InlineData(1.0, -0.3, 0.2, true, 0f, -0.85f)]
    [InlineData(0.4, 1.5, 1.0, true, 1.7f, 0f)]
    public void TheBarsShowBelowFullAndTheArmourFillShrinksToTheLeft(double s, double a, double t, bool shown, float armourLength, float armourX)
    {
        using var o = Sky(Ship("ч", 12, 20));
        F(o, 1)["shield_share"] = s;
        F(o, 1)["armour_share"] = a;
        F(o, 1)["structure_share"] = t;
        o.Host.Frames(1);
        var ship = o.Client.корабли["ч"];
        Assert.Equal(shown, ship.полоски!.ActiveSelf);
        Assert.Equal(new Vector3(0, 1.9f, 0), ship.полоски.Transform.LocalPosition);
        if (!shown)
        {
            Assert.DoesNotContain(o.Host.Backend.SceneDrawn, d => d.SortingOrder is 12 or 13);
            return;
        }
        var armour = ship.заливки![1].Transform;
        Assert.Equal(new Vector3(armourLength, 0.12f, 1), armour.LocalScale);
        Assert.Equal(armourX, armour.LocalPosition.X, 4);
        Assert.Equal(-0.17f, armour.LocalPosition.Y, 4);
        Assert.Equal(new Color(0.85f, 0.65f, 0.35f, 1), ship.заливки[1].Color);
        Assert.Equal(3, o.Host.Backend.SceneDrawn.Count(d => d.SortingOrder == 12));
    }

    [Theory]
    // Reported on top of the ship: on a circle of 2.6 round it, at the angle the game time gives.
    [InlineData(0.0, 0.0, true)]
    // 1 km east: pushed out along the same line to 2.6.
    [InlineData(1.0, 0.0, false)]
    // Clear of the sprite already: left where it is.
    [InlineData(0.0, 5.0, false)]
    public void WingDronesKeepClearOfTheirShip(double dx, double dy, bool circles)
    {
        using var o = Sky(Ship("ч", 40, 20));
        F(o, 1)["wing"] = new JsonObject
        {
            ["спрайт"] = "art/drones/пчела.png",
            ["drones"] = new JsonArray(new JsonObject { ["key"] = "ч:д0", ["x"] = 40 + dx, ["y"] = 20 + dy, ["share"] = 0.25 }),
        };
        o.Host.Frames(1);
        var c = o.Client;
        var d = c.корабли["дп:ч:д0"];
        var q = c.корабли["ч"].го.Transform.Position;
        var p = d.го.Transform.Position;
        float dist = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
        if (circles)
        {
            float a = 0.6f * (float)o.Host.Engine.Time.Time;
            Assert.Equal(q.X + 2.6f * MathF.Cos(a), p.X, 3);
            Assert.Equal(q.Y + 2.6f * MathF.Sin(a), p.Y, 3);
        }
        else if (Math.Sqrt(dx * dx + dy * dy) < 2.6)
        {
            Assert.Equal(2.6f, dist, 3);
            Assert.Equal(q.Y, p.Y, 3);
            Assert.True(p.X > q.X);
        }
        else Assert.Equal((float)Math.Sqrt(dx * dx + dy * dy), dist, 3);
        Assert.Equal(new Vector3(0.8f), d.го.Transform.LocalScale);
        Assert.Equal(9, d.тело.SortingOrder);
        Assert.Equal((1f, 0.6f, 0.55f), (d.тело.Color.R, d.тело.Color.G, d.тело.Color.B));
        Assert.Equal(0.7f, d.тело.Color.A, 4);
        Assert.Equal("дп:ч:д0", d.го.Name);
        // Its bare key finds it.
        Assert.Equal(p, c.ПозицияКлюча("ч:д0"));

        // Recalled: the drone goes with the frame that no longer lists it; its ship stays.
        F(o, 1).Remove("wing");
        o.Client.срезN++;
        o.Host.Frames(1);
        Assert.False(c.корабли.ContainsKey("дп:ч:д0"));
        Assert.True(d.го.IsDestroyed);
        Assert.True(c.корабли.ContainsKey("ч"));
    }

    [Fact]
    public void EntriesWithoutAKeyAndMissingNumbersDrawNothingOrTheirDefaults()
    {
        using var o = Sky(new JsonObject { ["name"] = "без ключа" }, new JsonObject { ["key"] = "пусто" });
        o.Host.Frames(1);
        var c = o.Client;
        Assert.Equal(["пусто", "я"], c.корабли.Keys.Order().ToArray());
        var ship = c.корабли["пусто"];
        Assert.Equal(new Д2(0, 0), ship.мир);
        Assert.False(ship.полоски!.ActiveSelf);
        Assert.Equal(0, ship.выхлоп!.EmissionRate);
    }
}

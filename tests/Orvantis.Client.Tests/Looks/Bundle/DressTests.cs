/*
 * Tests how looks replace the 2D sprites of ships, drones, rocks, gas clouds, wrecks, stations,
 * planets and stars. Packs and body maps arrive over several frames, so most tests repeat a
 * LooksDress call inside rig.Until until the look appears, then check that the sprite was switched
 * off and that further calls don't build a second look. When a pack or map fails, the client
 * remembers the refusal and the object keeps its sprite or takes a simpler look.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Orvantis.StandIn;
using Xunit;
using Path = System.IO.Path;

namespace Orvantis.Client.Tests.Looks.Bundle;

[Collection("looks store")]
public sealed class DressTests : IAsyncLifetime
{
    private StandInServer _server = null!;

    public async Task InitializeAsync() => _server = await LooksRig.Serve();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void LooksPutScalesALookOfExtent4To025OfTheSpriteAndSwitchesTheSpriteOff(float spriteScale)
    {
        using var o = new Orvantis.Client.Tests.Client.Offline();
        o.Host.Frames(1);
        var c = o.Client;
        var sprite = c.сцена.Create("тело").Add<SpriteRenderer>();
        sprite.Transform.LocalScale = new Vector3(spriteScale);
        sprite.Transform.LocalPosition = new Vector3(5, 6, 0);
        var look = c.сцена.Create("look");
        // The longest side is 4, so the look is scaled by 1 / 4 = 0.25. It is a child of the
        // sprite, so the sprite's own scale multiplies on top and the local scale is the same for
        // sprite scales 1 and 3.
        look.Add<MeshRenderer>().Mesh = Meshes.Box(new Vector3(1, 4, 2));
        c.LooksPut(look, sprite);
        Assert.Same(sprite.Object, look.Parent);
        Assert.Equal(Vector3.Zero, look.Transform.LocalPosition);
        Assert.Equal(Клиент.LOOKS_TURN, look.Transform.LocalRotation);
        Assert.Equal(0.25f, look.Transform.LocalScale.X, 5);
        Assert.Equal(look.Transform.LocalScale.X, look.Transform.LocalScale.Z);
        Assert.False(sprite.Enabled);

        // One light for every look, shining down and away from the camera.
        var light = Assert.IsType<DirectionalLight>(c.looksStar!.Get<DirectionalLight>());
        Assert.Equal(1.25f, light.Intensity);
        Assert.Equal(ShadowKind.Soft, light.Shadows);
        var along = c.looksStar.Transform.Forward;
        Assert.Equal(0.346f, along.X, 2);
        Assert.Equal(0.574f, along.Y, 2);
        Assert.Equal(0.742f, along.Z, 2);
        var star = c.looksStar;
        // A second look must reuse the light; a new one for each look would make the scene
        // brighter with every ship.
        c.LooksPut(c.сцена.Create("второй"), sprite);
        Assert.Same(star, c.looksStar);
    }

    /// <summary>
    /// The share is multiplied by 40 and rounded: 0.0625 * 40 = 2.5 goes to the even 2, and 0.01 *
    /// 40 = 0.4 is lifted to the lower limit of 1. NaN counts as a whole rock.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1)]
    [InlineData(0.0625f, 2)]
    [InlineData(0.5f, 20)]
    [InlineData(0f, 1)]
    [InlineData(1f, 40)]
    [InlineData(7f, 40)]
    [InlineData(float.NaN, 40)]
    public void RockPortionsFollowTheShareRoundedHalfToEvenWithin1To40(float share, int left) =>
        Assert.Equal(left, Клиент.LooksRockLeft(share));

    [Fact]
    public void ARockLookShowsItsPortionsAndAGasOreBecomesACloudNeverARock()
    {
        using var rig = new LooksRig(_server);
        var rock = rig.Rock(id: 6);
        string ore = SampleLooks.Rocks.Keys.First();
        rig.Until(() => rig.Client.LooksDressRock(rock, ore, rock.id, 0.5f), () => rock.look is not null);
        Assert.Equal(20, rock.lookLeft);
        Assert.Equal(2, rock.look!.Get<LooksRock>()!.variant);
        Assert.False(rock.р.Enabled);
        // The rock already has its look, so one call is enough to change the portions: 0.5 showed
        // 20 and 0.0625 shows 2.
        rig.Client.LooksDressRock(rock, ore, rock.id, 0.0625f);
        Assert.Equal(2, rock.lookLeft);

        var cloud = rig.Rock(id: -3);
        string gas = SampleLooks.Gases.Keys.First();
        rig.Until(() => rig.Client.LooksDressRock(cloud, gas, cloud.id, 1), () => cloud.gas is not null);
        // Clouds are kept in gas and rocks in look, so an empty look proves that the ore was never
        // dressed as a rock.
        Assert.Null(cloud.look);
        Assert.NotNull(cloud.gas!.Get<LooksGas>());
        Assert.False(cloud.р.Enabled);
    }

    [Fact]
    public void AGasOreWhosePackFailedStaysA2DRockAndAWreckWhosePackFailedKeepsItsSprite()
    {
        string gas = SampleLooks.Gases.Keys.First();
        using var rig = new LooksRig(_server);
        // The files are removed before anything asks for them, so these two packs fail while the
        // rest load normally.
        File.Delete(Path.Combine(rig.StaticLooks, LooksRig.Platform, SampleLooks.Gases[gas].key));
        File.Delete(Path.Combine(rig.StaticLooks, LooksRig.Platform, "wreck_5"));
        var cloud = rig.Rock();
        var broken = rig.Client.сцена.Create("обломки");
        var brokenSprite = broken.Add<SpriteRenderer>();
        var wreck = rig.Client.сцена.Create("обломки");
        var wreckSprite = wreck.Add<SpriteRenderer>();
        // Waits for both failures and for the good wreck, so the checks below don't run while a
        // pack is still on its way.
        rig.Until(() =>
        {
            rig.Client.LooksDressRock(cloud, gas, cloud.id, 1);
            rig.Client.LooksDressWreck(broken, 5);
            rig.Client.LooksDressWreck(wreck, 2);
        }, () => rig.Client.looksMissing.Count == 2 && wreck.GetInChildren<LooksWreck>() is not null);
        // Goes on asking after the failure to show that the client doesn't fall back to a rock
        // look later on.
        rig.For(0.3, () => rig.Client.LooksDressRock(cloud, gas, cloud.id, 1));
        Assert.Null(cloud.gas);
        Assert.Null(cloud.look);
        Assert.True(cloud.р.Enabled);
        Assert.True(brokenSprite.Enabled);
        Assert.Null(broken.GetInChildren<LooksWreck>());
        Assert.False(wreckSprite.Enabled);
        Assert.Same(wreck, wreck.GetInChildren<LooksWreck>()!.Object.Parent);
    }

    [Fact]
    public void AStationLookStandsOverItsPointUnturnedAndIsMadeOnce()
    {
        using var rig = new LooksRig(_server);
        var point = rig.Client.сцена.Create("т:станция");
        // The point starts turned by 40 degrees; dressing it must set that back to no rotation, so
        // that the station stands upright.
        point.Transform.LocalRotation = SceneMath.AxisAngle(40, Vector3.UnitZ);
        var sprite = rig.Client.сцена.Create("тело", point).Add<SpriteRenderer>();
        // A signature is five fields joined by bars in this order: form, color, color2, lights,
        // lights2. Missing fields stay as empty places, which gives "||||" for an empty look,
        // while a null look has no signature.
        string[] sig = SampleLooks.StationSignature.Split('|');
        var look = new JsonObject { ["form"] = sig[0], ["color"] = sig[1], ["color2"] = sig[2], ["lights"] = sig[3], ["lights2"] = sig[4] };
        Assert.Equal(SampleLooks.StationSignature, Клиент.LooksSignature(look));
        Assert.Equal("||||", Клиент.LooksSignature(new JsonObject()));
        Assert.Null(Клиент.LooksSignature(null));
        rig.Until(() => rig.Client.LooksDressStructure(point, look), () => point.GetInChildren<LooksStation>() is not null);
        var station = point.GetInChildren<LooksStation>()!;
        Assert.Equal(SampleLooks.StationSignature, station.Object.Name);
        Assert.Equal(Quaternion.Identity, point.Transform.Rotation);
        Assert.False(sprite.Enabled);
        Assert.True(rig.Client.LooksDressStructure(point, look));
        Assert.Same(station, point.GetInChildren<LooksStation>());
    }

    [Fact]
    public void AMap202WithoutRetryAfterIsAskedAgainAfterASecondAndAPlanetIsDrawnOnceItsMapsAreThere()
    {
        _server.Faults.FailNext(202, path: "body_map");
        using var rig = new LooksRig(_server);
        var point = rig.Client.сцена.Create("т:Ардена II");
        rig.Client.сцена.Create("подпись", point);
        var globe = rig.Client.сцена.Create("шар:океан", point);
        var entry = new JsonObject { ["name"] = "Ардена II", ["body_kind"] = "океан", ["category"] = "планета" };
        // The index is started by the first pack asked for (the own ship's, in the scene).
        rig.Until(() =>
        {
            rig.Client.LooksBundle("hulls", "Сокол");
            rig.Client.LooksDressBody(point, entry, "Ардена", "планета");
        }, () => point.GetInChildren<LooksBody>() is not null);

        var surface = rig.Asked("/api/body_map").Where(r => r.Query.Contains("layer=surface")).ToList();
        Assert.True(surface.Count >= 2);
        // The wait is one second; 0.95 leaves a little room for differences in when the requests
        // are logged.
        Assert.True((surface[1].At - surface[0].At).TotalSeconds >= 0.95, "asked again too soon");
        Texture map = rig.Client.LooksMap("Ардена", "Ардена II", "surface", out bool none)!;
        Assert.False(none);
        Assert.Equal(WrapMode.Repeat, map.WrapU);
        Assert.Equal(WrapMode.Clamp, map.WrapV);
        // Only the 2D globe is hidden. The label under the same point has to stay visible.
        Assert.False(globe.ActiveSelf);
        Assert.True(point.Find("подпись")!.ActiveSelf);
        Assert.Same(rig.Client.камера, LooksBody.Eye);
    }

    [Theory]
    [InlineData(200, "это не картинка")]
    [InlineData(500, null)]
    public void AMapThatIsNotAPictureOrAnErrorIsRefusedForTheRun(int status, string? body)
    {
        // A null body stands for a plain error status. Otherwise the server answers 200 with text,
        // so the request succeeds and the refusal must come from reading the picture.
        if (body is null) _server.Faults.FailNext(status, path: "body_map");
        else _server.Faults.AnswerNext("body_map", body, status);
        using var rig = new LooksRig(_server);
        bool none = false;
        rig.Until(() => rig.Client.LooksMap("Ардена", "Ардена I", "surface", out none), () => none);
        // Further questions are answered from the remembered refusal, which is why just one
        // request is logged.
        rig.For(0.3, () => Assert.Null(rig.Client.LooksMap("Ардена", "Ардена I", "surface", out _)));
        Assert.Single(rig.Asked("/api/body_map"));
        Assert.Contains("Ардена|Ардена I|surface", rig.Client.looksMapsNone);
    }
    [Fact]
    public void AModuleWithoutAKindTakesNoMountAndADroneGetsItsLookOnce()
    {
        using var rig = new LooksRig(_server);
        var look = new JsonObject
        {
            ["modules"] = new JsonArray(new JsonObject { ["style"] = "Кордонская" },
                new JsonObject { ["kind"] = "autocannon", ["style"] = "Кордонская", ["size"] = "малый" }),
        };
        var ship = rig.Ship();
        var drone = rig.Ship("дрон");
        // Waits for the key to start with '[', the sign that the ship was rebuilt with its module
        // list; the look made before the modules pack arrived has no gear on its mounts.
        rig.Until(() =>
        {
            rig.Client.LooksDress(ship, "Сокол", look, 0);
            rig.Client.LooksDressDrone(drone, "Пчела II");
        }, () => rig.Client.looksModules && ship.lookModules.StartsWith('[') && drone.look is not null);
        var mounts = ship.look!.Get<LooksShip>()!.mounts;
        // The entry without a kind comes first in the list but uses up no mount, so the autocannon
        // after it lands on mount 0 and the others stay empty.
        Assert.True(mounts[0].ChildCount > 0, "the first mount holds the gear");
        Assert.All(mounts.Skip(1), m => Assert.Equal(0, m.ChildCount));
        var bee = drone.look!;
        Assert.True(bee.Get<LooksShip>()!.drone);
        Assert.False(drone.тело.Enabled);
        // A drone that already has a look keeps it, even when it is asked for under another name.
        rig.Client.LooksDressDrone(drone, "Оса I");
        Assert.Same(bee, drone.look);
    }

    [Fact]
    public void AStarWhoseCompanionMapIsRefusedIsDrawnSingleInItsTone()
    {
        using var rig = new LooksRig(_server);
        var point = rig.Client.сцена.Create("т:звезда");
        var entry = new JsonObject
        {
            ["name"] = "Ардена", ["category"] = "звезда",
            ["look"] = new JsonObject { ["tone"] = new JsonArray(1, 0.5, 0.25), ["pair"] = new JsonObject { ["size"] = 0.5, ["at"] = new JsonArray(1, 2) } },
        };
        // The star is drawn only after the companion's map has been settled, and a refusal settles
        // it: the pair in the entry is ignored and the main star appears alone.
        rig.Until(() =>
        {
            rig.Client.LooksBundle("hulls", "Сокол");
            rig.Client.LooksDressBody(point, entry, "Ардена", "звезда");
        }, () => point.GetInChildren<LooksBody>() is not null);
        Assert.Null(rig.Client.LooksMap("Ардена", "star_pair", "plasma", out bool refused));
        Assert.True(refused);
        var star = point.GetInChildren<LooksBody>()!;
        Assert.True(star.star);
        Assert.Null(star.pair);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), star.tone);
        Texture plasma = rig.Client.LooksMap("Ардена", "звезда", "plasma", out _)!;
        Assert.Equal(WrapMode.Clamp, plasma.WrapU);
        // A tone needs three numbers; an array that is too short or holds text gives white.
        Assert.Equal(Color.White, Клиент.LooksTone(new JsonArray(1, 0.5)));
        Assert.Equal(Color.White, Клиент.LooksTone(new JsonArray(1, "x", 0.5)));
    }
}

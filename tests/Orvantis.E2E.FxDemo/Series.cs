using System.Numerics;
using System.Text.Json;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Path = System.IO.Path;

namespace Orvantis.E2E.FxDemo;

/// <summary>
/// The scene of the effect series, in effect space (y up, the plan in x/z) under a camera looking down at the
/// plan, tilted by 30°: the shooter with a gun, a laser, a missile launcher and a mining laser, the target
/// ship, a rock and a gas cloud. <see cref="Run"/> plays one effect after another and photographs each.
/// </summary>
internal sealed partial class Series(SceneWorld world, string outDir, List<string> faults) : Behaviour
{
    // The shooter's mounts and what each carries.
    private const int Gun = 0, Laser = 1, Launcher = 2, Miner = 3;
    private static readonly string[] Gear = ["autocannon", "pulse_laser", "missile_launcher", "mining_laser"];

    private static readonly Vector3 ShooterAt = new(-7.5f, 0, 0.5f), TargetAt = new(7, 0, 1.5f), RockAt = new(2.5f, 0, -4.8f), CloudAt = new(-7, 0, -5.6f);
    private const float TargetSize = 5, RockSize = 3.2f, CloudSize = 6;

    /// <summary>Turns the space scene's view onto the plan of effect space: its camera looks down the y axis.</summary>
    private static readonly Quaternion PlanUp = SceneMath.AxisAngle(90, Vector3.UnitX);

    private readonly Dictionary<string, float[]> _marks = new();
    private Camera _cam = null!;
    private LooksFx _fx = null!;
    private LooksShip _shooter = null!, _target = null!;
    private SceneObject _targetPlace = null!;
    // Where each mount points this frame.
    private readonly Vector3[] _aim = [TargetAt, TargetAt, TargetAt, RockAt];

    // The target's hull, without the wing tips: shots strike on the near side of it.
    private static float TargetRadius => TargetSize * 0.4f;
    private static float RockRadius => RockSize / 2;
    // The cloud's puffs fade out well inside its size.
    private static float CloudRadius => CloudSize * 0.27f;

    public override void Awake()
    {
        // The space camera and star light, turned with the plan: they see it as they see the space plane.
        _cam = DemoStage.Camera(world, 7.5f);
        var rot = PlanUp * SceneMath.AxisAngle(-30, Vector3.UnitX);
        _cam.Transform.LocalRotation = rot;
        _cam.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -1000), rot);
        DemoStage.Light(world, "star light", 1.25f, PlanUp * SceneMath.Euler(-35, 25, 0));

        ArtPack Pack(string key) => ArtPack.Open(SampleLooks.Packs[key]);
        LooksStore.SharedFrom(Pack(SampleLooks.SharedKey));
        LooksStore.ModulesFrom(Pack(SampleLooks.ModulesKey));
        _fx = LooksStore.FxFrom(world, LooksStore.Shared!);

        // The shooter's nose (model −x) turned towards the target; the target faces back, a little aside.
        _shooter = Ship("hull_burevestnik", ShooterAt, 7, 180);
        for (int m = 0; m < Gear.Length; m++)
            if (LooksStore.Fit(_shooter, m, Gear[m], "Кордонская", "средний") is null) faults.Add("no gear " + Gear[m]);
        _target = Ship("hull_sokol", TargetAt, TargetSize, -20);
        _targetPlace = _target.Object.Transform.Parent!.Object;
        LooksRock rock = LooksStore.MakeRock(world, Pack("rock_iron"), 2, 40) ?? throw new InvalidOperationException("no rock look");
        Place(rock.Object, RockAt, RockSize, 0);
        LooksGas gas = LooksStore.MakeGas(world, Pack("gas_haze"), 1) ?? throw new InvalidOperationException("no gas look");
        Place(gas.Object, CloudAt, CloudSize, 0);

        Host.StartStep(Run, "effects");
    }

    private LooksShip Ship(string key, Vector3 at, float size, float yaw)
    {
        SceneObject look = LooksStore.Make(world, ArtPack.Open(SampleLooks.Packs[key]), LooksStore.Fire) ?? throw new InvalidOperationException("no look " + key);
        Place(look, at, size, yaw);
        return look.Get<LooksShip>()!;
    }

    /// <summary>
    /// A look fitted under a stand-in sprite of <paramref name="size"/> units as the client fits it, the sprite turned
    /// so that the look lies upright in effect space, its nose turned by <paramref name="yaw"/> degrees about y.
    /// </summary>
    private void Place(SceneObject look, Vector3 at, float size, float yaw)
    {
        Transform sprite = DemoStage.Sprite(world, "sprite " + look.Name, at, new Vector3(size));
        sprite.LocalRotation = SceneMath.AxisAngle(yaw, Vector3.UnitY) * Quaternion.Inverse(Клиент.LOOKS_TURN);
        Клиент.LooksFit(look, sprite);
    }

    public override void Update()
    {
        // Turrets snap onto their aim, so each shot leaves its muzzle towards what it is fired at.
        for (int m = 0; m < _aim.Length; m++) _shooter.Aim(m, _aim[m], 1000, 1);
    }

    /// <summary>Runs an effect call; a fault of the book it throws is kept with the logged ones.</summary>
    private void Play(Action act)
    {
        try
        {
            act();
        }
        catch (FxException e)
        {
            lock (faults) faults.Add(e.Message);
        }
    }

    private static async Task Frames(int n)
    {
        for (int i = 0; i < n; i++) await Step.NextFrame();
    }

    /// <summary>Frames for <paramref name="seconds"/> of effect time (time moves one fixed frame per frame).</summary>
    private static Task Seconds(float seconds) => Frames((int)MathF.Round(seconds / (float)Program.Frame));

    /// <summary>Waits until every particle and timed action of the last effect is gone, then a few frames more.</summary>
    private async Task Quiet()
    {
        for (int i = 0; i < 900 && (_fx.parts.Count > 0 || _fx.timed.Count > 0); i++) await Step.NextFrame();
        if (_fx.parts.Count > 0 || _fx.timed.Count > 0) faults.Add("effects still running: " + _fx.parts.Count);
        await Frames(5);
    }

    /// <summary>
    /// Photographs this frame as drawn; <paramref name="mark"/> notes where things are once the frame's
    /// effect step has run, so the marks match the picture.
    /// </summary>
    private async Task Picture(string name, Action? mark)
    {
        await Step.EndOfFrame();
        mark?.Invoke();
        Directory.CreateDirectory(outDir);
        ScreenCapture.Save(Host.Backend, Path.Combine(outDir, "fx-" + name + ".png"));
        _marks[name + ".parts"] = [_fx.parts.Count];
    }

    private void Mark(string name, Vector3 world) => _marks[name] = DemoStage.OnScreen(_cam, world);

    private void Mark(string name, IEnumerable<Vector3> points) => _marks[name] = points.SelectMany(p => DemoStage.OnScreen(_cam, p)).ToArray();

    private void Save()
    {
        string[] said;
        lock (faults) said = [.. faults];
        File.WriteAllText(Path.Combine(outDir, "fx.json"), JsonSerializer.Serialize(new { marks = _marks, faults = said }));
    }
}

using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

/// <summary>
/// A two-bone rig under a headless scene: "rig" carries the animation, "b0" sits under it at the
/// origin and "b1" under b0 one unit up. Frames are a quarter second long. The clips, all one
/// second long:
/// <list type="bullet">
/// <item>move: b0 from (0,0,0) to (2,0,0);</item>
/// <item>lift: b0 held at (0,4,0), b1 turning from 0° to 90° about z;</item>
/// <item>nod: b0 from (1,0,0) to (1,2,0), b1 from 10° to 70° about x (made to be added);</item>
/// <item>sway: b1 held at 30° about z.</item>
/// </list>
/// </summary>
internal sealed class AnimationRig : IDisposable
{
    public const float Frame = 0.25f;

    public AnimationRig(AnimationWrap wrap = AnimationWrap.Loop)
    {
        Scene = new SceneFixture();
        Scene.Host.FrameSeconds = Frame;
        Root = Scene.World.Create("rig");
        B0 = Scene.World.Create("b0", Root).Transform;
        B1 = Scene.World.Create("b1", B0.Object).Transform;
        B1.LocalPosition = new Vector3(0, 1, 0);
        Anim = Root.Add<Animation>();
        float[] t = [0, 1];
        Anim.AddClip(new AnimationClip("move", [new BoneTrack("b0", t, positions: [Vector3.Zero, new(2, 0, 0)])], wrap: wrap));
        Anim.AddClip(new AnimationClip("lift", [
            new BoneTrack("b0", t, positions: [new(0, 4, 0), new(0, 4, 0)]),
            new BoneTrack("b0/b1", t, rotations: [Quaternion.Identity, Z(90)]),
        ], wrap: wrap));
        Anim.AddClip(new AnimationClip("nod", [
            new BoneTrack("b0", t, positions: [new(1, 0, 0), new(1, 2, 0)]),
            new BoneTrack("b0/b1", t, rotations: [X(10), X(70)]),
        ], wrap: wrap));
        Anim.AddClip(new AnimationClip("sway", [new BoneTrack("b0/b1", t, rotations: [Z(30), Z(30)])], wrap: wrap));
    }

    public SceneFixture Scene { get; }
    public SceneObject Root { get; }
    public Transform B0 { get; }
    public Transform B1 { get; }
    public Animation Anim { get; }

    public AnimationState this[string name] => Anim[name]!;

    public void Frames(int n = 1) => Scene.Host.Frames(n);

    public static Quaternion Z(float degrees) => SceneMath.AxisAngle(degrees, Vector3.UnitZ);

    public static Quaternion X(float degrees) => SceneMath.AxisAngle(degrees, Vector3.UnitX);

    public static void Near(Vector3 expected, Vector3 actual, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what} expected {expected}, got {actual}");

    public static void Near(Quaternion expected, Quaternion actual, string what = "") =>
        Assert.True(SceneMath.Angle(expected, actual) < 0.05f, $"{what} expected {expected}, got {actual} ({SceneMath.Angle(expected, actual):0.###}° off)");

    public static void Near(float expected, float actual, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"{what} expected {expected}, got {actual}");

    public void Dispose() => Scene.Dispose();
}

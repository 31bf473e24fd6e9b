using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Figures;

/// <summary>A headless scene with frames of 1/20 s, and the sample figure packs (opened once; packs share their assets).</summary>
internal sealed class FigureRig : IDisposable
{
    public const double Frame = 0.05;

    public static readonly ArtPack Walker = ArtPack.Open(SampleFigures.Figure());
    public static readonly ArtPack Shell = ArtPack.Open(SampleFigures.Shell());
    public static readonly ArtPack Red = ArtPack.Open(SampleFigures.School(SampleFigures.RedSchool, new Vector4(0.8f, 0.1f, 0.1f, 1)));
    public static readonly ArtPack Blue = ArtPack.Open(SampleFigures.School(SampleFigures.BlueSchool, new Vector4(0.1f, 0.2f, 0.9f, 1)));

    public FigureRig()
    {
        Host = new HeadlessHost(640, 400, Frame);
        World = new SceneWorld(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public SceneWorld World { get; }

    public float Now => (float)World.Time.Time;

    public LooksFigure Walk() => LooksFigure.Make(Walker, null, World);

    public void Seconds(double s) => Host.Frames((int)Math.Round(s / Frame));

    /// <summary>Where a clip puts bone b<paramref name="bone"/> at time <paramref name="t"/>.</summary>
    public static Vector3 ClipPosition(string clip, int bone, float t)
    {
        var c = Walker.Clip(LooksStore.Dir(Walker) + "_" + clip + ".anim")!;
        c.Tracks.Single(k => k.Path == "b" + bone).Sample(t, out var p, out _, out _);
        return p;
    }

    public static void Near(Vector3 expected, Vector3 actual, string what = "") =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}

/*
 * Checks that fog, ambient and the global volume's exposure set on a scene's world arrive in what
 * drawing produces. Each test changes settings, calls World.Draw, then reads either the
 * ShaderGlobals vectors or the passes of LastFrame; the save and restore test alone draws nothing.
 * ShaderGlobals is static state shared by the whole process, so the class belongs to a collection
 * with parallel running switched off. Otherwise a scene drawn by another test could overwrite a
 * vector between the draw and the assertion.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Engine.Tests.Scene;

/// <summary>Tests that read global shader values, which every drawn scene writes: run on their own.</summary>
[CollectionDefinition("shader globals", DisableParallelization = true)]
public sealed class ShaderGlobalsCollection;

/// <summary>The scene's fog and ambient, and the global volume's exposure, as the programs get them.</summary>
[Collection("shader globals")]
public sealed class EnvironmentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so every case starts with its own
    /// world and disposes it afterwards. The shader globals are not reset that way.
    /// </summary>
    private readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    private Camera Cam(bool post)
    {
        var c = _scene.World.Create("cam").Add<Camera>();
        c.PostProcessing = post;
        return c;
    }

    [Fact]
    public void FogAndAmbientSavedAndRestoredComeBackWhole()
    {
        SceneEnvironment env = _scene.World.Environment;
        env.Fog = true;
        env.FogMode = FogMode.Linear;
        env.FogColor = new Color(0.1f, 0.2f, 0.3f, 0.5f);
        env.FogDensity = 0.3f;
        env.AmbientMode = AmbientMode.Flat;
        env.AmbientColor = new Color(0.4f, 0.4f, 0.4f);
        var saved = env.Save();
        // All six properties now get values other than the saved ones, so a Restore that skipped
        // one of them would show up in the comparison.
        env.Fog = false;
        env.FogMode = FogMode.ExponentialSquared;
        env.FogColor = default;
        env.FogDensity = 0;
        env.AmbientMode = AmbientMode.Light;
        env.AmbientColor = default;
        env.Restore(saved);
        Assert.Equal(saved, env.Save());
        // The equality above would still hold if Save left a property out altogether, so these
        // four are read back from the environment itself.
        Assert.True(env is { Fog: true, FogMode: FogMode.Linear, FogDensity: 0.3f, AmbientMode: AmbientMode.Flat });
    }

    [Fact]
    public void TheFogReachesTheProgramsAndIsNoneWhileOff()
    {
        Cam(post: false);
        SceneEnvironment env = _scene.World.Environment;
        env.Fog = true;
        env.FogColor = new Color(0.2f, 0.4f, 0.6f);
        env.FogDensity = 0.05f;
        _scene.World.Draw();
        // Colour goes in x, y and z and density in w. The colour arrives as it was set: 0.2 stays
        // 0.2, without conversion to linear.
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.05f), ShaderGlobals.GetVector("_HallFog"));
        int version = ShaderGlobals.Version;
        _scene.World.Draw();
        // Drawing again with unchanged settings must not raise the version, so writing equal
        // values does not count as a change.
        Assert.Equal(version, ShaderGlobals.Version);
        env.Fog = false;
        _scene.World.Draw();
        // Fog that is off is expressed as zero density in w; the colour part is left unchecked.
        Assert.Equal(0, ShaderGlobals.GetVector("_HallFog").W);
    }

    [Fact]
    public void AFlatAmbientReplacesTheLightsOwnInEveryPass()
    {
        Cam(post: false);
        var sun = _scene.World.Create("sun").Add<DirectionalLight>();
        sun.Ambient = new Color(1, 1, 1);
        _scene.World.Draw();
        // White and black read the same in sRGB and linear, so these comparisons can be exact
        // whichever encoding the pass uses.
        Assert.Equal(Vector3.One, _scene.World.LastFrame.Passes[0].Ambient);
        _scene.World.Environment.AmbientMode = AmbientMode.Flat;
        _scene.World.Environment.AmbientColor = new Color(0, 0, 0, 1);
        _scene.World.Draw();
        Assert.Equal(Vector3.Zero, _scene.World.LastFrame.Passes[0].Ambient);
    }

    [Fact]
    public void TheGlobalVolumesExposureReachesTheProgramsOnlyWithAPostProcessingCamera()
    {
        Camera cam = Cam(post: false);
        // A marker value that no draw here would produce: if x is still 7 after drawing, the
        // exposure was not written.
        ShaderGlobals.SetVector("_HallExposure", new Vector4(7, 0, 0, 0));
        var volume = _scene.World.Create("frame").Add<PostVolume>();
        // PostExposure counts in stops, so the factor is 2 to its power: log2(0.8) comes back as
        // 0.8 in x. With Aces tone mapping y is 1.
        volume.Profile = new PostProfile { PostExposure = MathF.Log2(0.8f), ToneMapping = ToneMapping.Aces };
        _scene.World.Draw();
        Assert.Equal(7, ShaderGlobals.GetVector("_HallExposure").X);
        cam.PostProcessing = true;
        _scene.World.Draw();
        // Compared with a tolerance because going through the logarithm and back need not return
        // exactly 0.8.
        Assert.Equal(new Vector4(0.8f, 1, 0, 0), ShaderGlobals.GetVector("_HallExposure"), new Near());
        // A volume that is gone no longer applies; the last active one wins.
        var later = _scene.World.Create("later").Add<PostVolume>();
        later.Profile = new PostProfile { PostExposure = 1 };
        Assert.Same(later, _scene.World.Volume);
        later.Object.DestroyNow();
        // DestroyNow acts without a frame in between, so the earlier volume is in force again at
        // once.
        Assert.Same(volume, _scene.World.Volume);
    }

    [Theory]
    // A picture in high dynamic range that takes post-processing and clears to its own colour gets the volume's chain.
    [InlineData(true, true, CameraClear.SolidColor, "on", true)]
    // Without either switch, over what an earlier camera drew, or without a volume in force, it is drawn straight.
    [InlineData(false, true, CameraClear.SolidColor, "on", false)]
    [InlineData(true, false, CameraClear.SolidColor, "on", false)]
    [InlineData(true, true, CameraClear.DepthOnly, "on", false)]
    [InlineData(true, true, CameraClear.SolidColor, "inactive", false)]
    [InlineData(true, true, CameraClear.SolidColor, "none", false)]
    public void APassCarriesThePostChainOnlyForAnHdrPostCameraThatClearsUnderAGlobalVolume(bool hdr, bool post, CameraClear clear, string volume, bool chained)
    {
        Camera cam = _scene.Camera;
        cam.Hdr = hdr;
        cam.PostProcessing = post;
        cam.Clear = clear;
        var profile = new PostProfile { ToneMapping = ToneMapping.Aces, PostExposure = 0.5f };
        profile.Bloom.Active = true;
        profile.Bloom.Intensity = 21.6f;
        if (volume != "none")
        {
            var v = _scene.World.Create("frame").Add<PostVolume>();
            v.Profile = profile;
            // "inactive" creates the volume but switches its object off, while "none" creates no
            // volume at all; both must leave the pass without a chain.
            v.Object.SetActive(volume == "on");
        }
        _scene.World.Draw();
        // Single also fails if the camera gave no pass or more than one.
        ScenePass pass = _scene.World.LastFrame.Passes.Single(p => p.Camera == cam);
        if (chained) Assert.Same(profile, pass.Post);
        else Assert.Null(pass.Post);
        // Switched off later (the lowest quality), the next frame draws it straight.
        cam.PostProcessing = false;
        _scene.World.Draw();
        Assert.Null(_scene.World.LastFrame.Passes.Single(p => p.Camera == cam).Post);
    }

    /// <summary>
    /// Treats vectors less than 1e-4 apart as equal. The constant hash keeps the rule that equal
    /// values hash alike, which a hash of the components would break for nearly equal vectors.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector4 v) => 0;
    }
}

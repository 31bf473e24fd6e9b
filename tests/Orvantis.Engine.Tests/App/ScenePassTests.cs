/*
 * Checks how the engine divides drawing between scene and interface, what it presents on frames it
 * does not draw, and the limits on the backend's render scale. The counters of the headless
 * backend stand as evidence, with no real window.
 */
using Orvantis.Engine.App;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Engine.Tests.App;

public class ScenePassTests
{
    private sealed class Painter(EngineHost host, string name, bool overScene) : IFrameSystem
    {
        public bool DrawsOverScene => overScene;
        public void Draw() => host.Backend.Draw.Rect(new Rect(0, 0, 10, 10), Color.White);
        public override string ToString() => name;
    }

    [Fact]
    public void TheInterfaceDrawsAfterTheSceneWhateverTheOrderItWasAddedIn()
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new Painter(host.Engine, "interface", overScene: true));
        host.Engine.AddSystem(new Painter(host.Engine, "scene", overScene: false));
        host.Engine.AddSystem(new Painter(host.Engine, "more scene", overScene: false));
        host.Frames(1);
        // Two of the three rectangles fall in the scene pass, although the interface was added
        // first.
        Assert.Equal(2, host.Backend.SceneDrawCount);
        Assert.Equal(3, host.Backend.Drawn.Count);
    }

    [Fact]
    public void SkippedFramesShowTheLastFrameAgain()
    {
        using var host = new HeadlessHost();
        host.Engine.RenderFrameInterval = 3;
        host.Frames(9);
        Assert.Equal(3, host.Backend.FramesPresented);
        // Of nine frames every third is drawn; the other six present the previous picture again.
        Assert.Equal(6, host.Backend.FramesPresentedAgain);
    }

    /// <summary>
    /// The range is 0.25 to 1: 0.1 rises to 0.25, 2 drops to 1, and NaN becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void TheRenderScaleStaysWithinRange(float asked, float taken)
    {
        var backend = new HeadlessBackend { RenderScale = asked };
        Assert.Equal(taken, backend.RenderScale);
    }
}

using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Backend;

/// <summary>
/// Draws the scene's passes. The scene builds each camera's draw list on the CPU; the backend
/// draws it (the window backend on the GPU, the headless one by recording what it was given).
/// Called between <see cref="IBackend.BeginFrame"/> and the 2D drawing of the same frame, which
/// must find its own state as it left it.
/// </summary>
public interface ISceneRenderer
{
    void Render(ScenePass pass);

    /// <summary>Draws the pass into the off-screen target and reads its pixels back with their alpha; without a GPU the picture is empty.</summary>
    void RenderInto(ScenePass pass, RenderTarget target) => Array.Clear(target.Pixels);

    /// <summary>Picture pixels per screen pixel of the scene about to be drawn.</summary>
    float PictureScale => 1;
}

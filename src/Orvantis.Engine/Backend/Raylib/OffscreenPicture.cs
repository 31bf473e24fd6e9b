using Orvantis.Engine.Media;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// A picture drawn off screen (a render texture) in screen coordinates, remade when its size changes,
/// and drawn over the window stretched to fill it.
/// </summary>
internal sealed unsafe class OffscreenPicture : IDisposable
{
    private RenderTexture2D _target;
    private bool _made;

    public int Width => _made ? _target.Texture.Width : 0;
    public int Height => _made ? _target.Texture.Height : 0;

    /// <summary>Starts drawing into the picture; positions from (0, 0) to (screenW, screenH) cover all of it.</summary>
    public void Begin(int width, int height, int screenW, int screenH)
    {
        if (!_made || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_made) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _made = true;
        }
        RL.BeginTextureMode(_target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenW, screenH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Back to the window.</summary>
    public void End() => RL.EndTextureMode();

    /// <summary>Covers the window with the picture, replacing what is there (no blending).</summary>
    public void DrawOpaque(int screenW, int screenH)
    {
        if (!_made) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = _target.Texture;
        // Render textures hold their rows bottom first: a negative source height turns them upright.
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, screenW, screenH),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The picture as an image, top row first.</summary>
    public ImageRgba Read()
    {
        Rlgl.DrawRenderBatchActive();
        var result = ImageCodec.Take(RL.LoadImageFromTexture(_target.Texture), flipRows: true);
        // The scene may leave alpha below one; the screen itself is opaque.
        for (int i = 3; i < result.Pixels.Length; i += 4) result.Pixels[i] = 255;
        return result;
    }

    public void Dispose()
    {
        if (!_made) return;
        _made = false;
        RL.UnloadRenderTexture(_target);
    }
}

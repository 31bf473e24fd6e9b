using Orvantis.Engine.Media;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>2D drawing through raylib's batched immediate renderer.</summary>
internal sealed class RaylibDraw2D : Draw2D
{
    /// <summary>Target pixels per screen pixel: below 1 while the scene is drawn into its smaller picture.</summary>
    public float ClipScale = 1;

    public override void Quad(Texture? texture, in Vertex2D a, in Vertex2D b, in Vertex2D c, in Vertex2D d)
    {
        uint id = RaylibTextures.Id(texture);
        Rlgl.CheckRenderBatchLimit(4);
        // The mode first: switching to quads (after triangles) resets the texture to the blank one.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(id);
        Rlgl.Normal3f(0, 0, 1);
        // Raylib's own order for a quad: top-left, bottom-left, bottom-right, top-right.
        Vertex(a);
        Vertex(d);
        Vertex(c);
        Vertex(b);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public override void Triangles(Texture? texture, ReadOnlySpan<Vertex2D> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        uint id = RaylibTextures.Id(texture);
        Rlgl.CheckRenderBatchLimit(3);
        // One list for all: rlgl starts a new batch between whole triangles when one fills, keeping
        // the texture, and each vertex takes the colour and coordinate last set, so only changes are
        // sent. The texture is set after the mode: switching to triangles resets it to the blank one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        var colour = vertices[0].Color;
        var uv = vertices[0].Uv;
        Rlgl.Color4ub(colour.R8, colour.G8, colour.B8, colour.A8);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            if (v.Color != colour)
            {
                colour = v.Color;
                Rlgl.Color4ub(colour.R8, colour.G8, colour.B8, colour.A8);
            }
            if (v.Uv != uv)
            {
                uv = v.Uv;
                Rlgl.TexCoord2f(uv.X, uv.Y);
            }
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    protected override void ApplyClip(Rect? screenRect)
    {
        Rlgl.DrawRenderBatchActive();
        if (screenRect is not { } r)
        {
            RL.EndScissorMode();
            return;
        }
        float k = ClipScale;
        int x0 = (int)MathF.Floor(r.X * k), y0 = (int)MathF.Floor(r.Y * k);
        int x1 = (int)MathF.Ceiling(r.XMax * k), y1 = (int)MathF.Ceiling(r.YMax * k);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Vertex(in Vertex2D v)
    {
        var c = v.Color;
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}

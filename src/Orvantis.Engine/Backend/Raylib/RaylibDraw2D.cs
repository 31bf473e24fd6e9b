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
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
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
        uint id = RaylibTextures.Id(texture);
        for (int start = 0; start + 2 < vertices.Length; start += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Triangles);
            Vertex(vertices[start]);
            Vertex(vertices[start + 1]);
            Vertex(vertices[start + 2]);
            Rlgl.End();
        }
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

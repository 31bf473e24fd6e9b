/*
 * Checks when a MeshGraphic fills its mesh, where the vertices land on screen and how a mask clips
 * them. Make() places one Wedge on a fresh canvas, the tests change or dirty it between frames,
 * and the backend's list of drawn items together with the MeshBuilds counter shows what happened.
 * UiMesh is also tried alone for its index check.
 */
using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class MeshGraphicTests
{
    /// <summary>One triangle from the pivot to the top corners, red at the pivot.</summary>
    private sealed class Wedge : MeshGraphic
    {
        protected override void OnPopulateMesh(UiMesh mesh)
        {
            // The rectangle is relative to the pivot with y up, so for 100 x 60 and a centred
            // pivot the top corners are (-50, 30) and (50, 30).
            var r = Element.Rect;
            int a = mesh.AddVertex(Vector2.Zero, new Color(1, 0, 0));
            int b = mesh.AddVertex(new Vector2(r.X, r.YMax), new Color(0, 1, 0));
            int c = mesh.AddVertex(new Vector2(r.XMax, r.YMax), new Color(0, 0, 1));
            mesh.AddTriangle(a, b, c);
        }
    }

    /// <summary>
    /// The fixture is handed over undisposed; the caller has to put it in a using.
    /// </summary>
    private static (UiFixture, UiElement, Wedge) Make()
    {
        var f = new UiFixture();
        var e = new UiElement("wedge", f.Canvas)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = new Vector2(150, -150), SizeDelta = new Vector2(100, 60),
        };
        return (f, e, e.AddComponent<Wedge>());
    }

    [Fact]
    public void ACleanMeshIsNotFilledAgainAndADirtyOneOnce()
    {
        var (f, e, mesh) = Make();
        using var _ = f;
        f.Host.Frames(3);
        Assert.Equal(1, mesh.MeshBuilds);
        var d = f.Host.Backend.Drawn.Single(x => x.Kind == DrawKind.Triangles);
        // The pivot is at (150, 150) with y down, so the top corners are 50 to each side and 30
        // higher, at y = 120.
        Assert.Equal([new Vector2(150, 150), new Vector2(100, 120), new Vector2(200, 120)], d.Points!);
        Assert.Equal(new Color(1, 0, 0), d.Color);

        // Two marks before one frame cost a single fill, and the two frames after it none.
        mesh.SetVerticesDirty();
        mesh.SetVerticesDirty();
        f.Host.Frames(3);
        Assert.Equal(2, mesh.MeshBuilds);

        // A move shifts what was filled; a new size fills again.
        e.AnchoredPosition = new Vector2(250, -150);
        f.Host.Frames();
        Assert.Equal(2, mesh.MeshBuilds);
        Assert.Equal(new Vector2(250, 150), f.Host.Backend.Drawn.Single(x => x.Kind == DrawKind.Triangles).Points![0]);
        e.SizeDelta = new Vector2(120, 60);
        f.Host.Frames();
        Assert.Equal(3, mesh.MeshBuilds);
        // Half of the new width is 60, so the left corner moves to 250 - 60 = 190.
        Assert.Equal(new Vector2(190, 120), f.Host.Backend.Drawn.Single(x => x.Kind == DrawKind.Triangles).Points![1]);
    }

    [Fact]
    public void AMaskClipsTheMesh()
    {
        var (f, e, _) = Make();
        using var __ = f;
        var mask = f.Box(f.Canvas, "mask", 0, 0, 160, 300, new Color(0, 0, 0, 0));
        mask.AddComponent<RectMask2D>();
        // The wedge keeps its place, x from 100 to 200, and so sticks out past the mask's right
        // edge at 160.
        e.SetParent(mask, worldPositionStays: true);
        f.Host.Frames();
        Assert.Equal(new Rect(0, 0, 160, 300), f.Host.Backend.Drawn.Single(x => x.Kind == DrawKind.Triangles).Clip);
    }

    [Fact]
    public void ATriangleNamingAMissingVertexIsRefused()
    {
        var m = new UiMesh();
        m.AddVertex(Vector2.Zero, Color.White);
        // Only index 0 exists, so 1 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.AddTriangle(0, 0, 1));
    }
}

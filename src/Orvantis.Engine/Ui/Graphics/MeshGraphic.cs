using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A graphic that draws the triangles it fills itself (<see cref="OnPopulateMesh"/>), untextured,
/// in the vertices' own colours times the graphic's colour, clipped by masks like any graphic. The
/// mesh is filled again only after <see cref="SetVerticesDirty"/> or when the rectangle's size
/// changed; a move of the element only shifts what was filled.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private readonly UiMesh _mesh = new();
    private bool _dirty = true;
    private Vector2 _meshedSize = new(float.NaN, float.NaN);
    private Vertex2D[] _drawn = [];
    private int _drawnCount = -1;
    private Vector2 _drawnAt;
    private float _drawnScale;
    private Color _drawnColor;
    private Vector2 _boundsMin, _boundsMax;

    /// <summary>How many times the mesh was filled.</summary>
    public int MeshBuilds { get; private set; }

    /// <summary>The mesh as last filled.</summary>
    public UiMesh Mesh => _mesh;

    /// <summary>Asks for the mesh to be filled again before it is next drawn.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Fills the (emptied) mesh: positions in local units relative to the pivot, y up.</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh);

    /// <summary>Fills the mesh now when it is out of date (drawing does this itself).</summary>
    public void Rebuild()
    {
        var size = new Vector2(Element.LW, Element.LH);
        if (!_dirty && size == _meshedSize) return;
        _dirty = false;
        _meshedSize = size;
        _mesh.Clear();
        try { OnPopulateMesh(_mesh); }
        catch (Exception e)
        {
            App.Log.Warn($"{GetType().Name}: сетка не построилась: {e}");
            _mesh.Clear();
        }
        MeshBuilds++;
        _drawnCount = -1;
        var p = _mesh.Positions;
        _boundsMin = p.Length > 0 ? p[0] : Vector2.Zero;
        _boundsMax = _boundsMin;
        foreach (var v in p)
        {
            _boundsMin = Vector2.Min(_boundsMin, v);
            _boundsMax = Vector2.Max(_boundsMax, v);
        }
    }

    internal override Rect DrawBounds(UiDrawContext ctx)
    {
        Rebuild();
        var r = ctx.ScreenRect(Element);
        var pivot = PivotOnScreen(ctx);
        float s = ctx.Scale;
        float x0 = MathF.Min(r.X, pivot.X + _boundsMin.X * s), x1 = MathF.Max(r.XMax, pivot.X + _boundsMax.X * s);
        float y0 = MathF.Min(r.Y, pivot.Y - _boundsMax.Y * s), y1 = MathF.Max(r.YMax, pivot.Y - _boundsMin.Y * s);
        return Rect.FromMinMax(x0, y0, x1, y1);
    }

    internal override void Draw(UiDrawContext ctx, Color color, float dx, float dy)
    {
        Rebuild();
        if (_mesh.IndexCount == 0 || color.A8 == 0) return;
        var at = PivotOnScreen(ctx) + new Vector2(dx, dy);
        if (_drawnCount < 0 || at != _drawnAt || ctx.Scale != _drawnScale || color != _drawnColor) Place(at, ctx.Scale, color);
        ctx.Draw.Mesh(null, _drawn.AsSpan(0, _drawnCount));
    }

    private Vector2 PivotOnScreen(UiDrawContext ctx)
    {
        var e = Element;
        var r = ctx.ScreenRect(e);
        return new Vector2(r.X + r.Width * e.Pivot.X, r.YMax - r.Height * e.Pivot.Y);
    }

    /// <summary>Turns the indexed mesh into the screen's triangle list, kept until the mesh, place, scale or colour changes.</summary>
    private void Place(Vector2 at, float scale, Color color)
    {
        var indices = _mesh.Indices;
        if (_drawn.Length < indices.Length) _drawn = new Vertex2D[Math.Max(indices.Length, _drawn.Length * 2)];
        var positions = _mesh.Positions;
        var colors = _mesh.Colors;
        bool tinted = color != Color.White;
        for (int i = 0; i < indices.Length; i++)
        {
            int k = indices[i];
            var p = positions[k];
            var c = colors[k];
            if (tinted) c *= color;
            _drawn[i] = new Vertex2D(new Vector2(at.X + p.X * scale, at.Y - p.Y * scale), Vector2.Zero, c);
        }
        _drawnCount = indices.Length;
        _drawnAt = at;
        _drawnScale = scale;
        _drawnColor = color;
    }
}

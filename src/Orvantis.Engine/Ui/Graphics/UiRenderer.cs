using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>What a graphic draws with: the backend's 2D drawing, the canvas scale and the current clip.</summary>
public sealed class UiDrawContext
{
    private readonly Stack<Rect?> _clips = new();

    internal UiDrawContext(Draw2D draw) => Draw = draw;

    public Draw2D Draw { get; internal set; }

    /// <summary>Screen pixels per unit of the canvas being drawn.</summary>
    public float Scale { get; internal set; } = 1;

    public float ScreenHeight { get; internal set; }

    /// <summary>Real time of this frame, for fades and the caret's blink.</summary>
    public double Now { get; internal set; }

    /// <summary>The clip in screen pixels (top-left origin), or null when nothing clips.</summary>
    public Rect? Clip { get; private set; }

    internal bool EffectPass;

    /// <summary>The opacity of the canvas groups above what is being drawn.</summary>
    public float Alpha { get; internal set; } = 1;

    // Inside a turned or scaled element the laid-out rectangles no longer say where things show.
    internal int Turned;

    /// <summary>An element's resolved rectangle in screen pixels, origin top left.</summary>
    public Rect ScreenRect(UiElement e) => new(e.LX * Scale, ScreenHeight - (e.LY + e.LH) * Scale, e.LW * Scale, e.LH * Scale);

    public void PushClip(Rect r)
    {
        _clips.Push(Clip);
        Clip = Clip is { } c ? c.Intersect(r) : r;
        Draw.PushClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        Clip = _clips.Pop();
        Draw.PopClip();
    }

    /// <summary>Whether anything of an element's subtree can show inside the clip.</summary>
    internal bool CoverVisible(UiElement e, Rect clip)
    {
        float x0 = e.BX0 * Scale, x1 = e.BX1 * Scale;
        float top = ScreenHeight - e.BY1 * Scale, bottom = ScreenHeight - e.BY0 * Scale;
        return x1 > clip.X && x0 < clip.XMax && bottom > clip.Y && top < clip.YMax;
    }

    internal bool Visible(Rect r) => Turned > 0 || Clip is not { } c || (c.Width > 0 && c.Height > 0 && c.Overlaps(r));

    internal void Reset()
    {
        Alpha = 1;
        Turned = 0;
        while (_clips.Count > 0) PopClip();
        Clip = null;
    }
}

/// <summary>Draws canvases in sorting order, each element's graphic before its children, masks clipping below them.</summary>
internal sealed class UiRenderer
{
    private readonly UiSystem _system;
    private UiDrawContext? _ctx;

    public UiRenderer(UiSystem system) => _system = system;

    /// <summary>How many graphics the last frame drew (benchmarks and tests read it).</summary>
    public int GraphicsDrawn { get; private set; }

    public void DrawAll(IReadOnlyList<Canvas> canvases)
    {
        var draw = _system.Host.Backend.Draw;
        var ctx = _ctx ??= new UiDrawContext(draw);
        ctx.Draw = draw;
        ctx.Now = _system.Host.Time.UnscaledTime;
        ctx.ScreenHeight = _system.Host.Backend.ScreenHeight;
        GraphicsDrawn = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Enabled || !c.ActiveInHierarchy) continue;
            ctx.Scale = c.ScaleFactor;
            DrawElement(ctx, c);
            ctx.Reset();
        }
    }

    private void DrawElement(UiDrawContext ctx, UiElement e)
    {
        if (!e.ActiveInHierarchy) return;
        if (ctx.Turned == 0 && ctx.Clip is { } clip && !ctx.CoverVisible(e, clip)) return;
        float alpha = ctx.Alpha;
        if (e.AlphaComp is { Enabled: true } group)
        {
            if (group.Alpha <= 0) return;
            ctx.Alpha = alpha * group.Alpha;
        }
        var draw = ctx.Draw;
        var saved = draw.Transform;
        bool turned = e.HasDrawTransform;
        if (turned)
        {
            draw.Transform = e.DrawTransform(ctx.Scale, ctx.ScreenHeight) * saved;
            ctx.Turned++;
        }
        DrawOwn(ctx, e);
        if (turned)
        {
            draw.Transform = saved;
            ctx.Turned--;
        }
        ctx.Alpha = alpha;
    }

    private void DrawOwn(UiDrawContext ctx, UiElement e)
    {
        if (e.GraphicComp is { Enabled: true } g)
        {
            var color = g.Color * g.CurrentTint(ctx.Now);
            if (ctx.Alpha < 1) color = color with { A = color.A * ctx.Alpha };
            if (ctx.Visible(g.DrawBounds(ctx)))
            {
                if (e.EffectCount > 0)
                {
                    ctx.EffectPass = true;
                    var comps = e.Components;
                    for (int i = 0; i < comps.Count; i++)
                        if (comps[i] is BaseEffect { Enabled: true } fx) fx.DrawEffect(ctx, g, color);
                    ctx.EffectPass = false;
                }
                g.Draw(ctx, color, 0, 0);
                GraphicsDrawn++;
            }
        }
        if (e.CustomDrawCount > 0) CustomDraw(ctx, e, behind: true);
        bool masked = e.MaskComp is { Enabled: true };
        if (masked) ctx.PushClip(ctx.ScreenRect(e));
        if (!masked || ctx.Clip is { Width: > 0, Height: > 0 })
        {
            var children = e.Children;
            for (int i = 0; i < children.Count; i++) DrawElement(ctx, children[i]);
        }
        if (e.CustomDrawCount > 0) CustomDraw(ctx, e, behind: false);
        if (masked) ctx.PopClip();
    }

    private static void CustomDraw(UiDrawContext ctx, UiElement e, bool behind)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICustomDraw cd || !comps[i].Enabled) continue;
            if (behind) cd.DrawBehindChildren(ctx); else cd.DrawOverChildren(ctx);
        }
    }
}

using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// What an element shows: one graphic per element. It draws in its colour times the tint a
/// control cross-fades on it, and, as a pointer target, it is what the pointer hits (however
/// transparent it is).
/// </summary>
public abstract class Graphic : UiComponent
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private double _fadeStart, _fadeSeconds;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer stops at this graphic (alpha does not matter).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; Element.MarkPointerTargetsChanged(); } }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over real seconds (0 jumps).</summary>
    public void CrossFadeColor(Color target, float seconds)
    {
        double now = Ui?.Host.Time.UnscaledTime ?? 0;
        if (target == _tintTo && seconds > 0) return;
        _tintFrom = seconds > 0 ? CurrentTint(now) : target;
        _tintTo = target;
        _fadeStart = now;
        _fadeSeconds = seconds;
    }

    /// <summary>The tint now, mid-fade or not.</summary>
    public Color Tint => CurrentTint(Ui?.Host.Time.UnscaledTime ?? 0);

    /// <summary>The colour drawn now: colour times tint.</summary>
    public Color DrawnColor => _color * Tint;

    internal Color CurrentTint(double now)
    {
        if (_fadeSeconds <= 0) return _tintTo;
        float t = (float)((now - _fadeStart) / _fadeSeconds);
        return t >= 1 ? _tintTo : Color.Lerp(_tintFrom, _tintTo, Math.Max(0, t));
    }

    /// <summary>Draws the graphic (and again for each effect, offset and recoloured, before it).</summary>
    internal abstract void Draw(UiDrawContext ctx, Color color, float offsetX, float offsetY);

    /// <summary>What the graphic covers on screen (pixels, top-left origin), for culling against the clip.</summary>
    internal virtual Rect DrawBounds(UiDrawContext ctx) => ctx.ScreenRect(Element);

    public override void OnEnable() => Element.MarkPointerTargetsChanged();
}

/// <summary>A plain rectangle in its colour.</summary>
public sealed class Image : Graphic
{
    internal override void Draw(UiDrawContext ctx, Color color, float dx, float dy)
    {
        if (color.A8 == 0) return;
        var r = ctx.ScreenRect(Element);
        ctx.Draw.Rect(new Rect(r.X + dx, r.Y + dy, r.Width, r.Height), color);
    }
}

/// <summary>A texture stretched over the rectangle, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;

    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    internal override void Draw(UiDrawContext ctx, Color color, float dx, float dy)
    {
        if (color.A8 == 0) return;
        var tex = _texture is { IsAlive: true } ? _texture : null;
        var r = ctx.ScreenRect(Element);
        ctx.Draw.Texture(tex, new Rect(r.X + dx, r.Y + dy, r.Width, r.Height), color);
    }
}

/// <summary>A clip over the element's rectangle: children draw and take the pointer only inside it.</summary>
public sealed class RectMask2D : UiComponent
{
    public override void OnEnable() => Element.MarkPointerTargetsChanged();
    public override void OnDisable() => Element.MarkPointerTargetsChanged();
}

/// <summary>A component that draws something of its own around its element's children (an input field's caret).</summary>
public interface ICustomDraw
{
    void DrawBehindChildren(UiDrawContext ctx);
    void DrawOverChildren(UiDrawContext ctx);
}

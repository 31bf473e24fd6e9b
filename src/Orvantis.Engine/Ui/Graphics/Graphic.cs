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

/// <summary>
/// A rectangle in its colour, or a texture stretched over it and tinted by the colour, either whole
/// or filled part way (see <see cref="FillMethod"/>).
/// </summary>
public abstract class ImageGraphic : Graphic
{
    private float _fillAmount = 1;

    /// <summary>The picture; null draws the plain colour.</summary>
    public Texture? Texture { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts: the bottom or top edge for a vertical fill, any edge's middle for a radial one.</summary>
    public FillOrigin FillOrigin { get; set; }

    /// <summary>A radial fill sweeps clockwise on screen (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much shows, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    internal override void Draw(UiDrawContext ctx, Color color, float dx, float dy)
    {
        if (color.A8 == 0) return;
        var tex = Texture is { IsAlive: true } ? Texture : null;
        var r = ctx.ScreenRect(Element);
        r = new Rect(r.X + dx, r.Y + dy, r.Width, r.Height);
        if (FillMethod == FillMethod.None || _fillAmount >= 1) ctx.Draw.Texture(tex, r, color);
        else if (_fillAmount > 0) ImageFill.Draw(ctx.Draw, tex, r, color, FillMethod, FillOrigin, FillClockwise, _fillAmount);
    }
}

/// <summary>A plain rectangle in its colour, or a tinted picture when given one; fills as <see cref="ImageGraphic"/>.</summary>
public sealed class Image : ImageGraphic;

/// <summary>A texture stretched over the rectangle, tinted by its colour; fills as <see cref="ImageGraphic"/>.</summary>
public sealed class RawImage : ImageGraphic;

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

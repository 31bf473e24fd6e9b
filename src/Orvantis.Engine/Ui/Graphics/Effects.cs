using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>A copy of the element's graphic drawn behind it, offset and in another colour.</summary>
public abstract class BaseEffect : UiComponent
{
    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);

    public Color EffectColor { get => _effectColor; set => _effectColor = value; }

    /// <summary>Offset in units, y up: (1, −1) is right and down.</summary>
    public Vector2 EffectDistance { get => _effectDistance; set { _effectDistance = value; Element.MarkPositionsDirty(); } }

    /// <summary>The effect's alpha is multiplied by the graphic's.</summary>
    public bool UseGraphicAlpha { get; set; } = true;


    internal abstract void DrawEffect(UiDrawContext ctx, Graphic g, Color drawn);

    internal Color ColorFor(Color drawn) => UseGraphicAlpha ? _effectColor with { A = _effectColor.A * drawn.A } : _effectColor;
}

/// <summary>One copy at the effect distance.</summary>
public class Shadow : BaseEffect
{
    internal override void DrawEffect(UiDrawContext ctx, Graphic g, Color drawn)
    {
        float s = ctx.Scale;
        g.Draw(ctx, ColorFor(drawn), EffectDistance.X * s, -EffectDistance.Y * s);
    }
}

/// <summary>Four copies, at the distance's corners: an outline around the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override void DrawEffect(UiDrawContext ctx, Graphic g, Color drawn)
    {
        float x = EffectDistance.X * ctx.Scale, y = EffectDistance.Y * ctx.Scale;
        var c = ColorFor(drawn);
        g.Draw(ctx, c, x, -y);
        g.Draw(ctx, c, x, y);
        g.Draw(ctx, c, -x, -y);
        g.Draw(ctx, c, -x, y);
    }
}

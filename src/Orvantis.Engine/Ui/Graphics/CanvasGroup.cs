namespace Orvantis.Engine.Ui;

/// <summary>An opacity for the element and everything under it: every graphic below draws at this alpha times its own.</summary>
public sealed class CanvasGroup : UiComponent
{
    private float _alpha = 1;

    /// <summary>0 (nothing drawn) .. 1 (as the graphics are).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }
}

namespace Orvantis.Engine.Backend;

/// <summary>The range a backend accepts for its render scale.</summary>
public static class RenderScales
{
    public const float Min = 0.25f;
    public const float Max = 1f;

    /// <summary>Within 0.25..1; anything unreadable (NaN) draws at full resolution.</summary>
    public static float Clamp(float scale) => float.IsNaN(scale) ? Max : Math.Clamp(scale, Min, Max);
}

using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Where a lit pass takes its flat ambient light: the directional light's own, or one colour for the whole scene.</summary>
public enum AmbientMode { Light, Flat }

/// <summary>
/// The air and ambient light of the whole scene. The hall programs read the fog as <c>_HallFog</c> (sRGB colour,
/// density; density 0 while fog is off), exponential-squared; a flat ambient replaces the light's own in every pass.
/// </summary>
public sealed class SceneEnvironment
{
    public bool Fog { get; set; }
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float FogDensity { get; set; } = 0.01f;
    public AmbientMode AmbientMode { get; set; } = AmbientMode.Light;
    public Color AmbientColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Everything above, to be put back later with <see cref="Restore"/>.</summary>
    public readonly record struct Saved(bool Fog, FogMode FogMode, Color FogColor, float FogDensity, AmbientMode AmbientMode, Color AmbientColor);

    public Saved Save() => new(Fog, FogMode, FogColor, FogDensity, AmbientMode, AmbientColor);

    public void Restore(in Saved s)
    {
        Fog = s.Fog;
        FogMode = s.FogMode;
        FogColor = s.FogColor;
        FogDensity = s.FogDensity;
        AmbientMode = s.AmbientMode;
        AmbientColor = s.AmbientColor;
    }

    /// <summary>The fog as the programs take it: colour and density, density 0 when there is none.</summary>
    public Vector4 FogVector => new(FogColor.R, FogColor.G, FogColor.B, Fog ? FogDensity : 0);

    /// <summary>The flat ambient in linear light, or none when the light's own is used.</summary>
    public Vector3? FlatAmbient
    {
        get
        {
            if (AmbientMode != AmbientMode.Flat) return null;
            Color c = ColorSpace.ToLinear(AmbientColor);
            return new Vector3(c.R, c.G, c.B);
        }
    }
}

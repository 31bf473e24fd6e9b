using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

public enum LightType { Spot, Point }

/// <summary>
/// A lamp with a reach: a point light, or a spot shining along its object's +z in a cone. It lights the
/// passes of cameras whose culling mask holds its object's layer (as a camera sees only its layers), so
/// lamps of one scene never light another drawn beside it. Colour is sRGB; intensity scales it linearly.
/// A spot's angles are whole cone angles in degrees, light falling off from the inner to the outer one.
/// </summary>
public sealed class SceneLight : Component
{
    public bool Enabled { get; set; } = true;
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;
    public float InnerSpotAngle { get; set; } = 10.5f;
    public ShadowKind Shadows { get; set; } = ShadowKind.None;
    public float ShadowBias { get; set; } = 0.05f;
    public float ShadowNormalBias { get; set; } = 0.4f;

    protected internal override void OnAdded() => World.Register(this);

    protected internal override void OnRemoved() => World.Unregister(this);
}

/// <summary>
/// One lamp as a pass hands it to the programs: world position, the way it shines, linear colour × intensity; a spot
/// that casts shadows has the number of its shadow map (else −1) and the world → map clip matrix it is drawn with.
/// </summary>
public readonly record struct PassLamp(Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosOuter, float CosInner, bool Spot,
    int Shadow = -1, Matrix4x4 ShadowViewProjection = default);

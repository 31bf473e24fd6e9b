using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A turn and a scale about the pivot, applied when the element and its children are drawn. Layout
/// and the pointer's hit tests keep the unturned rectangle.
/// </summary>
public partial class UiElement
{
    private float _rotation;
    private Vector2 _scale = Vector2.One;

    /// <summary>Degrees counter-clockwise on screen, about the pivot.</summary>
    public float Rotation
    {
        get => _rotation;
        set => _rotation = float.IsFinite(value) ? value : 0;
    }

    /// <summary>Scale about the pivot; (1, 1) draws the rectangle as laid out.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => _scale = value;
    }

    internal bool HasDrawTransform => _rotation != 0 || _scale != Vector2.One;

    /// <summary>The turn and scale about the pivot in screen pixels (y down), for a canvas drawn at <paramref name="pixelsPerUnit"/>.</summary>
    internal Matrix3x2 DrawTransform(float pixelsPerUnit, float screenHeight)
    {
        var pivot = new Vector2((LX + LW * Pivot.X) * pixelsPerUnit, screenHeight - (LY + LH * Pivot.Y) * pixelsPerUnit);
        // Counter-clockwise on a screen whose y grows downward is a negative angle.
        return Matrix3x2.CreateTranslation(-pivot)
               * Matrix3x2.CreateScale(_scale)
               * Matrix3x2.CreateRotation(-_rotation * MathF.PI / 180)
               * Matrix3x2.CreateTranslation(pivot);
    }
}

using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A turn and a scale about the pivot, applied when the element and its children are drawn and
/// when the pointer is hit-tested against them. Layout keeps the unturned rectangle: children are
/// laid out in the element's own units, and its parent sizes it by what it asks for.
/// </summary>
public partial class UiElement
{
    private float _rotation;
    private Vector2 _scale = Vector2.One;

    /// <summary>Degrees counter-clockwise on screen, about the pivot.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            float turn = float.IsFinite(value) ? value : 0;
            if (turn == _rotation) return;
            _rotation = turn;
            // The cover that culling and hit tests read is turned with the element.
            MarkPositionsDirty();
        }
    }

    /// <summary>Scale about the pivot; (1, 1) draws the rectangle as laid out.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set
        {
            if (value == _scale) return;
            _scale = value;
            MarkPositionsDirty();
        }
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

    /// <summary>The turn and scale about the pivot in canvas units (y up), as the layout resolved the rectangle.</summary>
    internal Matrix3x2 UnitTransform
    {
        get
        {
            var pivot = new Vector2(LX + LW * Pivot.X, LY + LH * Pivot.Y);
            return Matrix3x2.CreateTranslation(-pivot)
                   * Matrix3x2.CreateScale(_scale)
                   * Matrix3x2.CreateRotation(_rotation * MathF.PI / 180)
                   * Matrix3x2.CreateTranslation(pivot);
        }
    }
}

namespace Orvantis.Looks;

/// <summary>The drawing state that <see cref="LooksCanvas.Save"/> and <see cref="LooksCanvas.Restore"/> keep.</summary>
public sealed class State
{
    public Ctm m = LooksCanvas.One;
    public Paint fill = new LooksCanvas.Rgba(0, 0, 0, 1);
    public Paint stroke = new LooksCanvas.Rgba(0, 0, 0, 1);
    public float lineWidth = 1;
    public float blur;
    /// <summary>Never changed in place once stored, so saved states may share it.</summary>
    public float[] dash = [];
    public LooksCanvas.Rgba shadow;
    public bool roundCap;

    public void CopyFrom(State s)
    {
        m = s.m;
        fill = s.fill;
        stroke = s.stroke;
        lineWidth = s.lineWidth;
        blur = s.blur;
        dash = s.dash;
        shadow = s.shadow;
        roundCap = s.roundCap;
    }
}

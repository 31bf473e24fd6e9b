using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;

namespace Orvantis.Client;

// The scanned area on the system map: a filled cone (or circle) from the ship, its arc dashed
// while the heading follows the pointer, whole once a click fixes it.
public partial class Клиент
{
    /// <summary>The cone's segments: one per three degrees, at least eight; the full circle 96.</summary>
    public static int DscanSegments(int angle) => angle >= 360 ? 96 : Math.Max(8, angle / 3);

    /// <summary>A heading in degrees clockwise on screen from +x, within 0..360.</summary>
    public static float DscanHeadingTo(Vector2 from, Vector2 to)
    {
        double h = Math.Atan2(to.Y - from.Y, to.X - from.X) * 180 / Math.PI;
        return (float)Math.Clamp(h - 360 * Math.Floor(h / 360), 0, 360);
    }

    public void DscanBeamLines(float cx, float cy, float scale)
    {
        if (!dscanBeam || dscanAngle < 1 || dscanAu <= 0) return;
        var ov = срез?["overview"] as JsonObject;
        float ax = cx + (float)Dbl(ov?["x"], 0) * scale, ay = cy + (float)Dbl(ov?["y"], 0) * scale;
        bool following = dscanFollow && dscanAngle < 360;
        if (following)
        {
            var p = GuiEvent.Current?.MousePosition ?? УказательГУИ;
            dscanHeading = DscanHeadingTo(new Vector2(ax, ay), p);
            DscanHeadingShow();
        }
        var lines = МатериалЛиний();
        var apex = new Vector2(ax, ЭкранВ - ay);
        double R = dscanAu * AU_KM * scale;
        int n = DscanSegments(dscanAngle);
        double span = 2 * Math.PI, start = 0;
        if (dscanAngle < 360)
        {
            span = dscanAngle * Math.PI / 180;
            start = dscanHeading * Math.PI / 180 - span / 2;
        }
        lines.colour = DSCAN_FILL;
        for (int i = 0; i < n; i++) lines.Triangle(apex, Arc(apex, R, start + span * i / n), Arc(apex, R, start + span * (i + 1) / n));
        lines.colour = following ? DSCAN_FREE : DSCAN_FIXED;
        for (int i = 0; i < n; i++)
            if (!following || i % 2 == 0) lines.Line(Arc(apex, R, start + span * i / n), Arc(apex, R, start + span * (i + 1) / n));
        if (dscanAngle >= 360) return;
        lines.Line(apex, Arc(apex, R, start));
        lines.Line(apex, Arc(apex, R, start + span));
    }

    /// <summary>A point of the arc in the pixel matrix (y up), θ clockwise on screen.</summary>
    private static Vector2 Arc(Vector2 apex, double r, double θ) =>
        new((float)(apex.X + r * Math.Cos(θ)), (float)(apex.Y - r * Math.Sin(θ)));

    private int _dscanHeadingShown = -1;
    private string _dscanHeadingText = "";

    // The input shows the followed heading; its text is made again only when the whole degree changes.
    private void DscanHeadingShow()
    {
        var field = dscanHeadingField;
        if (field == null || !Engine.Ui.UiElement.Exists(field.Element) || field.IsFocused) return;
        int shown = (int)Math.Round(dscanHeading, MidpointRounding.ToEven);
        if (shown != _dscanHeadingShown) (_dscanHeadingShown, _dscanHeadingText) = (shown, shown.ToString(INV));
        if (field.Text != _dscanHeadingText) field.SetTextWithoutNotify(_dscanHeadingText);
    }

    /// <summary>A left click on empty map space fixes or frees the cone's heading.</summary>
    public bool DscanBeamClick(GuiEvent e)
    {
        if (!dscanBeam || dscanAngle >= 360 || e.Button != MouseButton.Left) return false;
        dscanFollow = !dscanFollow;
        e.Use();
        return true;
    }
}

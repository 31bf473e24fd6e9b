using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksBody
{
    private const long UnixEpochTicks = 621355968000000000;

    public override void LateUpdate()
    {
        // A companion is placed and updated by its star.
        if (!_isPair) Step();
    }

    /// <summary>Turns the body for the current real time and measures it on screen; nothing without a camera or a book.</summary>
    public void Step()
    {
        Camera? cam = Eye is { IsDestroyed: false } e ? e : World.MainCamera;
        BodyBook? book = Book;
        if (cam is null || book is null || sphere is null) return;
        double unixSeconds = (World.Time.UtcTicks - UnixEpochTicks) / (double)TimeSpan.TicksPerSecond;
        double hours = unixSeconds / 3600 * book.speed_up;
        double seconds = World.Time.Time;
        float scale = Transform.LossyScale.X;
        Vector3 centre = Transform.Position;
        Vector3 a = cam.WorldToScreenPoint(centre), b = cam.WorldToScreenPoint(centre + cam.Right * (radius * scale));
        float radiusPx = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        // The square faces the camera, so a tilted view still sees a round body.
        sphere.Transform.Rotation = cam.Transform.Rotation;
        if (star)
        {
            look.SetFloat("_AngPlanet", Turn(hours / book.star_day));
            look.SetFloat("_Breath", (float)(unixSeconds * book.breath_rate % 100000));
            look.SetFloat("_RadiusPx", radiusPx);
            BodyGlow g = book.glow;
            double s = Math.Sin(seconds * g.star_rate);
            look.SetFloat("_GlowHalf", (float)(g.star_size / 2 * (1 + s * g.star_swell)));
            look.SetVector("_GlowTint", new Vector4(tone.R, tone.G, tone.B, (float)(g.star_alpha + s * g.star_pulse)));
            if (pair is { IsDestroyed: false })
            {
                pair.Transform.Position = centre + radius * scale * (cam.Right * pairAt.X - cam.Up * pairAt.Y);
                pair.Step();
            }
        }
        else
        {
            double h = hours / (kind?.days ?? 0);
            look.SetFloat("_AngPlanet", Turn(h));
            look.SetFloat("_AngClouds", Turn(h * book.clouds_faster));
            look.SetFloat("_RadiusPx", radiusPx);
        }
        sphere.SetPropertyBlock(look);
    }

    /// <summary>The part of a turn, as an angle: frac(v) × 2π (0 for a turn that never ends, a zero day).</summary>
    private static float Turn(double v)
    {
        if (!double.IsFinite(v)) return 0;
        double f = v - Math.Floor(v);
        return (float)(f * 2 * Math.PI);
    }
}

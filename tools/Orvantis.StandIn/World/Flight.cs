/*
 * Moves one ship through one time step according to its current goal. Fly picks the manoeuvre, and
 * SteerTo turns the heading, chooses a speed and hands over to Coast, which is where speed and
 * position change outside warp. Arrive ends the approach, dock and jump goals, while Warp first
 * steers like any other goal and then sets the position directly along a line. Positions are in
 * kilometres and speeds in metres per second, hence the factors of 1000.
 */
namespace Orvantis.StandIn.World;

/// <summary>How ships move: turn towards the goal, speed up, brake to stop where they should, warp in two phases.</summary>
public sealed partial class GameWorld
{
    public const double WarpKmPerS = 6000, AlignS = 4, MinWarpS = 2.5;

    private void Fly(Ship s, double dt)
    {
        double tx, ty;
        switch (s.Goal)
        {
            case Goal.None:
                Coast(s, 0, dt);
                return;
            case Goal.Point:
                if (SteerTo(s, s.GoalX, s.GoalY, 0, dt)) s.Goal = Goal.None;
                return;
            case Goal.Approach:
            case Goal.Dock:
            case Goal.Jump:
                // A target that can't be located drops the goal, so from the next step the ship
                // brakes to a halt.
                if (!Locate(s.GoalKey, out tx, out ty)) { s.Goal = Goal.None; return; }
                if (SteerTo(s, tx, ty, s.GoalKm, dt)) Arrive(s);
                return;
            case Goal.Orbit:
            {
                if (!Locate(s.GoalKey, out tx, out ty)) { s.Goal = Goal.None; return; }
                // Aims at the point on the circle 0.35 radians ahead of the ship's own bearing
                // from the target, so the aim keeps moving on and the ship circles.
                double a = Math.Atan2(s.Y - ty, s.X - tx) + 0.35;
                SteerTo(s, tx + Math.Cos(a) * s.GoalKm, ty + Math.Sin(a) * s.GoalKm, -1, dt);
                return;
            }
            case Goal.Keep:
            {
                if (!Locate(s.GoalKey, out tx, out ty)) { s.Goal = Goal.None; return; }
                double d = Km(s.X, s.Y, tx, ty);
                // The 0.3 km band either side of the wanted distance stops the ship from switching
                // between closing in and backing off at each step.
                if (d > s.GoalKm + 0.3) SteerTo(s, tx, ty, s.GoalKm, dt);
                else if (d < s.GoalKm - 0.3) SteerTo(s, 2 * s.X - tx, 2 * s.Y - ty, -1, dt);
                else Coast(s, 0, dt);
                return;
            }
            case Goal.Away:
                if (!Locate(s.GoalKey, out tx, out ty)) { s.Goal = Goal.None; return; }
                // Steers for the target's mirror image through the ship: with the ship at x 10 and
                // the target at 4, it aims at 16.
                SteerTo(s, 2 * s.X - tx, 2 * s.Y - ty, -1, dt);
                return;
            case Goal.Warp:
                Warp(s, dt);
                return;
            case Goal.Align:
                SteerTo(s, s.GoalX, s.GoalY, -1, dt, speedShare: 0.75);
                s.AlignLeft = Math.Max(0, s.AlignLeft - dt);
                return;
        }
    }

    /// <summary>
    /// An approach has no case here, since it only needs its goal cleared.
    /// </summary>
    private void Arrive(Ship s)
    {
        switch (s.Goal)
        {
            case Goal.Dock:
                s.Docked = s.GoalKey;
                s.Speed = 0;
                s.Locks.Clear(); s.Active.Clear(); s.Target = "";
                if (s.Player) Feed(s.Key, "стыковка: " + s.GoalKey);
                break;
            case Goal.Jump:
                Effect(new System.Text.Json.Nodes.JsonObject { ["type"] = "gate_jump", ["on"] = s.GoalKey, ["who"] = s.Key });
                s.Away = true;
                break;
        }
        s.Goal = Goal.None;
    }

    /// <summary>Starts a warp to a point; the ship aligns first.</summary>
    public void StartWarp(Ship s, double x, double y, string to)
    {
        s.Goal = Goal.Warp;
        s.GoalX = x; s.GoalY = y; s.WarpTo = to;
        s.AlignLeft = AlignS;
        // A negative WarpT marks the aligning phase; Warp sets it to 0 when the flight begins.
        s.WarpT = -1;
    }

    /// <summary>Turns the ship towards a place; once aligned its warp stays ready until it is started.</summary>
    public void StartAlign(Ship s, Place p)
    {
        s.Goal = Goal.Align;
        s.GoalX = p.X; s.GoalY = p.Y; s.WarpTo = p.Name;
        s.AlignLeft = AlignS;
    }

    /// <summary>Starts the ready warp at once: the ship is aligned already.</summary>
    public void StartReadyWarp(Ship s)
    {
        StartWarp(s, s.GoalX, s.GoalY, s.WarpTo);
        // Must follow StartWarp, which has just reset the countdown to AlignS.
        s.AlignLeft = 0;
    }

    private void Warp(Ship s, double dt)
    {
        if (s.WarpT < 0)
        {
            SteerTo(s, s.GoalX, s.GoalY, -1, dt, speedShare: 0.75);
            s.AlignLeft -= dt;
            if (s.AlignLeft > 0) return;
            s.WarpFromX = s.X; s.WarpFromY = s.Y;
            // 60000 km takes 10 s; 6000 km would take 1 s and is raised to 2.5, which also keeps
            // the division by WarpLength off zero.
            s.WarpLength = Math.Max(MinWarpS, Km(s.X, s.Y, s.GoalX, s.GoalY) / WarpKmPerS);
            s.WarpT = 0;
            s.AlignLeft = 0;
        }
        s.WarpT = Math.Min(s.WarpLength, s.WarpT + dt);
        // Eases in and out: a quarter of the time covers about 0.16 of the way, half the time
        // covers half.
        double t = s.WarpT / s.WarpLength, k = t * t * (3 - 2 * t);
        double nx = s.WarpFromX + (s.GoalX - s.WarpFromX) * k, ny = s.WarpFromY + (s.GoalY - s.WarpFromY) * k;
        // Needs the old position, so it comes before X and Y are overwritten.
        s.Speed = dt > 0 ? Km(s.X, s.Y, nx, ny) / dt * 1000 : s.Speed;
        s.X = nx; s.Y = ny;
        if (s.WarpT >= s.WarpLength)
        {
            s.Goal = Goal.None;
            s.Speed = SpeedLimit(s) * 0.3;
            if (s.Player) Feed(s.Key, "выход из варпа: " + s.WarpTo);
        }
    }

    /// <summary>
    /// Several active modules of the family still give a single 1.5.
    /// </summary>
    public double SpeedLimit(Ship s) =>
        s.Hull.SpeedLimit * (s.Slots.Any(m => m.Family == "форсаж" && s.Active.ContainsKey(m.Key)) ? 1.5 : 1);

    /// <summary>Flies towards a point and brakes to stop stopKm short of it (negative: never stop); true on arrival.</summary>
    private bool SteerTo(Ship s, double tx, double ty, double stopKm, double dt, double speedShare = 1)
    {
        double dx = tx - s.X, dy = ty - s.Y, d = Math.Sqrt(dx * dx + dy * dy);
        double left = stopKm < 0 ? double.MaxValue : d - stopKm;
        if (left <= 0.05 && s.Speed < 5) { s.Speed = 0; return true; }
        if (d > 1e-6)
        {
            double want = Math.Atan2(dy, dx);
            // Takes the shorter way round: from heading 6.0 to 0.2 the turn is about +0.48, not
            // -5.8.
            double turn = Math.IEEERemainder(want - s.Heading, Math.PI * 2);
            double most = s.Hull.TurnRate * dt;
            s.Heading = Wrap(s.Heading + Math.Clamp(turn, -most, most));
        }
        double limit = SpeedLimit(s) * s.Throttle * speedShare;
        double accel = s.Hull.SpeedLimit / 5;
        // Caps speed at what can still be shed in the distance left: with a hull limit of 250,
        // accel is 50 and 0.1 km allows 100 m/s. Coast brakes 1.5 times harder than this assumes.
        if (left < double.MaxValue) limit = Math.Min(limit, Math.Sqrt(2 * accel * Math.Max(left, 0) * 1000));
        Coast(s, limit, dt);
        return left <= 0.05 && s.Speed < 5;
    }

    /// <summary>Changes speed towards a wanted one and moves along the heading.</summary>
    private static void Coast(Ship s, double want, double dt)
    {
        double accel = s.Hull.SpeedLimit / 5 * dt;
        s.Speed = s.Speed < want ? Math.Min(want, s.Speed + accel) : Math.Max(want, s.Speed - accel * 1.5);
        double km = s.Speed * dt / 1000;
        s.X += Math.Cos(s.Heading) * km;
        s.Y += Math.Sin(s.Heading) * km;
    }

    private static double Wrap(double a)
    {
        // The remainder keeps the sign of a, so negative angles need a full turn added.
        a %= Math.PI * 2;
        return a < 0 ? a + Math.PI * 2 : a;
    }
}

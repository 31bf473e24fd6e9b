using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// Feeds the gear's material with the distance its ship has travelled along the nose, in model units
/// (<c>_Dist</c>), so treads and belts run with the ship. A step of <see cref="Leap"/> or more in one
/// frame is a jump, not travel.
/// </summary>
public sealed class LooksGear : SceneBehaviour
{
    public const float Leap = 25;

    public float Metres;
    public LooksShip? ship;
    public MeshRenderer? body;
    public PropertyBlock? block;
    public Vector3 last;
    public bool known;

    protected override void OnEnable() => known = false;

    public override void LateUpdate()
    {
        if (ship is null)
            for (var p = Object.Parent; p is not null && ship is null; p = p.Parent) ship = p.Get<LooksShip>();
        body ??= Object.Get<MeshRenderer>();
        if (ship is null || body is null) return;
        Vector3 p0 = ship.Transform.Position;
        if (known)
        {
            float scale = MathF.Max(ship.Transform.LossyScale.X, 1e-6f);
            float d = Vector3.Dot(p0 - last, ship.Ahead) / scale;
            if (MathF.Abs(d) < Leap) Metres += d;
        }
        last = p0;
        known = true;
        block ??= new PropertyBlock();
        // Read first, so greying set on the same renderer survives.
        body.GetPropertyBlock(block);
        block.SetFloat("_Dist", Metres);
        body.SetPropertyBlock(block);
    }
}

using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Fitting a 3D look over the sprite it stands in for, and the one light all looks share.
public partial class Клиент
{
    /// <summary>Looks along +x with up along −z: a model built upright is seen from above, its nose along the sprite's +x.</summary>
    public static readonly Quaternion LOOKS_TURN = new(-0.5f, 0.5f, -0.5f, 0.5f);

    /// <summary>The one directional light of all looks.</summary>
    public SceneObject? looksStar;

    /// <summary>Makes the looks' light once per run.</summary>
    public void LooksLight()
    {
        if (SceneObject.Alive(looksStar)) return;
        looksStar = сцена.Create("star light");
        var light = looksStar.Add<DirectionalLight>();
        light.Intensity = 1.25f;
        light.Shadows = ShadowKind.Soft;
        looksStar.Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);
    }

    /// <summary>
    /// Puts <paramref name="look"/> under the sprite's object, scaled so that its largest extent is one unit of the
    /// sprite's own space, and switches the sprite off.
    /// </summary>
    public void LooksPut(SceneObject look, SpriteRenderer under)
    {
        LooksLight();
        LooksFit(look, under.Transform);
        under.Enabled = false;
    }

    /// <summary>
    /// Puts <paramref name="look"/> under <paramref name="under"/> at its centre, turned by <see cref="LOOKS_TURN"/>
    /// and scaled so that its largest extent is one unit of <paramref name="under"/>'s own space.
    /// </summary>
    public static void LooksFit(SceneObject look, Transform under)
    {
        Transform t = look.Transform;
        t.SetParent(under);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = LOOKS_TURN;
        t.LocalScale = Vector3.One;
        var box = new Bounds(t.Position, Vector3.Zero);
        foreach (Renderer r in look.GetAllInChildren<Renderer>()) box.Encapsulate(r.WorldBounds);
        Vector3 size = box.Extents * 2;
        float m = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / under.LossyScale.X;
        if (m > 0 && float.IsFinite(m)) t.LocalScale = new Vector3(1 / m);
    }
}

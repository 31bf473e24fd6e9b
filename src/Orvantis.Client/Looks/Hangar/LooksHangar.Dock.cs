using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

// What the dock step asks of a hall: its air, its bloom, its reflections, and ships dressed to stand in it.
public sealed partial class LooksHangar
{
    public HangarLook Look => Info.look;

    /// <summary>Where the docked ship stands, in the world.</summary>
    public Vector3 Cradle => Transform.TransformPoint(LooksHall.SceneVector(Info.cradle));

    /// <summary>A new traffic model, big or small, or none; the lanes stay empty while it gives none.</summary>
    public Func<bool, SceneObject?>? Traffic;

    public ReflectionProbe? probe;

    /// <summary>The hall's haze as the scene's fog: exponential-squared, its colour taken as it is written.</summary>
    public void Haze()
    {
        SceneEnvironment env = World.Environment;
        float[] c = Look.haze.colour;
        env.Fog = true;
        env.FogMode = FogMode.ExponentialSquared;
        env.FogDensity = Look.haze.density;
        if (c.Length >= 3) env.FogColor = new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, 1);
    }

    /// <summary>The description's bloom, its strength times <paramref name="k"/>; a bloom of fewer than three numbers stays off.</summary>
    public void Glow(BloomSettings bloom, float k)
    {
        float[] b = Look.bloom;
        bloom.Active = b.Length >= 3;
        if (!bloom.Active) return;
        bloom.Intensity = b[0] * k;
        bloom.Scatter = 0.5f + 0.4f * Math.Clamp(b[1], 0, 1);
        bloom.Threshold = b[2];
    }

    /// <summary>The reflection probe over the frame's box at the cradle, made once, rendered at every call.</summary>
    public void Probe()
    {
        if (probe is null)
        {
            SceneObject o = World.Create("probe", Object);
            o.Layer = LAYER;
            o.Transform.Position = Cradle;
            HangarFrame f = Info.frame;
            probe = o.Add<ReflectionProbe>();
            probe.Resolution = 128;
            probe.Hdr = true;
            probe.BoxProjection = false;
            probe.Size = new Vector3(f.XM - f.XL + 10, f.HT * 2 + 10, f.ZS - f.ZN + 10);
        }
        probe.Render();
    }

    [ThreadStatic] private static List<Renderer>? _dressed;

    /// <summary>Marks every part of a model as standing in the hall (the hall's light and reflections, on the hall's layer), or clears the mark.</summary>
    public void Dress(SceneObject model, bool on)
    {
        List<Renderer> all = model.GetAllInChildren(_dressed ??= [], includeInactive: true);
        var b = new PropertyBlock();
        foreach (Renderer r in all)
        {
            r.GetPropertyBlock(b);
            b.SetFloat("_Hall", on ? 1 : 0);
            b.SetFloat(EnvId, on ? Look.env : 0);
            r.SetPropertyBlock(b);
        }
        all.Clear();
        Layered(model.Transform, on ? LAYER : 0);
    }

    private static void Layered(Transform t, int layer)
    {
        t.Object.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) Layered(t.GetChild(i), layer);
    }
}

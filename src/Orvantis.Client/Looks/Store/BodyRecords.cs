namespace Orvantis.Looks;

// The body book of the bodies pack and the node-look description, filled by field name.

public sealed class BodyBook
{
    public float tilt, star_tilt, core_frac, speed_up, clouds_faster, star_day, breath_rate;
    public List<float> sun = [];
    /// <summary>One per planet kind; the first is the fallback.</summary>
    public List<BodyKind> kinds = [];
    public BodyGlow glow = new();
}

public sealed class BodyKind
{
    /// <summary>The snapshot's body_kind.</summary>
    public string kind = "";
    public float days, haze_power, bands, rocky;
    public List<float> haze = [];
}

public sealed class BodyGlow
{
    public float planet_size, planet_alpha, moon_alpha, star_size, star_swell, star_alpha, star_pulse, star_rate;
    public List<float> tint = [];
}

public sealed class NodeInfo
{
    public string key = "";
    public string kind = "";
    public string slice = "";
    public int variant, variants, triangles;
    public float length;
    public float unit = 1;
    /// <summary>One petal per entry: its plan angle in radians.</summary>
    public List<float> petals = [];
    public NodeGlow lamp = new();
    public NodeGlow glow = new();
    public NodeMotion motion = new();
    public List<NodeTint> pal = [];
}

public sealed class NodeGlow
{
    public float x, y, z, d;
    public Rgb colour = new();
}

public sealed class NodeTint
{
    public string name = "";
    /// <summary>Red, green and blue, 0 to 255.</summary>
    public List<float> c = [];
}

public sealed class NodeMotion
{
    public float slide, shrink, spin, rate, fade, breath;
    public NodeLight glow = new();
    public NodeLight lamps = new();
    public NodeHeart heart = new();
    public NodeMotes motes = new();
    public NodeFlash flash = new();
}

public sealed class NodeLight
{
    public float low, swing, open, flare, phase;
}

public sealed class NodeHeart
{
    public float open, breath, flare;
}

public sealed class NodeMotes
{
    public float from, every, life, far, spread, turn, size, shrink, alpha;
    public List<string> tints = [];
}

public sealed class NodeFlash
{
    public float size, ring_from, ring_to, ring_life, ring_alpha;
    public int sparks;
    public string tint = "", ring_tint = "", spark_tint = "";
}

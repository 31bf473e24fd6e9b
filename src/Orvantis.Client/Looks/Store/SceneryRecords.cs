namespace Orvantis.Looks;

// Descriptions of rock, wreck and gas-cloud packs (plain records filled by field name).

public sealed class RockInfo
{
    /// <summary>The look's scene object name.</summary>
    public string name = "";
    /// <summary>One per variant; meshes are named "s" + seed + "_l" + stage.</summary>
    public List<int> seeds = [];
    /// <summary>The portion counts that have a mesh.</summary>
    public List<int> stages = [];
    /// <summary>Spin rate per variant, radians per second.</summary>
    public List<float> spin = [];
    public float unit = 0.3f;
}

public sealed class WreckInfo
{
    public List<WreckPart> parts = [];
    public List<Ember> embers = [];
    /// <summary>Scene units per description unit.</summary>
    public float unit = 0.3f;
}

public sealed class WreckPart
{
    /// <summary>The mesh's name.</summary>
    public string body = "";
    public float x, y;
    /// <summary>Start angle, radians.</summary>
    public float rot;
    /// <summary>Radians per second.</summary>
    public float spin;
    public Orbit orbit = new();
}

public sealed class Orbit
{
    /// <summary>Start angle, radians.</summary>
    public float an;
    /// <summary>Radius; 0 or less means no orbit.</summary>
    public float d;
    /// <summary>Angular speed, radians per second.</summary>
    public float sp;
}

public sealed class Ember
{
    public float x, y, size;
    /// <summary>Phase, radians.</summary>
    public float ph;
}

public sealed class GasInfo
{
    /// <summary>Cloud radius.</summary>
    public float R;
    public float unit = 0.3f;
    public Rgb a = new();
    public Rgb b = new();
    public bool dark;
    public bool dense;
    public List<GasVariant> variants = [];
}

public sealed class GasVariant
{
    public int seed;
    public List<Puff> puffs = [];
    public List<Spark> sparks = [];
}

public sealed class Puff
{
    public float an, d, r, sp, ph;
    public bool lit;
}

public sealed class Spark
{
    public float x, y, ph, sp;
}

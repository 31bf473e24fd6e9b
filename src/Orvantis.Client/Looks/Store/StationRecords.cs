namespace Orvantis.Looks;

// The description of a structure pack (stations and gates), filled by field name.

public sealed class StationInfo
{
    /// <summary>The look's scene object name.</summary>
    public string key = "";
    public string kind = "";
    public string signature = "";
    public float R;
    public float unit = 1;
    /// <summary>Jump surge lost per second.</summary>
    public float surge_fade;
    /// <summary>Above 0 turns on the two glow-group vectors.</summary>
    public int groups;
    public int triangles;
    public List<StationNode> nodes = [];
    public List<StationGlow> glows = [];
    public List<StationPicture> pictures = [];
    public List<StationLamp> lamps = [];
    public List<StationSpin> spins = [];
    public List<StationWave> waves = [];
    public List<StationChase> chases = [];
}

public sealed class StationNode
{
    /// <summary>Index of the parent node, −1 for the station itself; a parent comes before its children.</summary>
    public int parent;
    /// <summary>x, y, angle of the node's stand.</summary>
    public List<float> @base = [];
    /// <summary>x, y, angle, scale of the node on its stand.</summary>
    public List<float> at = [];
    /// <summary>Mesh name, may be empty.</summary>
    public string body = "";
}

public sealed class StationGlow
{
    /// <summary>−1 for none.</summary>
    public int node;
    public float x, y, z;
    /// <summary>Diameter.</summary>
    public float d;
    public float alpha;
    public Rgb colour = new();
}

public sealed class StationPicture
{
    public string png = "";
    /// <summary>The picture's own width and height.</summary>
    public List<float> size = [];
    public int node;
    public float x, y, z, rot, w, h, alpha;
    public Rgb colour = new();
    public bool add;
}

public sealed class StationLamp
{
    /// <summary>Index into the glows.</summary>
    public int glow;
    public float @base, pulse, ph;
}

public sealed class StationSpin
{
    public string target = "";
    public int index;
    public float rate, surge;
}

public sealed class StationWave
{
    public string target = "";
    public string prop = "";
    public int index;
    public float @base, saw_rate, saw_period, noise, surge;
    public List<float> amp = [];
    public List<float> w = [];
    public List<float> ph = [];
}

public sealed class StationChase
{
    public List<int> glows = [];
    public List<int> order = [];
    public float speed, n, tail, fade, lo;
}

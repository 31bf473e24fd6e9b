namespace Orvantis.Looks;

// The description of a hangar pack, filled by field name. Positions are written in the art tool's
// right-handed frame and turned into the hall's when read (LooksHall.SceneVector, LooksHangar.Turned);
// colours are sRGB 0..255.

public sealed class HangarInfo
{
    public string name = "";
    public string style = "";
    /// <summary>Emissive power of a part whose material has no <c>_EmissivePower</c>.</summary>
    public float emit;
    public List<HangarPlace> places = [];
    public HangarDeck deck = new();
    public HangarField field = new();
    public List<HangarLight> lights = [];
    public HangarLook look = new();
    /// <summary>Optional: none when the description has no <c>space</c>.</summary>
    public HangarSpace? space;
    /// <summary>Where the docked ship stands; its raw second number is also the height of the traffic lanes.</summary>
    public float[] cradle = [];
    public HangarFrame frame = new();
    /// <summary>Optional: none gives a still hall.</summary>
    public HangarMotion? motion;
}

public sealed class HangarPlace
{
    public string id = "";
    /// <summary>Empty for a static part; otherwise the name the animation moves it by.</summary>
    public string mover = "";
    /// <summary>Placement matrix, column by column.</summary>
    public float[] m = [];
    /// <summary>sRGB 0..255 of this instance; any length but three means no tint.</summary>
    public float[] tint = [];
}

public sealed class HangarDeck
{
    public float tile;
    public float emission;
    public float[] size = [];
    public float[] at = [];
}

public sealed class HangarField
{
    public float[] at = [];
    /// <summary>Extent along z, extent along y.</summary>
    public float[] size = [];
    public float[] colour = [];
}

public sealed class HangarLight
{
    /// <summary>"hemi", "area", "point"; anything else is a spot.</summary>
    public string kind = "";
    /// <summary>"weld" ties a point light to a weld; "pool" makes a spot a pool light.</summary>
    public string mover = "";
    public float[] at = [];
    public float[] to = [];
    public float[] size = [];
    public float[] color = [];
    public float[] ground = [];
    public float power;
    /// <summary>Spot: half-angle of the cone, radians.</summary>
    public float angle;
    /// <summary>Spot: strength of the visible cone; 0 or less draws none.</summary>
    public float beam;
    public float reach;
    public bool shadow;
}

public sealed class HangarLook
{
    public HangarHaze haze = new();
    public float exposure;
    public float env;
    public float steam_rise;
    /// <summary>Intensity, scatter 0..1, threshold.</summary>
    public float[] bloom = [];
    public HangarSparkLook sparks = new();
}

public sealed class HangarHaze
{
    /// <summary>0..255, used divided by 255 with no conversion to linear.</summary>
    public float[] colour = [];
    public float density;
}

public sealed class HangarSparkLook
{
    public float life;
    public float speed;
    public float size;
}

public sealed class HangarSpace
{
    /// <summary>Six numbers a star: a scene vector, then red, green, blue 0..1.</summary>
    public float[] stars = [];
    /// <summary>Optional: none draws neither planet nor stars.</summary>
    public HangarPlanet? planet;
}

public sealed class HangarPlanet
{
    public float[] at = [];
    public float[] sun = [];
    public float[] night = [];
    public float[] day = [];
    public float[] air = [];
    public float[] rim = [];
    public float radius;
}

public sealed class HangarFrame
{
    public float PX;
    public float HT;
    public float XL;
    public float XM;
    public float ZN;
    public float ZS;
    public float tubeZ;
    public float[] PAD = [];
}

public sealed class HangarMotion
{
    public float rate;
    public float blink;
    public float events_s;
    public HangarTrack crane = new();
    public List<HangarTrack> loaders = [];
    public List<HangarTrack> pods = [];
    public List<HangarTrack> welds = [];
    public List<HangarTrack> coils = [];
    public List<HangarTrack> pools = [];
    public float[] beacons = [];
    public float[] pad = [];
    public float[] sheen = [];
    public HangarSparks sparks = new();
    public HangarRings rings = new();
    public HangarPuffs puffs = new();
    /// <summary>Optional: none means no traffic.</summary>
    public List<HangarPasser>? passers;
}

public sealed class HangarTrack
{
    /// <summary>Seconds of the track's cycle; 0 or less means rows ÷ rate.</summary>
    public float period;
    public int stride;
    public float[] keys = [];
    public float[] blink_keys = [];
}

public sealed class HangarSparks
{
    public float rate;
    public int tint;
    public int n;
}

public sealed class HangarRings
{
    /// <summary>Seconds between bursts.</summary>
    public float beat;
    public float r0;
    public float r1;
    public float life;
    public float a0;
    public int tint;
}

public sealed class HangarPuffs
{
    public float px;
    public HangarPuffSame same = new();
    public List<string> vary = [];
    /// <summary>Numbers per row of <see cref="keys"/>, at least 5.</summary>
    public int stride;
    public float[] keys = [];
}

public sealed class HangarPuffSame
{
    public int tint;
    public float damp;
    public float life;
    public float s0;
    public float s1;
    public float a0;
    public float a1;
    public float vr;
}

public sealed class HangarPasser
{
    public float t;
    public float x;
    public float y0;
    public float y1;
    public float len;
    public float life;
    public bool big;
}

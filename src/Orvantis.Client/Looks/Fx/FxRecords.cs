namespace Orvantis.Looks;

// The effect book's plain records, filled by field name with the engine's JSON record reader: an absent
// number reads as 0 and an absent text, list or sub-record as an empty one, so no field is ever null.

/// <summary>The whole effect book ("fx.json").</summary>
public sealed class FxBook
{
    /// <summary>World size of one description unit on a look of world scale 1.</summary>
    public float unit;
    public List<FxBase> bases = [];
    /// <summary>The named effects; a later recipe of the same name replaces an earlier one.</summary>
    public List<FxRecipe> recipes = [];
    public FxAbandoned abandoned = new();
}

/// <summary>One texture: "fx_" + <see cref="tex"/> + ".png" beside the book.</summary>
public sealed class FxBase
{
    public string tex = "";
    /// <summary>Pixels per description unit.</summary>
    public float k;
    /// <summary>Texture width in pixels: the quad's length, texture u.</summary>
    public float px;
    /// <summary>Texture height in pixels: the quad's width, texture v.</summary>
    public float py;
}

/// <summary>One named effect.</summary>
public sealed class FxRecipe
{
    public string name = "";
    /// <summary>Derived variables, evaluated in order when played; a variable the caller gave is kept.</summary>
    public List<FxPair> lets = [];
    public List<FxItem> items = [];
}

/// <summary>A name and an expression.</summary>
public sealed class FxPair
{
    public string k = "";
    public string v = "";
}

/// <summary>One emitter line of a recipe.</summary>
public sealed class FxItem
{
    /// <summary>Not empty: play this recipe as a sub-effect instead of emitting particles.</summary>
    public string fx = "";
    public string tex = "";
    /// <summary>Empty (free particle), "ray", "line", "fly", "curve", "home", "stay", "hold", "contact".</summary>
    public string way = "";
    /// <summary>"from", "to", or anything else for the effect's position.</summary>
    public string at = "";
    /// <summary>Not empty: skipped unless this variable is present and not 0.</summary>
    public string ifv = "";
    /// <summary>Not empty: skipped when this variable is present and not 0.</summary>
    public string unless = "";
    /// <summary>Not 0: additive blending.</summary>
    public int add;
    /// <summary>Exactly two numbers: start and step along the from–to line, in description units.</summary>
    public List<float> along = [];
    /// <summary>Properties as expressions, first match wins; for a sub-effect, its variables.</summary>
    public List<FxPair> vals = [];
    /// <summary>Spawned behind a "curve" particle as it flies.</summary>
    public FxSub trail = new();
    /// <summary>Played where a particle with a way ends.</summary>
    public FxSub end = new();
}

/// <summary>A sub-effect of a particle: its trail or its end.</summary>
public sealed class FxSub
{
    /// <summary>Recipe name; empty means none.</summary>
    public string fx = "";
    /// <summary>Tested on the particle's variables when it ends; a trail does not consult it.</summary>
    public string ifv = "";
    /// <summary>Seconds between two trail spawns.</summary>
    public float every;
    /// <summary>The sub-effect's variables, evaluated against the particle's.</summary>
    public List<FxPair> vals = [];
}

/// <summary>Dim factors of abandoned looks.</summary>
public sealed class FxAbandoned
{
    public float ship;
    public float drone;
}

/// <summary>The bullet of a gun shot, handed to the "shell" recipe.</summary>
public sealed class FxBullet
{
    public float speed;
    public float w;
    public float len;
    public float boom;
    /// <summary>Colour 0xRRGGBB.</summary>
    public int tint;
}

/// <summary>A named number: a variable of a shot's fire recipe.</summary>
public sealed class FxNum
{
    public string k = "";
    public float v;
}

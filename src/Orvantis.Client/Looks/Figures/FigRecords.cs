namespace Orvantis.Looks;

// The figure description of a figure pack (its stem + ".json"), filled by field name.

public sealed class FigLook
{
    public string kind = "";
    public int stage, fps;
    /// <summary>The clips in order; each one's asset is the stem + "_" + name + ".anim".</summary>
    public List<FigClip> clips = [];
}

public sealed class FigClip
{
    /// <summary>Names the clip's asset and its animation state.</summary>
    public string name = "";
    /// <summary>For acts: "add" (layer 2, added on top), "upper" (upper body only, when the figure has one), else layer 1.</summary>
    public string layer = "";
    /// <summary>Looping clips are gaits or the idle; the others are acts.</summary>
    public bool loop;
    public int frames;
    /// <summary>Walking speed (m/s) at which a gait plays at its natural speed; a loop without one is the idle.</summary>
    public float pace;
    public float dur;
}

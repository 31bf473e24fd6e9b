namespace Orvantis.Looks;

/// <summary>One socket of the body figure: its cell and its node as shares of the field, and the cell's side.</summary>
public sealed class BodySocket
{
    public string key { get; set; } = "";
    public float x { get; set; }
    public float y { get; set; }
    public float node_x { get; set; }
    public float node_y { get; set; }
    public string side { get; set; } = "";
}

/// <summary>The state of a socket's node: a frame in it, the nests that hold something, a lit word.</summary>
public sealed class BodyNode
{
    public string? frame { get; set; }
    public bool[] gems { get; set; } = [];
    public string? lit { get; set; }
}

/// <summary>Everything one show of the figure paints.</summary>
public sealed class BodyLook
{
    public float[]? light { get; set; } = [110, 200, 255];
    public Dictionary<string, BodyNode>? nodes { get; set; } = new();
    public bool set { get; set; }
    public float t { get; set; }
    public List<BodySocket>? layout { get; set; } = new();
    public List<string>? core { get; set; } = new();
}

/// <summary>The packaged school lights.</summary>
public sealed class Schools
{
    public List<School>? schools { get; set; }
}

public sealed class School
{
    public string code { get; set; } = "";
    public float[]? light { get; set; }
}

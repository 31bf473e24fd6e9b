using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public static partial class LooksStore
{
    /// <summary>
    /// A station or gate look from a structures pack: its meshes, its main material, the shared glow material and
    /// one material per picture (the picture's name with ".png" turned into ".mat"). None when the description fails its check.
    /// </summary>
    public static LooksStation? MakeStation(SceneWorld world, ArtPack b)
    {
        StationInfo? info = Describe<StationInfo>(b);
        if (info is null) return null;
        string stem = Dir(b), folder = Folder(b);
        Material? stuff = b.Material(stem + ".mat");
        return LooksStation.Make(world, info, b.Model(stem + ".obj"), stuff, glow,
            png => b.Material(folder + (png.EndsWith(".png", StringComparison.Ordinal) ? png[..^4] : png) + ".mat"), FlipOf(stuff));
    }

    /// <summary>Loads the body book with the pack's glow picture and the shared body and star materials; false when the book fails its check.</summary>
    public static bool BodiesFrom(ArtPack b)
    {
        if (Describe<BodyBook>(b) is null) return false;
        LooksBody.From(b.Text(Dir(b) + ".json"), b.Texture(Folder(b) + "glow.png"),
            shared?.Material(SharedDir + "body.mat"), shared?.Material(SharedDir + "star.mat"));
        return true;
    }
}

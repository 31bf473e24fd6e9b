using Orvantis.PackBuilder.Samples;

namespace Orvantis.StandIn.StaticArt;

/// <summary>
/// The 3D art: the looks index and its packs, one folder per platform, written into the static folder once per
/// sample edition (the packs are made by the pack builder's sample art).
/// </summary>
public static class LooksLibrary
{
    private const string Stamp = "looks/.edition";

    public static void Ensure(string staticFolder)
    {
        string stamp = Path.Combine(staticFolder, Stamp);
        string edition = SampleLooks.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == edition) return;
        string looks = Path.Combine(staticFolder, "looks");
        Directory.CreateDirectory(looks);
        foreach (string platform in SampleLooks.Platforms)
        {
            string folder = Path.Combine(looks, platform);
            Directory.CreateDirectory(folder);
            foreach (var (key, bytes) in SampleLooks.Packs) File.WriteAllBytes(Path.Combine(folder, key), bytes);
        }
        File.WriteAllText(Path.Combine(looks, "index.json"), SampleLooks.Index().ToJsonString(Hosting.Json.Indented));
        File.WriteAllText(stamp, edition);
    }
}

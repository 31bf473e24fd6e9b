using System.Diagnostics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Json;
using Orvantis.SoundArt;

// Writes the game's sound book, its clips and its music under the client's packaged resources.
// Clips and music are compressed to Ogg Vorbis when oggenc is at hand (with a fixed stream serial, so a
// second run gives the same files), else left as 16-bit WAV.
string root = args.Length > 0 ? args[0] : FindRoot();
string dir = Path.Combine(root, "src/Orvantis.Client/Resources/LooksSound");
Directory.CreateDirectory(Path.Combine(dir, "music"));
foreach (var f in Directory.GetFiles(dir, "*.*", SearchOption.AllDirectories))
    if (Path.GetExtension(f) is ".ogg" or ".wav") File.Delete(f);

var clips = new JsonArray();
foreach (var c in Clips.All())
{
    Write(Path.Combine(dir, c.Key), c.Samples, Clips.Rate, quality: 2);
    clips.Add(new JsonObject { ["key"] = c.Key, ["bus"] = c.Bus, ["loop"] = c.Loop, ["seconds"] = Math.Round((double)c.Samples.Length / Clips.Rate, 3) });
}
foreach (string style in Music.Styles)
    foreach (string place in Music.Places.Keys)
        Write(Path.Combine(dir, "music", style + "_" + place), Music.Make(style, place), Music.Rate, quality: -1);

JsonObject Row(string key, string start, string cycle, string held, string end, double heldDelay, double fadeIn, double release, bool cycleAtEnd) => new()
{
    ["key"] = key, ["start"] = start, ["cycle"] = cycle, ["held"] = held, ["end"] = end,
    ["held_delay"] = heldDelay, ["fade_in"] = fadeIn, ["release"] = release, ["cycle_at_end"] = cycleAtEnd,
};

var book = new JsonObject
{
    ["clips"] = clips,
    ["modules"] = new JsonArray(
        Row("mining_laser", "mining_start", "mining_tick", "mining_hold", "mining_end", 0.25, 0.3, 0.25, true),
        Row("shield_booster", "shield_start", "shield_pulse", "", "", 0, 0, 0, false),
        Row("afterburner", "ab_start", "", "ab_hold", "ab_end", 0.2, 0.4, 0.5, false)),
    // The warp may start as the last 3 s of the align run, so warp_in's peak at 3 s lands on the align's end.
    ["warp"] = new JsonObject { ["align"] = 3.0, ["exit"] = 1.5, ["enter"] = 3.0, ["tunnel_from"] = 0.6, ["xfade"] = 0.6 },
    ["hum"] = new JsonObject { ["glide"] = 0.6, ["fade_in"] = 1.0, ["fade_out"] = 1.2 },
    ["fade"] = new JsonObject { ["zone"] = 2.5, ["cut"] = 0.25 },
    ["again"] = new JsonObject { ["hit"] = 0.12, ["hover"] = 0.08, ["trade"] = 0.5 },
};
File.WriteAllText(Path.Combine(dir, "sounds.json"), JsonText.Indented(book) + "\n");
Console.WriteLine("written: " + dir);

static void Write(string pathNoExt, float[] samples, int rate, int quality)
{
    byte[] wav = AudioCodec.EncodeWav16(samples, 1, rate);
    string tmp = Path.Combine(Path.GetTempPath(), "soundart-" + Guid.NewGuid().ToString("N") + ".wav");
    File.WriteAllBytes(tmp, wav);
    try
    {
        var p = Process.Start(new ProcessStartInfo("oggenc", ["-Q", "-s", "1", "-q", quality.ToString(), "-o", pathNoExt + ".ogg", tmp])
            { RedirectStandardError = true });
        p!.WaitForExit();
        if (p.ExitCode == 0) return;
    }
    catch (System.ComponentModel.Win32Exception) { }
    finally { File.Delete(tmp); }
    File.WriteAllBytes(pathNoExt + ".wav", wav);
}

static string FindRoot()
{
    string? d = AppContext.BaseDirectory;
    while (d != null && !File.Exists(Path.Combine(d, "Orvantis.sln"))) d = Path.GetDirectoryName(d);
    return d ?? throw new InvalidOperationException("Orvantis.sln not found");
}

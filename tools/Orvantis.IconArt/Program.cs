/*
 * Renders each crest, fighter picture and emblem on a fresh canvas and saves it as a PNG named by
 * a prefix and the picture's name. Arguments are read first, since Save uses the size and the
 * output folder they settle.
 */
using Orvantis.IconArt;

// Draws the packaged icon pictures of the client into its Resources/LooksIcons folder:
//   dotnet run --project tools/Orvantis.IconArt [-- <output folder>] [--size <px>]
string? output = null;
int size = 128;
for (int k = 0; k < args.Length; k++)
{
    // The ++k steps over the number, which would otherwise be taken as the output folder on the
    // next turn.
    if (args[k] == "--size" && k + 1 < args.Length) size = int.Parse(args[++k]);
    else output = args[k];
}
output ??= Path.Combine(RepositoryRoot(), "src", "Orvantis.Client", "Resources", "LooksIcons");
Directory.CreateDirectory(output);

void Save(string name, Action<ArtCanvas> draw)
{
    var canvas = new ArtCanvas(size);
    draw(canvas);
    string path = Path.Combine(output, name + ".png");
    canvas.SavePng(path);
    Console.WriteLine(path);
}

foreach (var school in Crests.All)
    Save("school_crest_" + school.Name, c => Crests.Draw(c, school));
Save("fighters_tile", FighterArt.Tile);
Save("fighter_ability_other", FighterArt.OtherAbility);
foreach (var (name, draw) in EmblemArt.All)
    Save("emblem_" + name, draw);

static string RepositoryRoot()
{
    // Climbs from the program's own folder to the nearest one holding the solution file, so the
    // result doesn't depend on where the tool is started; the current directory serves only when
    // none is found.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Orvantis.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

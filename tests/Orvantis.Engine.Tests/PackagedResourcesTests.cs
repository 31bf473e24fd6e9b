/*
 * Checks how PackagedResources maps a name to a file under its root, and which names it treats as
 * missing. The constructor builds a fresh temporary tree for each test case, with the root one
 * level down so that a file can lie just outside it, and Dispose removes the tree.
 */
using Orvantis.Engine.Storage;

namespace Orvantis.Engine.Tests;

public class PackagedResourcesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly PackagedResources _res;

    public PackagedResourcesTests()
    {
        string root = Path.Combine(_dir.Path, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "LooksIcons"));
        File.WriteAllText(Path.Combine(root, "LooksItemIcons.json"), "{\"книга\": 1}");
        File.WriteAllBytes(Path.Combine(root, "LooksIcons", "emblem_x.png"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(root, "notes.txt"), "txt");
        File.WriteAllText(Path.Combine(root, "notes.json"), "json");
        // This file really exists one level above the root, so a name such as ../outside would
        // find it if the lookup followed the dots.
        File.WriteAllText(Path.Combine(_dir.Path, "outside.txt"), "secret");
        _res = new PackagedResources(root);
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Resources_are_found_with_or_without_their_extension()
    {
        Assert.Equal("{\"книга\": 1}", _res.TryReadText("LooksItemIcons"));
        Assert.Equal("{\"книга\": 1}", _res.TryReadText("LooksItemIcons.json"));
        Assert.Equal([1, 2, 3], _res.TryReadBytes("LooksIcons/emblem_x"));
        Assert.True(_res.Exists("LooksIcons/emblem_x.png"));
        Assert.Equal("txt", _res.TryReadText("notes")); // the first extension in order wins
        Assert.Null(_res.TryReadText("LooksIcons/none"));
        Assert.Null(_res.TryReadBytes("LooksIcons")); // a folder is no resource
    }

    /// <summary>
    /// Refusal goes by the form of the name, not by where it ends up: LooksIcons/../LooksItemIcons
    /// points at a real file inside the root and is still missing, as is the doubled slash.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("../outside.txt")]
    [InlineData("LooksIcons/../../outside")]
    [InlineData("LooksIcons/../LooksItemIcons")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("LooksIcons\\emblem_x")]
    [InlineData("C:LooksItemIcons")]
    [InlineData("LooksItemIcons\0.png")]
    [InlineData("LooksIcons//emblem_x")]
    public void Names_that_could_leave_the_folder_are_missing(string? name)
    {
        // The three lookups must agree, and a bad name, null included, gives false or null rather
        // than an exception.
        Assert.False(_res.Exists(name));
        Assert.Null(_res.TryReadText(name));
        Assert.Null(_res.TryReadBytes(name));
    }

    [Fact]
    public void The_default_root_is_Resources_beside_the_application()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), new PackagedResources().Root);
    }
}

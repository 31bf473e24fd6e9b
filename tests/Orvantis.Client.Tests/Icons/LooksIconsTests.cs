/*
 * Checks how LooksIcons finds, caches and refuses packaged pictures, using generated PNGs in a
 * temporary folder. The constructor points the static LooksIcons.Resources at that folder and
 * empties the static cache, and Dispose undoes both, so the class belongs to the icons collection,
 * whose tests take turns. A test has to Put a picture before the first lookup of its name, because
 * a lookup is remembered whether it hits or misses. The last test goes back to the application's
 * own resources and checks the real pictures.
 */
using Xunit;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using LooksIcons = Orvantis.Looks.LooksIcons;

namespace Orvantis.Client.Tests.Icons;

[Collection("icons")]
public sealed class LooksIconsTests : IDisposable
{
    /// <summary>The schools a new pilot can join on the stand-in server.</summary>
    public static readonly string[] Schools = ["Террианская", "Кордонская", "Разломская", "Бездненская"];

    /// <summary>
    /// The random part of the name keeps runs apart, so the recursive delete in Dispose removes
    /// only this test's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvantis-icons-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the application's
    /// resources before they are replaced.
    /// </summary>
    private readonly PackagedResources _packaged = LooksIcons.Resources;

    public LooksIconsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "LooksIcons"));
        LooksIcons.Resources = new PackagedResources(Path.Combine(_root, "Resources"));
        // The cache outlives a test; an entry left from an earlier one would answer in place of
        // this folder.
        LooksIcons.cache.Clear();
    }

    public void Dispose()
    {
        LooksIcons.Resources = _packaged;
        LooksIcons.cache.Clear();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Writes a square picture whose bytes are all 200. The content is always the same, so tests
    /// tell pictures apart by size. An empty folder puts the file directly in Resources.
    /// </summary>
    private void Put(string name, int size = 4, string folder = "LooksIcons")
    {
        var image = new ImageRgba(size, size);
        Array.Fill(image.Pixels, (byte)200);
        File.WriteAllBytes(Path.Combine(_root, "Resources", folder, name + ".png"), ImageCodec.EncodePng(image));
    }

    [Fact]
    public void A_miss_is_looked_up_once_and_remembered()
    {
        Assert.Null(LooksIcons.Load("emblem_late"));
        Put("emblem_late");
        // The file exists by now, so a null here can only come from the remembered miss.
        // Emblem("late") asks for the same key, emblem_late.
        Assert.Null(LooksIcons.Load("emblem_late"));
        Assert.Null(LooksIcons.Emblem("late"));
        Assert.True(LooksIcons.cache.ContainsKey("emblem_late"));

        Put("emblem_early");
        var t = LooksIcons.Emblem("early");
        Assert.NotNull(t);
        Assert.Same(t, LooksIcons.Load("emblem_early"));
        Assert.Equal((4, 4), (t.Width, t.Height));
    }

    [Fact]
    public void An_emblem_named_after_a_crest_is_that_school_s_crest()
    {
        Put("school_crest_x");
        var crest = LooksIcons.Crest("x");
        Assert.NotNull(crest);
        Assert.Same(crest, LooksIcons.Emblem("x_crest"));
        Assert.Null(LooksIcons.Emblem("y_crest"));
        Assert.Null(LooksIcons.Emblem("_crest"));       // the crest of no school
        // The emblem x_crest was answered from school_crest_x, and no second entry was made under
        // the emblem's own key.
        Assert.False(LooksIcons.cache.ContainsKey("emblem_x_crest"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_names_give_nothing_without_a_lookup(string? name)
    {
        Assert.Null(LooksIcons.Crest(name));
        Assert.Null(LooksIcons.Emblem(name));
        Assert.Empty(LooksIcons.cache);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../../outside")]
    [InlineData("a//b")]
    [InlineData("c:/x")]
    [InlineData("..\\secret")]
    public void A_name_that_would_leave_the_folder_is_a_remembered_miss(string name)
    {
        // From LooksIcons, "../secret" leads to this picture, which exists and decodes, so its
        // null comes from the name being refused and not from a missing or broken file.
        Put("secret", folder: "");
        File.WriteAllText(Path.Combine(_root, "outside.png"), "not even a picture");
        Assert.Null(LooksIcons.Load(name));
        Assert.Null(LooksIcons.Emblem(name));
        Assert.True(LooksIcons.cache.ContainsKey(name));
        Assert.Null(LooksIcons.cache[name]);
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_a_miss()
    {
        File.WriteAllBytes(Path.Combine(_root, "Resources", "LooksIcons", "emblem_broken.png"), [137, 80, 78, 71, 1, 2, 3]);
        Assert.Null(LooksIcons.Emblem("broken"));
        Assert.True(LooksIcons.cache.ContainsKey("emblem_broken"));
    }

    [Fact]
    public void Fighter_abilities_go_by_damage_for_weapons_and_fall_back_to_the_common_icon()
    {
        // The sizes 2, 3 and 5 act as labels: the width that comes back tells which file was
        // chosen.
        Put("fighter_ability_weapon_em", 2);
        Put("fighter_ability_bomb", 3);
        Put("fighter_ability_other", 5);
        Assert.Equal(2, LooksIcons.FighterAbility("weapon", "em")!.Width);
        // long_weapon shares the weapon's picture, down to the same texture.
        Assert.Same(LooksIcons.FighterAbility("weapon", "em"), LooksIcons.FighterAbility("long_weapon", "em"));
        Assert.Equal(3, LooksIcons.FighterAbility("bomb", "em")!.Width);
        // There is no picture for weapon with heat, so the common one, 5 wide, is used. An unknown
        // or null kind ends there too.
        Assert.Equal(5, LooksIcons.FighterAbility("weapon", "heat")!.Width);
        Assert.Equal(5, LooksIcons.FighterAbility("cloak", null)!.Width);
        Assert.Equal(5, LooksIcons.FighterAbility(null, null)!.Width);
        Assert.Null(LooksIcons.FightersTile());
    }

    [Fact]
    public void The_application_packages_a_crest_for_every_school_and_the_fighter_pictures()
    {
        // This must come before the first lookup, or misses from the temporary folder would be
        // remembered for the real names.
        LooksIcons.Resources = _packaged;
        foreach (string school in Schools)
        {
            var crest = LooksIcons.Crest(school);
            Assert.True(crest is { Width: 128, Height: 128 }, school);
            // Four bytes a pixel with alpha last: column 64 of row 64 is pixel 8256, and its alpha
            // is byte 33027.
            Assert.True(crest.Pixels[(64 * 128 + 64) * 4 + 3] == 255, school + ": the crest's middle is opaque");
            Assert.Equal(0, crest.Pixels[3]); // a corner is clear
        }
        Assert.NotNull(LooksIcons.FightersTile());
        Assert.NotNull(LooksIcons.FighterAbility("weapon", "kinetic"));
        Assert.Null(LooksIcons.Crest("Безымянная"));
    }
}

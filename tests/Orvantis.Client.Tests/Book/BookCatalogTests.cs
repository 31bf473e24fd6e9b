using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The book's catalogue on the stand-in, counting what it asks: loads, the kept full list, the search's quiet, the place.</summary>
public sealed class BookCatalogTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly InfoKit _kit = new(f);

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;
    private UiElement Body => C.uiWindows["book"].body!;
    private List<string> Tree() => InfoKit.Texts(C.bookCatalogPane!).Select(t => t.Value.Trim()).ToList();
    private List<string> Recipes(int since) => _kit.Asked("book/recipes", since, "place").Zip(_kit.Asked("book/recipes", since, "search"), (p, s) => s + "@" + p).ToList();

    private void OpenCatalog()
    {
        C.bookSection = "catalog";
        C.ShowUiWindow("book", true);
        // The book's own loads draw the section again when they end; the tree is read after that.
        _kit.Rig.Until(() => !C.bookLoading && C.bookBooks != null && C.bookRecipes != null && C.bookResources != null
            && !Tree().Contains("грузится…") && C.bookCatalogAsk > 0);
        _kit.Rig.Until(() => Tree().Contains("всё   32"));
    }

    /// <summary>Presses a row of the tree by its caption, as a click on it would; many rows lie below the window's fold.</summary>
    private void Press(string caption) => InfoKit.Texts(C.bookCatalogPane!)
        .First(t => t.Value.Trim() == caption || t.Value.Trim().StartsWith(caption + "   ", StringComparison.Ordinal))
        .Element.Parent!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void The_tree_loads_then_a_place_narrows_it_and_everywhere_again_is_served_from_the_kept_list()
    {
        int mark = _kit.Mark;
        C.bookSection = "catalog";
        C.ShowUiWindow("book", true);
        Assert.Contains("грузится…", Tree());
        OpenCatalog();
        Assert.Equal(["@"], Recipes(mark));
        Assert.Contains("всё   32", Tree());
        Press("Модули");
        Press("Броня");
        // A recipe without a title shows the prefix before its name.
        Assert.Contains("чертёж: Капитальная бронеплита", Tree());
        // The recipe whose path index lies past the paths is filed under "Прочее".
        Press("Прочее");
        Assert.Contains("Сломанный чертёж", Tree());

        C.BookPlace("планета");
        // Never the old list: loading, or already the new one when the stand-in answered at once.
        var narrowing = Tree();
        Assert.True(narrowing.Contains("грузится…") || narrowing.Contains("всё   28"), string.Join(" | ", narrowing));
        _kit.Rig.Until(() => Tree().Contains("всё   28"));
        Assert.Equal(["@", "@планета"], Recipes(mark));

        C.BookPlace("");
        _kit.Rig.Host.Frames(2);
        Assert.Contains("всё   32", Tree());
        Assert.Equal(["@", "@планета"], Recipes(mark));
        Assert.Equal(["станция", "планета"], C.bookPlaces.Select(p => p!.ToString()));
    }

    [Fact]
    public void A_letter_typed_and_erased_within_the_quiet_reloads_once_from_the_kept_list_and_a_search_asks_the_server()
    {
        OpenCatalog();
        int mark = _kit.Mark;
        var field = InfoKit.Texts(Body).Select(t => t.Element).Select(e => e.Parent?.GetComponent<InputField>()).First(i => i != null)!;
        field.Text = "л";
        _kit.Rig.Host.Frames(3);
        field.Text = "";
        int loads = C.bookCatalogAsk;
        _kit.Rig.Host.Frames(30);
        Assert.Equal(loads + 1, C.bookCatalogAsk);
        Assert.Empty(Recipes(mark));

        field.Text = "ЛАЗЕР";
        _kit.Rig.Until(() => Recipes(mark).Count == 1 && C.bookRecipes != null);
        _kit.Rig.Host.Frames(2);
        Assert.Equal(["ЛАЗЕР@"], Recipes(mark));
        Assert.Contains("всё   27", Tree());
    }

    [Fact]
    public void The_place_button_opens_its_menu_at_the_pointer_and_a_row_of_it_narrows_the_tree()
    {
        OpenCatalog();
        var button = InfoKit.Texts(Body).First(t => t.Value == "место: везде ▾").Element.Parent!;
        _kit.Click(button);
        var menu = C.uiPopup!.Find("menu")!;
        var at = button.ScreenRect.Center;
        var r = menu.ScreenRect;
        // The press is a corner of the menu, which opens away from the nearer screen edges.
        Assert.True(r.X - 1 <= at.X && at.X <= r.XMax + 1 && r.Y - 1 <= at.Y && at.Y <= r.YMax + 1, $"menu {r} opened away from the press at {at}");
        Assert.Equal(["где строится", "везде", "станция", "планета"], InfoKit.Texts(C.uiPopup!).Select(t => t.Value));

        _kit.Click(InfoKit.Texts(C.uiPopup!).First(t => t.Value == "планета").Element.Parent!);
        _kit.Rig.Until(() => Tree().Contains("всё   28"));
        Assert.Equal("планета", C.bookPlace);
        Assert.Contains("место: планета ▾", InfoKit.Texts(Body).Select(t => t.Value));
    }

    [Fact]
    public void A_leaf_opens_its_card_a_recipe_as_a_blueprint()
    {
        OpenCatalog();
        Press("Материалы и компоненты");
        Press("Материалы");
        Press("чертёж: Железо");
        _kit.Rig.Until(() => C.infoWhat == "Железо");
        Assert.Equal("blueprint", C.infoKind);
        Press("Медь");
        _kit.Rig.Until(() => C.infoWhat == "Медь" && C.infoKind == "thing");
    }

    [Fact]
    public void Refused_resources_and_full_list_are_asked_again_at_the_next_drawing()
    {
        C.bookResources = new JsonObject { ["ok"] = false, ["why"] = "закрыто" };
        C.bookRecipes = C.bookRecipesAll = new JsonObject { ["ok"] = false, ["why"] = "закрыто" };
        int mark = _kit.Mark;
        OpenCatalog();
        Assert.Single(_kit.Asked("book/resources", mark));
        Assert.Single(Recipes(mark));
        Assert.Contains("всё   32", Tree());
    }

    [Fact]
    public void Paths_read_pairs_and_fall_back_to_the_other_group()
    {
        Assert.Equal([("Модули", 1), ("Броня", 0)], Клиент.PathOf(new BookEntry("a", "a", JsonNode.Parse("""[["Модули", 1], ["Броня"]]"""), true)));
        Assert.Equal([("Прочее", 0)], Клиент.PathOf(new BookEntry("a", "a", JsonNode.Parse("[]"), true)));
        Assert.Equal([("Прочее", 0)], Клиент.PathOf(new BookEntry("a", "a", null, true)));
    }
}

using Xunit;
using static Orvantis.Client.Tests.Icons.IconKit;

namespace Orvantis.Client.Tests.Icons;

[Collection("icons")]
public class HudIconTests
{
    /// <summary>Every name that has a recipe of its own.</summary>
    public static readonly string[] Names =
    [
        "bug", "war", "мир", "щит", "body", "mail", "news", "цеха", "fleet", "пробы", "книга", "связь", "дроны",
        "обзор", "карта", "market", "rating", "ремонт", "сканер", "фитинг", "settings", "training", "договоры",
        "закладки", "character", "relations", "автопилот", "инвентарь", "переработка",
    ];

    [Fact]
    public void Repair_is_a_plus_of_two_eight_pixel_strokes_and_is_painted_once()
    {
        var t = Иконки.Взять("ремонт");
        Assert.Equal((64, 64), (t.Width, t.Height));
        Assert.Same(t, Иконки.Взять("ремонт"));
        Assert.Equal(8, InkInRow(t, 20));      // the upright bar, x 28..36
        Assert.Equal(8, InkInColumn(t, 20));   // the cross bar, y 28..36
        Assert.All(Enumerable.Range(28, 8), c => Assert.Equal(255, Alpha(t, c, 20)));
        Assert.Equal(255, Alpha(t, 32, 11));   // round cap beyond 14
        Assert.Equal(0, Alpha(t, 32, 55));     // nothing beyond the cap at 54
        Assert.Equal(0, Alpha(t, 20, 20));
    }

    [Fact]
    public void Fleet_shows_two_heads_with_shoulders_arched_over_the_top()
    {
        var t = Иконки.Взять("fleet");
        Assert.Equal(255, Alpha(t, 24, 17));   // top of the left head's ring
        Assert.Equal(0, Alpha(t, 24, 26));     // the head is a ring
        Assert.Equal(255, Alpha(t, 24, 40));   // crown of the left shoulder arc (radius 18 above y 58)
        Assert.Equal(255, Alpha(t, 6, 57));    // its round end at 180°
        Assert.Equal(0, Alpha(t, 24, 63));     // the arc does not run under its centre
        Assert.Equal(255, Alpha(t, 46, 34));   // crown of the right shoulder at 270°
        Assert.Equal(255, Alpha(t, 61, 48));   // its end at 360°
        Assert.Equal(0, Alpha(t, 36, 38));     // the quarter arc stops at the top
    }

    [Theory]
    [InlineData("нет такой")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_or_missing_name_gives_a_twelve_pixel_dot_in_the_middle(string? name)
    {
        var t = Иконки.Взять(name);
        Assert.Equal(12, InkInRow(t, 32));
        Assert.Equal(12, InkInColumn(t, 32));
        Assert.Equal(255, Alpha(t, 32, 32));
        Assert.Equal(0, Alpha(t, 32, 20));
    }

    [Theory]
    [InlineData(42, 20, 127)] // on the disc's edge: distance 0
    [InlineData(32, 20, 255)] // the disc's centre
    [InlineData(20, 42, 127)] // on the stroke's edge
    [InlineData(20, 43, 0)]   // one pixel further out
    [InlineData(20, 40, 255)] // on the stroke's centre line
    public void A_pixel_centre_on_an_edge_gets_half_alpha(int column, int row, int alpha)
    {
        var t = Иконки.Собрать(х =>
        {
            х.Круг(32.5f, 20.5f, 10);
            х.Отрезок(0.5f, 40.5f, 30.5f, 40.5f, 4);
        });
        Assert.Equal(alpha, Alpha(t, column, row));
    }

    [Fact]
    public void Overlapping_shapes_merge_rather_than_add()
    {
        var one = Иконки.Собрать(х => х.Отрезок(10, 32.5f, 54, 32.5f, 1));
        var twice = Иконки.Собрать(х => { х.Отрезок(10, 32.5f, 54, 32.5f, 1); х.Отрезок(10, 32.5f, 54, 32.5f, 1); });
        Assert.Equal(one.Pixels, twice.Pixels);
        Assert.Equal(255, Alpha(one, 30, 32));
        Assert.Equal(0, Alpha(one, 30, 33));
    }

    [Fact]
    public void Arcs_polylines_and_an_empty_canvas()
    {
        var t = Иконки.Собрать(х =>
        {
            х.Дуга(32, 32, 20, 30, 300, 4);          // angles above 180 wrap from the atan2 range
            х.Ломаная(false, 2, 4, 4, 60, 4, 60);    // the odd trailing number is ignored
            х.Ломаная(true, 2, 5, 5);                // one point: no ink
        });
        Assert.Equal(255, Alpha(t, 32, 12));         // 270° is on the arc
        Assert.Equal(0, Alpha(t, 51, 27));           // 345° is in the gap
        Assert.Equal(255, Alpha(t, 30, 4));          // the polyline's one segment
        Assert.Equal(0, Alpha(t, 60, 30));
        Assert.Equal(0, Alpha(t, 5, 5));
        Assert.All(Enumerable.Range(0, 64), c => Assert.Equal(0, Alpha(Иконки.Собрать(_ => { }), c, 10)));
    }

    [Fact]
    public void Every_recipe_paints_something_of_its_own()
    {
        var seen = new HashSet<string>();
        foreach (string name in Names)
        {
            var t = Иконки.Взять(name);
            int ink = Enumerable.Range(0, 64 * 64).Count(p => t.Pixels[p * 4 + 3] > 0);
            Assert.True(ink > 200, $"{name}: {ink} inked pixels");
            Assert.True(seen.Add(Convert.ToBase64String(t.Pixels)), $"{name} looks like another icon");
        }
    }
}

/*
 * Checks that JsonRecord fills plain classes from JSON by field name and writes them back. The
 * nested classes are the sample records: Book holds the others, and its initial values show what
 * must survive when a field is missing, null or unreadable.
 */
using Orvantis.Engine.Json;

namespace Orvantis.Engine.Tests;

public class JsonRecordTests
{
    public class Pair
    {
        public string key = "";
        public string colour = "";
        public int n;
    }

    public class Letter
    {
        public string key = "";
        public float[] box = [];
        public int w, h;
    }

    public class StandIn
    {
        public string bright = "";
        public string dark = "";
    }

    public class Book
    {
        public StandIn stand_in = new();
        public List<Pair> size_dots = new();
        public List<string> zone_marks = new();
        public List<Letter> letters = new();
        public string cluster = "";
        /// <summary>
        /// The only text field without an initial value, so it shows that reading turns a null text
        /// into "".
        /// </summary>
        public string? ore_else;
        /// <summary>
        /// Differs from int's own default, so a reader that reset the field to 0 would be noticed;
        /// scale does the same with 1.
        /// </summary>
        public int zone = -1;
        public long id;
        public double scale = 1;
        public bool on;
    }

    [Fact]
    public void A_record_is_read_by_field_name_and_written_back_the_same()
    {
        // The id is 2^53 + 1, which a double cannot hold, so it survives only if read as an
        // integer. The key "unknown" matches no field and must be ignored.
        const string text = """
            {"stand_in": {"bright": "#fff", "dark": "#000"},
             "size_dots": [{"key": "малый", "n": 1}, {"key": "большой", "n": 3}],
             "zone_marks": ["a", "b"],
             "letters": [{"key": "Ж", "box": [0, 1.5, 96, 90], "w": 4, "h": 2}],
             "cluster": "<svg>@SIGN@</svg>", "ore_else": "прочее",
             "zone": 2, "id": 9007199254740993, "scale": 0.25, "on": true, "unknown": 1}
            """;
        Book book = JsonRecord.Read<Book>(JsonText.Parse(text));

        Assert.Equal("#000", book.stand_in.dark);
        Assert.Equal(["малый", "большой"], book.size_dots.Select(p => p.key));
        Assert.Equal(3, book.size_dots[1].n);
        Assert.Equal("", book.size_dots[1].colour);
        Assert.Equal(["a", "b"], book.zone_marks);
        Assert.Equal([0, 1.5f, 96, 90], book.letters[0].box);
        Assert.Equal((2, 9007199254740993L, 0.25, true), (book.zone, book.id, book.scale, book.on));

        Book again = JsonRecord.Read<Book>(JsonRecord.Write(book));
        // The records define no equality of their own, so the two are compared through their
        // written JSON.
        Assert.Equal(JsonText.Compact(JsonRecord.Write(book)), JsonText.Compact(JsonRecord.Write(again)));
        Assert.Equal("прочее", again.ore_else);
        Assert.Equal(9007199254740993L, again.id);
    }

    [Fact]
    public void Missing_and_null_fields_keep_their_defaults_and_nothing_is_left_null()
    {
        // Covers a null list, a null element and a value of the wrong kind: the list comes out
        // empty, the element becomes a Letter with its defaults, and zone stays -1.
        var book = JsonRecord.Read<Book>(JsonText.Parse("""{"size_dots": null, "letters": [null], "zone": "x"}"""));
        Assert.Empty(book.size_dots);
        Assert.Empty(book.zone_marks);
        Assert.Equal("", book.letters.Single().key);
        Assert.Equal("", book.ore_else);
        Assert.Equal(-1, book.zone); // unreadable: the default stays
        Assert.Equal(1, book.scale);
        // Reading from no node at all still gives a fully built record.
        Assert.NotNull(JsonRecord.Read<Book>(null).stand_in);
    }
}

/*
 * Checks that reading JSON members straight from a document element gives the same answers as
 * reading the parsed node tree. JsonText.Parse yields a node whose element JsonUnread.TryElement
 * can hand out until the node is indexed or edited, so the tests take the element first and
 * compare afterwards. JsonTextPool is tested for sharing equal strings between documents, and
 * JsonMembers for filling a caller's array in one pass over an object. The private Element helper
 * turns literal text into an element for the pool and comparison tests.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Engine.Tests;

public class JsonUnreadTests
{
    /// <summary>
    /// The string "null" puts a JSON null under v, while the C# null at the end leaves v out
    /// altogether. Both must fall back to the default the caller passes.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("-3")]
    [InlineData("2.50")]
    [InlineData("1e2")]
    [InlineData("-0")]
    [InlineData("9007199254740993")]
    [InlineData("1e300")]
    [InlineData("\"12.5\"")]
    [InlineData("\"-7\"")]
    [InlineData("\"007\"")]
    [InlineData("\"abc\"")]
    [InlineData("\"\"")]
    [InlineData("\"true\"")]
    [InlineData("\"false\"")]
    [InlineData("\"\\u0078\"")]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("null")]
    [InlineData("{\"a\": 1}")]
    [InlineData("[1]")]
    [InlineData(null)]
    public void An_unread_object_reads_as_its_node_would(string? value)
    {
        // In the double-dollar raw string only {{value}} is a hole, so the single braces stay
        // JSON. For "5" the text is {"v": 5, "other": 1}.
        string text = value == null ? """{"other": 1}""" : $$"""{"v": {{value}}, "other": 1}""";
        var unread = JsonText.Parse(text)!;
        Assert.True(JsonUnread.TryElement(unread, out var e));
        // The text is parsed a second time because indexing a node ends its unread state, and
        // unread has to stay as it is for the last assertion.
        var node = JsonText.Parse(text)!["v"];

        Assert.Equal(JsonRead.TryDouble(node, out double d), JsonUnread.TryDouble(e, "v", out double ed));
        Assert.Equal(d, ed);
        Assert.Equal(JsonRead.Double(node, -1), JsonUnread.Double(e, "v", -1));
        Assert.Equal(JsonRead.Long(node, -1), JsonUnread.Long(e, "v", -1));
        Assert.Equal(JsonRead.Text(node, "?"), JsonUnread.Text(e, "v", "?"));
        Assert.Equal(JsonRead.Text(node, "?"), new JsonTextPool().Member(e, "v", "?"));
        Assert.Equal(JsonRead.Bool(node, true), JsonUnread.Bool(e, "v", true));
        Assert.Equal(JsonRead.Bool(node, false), JsonUnread.Bool(e, "v", false));
        // A JSON null, an absent member, an object and an array are not a JsonValue, so TextEquals
        // must say false for them even when compared with the empty string.
        Assert.Equal(node is JsonValue, JsonUnread.TextEquals(e, "v", JsonRead.Text(node, "")));
        // One added character must break equality: 5 is compared with "50" here.
        Assert.False(JsonUnread.TextEquals(e, "v", JsonRead.Text(node, "") + "0"));
        // Reading the document leaves the object unread.
        Assert.True(JsonUnread.TryElement(unread, out _));
    }

    [Fact]
    public void An_object_read_through_edited_or_built_has_no_document_to_read()
    {
        var read = JsonText.Parse("""{"a": {"x": 1}, "b": 2}""")!;
        var inner = (JsonObject)read["a"]!;
        // Indexing read["a"] has read the outer object through, but the inner one has only been
        // handed out, so it still has its element.
        Assert.False(JsonUnread.TryElement(read, out _));
        Assert.True(JsonUnread.TryElement(inner, out _));
        // After a write the source text no longer matches the object, so the element must be
        // withheld and the new 5 read from the node.
        inner["x"] = 5;
        Assert.False(JsonUnread.TryElement(inner, out _));
        Assert.Equal(5, JsonRead.Int(inner, "x", 0));

        Assert.False(JsonUnread.TryElement(new JsonObject { ["x"] = 1 }, out _));
        Assert.False(JsonUnread.TryElement(null, out _));
        // A copy of an unread object is unread too, and reads the same.
        var copy = (JsonObject)JsonText.Parse("""{"a": {"x": 1}}""")!["a"]!.DeepClone();
        // The copy is taken from an inner object that has not been indexed itself, which is why it
        // still has an element.
        Assert.True(JsonUnread.TryElement(copy, out var e));
        Assert.Equal(1, JsonUnread.Long(e, "x", 0));
    }

    [Fact]
    public void A_text_equal_to_the_known_one_is_the_known_string()
    {
        var o = JsonText.Parse("""{"ore": "Вельдспар", "n": 5}""")!;
        Assert.True(JsonUnread.TryElement(o, out var e));
        // Building the string from characters gives an instance distinct from the literal, so
        // Assert.Same passes only if Text returns the very object it was given.
        string known = new("Вельдспар".ToCharArray());
        Assert.Same(known, JsonUnread.Text(e, "ore", "", known));
        Assert.Equal("Вельдспар", JsonUnread.Text(e, "ore", "", "Другая"));
        // A number is matched by its written digits, so the known text "5" also fits the unquoted
        // 5.
        Assert.Equal("5", JsonUnread.Text(e, "n", "", "5"));
    }

    /// <summary>
    /// The expected text is the decoded one for strings, with escapes resolved, and the written one
    /// for numbers, so 12.50 keeps its final zero.
    /// </summary>
    [Theory]
    [InlineData("\"Вельдспар\"", "Вельдспар")]
    [InlineData("\"a\\\"b\\u0416\"", "a\"bЖ")]
    [InlineData("12.50", "12.50")]
    [InlineData("true", "true")]
    public void A_pooled_text_is_one_string_for_every_document_that_holds_it(string value, string text)
    {
        var pool = new JsonTextPool();
        string first = pool.Member(Element($$"""{"v": {{value}}}"""), "v", "?");
        // The second document puts v after another member, so the shared string cannot depend on
        // where in the text the value stands.
        string again = pool.Member(Element($$"""{"other": 0, "v": {{value}}}"""), "v", "?");
        Assert.Equal(text, first);
        Assert.Same(first, again);
        Assert.Equal("?", pool.Member(Element("""{"v": null}"""), "v", "?"));
        Assert.Equal("?", pool.Member(Element("""{"v": [1]}"""), "v", "?"));
        // Element accepts an array as root, and Member then returns the fallback instead of
        // throwing.
        Assert.Equal("?", pool.Member(Element("""[1]"""), "v", "?"));
    }

    /// <summary>
    /// The comparison goes by the written text, not by meaning: the same two members in another
    /// order count as different.
    /// </summary>
    [Theory]
    [InlineData("""{"a": 1, "b": "ж"}""", """{"a": 1, "b": "ж"}""", true)]
    [InlineData("""{"a": 1, "b": "ж"}""", """{"a": 1, "b": "з"}""", false)]
    [InlineData("""{"a": 1, "b": 2}""", """{"b": 2, "a": 1}""", false)]
    [InlineData("""[1, 2]""", """[1, 2]""", true)]
    public void Values_written_alike_in_two_documents_are_the_same_text(string a, string b, bool same)
    {
        Assert.Equal(same, JsonUnread.SameText(Element(a), Element(b)));
        Assert.False(JsonUnread.SameText(Element(a), default));
        // A default element has no value behind it, and two of those are still not the same text.
        Assert.False(JsonUnread.SameText(default, default));
    }

    [Fact]
    public void A_long_text_reads_whole_and_a_full_pool_starts_again()
    {
        // The limit is far below the eleven distinct texts read here, so the pool has to drop
        // strings on the way and still return the right text each time.
        var pool = new JsonTextPool(limit: 3);
        string longText = new string('ж', 300);
        Assert.Equal(longText, pool.Member(Element($$"""{"v": "{{longText}}"}"""), "v", ""));
        for (int i = 0; i < 10; i++) Assert.Equal("t" + i, pool.Member(Element($$"""{"v": "t{{i}}"}"""), "v", ""));
        Assert.True(pool.Count <= 3);
    }

    private static System.Text.Json.JsonElement Element(string text)
    {
        Assert.True(JsonText.TryParse(text, out var node, out _));
        Assert.True(JsonUnread.TryElement(node, out var e));
        return e;
    }
}

public class JsonMembersTests
{
    [Fact]
    public void One_pass_finds_each_member_as_a_lookup_by_name_does()
    {
        // The order of names fixes the slots: the value of "x" lands in values[0] and that of "n"
        // in values[4].
        var members = new JsonMembers("x", "имя", "gone", "absent", "n");
        var values = new System.Text.Json.JsonElement[5];
        // The name имя is written in escapes and must still match. The x inside "other" is nested,
        // so it must not replace the outer 2.5 with 9.
        var doc = System.Text.Json.JsonDocument.Parse("""{"n": null, "\u0438\u043c\u044f": "Ёж", "x": 2.5, "other": {"x": 9}, "gone": true}""");
        members.Read(doc.RootElement, values);
        Assert.Equal(2.5, JsonUnread.Double(values[0], -1));
        Assert.Equal("Ёж", new JsonTextPool().Text(values[1], "?"));
        Assert.True(JsonUnread.Bool(values[2], false));
        // A name the object lacks leaves an Undefined element, which the readers answer with the
        // fallback.
        Assert.Equal(System.Text.Json.JsonValueKind.Undefined, values[3].ValueKind);
        Assert.Equal(-1, JsonUnread.Double(values[3], -1));
        Assert.Equal(-1, JsonUnread.Long(values[4], -1));

        // The values of one object never linger into the next one's read.
        members.Read(System.Text.Json.JsonDocument.Parse("""{"gone": false}""").RootElement, values);
        // The second object has no x, so slot 0 must go from 2.5 back to Undefined.
        Assert.Equal(System.Text.Json.JsonValueKind.Undefined, values[0].ValueKind);
        Assert.False(JsonUnread.Bool(values[2], true));
        members.Read(System.Text.Json.JsonDocument.Parse("[1, 2]").RootElement, values);
        // A root that is not an object counts as having no members and clears the whole array.
        Assert.All(values, v => Assert.Equal(System.Text.Json.JsonValueKind.Undefined, v.ValueKind));
        // Five names need at least five slots, so an array of four is refused.
        Assert.Throws<ArgumentException>(() => members.Read(doc.RootElement, new System.Text.Json.JsonElement[4]));
    }
}

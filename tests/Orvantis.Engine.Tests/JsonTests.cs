/*
 * Pins down the JSON helpers: JsonText parses, copies and writes trees, and JsonRead takes typed
 * values out of them with a fallback. Parsing accepts only an object at the top and refuses
 * repeated names at once. The readers give back the caller's fallback when a value is missing,
 * null, of the wrong kind or out of range, so most tests pick a fallback that differs from the
 * real value to tell the two apart.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Engine.Tests;

public class JsonTests
{
    [Fact]
    public void Parse_tells_a_parse_failure_from_a_value_that_is_not_an_object()
    {
        Assert.True(JsonText.TryParseObject("{\"а\": 1}", out JsonObject? obj, out string error));
        Assert.Equal(1, JsonRead.Int(obj, "а", 0));
        Assert.Equal("", error);

        Assert.False(JsonText.TryParseObject("{\"a\": 1,", out obj, out error));
        // The variable still held the object from the first call, so this shows that a failure
        // clears it.
        Assert.Null(obj);
        Assert.Contains("LineNumber", error); // the parser's own message

        // Valid JSON of the wrong kind gets a fixed message, so callers can tell it from a syntax
        // error.
        Assert.False(JsonText.TryParseObject("[1,2]", out _, out error));
        Assert.Equal(JsonText.NotAnObject, error);

        Assert.False(JsonText.TryParseObject(null, out _, out error));
        Assert.NotEqual("", error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("{\"a\":1,\"a\":2}")] // a repeated key would throw later, on first access
    public void Parse_gives_null_and_ParseOrEmpty_an_empty_object_for_anything_but_an_object(string? text)
    {
        Assert.Null(JsonText.Parse(text));
        Assert.Empty(JsonText.ParseOrEmpty(text));
    }

    [Theory]
    [InlineData("""{"s": {"f": [{"k": 1}, {"k": 1, "x": 2, "k": 3}]}}""")] // deep inside an array
    [InlineData("""{"a": 1, "\u0061": 2}""")] // the same name, once escaped
    [InlineData("""{"щит": 1, "\u0449\u0438\u0442": 2}""")]
    [InlineData("""{"\u0449": 1, "\u0449": 2}""")]
    public void A_repeated_name_anywhere_is_refused_with_the_parsers_own_words(string text)
    {
        Assert.False(JsonText.TryParse(text, out var node, out string error));
        Assert.Null(node);
        Assert.Contains("Duplicate", error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Many_distinct_names_escaped_or_not_parse_and_read_back()
    {
        // The object holds these 300 names plus "щ" and "щ3", which makes 302. The inner "щ" is no
        // repeat, because names need to be unique only within one object.
        var names = Enumerable.Range(0, 300).Select(i => "поле" + i).ToList();
        string body = string.Join(",", names.Select((n, i) => $"\"{n}\": {i}"));
        var o = JsonText.Parse("{" + body + """, "\u0449": {"\u0449": [1], "щ2": true}, "щ3": null}""")!;
        Assert.Equal(302, o.Count);
        Assert.Equal(299, JsonRead.Int(o, "поле299", 0));
        Assert.Equal(1, JsonRead.Int(o["щ"]!["щ"]![0], 0));
        // The repeat comes after 300 distinct names and must still be found.
        Assert.Null(JsonText.Parse("{" + body + ", \"поле7\": 1}"));
    }

    [Fact]
    public void Readers_give_their_fallback_for_missing_null_and_other_kinds_but_not_for_zero()
    {
        var o = JsonText.Parse("""{"zero": 0, "nul": null, "txt": "abc", "num": "12.5", "arr": [1], "t": true}""")!;
        // Each of these is unusable as a number: absent, null, a text that is no number, an array
        // and a boolean.
        foreach (string key in new[] { "missing", "nul", "txt", "arr", "t" })
        {
            Assert.Equal(7.5, JsonRead.Double(o, key, 7.5));
            Assert.Equal(7.5f, JsonRead.Float(o, key, 7.5f));
            Assert.Equal(7, JsonRead.Int(o, key, 7));
            Assert.Equal(7L, JsonRead.Long(o, key, 7));
        }
        Assert.Equal(0, JsonRead.Double(o, "zero", 7.5));
        Assert.Equal(12.5, JsonRead.Double(o, "num", 0)); // numbers in texts, invariant culture
        // The fraction is dropped, so the text "12.5" gives 12.
        Assert.Equal(12, JsonRead.Int(o, "num", 0));
        Assert.Equal("dflt", JsonRead.Text(o, "missing", "dflt"));
        Assert.Equal("dflt", JsonRead.Text(o, "nul", "dflt"));
        Assert.Equal("dflt", JsonRead.Text(o, "arr", "dflt"));
        // Text turns a number into its written form, while an array gives the fallback.
        Assert.Equal("0", JsonRead.Text(o, "zero", "dflt"));
        Assert.Equal("abc", JsonRead.Text(o, "txt", "dflt"));
        Assert.Equal(3, JsonRead.Int((JsonObject?)null, "x", 3));
    }

    [Fact]
    public void Integer_readers_keep_large_ids_exact_and_refuse_values_out_of_range()
    {
        var o = JsonText.Parse("""{"id": 9007199254740993, "big": 1e30, "frac": -2.7}""")!;
        // 2^53 + 1 would come back as 9007199254740992 if it passed through a double. It does not
        // fit an int, so the next line gets the fallback.
        Assert.Equal(9007199254740993L, JsonRead.Long(o, "id", 0));
        Assert.Equal(-1, JsonRead.Int(o, "id", -1));
        Assert.Equal(-1L, JsonRead.Long(o, "big", -1));
        // Cut towards zero: -2.7 gives -2, not -3.
        Assert.Equal(-2, JsonRead.Int(o, "frac", 0));
        // Nodes made in code hold a .NET long or float instead of parsed text, and the readers
        // must convert those too.
        Assert.Equal(5, JsonRead.Int(JsonValue.Create(5L), 0)); // built in code
        Assert.Equal(2.5, JsonRead.Double(JsonValue.Create(2.5f), 0));
    }

    /// <summary>
    /// The indexer of JsonObject returns null both for a missing name and for a stored null, so
    /// only Has and IsNull can separate the two.
    /// </summary>
    [Fact]
    public void Missing_is_kept_apart_from_null()
    {
        var o = JsonText.Parse("""{"nul": null, "v": 1}""")!;
        Assert.True(JsonRead.Has(o, "nul"));
        Assert.True(JsonRead.IsNull(o, "nul"));
        Assert.False(JsonRead.Has(o, "missing"));
        Assert.False(JsonRead.IsNull(o, "missing"));
        Assert.False(JsonRead.IsNull(o, "v"));
    }

    /// <summary>
    /// Numbers count as true unless they are zero, and of the texts only the exact lower-case
    /// "true" and "false" are read. For an unreadable value the out result is false.
    /// </summary>
    [Theory]
    [InlineData("true", true, true)]
    [InlineData("false", true, false)]
    [InlineData("1", true, true)]
    [InlineData("-0.5", true, true)]
    [InlineData("0", true, false)]
    [InlineData("0.0", true, false)]
    [InlineData("\"true\"", true, true)]
    [InlineData("\"false\"", true, false)]
    [InlineData("\"True\"", false, false)]
    [InlineData("\"1\"", false, false)]
    [InlineData("\"\"", false, false)]
    [InlineData("null", false, false)]
    [InlineData("[]", false, false)]
    [InlineData("{}", false, false)]
    public void AsBool_reads_booleans_numbers_and_the_two_texts(string json, bool readable, bool value)
    {
        JsonNode? node = JsonNode.Parse(json);
        Assert.Equal(readable, JsonRead.TryBool(node, out bool b));
        Assert.Equal(value, b);
        // The fallback is true while TryBool leaves false for unreadable input, so the rows with
        // readable false prove that the fallback was used.
        Assert.Equal(readable ? value : true, JsonRead.Bool(node, true));
    }

    /// <summary>
    /// The written token decides, not the value: 5.0 and 1e2 are whole numbers yet are refused.
    /// </summary>
    [Theory]
    [InlineData("5", true)]
    [InlineData("-3", true)]
    [InlineData("0", true)]
    [InlineData("5.0", false)]
    [InlineData("1e2", false)]
    [InlineData("1E2", false)]
    [InlineData("\"5\"", false)]
    [InlineData("true", false)]
    [InlineData("null", false)]
    public void IsInteger_is_true_only_for_number_tokens_without_point_or_exponent(string json, bool integer)
    {
        // Wrapped in an object because JsonText.Parse gives null for a bare value.
        var node = JsonText.Parse($"{{\"v\": {json}}}")!["v"];
        Assert.Equal(integer, JsonRead.IsInteger(node));
    }

    [Fact]
    public void IsInteger_of_values_built_in_code_follows_their_written_token()
    {
        Assert.True(JsonRead.IsInteger(JsonValue.Create(5)));
        Assert.False(JsonRead.IsInteger(JsonValue.Create(2.5)));
        Assert.False(JsonRead.IsInteger(null));
    }

    [Fact]
    public void A_deep_copy_is_independent_and_can_join_another_tree()
    {
        var source = JsonText.Parse("""{"list": [1, {"x": 2}], "name": "Ёж"}""")!;
        JsonObject copy = JsonText.Copy(source);
        // Changes a value two levels down, which would show through in the source if the copy
        // shared its inner nodes.
        copy["list"]!.AsArray()[1]!["x"] = 99;
        Assert.Equal(2, JsonRead.Int(source["list"]![1]!["x"], 0));

        // A JsonNode can have only one parent, and adding the list itself would throw because it
        // already belongs to source.
        var other = new JsonObject { ["taken"] = JsonText.Copy(source["list"]) };
        Assert.Equal("""{"taken":[1,{"x":2}]}""", JsonText.Compact(other));
        // The type argument is written out because it cannot be inferred from null.
        Assert.Null(JsonText.Copy<JsonNode>(null));
    }

    [Fact]
    public void Writing_keeps_cyrillic_as_is_compact_or_indented()
    {
        var o = new JsonObject { ["имя"] = "Пристыковаться — 12,5 км", ["n"] = 1 };
        Assert.Equal("""{"имя":"Пристыковаться — 12,5 км","n":1}""", JsonText.Compact(o));
        string indented = JsonText.Indented(o);
        Assert.Contains("\n", indented);
        Assert.Contains("\"имя\": \"Пристыковаться — 12,5 км\"", indented);
        Assert.Equal("null", JsonText.Compact(null));
    }
}

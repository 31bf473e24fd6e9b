/*
 * Pins the client's static text and number helpers: reading JSON numbers, writing amounts,
 * durations and distances in Russian notation, and parsing typed or received text. The tests call
 * the helpers directly, with no host or server, and compare exact strings, so a change of
 * rounding, separator or unit shows up here.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.Client;

public class FormatterTests
{
    /// <summary>
    /// The no-break space that groups thousands; spelled out because it looks like a plain space in
    /// a failure message.
    /// </summary>
    private const string NB = "\u00A0";

    private static JsonNode? N(string json) => JsonNode.Parse("{\"v\":" + json + "}")!["v"];

    [Fact]
    public void DblFallsBackOnlyForMissingAndNull()
    {
        Assert.Equal(7, Клиент.Dbl(null, 7));
        Assert.Equal(7, Клиент.Dbl(N("null"), 7));
        Assert.Equal(0, Клиент.Dbl(N("0"), 7));
        Assert.Equal(2.5, Клиент.Dbl(N("2.5"), 7));
    }

    /// <summary>
    /// Pieces takes halves up: 2.5 gives 3. Cr pads to two decimals from 1 upwards, but a smaller
    /// value keeps up to four and loses trailing zeros: 0.004 stays 0,004.
    /// </summary>
    [Theory]
    [InlineData("1234.5", "1" + NB + "234,5", "1" + NB + "235", "1" + NB + "234,50")]
    [InlineData("0.004", "0", "0", "0,004")]
    [InlineData("2.5", "2,5", "3", "2,50")]
    [InlineData("0.12345", "0,12", "0", "0,1235")]
    [InlineData("7", "7", "7", "7,00")]
    public void AmountPiecesCr(string json, string amount, string pieces, string cr)
    {
        Assert.Equal(amount, Клиент.Amount(N(json)));
        Assert.Equal(pieces, Клиент.Pieces(N(json)));
        Assert.Equal(cr, Клиент.Cr(N(json)));
    }

    [Fact]
    public void MissingAmountIsZero() => Assert.Equal("0", Клиент.Amount(null));

    /// <summary>
    /// 0.025 h is 90 s, or 1.5 minutes, and rounds to 2; 89 s is 1.48 minutes and rounds to 1.
    /// </summary>
    [Theory]
    [InlineData(0.01, "36 с")]
    [InlineData(0.5, "30 мин")]
    [InlineData(1, "1 ч")]
    [InlineData(1.5, "1 ч 30 мин")]
    [InlineData(24, "1 сут")]
    [InlineData(25.5, "1 сут 1 ч")]
    [InlineData(0.025, "2 мин")]
    [InlineData(89.0 / 3600, "1 мин")]
    [InlineData(-1, "-3600 с")]
    public void CraftHours(double hours, string text) => Assert.Equal(text, Клиент.CraftHours(hours));

    /// <summary>
    /// Halves go to the even number, 12.5 to 12 and 13.5 to 14. The unit is chosen before rounding,
    /// so 0.9996 km stays in metres as 1 000.
    /// </summary>
    [Theory]
    [InlineData(0.35, "350 м")]
    [InlineData(0.0025, "2 м")]
    [InlineData(0.9996, "1" + NB + "000 м")]
    [InlineData(12.5, "12 км")]
    [InlineData(13.5, "14 км")]
    [InlineData(999_999.6, "1" + NB + "000" + NB + "000 км")]
    [InlineData(1_000_000, "0,01 АУ")]
    [InlineData(149_597_870.7, "1,00 АУ")]
    public void Расст(double km, string text) => Assert.Equal(text, Клиент.Расст(km));

    [Theory]
    [InlineData("1,5", 1.5)]
    [InlineData(" 2.25 ", 2.25)]
    [InlineData("-3e2", -300)]
    [InlineData("1 000", 0)]
    [InlineData("abc", 0)]
    [InlineData(null, 0)]
    public void Num(string? text, double value) => Assert.Equal(value, Клиент.Num(text));

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("{oops")]
    public void SafeParseGivesAnEmptyObjectForAnythingButAnObject(string? text) => Assert.Empty(Клиент.SafeParse(text));
}

/*
 * Checks the text made from a fit's figures: FitSections groups them into titled rows, FitNumber
 * prints one value, FitVerdict words the power balance and FitTryMark adds the change a tried
 * module would bring. The first three are static and need only parsed JSON, while the marks are
 * written into a text element and so need an offline client with its UI set up. Expected strings
 * are compared whole, colour tags included, so a change of wording or rounding fails here.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The figures' sections, the power verdict, the printed numbers and the try-on marks.</summary>
public class FittingSummaryTests
{
    private static JsonObject J(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// Values go through FitNumber, so the tests compare printed text. Titles must be unique, as
    /// ToDictionary throws on a repeat.
    /// </summary>
    private static Dictionary<string, List<(string label, string shown)>> Sections(string json) =>
        Клиент.FitSections(J(json)).ToDictionary(s => s.title, s => s.rows.Select(r => (r.label, Клиент.FitNumber(r.value))).ToList());

    [Fact]
    public void Empty_and_rounded_away_figures_are_hidden_and_sections_left_without_rows_are_gone()
    {
        var s = Sections("""
            {"stats": {"мощность": 120, "нагрузка": 0, "структура": 0, "броня": 1e-13, "разворот": 0.004, "скорость": 212.46, "масса": 12.0, "цена": 1234.5},
             "fuel_kg_per_au": 0, "cap_range_au": 12.25, "cap_per_au": 0.35, "range_au": 99}
            """);
        // Structure and armour leave no section behind, since 0 and 1e-13 were the only figures
        // they had.
        Assert.Equal(["энергия борта", "ход", "дроны", "груз и цена"], s.Keys);
        Assert.Equal([("выработка бортом, кВт", "120")], s["энергия борта"]);
        // No tank: the plant's range and draw in place of the tank's range; a turn of 0.004 s rounds to nothing.
        Assert.Equal([("предельная скорость, м/с", "212.5"), ("дальность варпа на борту, АУ", "12.3"), ("расход борта, кВт·ч за АУ", "0.35"), ("масса, кг", "12")],
            s["ход"]);
        // A hull without a bay keeps its section, with a sentence in place of a figure.
        Assert.Equal([("отсек дронов", "корпус дронов не несёт")], s["дроны"]);
        // Halves round away from zero: 1234.5 prints as 1235, and 12.25 above as 12.3.
        Assert.Equal([("справочная цена, кр.", "1235")], s["груз и цена"]);
    }

    [Fact]
    public void A_bay_shows_its_load_from_0_when_missing_and_rigs_their_calibration()
    {
        var s = Sections("""
            {"fuel_kg_per_au": 0.8, "range_au": 187.5, "drone_bay_kg": 50, "drone_bandwidth": 25,
             "rig_slots": 3, "calibration": {"used": 39.6, "total": 400}}
            """);
        // A fuel use above zero selects the tank's rows, so range_au is shown here, whereas the 99
        // in the test above was left out.
        Assert.Equal([("расход топлива, кг за АУ", "0.8"), ("дальность варпа на баке, АУ", "187.5")], s["ход"]);
        Assert.Equal([("отсек дронов, кг", "0 / 50"), ("полоса дронов", "25")], s["дроны"]);
        // Both calibration figures are printed whole: 39.6 becomes 40.
        Assert.Equal([("калибровка", "40 / 400")], s["оснастка"]);
    }

    /// <summary>
    /// The surplus is output minus load, and zero still counts as stable. Below zero the store is
    /// divided by the shortfall: 50 / (150 - 100) is 1 h and gives the yellow form, while 49 / 50
    /// is 58.8 min, printed as 59, and gives the red one with its warning. A stable level under 100
    /// adds the note on where the charge settles, and a null level drops the percentage.
    /// </summary>
    [Theory]
    [InlineData("""{"мощность": 120, "нагрузка": 100, "накопитель": 50, "стабилен_на": 100}""",
        "<color=#69f0ae>борт стабилен на 100 %</color> — выработка покрывает все модули, запас 20 кВт")]
    [InlineData("""{"мощность": 120, "нагрузка": 100.04, "стабилен_на": 80}""",
        "<color=#69f0ae>борт стабилен на 80 %</color> — выработка покрывает все модули, запас 20 кВт; заряд опустится до этого уровня и там встанет")]
    [InlineData("""{"мощность": 100, "нагрузка": 100, "стабилен_на": null}""",
        "<color=#69f0ae>борт стабилен</color> — выработка покрывает все модули, запас 0 кВт")]
    [InlineData("""{"мощность": 100, "нагрузка": 150, "накопитель": 50}""",
        "<color=#ffd54f>борт нестабилен</color> — при всех модулях разом хватит примерно на 1 ч")]
    [InlineData("""{"мощность": 100, "нагрузка": 150, "накопитель": 49}""",
        "<color=#ff8a80>борт нестабилен</color> — при всех модулях разом хватит примерно на 59 мин, потом модули погаснут по одному")]
    [InlineData("""{"мощность": 100, "нагрузка": 150, "накопитель": 0}""",
        "<color=#ff8a80>борт нестабилен</color> — при всех модулях разом хватит примерно на 0 мин, потом модули погаснут по одному")]
    public void The_power_verdict_takes_its_form_from_the_surplus_and_how_long_the_store_lasts(string stats, string verdict) =>
        Assert.Equal(verdict, Клиент.FitVerdict(J(stats)));

    /// <summary>
    /// A JSON null parses to a null node, so that row also covers a missing value. 1e20 is whole
    /// but too large to print as digits and keeps its exponent.
    /// </summary>
    [Theory]
    [InlineData("12.0", "12")]
    [InlineData("0.35", "0.35")]
    [InlineData("-3", "-3")]
    [InlineData("1e20", "1E+20")]
    [InlineData("\"12 кг\"", "12 кг")]
    [InlineData("null", "")]
    [InlineData("true", "true")]
    public void Numbers_print_whole_as_digits_and_others_round_trip(string json, string shown) =>
        Assert.Equal(shown, Клиент.FitNumber(JsonNode.Parse(json)));

    /// <summary>
    /// Colour follows the sign of the change, not whether it helps the ship: more mass is green.
    /// The mark depends on the raw values, so 12 to 11.96 is marked although it prints as 12 with a
    /// difference of 0. Equal values give no mark.
    /// </summary>
    [Theory]
    [InlineData("масса, кг", 12, 11.96, " <color=#ff8a80>→ 12 (0)</color>")]
    [InlineData("масса, кг", 10, 12.26, " <color=#69f0ae>→ 12.3 (+2.3)</color>")]
    [InlineData("урон, ед./с", 30, 12, " <color=#ff8a80>→ 12 (-18)</color>")]
    [InlineData("масса, кг", 12, 12, "")]
    [InlineData("справочная цена, кр.", 1, 2, "")]
    public void A_tried_figure_is_marked_by_the_direction_of_its_change_with_the_new_value_and_the_difference(string label, double before, double after, string mark)
    {
        using var o = new Offline();
        var c = o.Client;
        c.UiInit();
        // The price label has no entry in the table. The fallback key still puts two different
        // figures in the preview, so the absent mark is down to the label and not to missing data.
        string key = Клиент.FIT_TRY_FIELDS.GetValueOrDefault(label, "цена");
        c.fitTry = new JsonObject { ["before"] = new JsonObject { [key] = before }, ["after"] = new JsonObject { [key] = after } };
        var t = c.UiText(c.uiCanvas!, "12");
        c.FitTryMark(t, label);
        Assert.Equal("12" + mark, t.Value);
        // A text in the preview is no figure to compare.
        c.fitTry["after"]![key] = "много";
        // A new element is needed, as the first already carries its mark.
        var plain = c.UiText(c.uiCanvas!, "12");
        c.FitTryMark(plain, label);
        Assert.Equal("12", plain.Value);
    }
}

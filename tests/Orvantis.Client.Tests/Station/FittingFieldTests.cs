using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>Where a ring puts its cells and captions, and what a cell of the field holds.</summary>
public class FittingFieldTests
{
    private static FitGroup Group(int cells, string? label = "стойка", float? centre = null) =>
        new() { label = label, centre = centre, cells = Enumerable.Range(0, cells).Select(i => new FitCell { index = i }).ToList() };

    private const float Top = -MathF.PI / 2;

    public static TheoryData<string, FitGroup[], float, float[], float?[]> Rings => new()
    {
        // Four cells and no gap: a quarter turn apart from the top; each caption midway along its group.
        { "no gap", [Group(2), Group(2)], 0, [Top, 0, MathF.PI / 2, MathF.PI], [Top + MathF.PI / 4, MathF.PI * 3 / 4] },
        // One empty step after each group: six steps for four cells.
        { "gap 1", [Group(2), Group(2)], 1, [Top, Top + MathF.Tau / 6, Top + 3 * MathF.Tau / 6, Top + 4 * MathF.Tau / 6], [Top + MathF.Tau / 12, Top + 7 * MathF.Tau / 12] },
        // A first group centred at the bottom: its three cells around π/2, the next group after them.
        { "centred", [Group(3, null, MathF.PI / 2), Group(1)], 0, [MathF.PI / 2 - MathF.PI / 2, MathF.PI / 2, MathF.PI, 3 * MathF.PI / 2], [null, 3 * MathF.PI / 2] },
        // Groups without cells: nothing at all, whatever the gap.
        { "empty", [Group(0), Group(0)], 1, [], [] },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void A_ring_steps_once_per_cell_and_gap_from_the_top_or_the_centred_group(string why, FitGroup[] groups, float gap, float[] cells, float?[] labels)
    {
        var (a, l) = Клиент.FitRingAngles(groups, gap);
        Assert.True(cells.Length == a.Count, why);
        for (int i = 0; i < cells.Length; i++) Assert.Equal(cells[i], a[i], 4);
        Assert.Equal(labels.Length, l.Count);
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] is float x) Assert.Equal(x, l[i]!.Value, 4);
            else Assert.Null(l[i]);
    }

    [Fact]
    public void A_cell_reads_its_module_from_cells_with_nulls_or_else_from_the_snapshot_rows_of_its_rack()
    {
        using var o = new Offline();
        var c = o.Client;
        var answer = JsonNode.Parse("""{"cells": {"внешние": ["Лазер", null, "Пушка"]}}""")!.AsObject();
        Assert.Equal("Лазер", c.FitModuleAt(answer, "внешние", 0));
        Assert.Null(c.FitModuleAt(answer, "внешние", 1));
        Assert.Equal("Пушка", c.FitModuleAt(answer, "внешние", 2));
        Assert.Null(c.FitModuleAt(answer, "внешние", 3));
        Assert.Null(c.FitModuleAt(answer, "активные", 0));

        c.срез = JsonNode.Parse("""{"ship": {"slots": [{"slot": "внешние", "name": "А"}, {"slot": "активные", "name": "Щит"}, {"slot": "внешние", "name": "Б"}]}}""")!.AsObject();
        var none = new JsonObject();
        Assert.Equal("Б", c.FitModuleAt(none, "внешние", 1));
        Assert.Equal("Щит", c.FitModuleAt(none, "активные", 0));
        Assert.Null(c.FitModuleAt(none, "активные", 1));
    }
}

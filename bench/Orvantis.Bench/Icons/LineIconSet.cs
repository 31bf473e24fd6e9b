/*
 * Supplies the fixed input for the line-icon benchmark, which clears the icon caches and then
 * requests each entry at size 64, adding up the widths so that the results are used. The entries
 * are constant text, so each run paints the same shapes in the same order. The benchmark's setup
 * throws unless the array holds exactly 50 entries with no two equal, because a repeated entry
 * would not be another icon painted from nothing. Adding or removing an icon therefore means
 * changing that check too, along with the benchmark names that carry the count.
 */
namespace Orvantis.Bench.Icons;

/// <summary>Fifty distinct line icons of the kinds the client draws: glyphs, signals, roles, news kinds, marks.</summary>
public static class LineIconSet
{
    /// <summary>
    /// Each entry is a bare run of SVG path, circle and rect elements with no enclosing svg element
    /// and no colour or stroke width, so those are not set here. Points lie roughly between 1 and
    /// 15 on both axes. Path data is packed: a minus sign can separate numbers, and a command
    /// letter covers repeated arguments. For example, "M6 3l5 5-5 5" starts at (6, 3), goes to (11,
    /// 8) and ends at (6, 13). The readonly modifier protects only the array reference, so callers
    /// must not write to the elements.
    /// </summary>
    public static readonly string[] All =
    [
        // button glyphs
        "<path d=\"M8 1.6l5.5 3.2v6.4L8 14.4l-5.5-3.2V4.8z\"/>",
        "<path d=\"M4.5 14.5V1.8\"/><path d=\"M4.5 2.2h8.5l-2.2 3.3 2.2 3.3H4.5z\"/>",
        "<path d=\"M8 1.8l6.6 12H1.4z\"/><path d=\"M8 6.2v3.6M8 11.7v.3\"/>",
        "<path d=\"M3 2.5l8.6 8.6M13 2.5l-8.6 8.6M9.6 12.6l3-3M6.4 12.6l-3-3M12 12l1.8 1.8M4 12l-1.8 1.8\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"5.6\"/><circle cx=\"8\" cy=\"8\" r=\"1.6\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"6.2\"/><path d=\"M10.6 5.4L6.9 6.9l-1.5 3.7 3.7-1.5z\"/>",
        // fleet signals
        "<path d=\"M8 2L14.5 13.5H1.5z\"/><path d=\"M8 6.2v3.6M8 11.6v.2\"/>",
        "<path d=\"M3 3.5h10v5.5c0 2.6-2.2 4.4-5 5.5-2.8-1.1-5-2.9-5-5.5z\"/><path d=\"M3 7h10\"/>",
        "<path d=\"M8 1.8l5.6 2.2v4.2c0 3.2-2.4 5.3-5.6 6.2-3.2-.9-5.6-3-5.6-6.2V4z\"/>",
        "<path d=\"M9 1.5L4 9h3.6L7 14.5 12 7H8.4z\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"6\"/><path d=\"M5 8.2l2 2 4-4.4\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"6\"/><path d=\"M8 5v6M5 8h6\"/>",
        "<path d=\"M5.5 2h5l3.5 3.5v5L10.5 14h-5L2 10.5v-5z\"/><path d=\"M6.2 8h3.6\"/>",
        "<path d=\"M8 14.5s4.5-4.6 4.5-8a4.5 4.5 0 0 0-9 0c0 3.4 4.5 8 4.5 8z\"/><circle cx=\"8\" cy=\"6.4\" r=\"1.6\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"4.6\"/><path d=\"M8 1.2v3.6M8 11.2v3.6M1.2 8h3.6M11.2 8h3.6\"/>",
        "<path d=\"M2 8h10M8.5 4.2L12.3 8l-3.8 3.8\"/>",
        "<path d=\"M2.5 4.2L6.3 8l-3.8 3.8M7.5 4.2L11.3 8l-3.8 3.8M13.5 3.5v9\"/>",
        // fleet roles and members
        "<path d=\"M2.5 12.5h11M3.2 10.6L2 4.8l3.6 2.9L8 3l2.4 4.7L14 4.8l-1.2 5.8z\"/>",
        "<path d=\"M3 5.5L8 2.5l5 3M3 9L8 6l5 3M3 12.5L8 9.5l5 3\"/>",
        "<path d=\"M3 7L8 4l5 3M3 11L8 8l5 3\"/>",
        "<path d=\"M3 9.5L8 6.5l5 3\"/>",
        "<circle cx=\"8\" cy=\"5.5\" r=\"2.6\"/><path d=\"M3 14c.6-3 2.6-4.6 5-4.6s4.4 1.6 5 4.6\"/>",
        // news kinds
        "<path d=\"M4 14.5V2M4 2.6h8.5l-2.2 2.7 2.2 2.7H4\"/>",
        "<path d=\"M2.5 13h11M3.2 11L2 4.8l3.6 2.9L8 3l2.4 4.7L14 4.8 12.8 11z\"/>",
        "<rect x=\"4\" y=\"1.8\" width=\"8\" height=\"12.4\" rx=\"1.6\"/><path d=\"M4 10.6h8M8 4.4v2.8M8 8.6v.2\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"5\"/><path d=\"M8 1.2v3.4M8 11.4v3.4M1.2 8h3.4M11.4 8h3.4\"/>",
        // ratings, lock, ring
        "<path d=\"M4.6 2h6.8v3.4a3.4 3.4 0 0 1 -6.8 0z\"/><path d=\"M4.6 3.2H2.4v1a2.6 2.6 0 0 0 2.6 2.6M11.4 3.2h2.2v1a2.6 2.6 0 0 1 -2.6 2.6M8 8.8v3M5.2 14h5.6M6.2 11.8h3.6\"/>",
        "<path d=\"M9.2 1.5L3.6 9h4.1l-1 5.5 5.7-7.6H8.3z\"/>",
        "<rect x=\"3.5\" y=\"7\" width=\"9\" height=\"7\" rx=\"1.5\"/><path d=\"M5.5 7V5a2.5 2.5 0 0 1 5 0v2\"/>",
        "<circle cx=\"8\" cy=\"8\" r=\"5.5\"/>",
        // general marks
        "<path d=\"M3 8.5l3.2 3.2L13 4.8\"/>",
        "<path d=\"M4 4l8 8M12 4l-8 8\"/>",
        "<path d=\"M8 3v10M3 8h10\"/>",
        "<path d=\"M3 8h10\"/>",
        "<path d=\"M6 3l5 5-5 5\"/>",
        "<path d=\"M10 3L5 8l5 5\"/>",
        "<path d=\"M3 6l5 5 5-5\"/>",
        "<path d=\"M3 10l5-5 5 5\"/>",
        "<path d=\"M8 1.8l1.9 4 4.3.5-3.2 3 .9 4.3L8 11.5l-3.9 2.1.9-4.3-3.2-3 4.3-.5z\"/>",
        "<path d=\"M2.5 8L8 2.8 13.5 8M4.2 6.6v6.9h7.6V6.6\"/>",
        "<path d=\"M1.5 8s2.5-4.5 6.5-4.5S14.5 8 14.5 8 12 12.5 8 12.5 1.5 8 1.5 8z\"/><circle cx=\"8\" cy=\"8\" r=\"2\"/>",
        "<circle cx=\"7\" cy=\"7\" r=\"4.5\"/><path d=\"M10.3 10.3l3.7 3.7\"/>",
        "<rect x=\"2\" y=\"3\" width=\"12\" height=\"10\" rx=\"1.5\"/><path d=\"M2 6h12\"/>",
        "<rect x=\"2.5\" y=\"2.5\" width=\"11\" height=\"11\" rx=\"6\"/><path d=\"M8 5v3.2l2.2 1.6\"/>",
        "<path d=\"M2 12.5Q8 1 14 12.5\"/><path d=\"M5 12.5Q8 7 11 12.5T14 10\"/>",
        "<path d=\"M8 2v8M4.8 7L8 10.2 11.2 7M3 13.5h10\"/>",
        "<path d=\"M8 14V6M4.8 9L8 5.8 11.2 9M3 2.5h10\"/>",
        "<path d=\"M13 8a5 5 0 1 1-1.5-3.6M13 2.5v2.8h-2.8\"/>",
        "<path d=\"M3 4h10M3 8h10M3 12h10\"/>",
        "<circle cx=\"4\" cy=\"8\" r=\"1\"/><circle cx=\"8\" cy=\"8\" r=\"1\"/><circle cx=\"12\" cy=\"8\" r=\"1\"/>",
    ];
}

using Xunit;
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Client.Tests.Icons;

/// <summary>The icon caches are plain dictionaries for the main thread: their tests take turns.</summary>
[CollectionDefinition("icons", DisableParallelization = true)]
public sealed class IconCollection;

internal static class IconKit
{
    /// <summary>Alpha of a texture pixel counted from the top row, as it shows on screen.</summary>
    public static byte Alpha(Texture t, int column, int rowFromTop) =>
        t.Pixels[((t.Height - 1 - rowFromTop) * t.Width + column) * 4 + 3];

    public static int InkInRow(Texture t, int rowFromTop) =>
        Enumerable.Range(0, t.Width).Count(c => Alpha(t, c, rowFromTop) > 0);

    public static int InkInColumn(Texture t, int column) =>
        Enumerable.Range(0, t.Height).Count(r => Alpha(t, column, r) > 0);

    public static float[] Flat(IEnumerable<SvgIcons.Segment> lines) =>
        lines.SelectMany(s => new[] { s.From.X, s.From.Y, s.To.X, s.To.Y }).ToArray();

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvantis.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Orvantis.sln above " + AppContext.BaseDirectory);
    }
}

/*
 * Checks the client's small calculations: Шаг moves a shown position towards its target over a
 * time step, Хэш and Жребий turn a text into a repeatable number, and Экран turns world
 * coordinates into ones relative to опора. The first three are static and need no client; Экран
 * reads опора from an instance.
 */
using Xunit;

namespace Orvantis.Client.Tests.Client;

public class TypesTests
{
    /// <summary>
    /// At exactly 30 the position moves part of the way, between 0.1 and 29.9; at 30.001 it jumps
    /// to the target.
    /// </summary>
    [Theory]
    [InlineData(30.0, false)]
    [InlineData(30.001, true)]
    public void ШагSnapsOnlyBeyondThirtyKm(double away, bool snaps)
    {
        var to = new Д2(away, 0);
        var got = Клиент.Шаг(new Д2(0, 0), to, 0, 0, 0.1f);
        Assert.Equal(snaps, got == to);
        if (!snaps) Assert.InRange(got.x, 0.1, away - 0.1);
    }

    [Fact]
    public void ШагWithNoTimeStaysAndWithLongTimeReachesTheTarget()
    {
        var from = new Д2(1, 1);
        var to = new Д2(2, 3);
        Assert.Equal(from, Клиент.Шаг(from, to, 1, 500, 0));
        // The two points are about 2.24 apart, well under the jump distance, so it is the length
        // of the step that brings the position all the way.
        Assert.Equal(to, Клиент.Шаг(from, to, 1, 500, 1 / 2.2f));
    }

    /// <summary>
    /// The target lies one unit along the heading: 0 points along +x and a quarter turn along -y.
    /// Five decimals are compared because the float heading is not exact.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(Math.PI / 2, 0, -1)]
    public void ШагDeadReckonsAlongTheHeading(double heading, double dx, double dy)
    {
        var to = new Д2(dx, dy);
        var got = Клиент.Шаг(new Д2(0, 0), to, (float)heading, 1000, 1);
        Assert.Equal(dx, got.x, 5);
        Assert.Equal(dy, got.y, 5);
    }

    [Fact]
    public void ХэшAndЖребий()
    {
        Assert.Equal(2166136261u, Клиент.Хэш(""));
        // The draw is the hash's last five decimal digits as a fraction: 2166136261 gives 0.36261.
        // That makes 0.99999 the largest value.
        Assert.Equal(0.36261, Клиент.Жребий(""), 10);
        // FNV-1a over UTF-16 code units, not UTF-8 bytes.
        uint h = 2166136261;
        // The product is meant to wrap at 32 bits.
        foreach (char ch in "Вега") { h ^= ch; h *= 16777619; }
        Assert.Equal(h, Клиент.Хэш("Вега"));
        Assert.InRange(Клиент.Жребий("корабль:17"), 0, 0.99999);
    }

    [Fact]
    public void ЭкранIsRelativeToTheOrigin()
    {
        using var o = new Offline();
        // A float near 1e9 has steps of 64, so the offset of 1.5 survives only if опора is
        // subtracted in double before the result is narrowed.
        o.Client.опора = new Д2(1e9, -2e9);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 3), o.Client.Экран(1e9, -2e9, 3));
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2, 0), o.Client.Экран(1e9 + 1.5, -2e9 - 2, 0));
    }
}

using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

/// <summary>The stand-in's system as the client draws it: rocks, wrecks, drones, abandoned ships and the pilot's bookmarks.</summary>
public class RocksStandInTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    [Fact]
    public void TheStandInsSystemIsDrawnWithItsBookmarksOnceTheirWindowIsOpen()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => c.опораЕсть && c.камни.Count > 0 && c.окна.ContainsKey("закладки"));
        // The manifest comes before the first snapshot, so the belt has its pictures and its spinning rocks.
        Assert.Contains(c.камни.Values, г => г.спин.Length > 0);
        Assert.Contains(c.камни.Values, г => г.спин.Length == 0);
        Assert.Contains(c.прочее.Keys, k => k.StartsWith("об", StringComparison.Ordinal));
        Assert.Contains(c.прочее.Keys, k => k.StartsWith("бд", StringComparison.Ordinal));
        Assert.NotEmpty(c.derelicts);
        Assert.Contains(c.корабли.Keys, k => k.StartsWith("дп:", StringComparison.Ordinal));
        Assert.Contains(c.корабли.Values, к => к.полоски is { ActiveSelf: true });
        Assert.DoesNotContain(c.прочее.Keys, k => k.StartsWith("мт", StringComparison.Ordinal));

        if (!c.ОкноОткрыто("закладки")) c.ПереключитьОкно("закладки");
        rig.Until(() => c.прочее.Keys.Count(k => k.StartsWith("мт", StringComparison.Ordinal)) == 2, 15);
        // Two of the four are near in this system: one is by a far planet, one in another system.
        var names = c.прочее.Where(p => p.Key.StartsWith("мт", StringComparison.Ordinal))
            .Select(p => p.Value.GetInChildren<SceneText>()!.Text).Order().ToArray();
        Assert.Equal(["Сбор звена", "Тихая заводь"], names);
        Assert.Equal(4, c.закладки.Count);
    }
}

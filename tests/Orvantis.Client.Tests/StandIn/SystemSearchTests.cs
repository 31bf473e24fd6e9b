using System.Text.Json.Nodes;
using Xunit;

namespace Orvantis.Client.Tests.StandIn;

[Collection(StandInCollection.Name)]
public sealed class SystemSearchTests(StandInFixture f)
{
    /// <summary>
    /// "АРДЕН" finds "Ардена" despite its capitals, and "а" matches enough names to reach the limit
    /// of twenty.
    /// </summary>
    [Theory]
    [InlineData("АРДЕН", 1)]
    [InlineData("а", 20)]
    [InlineData("нет такой", 0)]
    public async Task SystemsAreFoundByAnyPartOfTheNameAtMostTwenty(string q, int count)
    {
        var (pid, key) = await f.SignInAsync();
        // The query is escaped because it holds Cyrillic letters and, in one case, a space.
        using var rs = await f.GetAsync("systems?q=" + Uri.EscapeDataString(q) + "&pid=" + pid, key);
        var systems = JsonNode.Parse(await rs.Content.ReadAsStringAsync())!["systems"]!.AsArray();
        Assert.Equal(count, systems.Count);
        foreach (var row in systems)
        {
            Assert.Contains(q, (string)row!["name"]!, StringComparison.OrdinalIgnoreCase);
            Assert.NotNull(row["zone"]);
            Assert.NotNull(row["region"]);
        }
        if (count == 1) Assert.Equal(("Ардена", "сейф"), ((string)systems[0]!["name"]!, (string)systems[0]!["zone"]!));
    }
}

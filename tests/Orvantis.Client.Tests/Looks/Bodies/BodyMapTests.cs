using Orvantis.Engine.Media;
using Orvantis.Engine.Net;
using Orvantis.Looks;
using Orvantis.StandIn;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Bodies;

public sealed class BodyMapTests
{
    /// <summary>
    /// One second is the floor and also the fallback: a missing header, "0" and text that isn't a
    /// number all give 1, while "2.5" keeps its fraction.
    /// </summary>
    [Theory]
    [InlineData(null, 1.0)]
    [InlineData("0", 1.0)]
    [InlineData("3", 3.0)]
    [InlineData("2.5", 2.5)]
    [InlineData("скоро", 1.0)]
    public void A_not_ready_answer_waits_its_retry_after_but_at_least_a_second(string? header, double seconds)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (header is not null) headers["Retry-After"] = header;
        Assert.Equal(seconds, BodyMapFetch.RetryAfter(new HttpResult { Ok = true, Status = 202, Headers = headers }));
    }

    [Fact]
    public async Task The_stand_in_renders_a_map_on_demand_and_the_fetch_waits_for_it()
    {
        await using var server = await StandInServer.StartAsync(0);
        var waits = new List<double>();
        // Records the requested delay and returns a finished task, so the list shows how often and
        // how long the fetch meant to wait.
        Task Wait(double s)
        {
            waits.Add(s);
            return Task.CompletedTask;
        }
        Texture? surface = await BodyMapFetch.FetchAsync(server.BaseAddress, "Ардена", "Ардена II", "surface", Wait);
        Assert.NotNull(surface);
        Assert.Equal([1.0], waits);
        Assert.Equal((512, 256), (surface!.Width, surface.Height));
        Assert.True(surface.Mipmaps);
        Assert.Equal((FilterMode.Trilinear, WrapMode.Repeat, WrapMode.Clamp), (surface.Filter, surface.WrapU, surface.WrapV));
        var asked = server.Requests.Where(r => r.Path == "/api/body_map").ToList();
        // The single wait lies between two requests: the first was answered "not ready" and the
        // second brought the map.
        Assert.Equal(2, asked.Count);
        Assert.DoesNotContain("pid=", asked[0].Query);

        // Asked again, the map is there at once.
        waits.Clear();
        Assert.NotNull(await BodyMapFetch.FetchAsync(server.BaseAddress, "Ардена", "Ардена II", "surface", Wait));
        Assert.Empty(waits);

        Texture? plasma = await BodyMapFetch.FetchAsync(server.BaseAddress, "Ардена", "звезда", "plasma", Wait);
        Assert.NotNull(plasma);
        Assert.False(plasma!.Mipmaps);
        // A plasma map is set up differently from a surface: no mipmaps, and clamped across U
        // where the surface repeats.
        Assert.Equal((FilterMode.Bilinear, WrapMode.Clamp), (plasma.Filter, plasma.WrapU));
    }

    [Theory]
    [InlineData("Ардена", "star_pair", "plasma")] // this star has no companion
    [InlineData("Ардена", "Нигде", "surface")]
    [InlineData("Другая", "Ардена II", "surface")]
    [InlineData("Ардена", "Ардена II-a", "clouds")] // a bare moon
    public async Task A_map_the_server_cannot_give_is_none(string system, string body, string layer)
    {
        await using var server = await StandInServer.StartAsync(0);
        // The wait callback finishes at once, so a refusal has to end the fetch by itself with
        // null.
        Assert.Null(await BodyMapFetch.FetchAsync(server.BaseAddress, system, body, layer, _ => Task.CompletedTask));
    }
}

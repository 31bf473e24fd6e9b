using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

public class ClientLinkTests
{
    [Fact]
    public async Task TheWindowedClientStreamsFallsBackToThePollWhenDroppedAndStreamsAgain()
    {
        await using var s = await ClientSession.StartAsync();
        using var client = s.StartClient();
        var timeout = TimeSpan.FromSeconds(60);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/ws", timeout);
        await Until(() => s.Server.StreamCount == 1, 60, client);
        // Let the stream carry a few messages, then cut it: the poll must take over and a new stream follow.
        await Task.Delay(1500);
        s.Server.ClearRequests();
        s.Server.DropStreams();
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/state", timeout);
        await s.Server.WaitForRequestAsync(r => r.Path == "/api/ws", timeout);
        await Until(() => s.Server.StreamCount == 1, 60, client);
        Assert.False(client.Process.HasExited, client.Output);
        // Nothing secret reaches the client's log.
        string log = File.ReadAllText(Path.Combine(s.DataFolder, "orvantis.log"));
        Assert.DoesNotContain(s.Key, log + client.Output);
    }
}

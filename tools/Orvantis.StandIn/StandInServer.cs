using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Orders;
using Orvantis.StandIn.StaticArt;
using Orvantis.StandIn.Stream;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn;

/// <summary>The stand-in game server, started in-process by tests or as a process by run.sh.</summary>
public sealed class StandInServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly StandInContext _s;
    private readonly ConcurrentDictionary<WebSocket, string> _streams;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _clock;

    private StandInServer(WebApplication app, StandInContext s, ConcurrentDictionary<WebSocket, string> streams, string baseAddress,
        (string email, string password) demo, double stepSeconds)
    {
        _app = app;
        _s = s;
        _streams = streams;
        BaseAddress = baseAddress;
        (DemoEmail, DemoPassword) = demo;
        _clock = Task.Run(() => RunClockAsync(stepSeconds));
    }

    /// <summary>The server's base address with the /game prefix and no trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>The ready-made account of the data folder.</summary>
    public string DemoEmail { get; }
    public string DemoPassword { get; }

    public string DataFolder => Path.GetDirectoryName(_s.StaticFolder)!;

    /// <summary>Scripted faults of the API answers.</summary>
    public StandInFaults Faults => _s.Faults;

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => _s.Requests.All;

    public void ClearRequests() => _s.Requests.Clear();

    public Task<RecordedRequest> WaitForRequestAsync(Func<RecordedRequest, bool> match, TimeSpan timeout) =>
        _s.Requests.WaitForAsync(match, timeout);

    /// <summary>The live world, for tests that arrange a situation; lock <see cref="GameWorld.Gate"/> around changes.</summary>
    public GameWorld World => _s.World;

    /// <summary>The news feed; tests add items to it.</summary>
    public WorldNews News => _s.News;

    /// <summary>Number of open state streams.</summary>
    public int StreamCount => _streams.Count;

    /// <summary>Breaks every open state stream off without a close handshake, as a lost connection would.</summary>
    public void DropStreams()
    {
        foreach (var ws in _streams.Keys) ws.Abort();
    }

    /// <summary>Forgets every session of the pilot: its next call answers 401 and its stream closes.</summary>
    public int EndSession(string pid) => _s.Accounts.EndSessions(pid);

    /// <summary>The demo account's pilot id, once it has one.</summary>
    public string? DemoPid => _s.Accounts.Find(DemoEmail) is { Pid: not "" } a ? a.Pid : null;

    /// <summary>Test control: the second sample pilot (docked at the sample station) and a fresh session key of it.</summary>
    public (string Pid, string Key) SecondPilot()
    {
        string pid = _s.Accounts.Find(Accounts.SecondPilot.Email)!.Pid;
        return (pid, _s.Accounts.OpenSession(pid));
    }

    /// <summary>Makes the demo account's pilot a game master.</summary>
    public void MakeDemoMaster()
    {
        if (_s.Accounts.Find(DemoEmail) is { Pid: not "" } a) _s.World.SetMaster(a.Pid);
    }

    /// <summary>The demo account's pilot flies a carrier (once signed in).</summary>
    public void MakeDemoCarrier()
    {
        if (_s.Accounts.Find(DemoEmail) is { Pid: not "" } a) _s.World.MakeCarrier(a.Pid);
    }

    /// <summary>The server's own log lines so far (the demo account, the "letters"), newest last.</summary>
    public IReadOnlyList<string> LogLines => _s.Said;

    /// <summary>
    /// Offers a client version in static/app/version.json (without "file" when <paramref name="file"/>
    /// is null) and, given bytes, puts the package there under that name.
    /// </summary>
    public void OfferApp(string version, string? file = "orvantis_pilot.apk", byte[]? package = null)
    {
        string app = Path.Combine(_s.StaticFolder, "app");
        Directory.CreateDirectory(app);
        var offer = new System.Text.Json.Nodes.JsonObject { ["version"] = version };
        if (file != null) offer["file"] = file;
        File.WriteAllText(Path.Combine(app, "version.json"), offer.ToJsonString());
        if (file != null && package != null) File.WriteAllBytes(Path.Combine(app, Path.GetFileName(file)), package);
    }

    /// <summary>
    /// Starts on 127.0.0.1 (port 0 picks a free port) for a test: without a data folder it makes a throw-away one,
    /// removed again on dispose, and its log goes only to <see cref="LogLines"/>.
    /// </summary>
    public static async Task<StandInServer> StartAsync(int port = 0, string? dataFolder = null)
    {
        string? temp = dataFolder is null ? Path.Combine(Path.GetTempPath(), "orvantis-standin-" + Guid.NewGuid().ToString("N")) : null;
        var server = await StartAsync(new StandInOptions { Port = port, DataFolder = dataFolder ?? temp, Log = TextWriter.Null });
        server._temp = temp;
        return server;
    }

    private string? _temp;

    public static async Task<StandInServer> StartAsync(StandInOptions options)
    {
        string data = options.DataFolder ?? StandInOptions.DefaultDataFolder();
        Directory.CreateDirectory(data);
        TextWriter log = options.Log ?? Console.Out;
        string staticFolder = Path.Combine(data, "static");
        ArtLibrary.Ensure(staticFolder, options.AppVersion);

        var s = new StandInContext
        {
            Accounts = new AccountStore(data), World = SampleSystem.Build(), Log = log,
            Faults = new StandInFaults(), Requests = new RequestLog(), StaticFolder = staticFolder,
        };
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        var app = builder.Build();
        var streams = new ConcurrentDictionary<WebSocket, string>();
        app.UsePathBase("/game");
        app.Use(async (ctx, next) =>
        {
            await s.Requests.RecordAsync(ctx);
            string path = ctx.Request.Path.Value ?? "";
            if (path.StartsWith("/api/", StringComparison.Ordinal) && await s.Faults.ApplyAsync(ctx, path[5..])) return;
            if (path.StartsWith("/static/", StringComparison.Ordinal) && await s.Faults.ApplyAsync(ctx, path[1..], namedOnly: true)) return;
            await next(ctx);
        });
        app.UseWebSockets();
        app.MapGet("/ping", () => Results.Text("pong"));
        SignInEndpoints.Map(app, s);
        MailLinks.Map(app, s);
        StateEndpoints.Map(app, s, streams);
        Catalogue.Map(app, s);
        Snapshot.SnapshotBuilder.MapAssets(app, s);
        ItemInfo.Map(app, s);
        Book.Map(app, s);
        Making.Map(app, s);
        Station.Map(app, s);
        Implants.Map(app, s);
        Market.Map(app, s);
        WorkshopOrders.Map(app, s);
        RefineryOrders.Map(app, s);
        MarchOrders.Map(app, s);
        BuildZoneOrders.Map(app, s);
        TrainingOrders.Map(app, s);
        TradeOrders.Map(app, s);
        CommsOrders.Map(app, s);
        ContractOrders.Map(app, s);
        RouteOrders.Map(app, s);
        ScanOrders.Map(app, s);
        Orvantis.StandIn.World.Galaxy.Map(app, s);
        Orvantis.StandIn.World.SchoolWar.Map(app, s);
        Orvantis.StandIn.World.WorldNews.Map(app, s);
        OrderEndpoints.Map(app, s);
        BugEndpoints.Map(app, s);
        AdminEndpoints.Map(app, s);
        SettingsEndpoints.Map(app, s);
        SocialEndpoints.Map(app, s);
        SupportEndpoints.Map(app, s);
        StaticFiles.Map(app, s);
        BodyMaps.Map(app, s);
        await app.StartAsync();
        // After the bind, so a taken port says only that.
        var demo = DemoAccount.Ensure(s.Accounts, data, s.Say);
        var second = Accounts.SecondPilot.Ensure(s.Accounts);
        s.Join(second);
        s.World.DockPilot(second.Pid);
        // The sample pilots have been through the tutorial; a pilot registered afresh starts it.
        foreach (string? done in new[] { s.Accounts.Find(demo.email)?.Pid, second.Pid })
            if (!string.IsNullOrEmpty(done)) s.World.SetTrainingStage(done, TrainingStage.Graduated);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        string root = addresses.Addresses.First().TrimEnd('/');
        s.BaseAddress = root + "/game";
        return new StandInServer(app, s, streams, s.BaseAddress, demo, options.StepSeconds);
    }

    private async Task RunClockAsync(double stepSeconds)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(stepSeconds));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token)) _s.World.Step(stepSeconds);
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _clock;
        DropStreams();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_temp is not null)
            try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

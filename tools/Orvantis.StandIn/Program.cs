using System.Runtime.InteropServices;
using Microsoft.AspNetCore.Connections;

namespace Orvantis.StandIn;

public static class Program
{
    // --port=N (default 8896), --data=FOLDER (default $XDG_DATA_HOME/orvantis-standin),
    // --demo-session=FILE: sign the demo pilot in and leave "pid\nkey" in FILE (readable by its user only)
    // for run.sh to hand to the client; --demo-master: the demo pilot is a game master;
    // --demo-carrier: the demo pilot flies a carrier with fighters.
    public static async Task<int> Main(string[] args)
    {
        var options = new StandInOptions { Port = 8896 };
        string? sessionFile = null;
        bool demoMaster = false, demoCarrier = false;
        foreach (string a in args)
        {
            if (a.StartsWith("--port=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(7), out int p)) options.Port = p;
            else if (a.StartsWith("--data=", StringComparison.Ordinal) && a.Length > 7) options.DataFolder = Path.GetFullPath(a[7..]);
            else if (a.StartsWith("--demo-session=", StringComparison.Ordinal) && a.Length > 15) sessionFile = Path.GetFullPath(a[15..]);
            else if (a == "--demo-master") demoMaster = true;
            else if (a == "--demo-carrier") demoCarrier = true;
        }
        var done = new TaskCompletionSource();
        // The web host's own console lifetime takes SIGTERM and SIGINT without ending the process
        // (nothing here waits on the host), so the server would keep its port: both end it here.
        void Stop(PosixSignalContext c)
        {
            c.Cancel = true;
            done.TrySetResult();
        }
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        StandInServer server;
        try
        {
            server = await StandInServer.StartAsync(options);
        }
        catch (Exception e) when (e is AddressInUseException || e.InnerException is AddressInUseException)
        {
            Console.Error.WriteLine($"port {options.Port} is already taken (another stand-in still running?); choose another with ORVANTIS_STANDIN_PORT");
            return 2;
        }
        await using (server)
        {
            Console.WriteLine($"stand-in server at {server.BaseAddress} (data: {server.DataFolder})");
            // The demo's station is the shipyard of Ардена II: docked there, the pilot may go down to the planet.
            server.World.PlanetDocks = true;
            if (demoMaster) server.MakeDemoMaster();
            if (sessionFile != null)
            {
                await WriteDemoSessionAsync(server, sessionFile);
                if (demoCarrier) server.MakeDemoCarrier();
                _ = InviteDemoLaterAsync(server);
                _ = OfferTradeOnDockingAsync(server);
            }
            await done.Task;
        }
        return 0;
    }

    // Under run.sh a fleet invites the demo pilot once, half a minute after he signed in, while he is in none.
    private static async Task InviteDemoLaterAsync(StandInServer server)
    {
        await Task.Delay(TimeSpan.FromSeconds(30));
        if (server.DemoPid is not { } pid) return;
        bool inFleet;
        lock (server.World.Gate) inFleet = server.World.FleetOf(pid) != null;
        if (!inFleet) server.World.InviteToFleet(pid);
    }

    // Under run.sh the second pilot, docked at the station, invites the demo pilot to trade each time he docks there.
    private static async Task OfferTradeOnDockingAsync(StandInServer server)
    {
        var (second, _) = server.SecondPilot();
        bool offered = false;
        while (true)
        {
            await Task.Delay(TimeSpan.FromSeconds(2));
            if (server.DemoPid is not { } pid) continue;
            bool docked;
            lock (server.World.Gate)
            {
                docked = server.World.ShipOf(pid)?.Docked is { Length: > 0 };
                if (docked && !offered) offered = server.World.TradeInvite(second, pid) is null;
            }
            if (!docked) offered = false;
        }
    }

    private static async Task WriteDemoSessionAsync(StandInServer server, string file)
    {
        using var http = new HttpClient();
        var body = new System.Text.Json.Nodes.JsonObject { ["email"] = server.DemoEmail, ["password"] = server.DemoPassword };
        var response = await http.PostAsync(server.BaseAddress + "/api/email/login",
            new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json"));
        var answer = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync()) as System.Text.Json.Nodes.JsonObject;
        string pid = answer?["pid"]?.ToString() ?? "", key = answer?["session_key"]?.ToString() ?? "";
        if (pid == "" || key == "") { Console.Error.WriteLine("демо-вход не удался"); return; }
        string temp = file + ".part";
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using (var w = new StreamWriter(new FileStream(temp, fileOptions))) await w.WriteAsync($"{pid}\n{key}\n");
        File.Move(temp, file, overwrite: true);
    }
}

/*
 * Boots the game offline, brings the network back and holds the answer to the internet check, so
 * the time between reachable and confirmed can be observed. A local HTTP server on its own task
 * counts requests and replies only once the test sets an event. The game moves only when the test
 * calls Frame, while the server runs in real time, so the loops that wait for it sleep between
 * frames.
 */
using System.Net;
using System.Net.Sockets;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Game;

[Collection("Game")]
public class ConnectivityTests
{
    [Fact]
    public void OnlyOneInternetCheckIsInFlightAndItsSuccessConfirmsTheNetwork()
    {
        int port;
        // Binding to port 0 makes the system pick a free port, which is needed because the
        // HttpListener prefix must name one.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; probe.Stop(); }
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        int requests = 0;
        var release = new ManualResetEventSlim(false);
        var server = Task.Run(() =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // GetContext throws when the listener is stopped, and that ends the task.
                try { ctx = listener.GetContext(); } catch { return; }
                Interlocked.Increment(ref requests);
                release.Wait(5000);
                ctx.Response.StatusCode = 200;
                ctx.Response.Close();
            }
        });

        var dir = GameScenarioKit.NewDataDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), $"{{\"internetCheckUrls\":[\"http://127.0.0.1:{port}/check\"]}}");
        var platform = new HeadlessHost(dir, new ManualClock(new DateTime(2026, 12, 22, 9, 0, 0))) { IsNetworkReachable = false };
        var host = new EngineHost(platform);
        AudioManager.SetOutput(new RecordingAudioOutput());
        AudioManager.Reset();
        GameEntry.Boot(host, new GameLaunchOptions { Seed = 1 });
        var gm = GameManager.instance!;
        for (int i = 0; i < 30; i++) host.Frame(1 / 60f, default, default);
        Assert.NotNull(gm.networkDialog);

        // The network is back; the check that confirms it answers slowly.
        platform.IsNetworkReachable = true;
        // The sleeps add at least 360 ms of real time, giving the request time to arrive while its
        // answer is still held.
        for (int i = 0; i < 120; i++) { host.Frame(1 / 60f, default, default); Thread.Sleep(3); }
        Assert.Equal(1, Volatile.Read(ref requests));
        Assert.False(gm.isRealNetwork);

        release.Set();
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!gm.isRealNetwork && DateTime.UtcNow < until) { host.Frame(1 / 60f, default, default); Thread.Sleep(5); }
        Assert.True(gm.isRealNetwork);
        for (int i = 0; i < 120; i++) host.Frame(1 / 60f, default, default);
        Assert.Equal(GameManager.GameState.TITLE, gm.CurrentState);
        listener.Stop();
    }
}

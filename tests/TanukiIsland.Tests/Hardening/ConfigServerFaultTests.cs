/*
 * Runs the remote configuration read against a loopback server that fails in a chosen way, and
 * checks which values stay in force, what the log names and how long the read takes.
 * MisbehavingServer accepts connections in Serve, and Answer picks its reply from Behaviour and
 * Body. Read builds an FBRemoteConfig over HttpRemoteConfigService and polls it to delivery. Reads
 * in one test are linked by the DataWorld folder: a good read leaves a kept document there, and
 * the fetched file must be deleted before the next read if that read is to ask the server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TanukiIsland.Game;
using TanukiIsland.Tests.Data;
using Xunit;
using static TanukiIsland.Game.Services.TuningTable;

namespace TanukiIsland.Tests.Hardening;

/// <summary>
/// A configuration server on 127.0.0.1 that misbehaves in a chosen way: it answers after a delay,
/// with a status, cuts the connection part-way through the body, or sends garbage. One request
/// at a time; it stops when disposed.
/// </summary>
internal sealed class MisbehavingServer : IDisposable
{
    /// <summary>
    /// Good and Garbage share the default branch of Answer, which sends Body whole with status 200,
    /// so garbage is purely a matter of what Body holds. Silent, Status500 and Huge send nothing of
    /// Body.
    /// </summary>
    public enum Mode { Good, Silent, Status500, ResetMidBody, Garbage, Huge }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    /// <summary>
    /// Volatile because the answering tasks read it on pool threads while the test may set it from
    /// its own.
    /// </summary>
    public volatile Mode Behaviour;
    public volatile string Body;
    /// <summary>How long a good answer is held back (a slow server).</summary>
    public volatile int DelayMs;
    /// <summary>
    /// Counts requests whose header arrived whole, before the reply is chosen, so a Silent request
    /// counts too.
    /// </summary>
    public int Requests;
    public string Url { get; }

    /// <summary>
    /// Behaviour and Body are set before the loop starts, so the first connection already sees
    /// them.
    /// </summary>
    public MisbehavingServer(Mode mode, string body)
    {
        Behaviour = mode;
        Body = body;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
        _loop = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Each connection is answered on a task of its own, so a silent or delayed answer does
            // not hold up the next accept.
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                // The header may arrive in several pieces, so reading goes on until its closing
                // blank line; a client that hangs up earlier gets no answer and is not counted.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Interlocked.Increment(ref Requests);
                var body = Encoding.UTF8.GetBytes(Body);
                // The announced length is separate from what is sent, which lets a reply promise
                // more than it delivers.
                byte[] Head(int status, long length) =>
                    Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");
                switch (Behaviour)
                {
                    case Mode.Silent:
                        // Only Dispose ends this wait: it cancels _stop, and the catch below
                        // swallows the cancellation.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                    case Mode.Status500:
                        await stream.WriteAsync(Head(500, 5));
                        await stream.WriteAsync("oops!"u8.ToArray());
                        break;
                    case Mode.ResetMidBody:
                        await stream.WriteAsync(Head(200, body.Length));
                        // For Document(11), 73 bytes are announced and 24 sent, so the client is
                        // still waiting for the rest when the connection goes.
                        await stream.WriteAsync(body.AsMemory(0, body.Length / 3));
                        await stream.FlushAsync();
                        client.Client.LingerState = new LingerOption(true, 0); // close with a reset
                        break;
                    case Mode.Huge:
                        // Far more than any document: the reader must stop taking it, not hold it all.
                        await stream.WriteAsync(Head(200, 64L << 20));
                        // 1024 chunks of 65536 bytes make exactly the 64 MiB announced. A client
                        // that closes early makes a write throw, which ends the loop through the
                        // catch.
                        var chunk = Encoding.ASCII.GetBytes(new string(' ', 1 << 16));
                        for (int i = 0; i < 1024 && !_stop.IsCancellationRequested; i++) await stream.WriteAsync(chunk, _stop.Token);
                        break;
                    default:
                        if (DelayMs > 0) await Task.Delay(DelayMs, _stop.Token);
                        await stream.WriteAsync(Head(200, body.Length));
                        await stream.WriteAsync(body);
                        break;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Must stand a second call, since the "refused" case disposes by hand and the using
    /// declaration disposes again. That works because _stop is cancelled but not disposed. Only the
    /// accept loop is waited for, not answers in progress.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the CommonData tables are static.
/// </summary>
[Collection("Game")]
public class ConfigServerFaultTests
{
    /// <summary>
    /// The test's ceiling is 1.75 times this, 3.5 s: slack for one time-out, yet below the 4 s that
    /// two in a row would take.
    /// </summary>
    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// One value is a JSON number and the other a numeric text, so both forms are read.
    /// </summary>
    private static string Document(int feverTime) =>
        $"{{\"FEVER_TIME\": {feverTime}, \"ACORN_ONE_ENERGY_RECOVER_TIME\": \"7\", \"ITEM_JSON\": \"\"}}";

    /// <summary>Runs one read to its delivery; the wall time it took.</summary>
    private static (FBRemoteConfig c, TimeSpan took) Read(string url, string folder)
    {
        var c = new FBRemoteConfig(new HttpRemoteConfigService(url, folder, timeout: FetchTimeout));
        int calls = 0;
        var sw = Stopwatch.StartNew();
        c.Init(() => calls++);
        // Delivery needs repeated calls to Poll; the 30 s limit only turns a hang into a failure.
        while (!c.Poll())
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), "the read never completed");
            Thread.Sleep(2);
        }
        Assert.Equal(1, calls);
        return (c, sw.Elapsed);
    }

    /// <summary>
    /// "refused" and "garbage" have no arm of their own in the test's switch and take its default
    /// mode.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // how the server fails, what it sends, what the log must name
        { "silent", "", "timed out" },
        { "500", "", "HTTP 500" },
        { "refused", "", "Connection refused" },
        { "reset", Document(11), "HttpRequestException" },
        { "garbage", "<html>502 Bad Gateway</html>", "not a JSON object (line 1, position 1)" },
        { "garbage", "{\"FEVER_TIME\": 1", "not a JSON object (line 1, position" },
        { "garbage", "[1, 2, 3]", "not a JSON object (it holds Array)" },
        { "garbage", "{\"error\": \"quota exceeded\"}", "none of the configuration keys" },
        { "huge", "", "HttpRequestException" },
    };

    /// <summary>
    /// Each fault runs twice, each time in a fresh folder: after a good start that kept 33 and 7,
    /// then with nothing kept, where 40 and 9 must appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_server_leaves_the_kept_values_and_the_start_waits_one_time_out_at_most(string fault, string body, string logged)
    {
        foreach (var kept in new[] { true, false })
        {
            using var w = new DataWorld();
            if (kept)
            {
                using var good = new MisbehavingServer(MisbehavingServer.Mode.Good, Document(33));
                var (first, _) = Read(good.Url, w.Folder);
                Assert.Equal((33d, 7d), (first.tuning[FeverTime], first.tuning[AcornOneEnergyRecoverTime]));
                File.Delete(w.PathOf(HttpRemoteConfigService.FetchedFile)); // no fresh copy: the next start asks the server
            }
            w.LogLines.Clear();
            var mode = fault switch
            {
                "silent" => MisbehavingServer.Mode.Silent,
                "500" => MisbehavingServer.Mode.Status500,
                "reset" => MisbehavingServer.Mode.ResetMidBody,
                "huge" => MisbehavingServer.Mode.Huge,
                _ => MisbehavingServer.Mode.Garbage,
            };
            using var server = new MisbehavingServer(mode, body);
            var url = server.Url;
            if (fault == "refused") server.Dispose(); // nothing listens on the port any more

            var (c, took) = Read(url, w.Folder);

            // A failed fetch still ends as ACQUIRED, so the caller gets usable values and not an
            // error state.
            Assert.Equal(FBRemoteConfig.READ_STATE.ACQUIRED, c.isReadState);
            // Kept values from the earlier start, or the built-in ones when there are none.
            Assert.Equal(kept ? (33d, 7d) : (40d, 9d), (c.tuning[FeverTime], c.tuning[AcornOneEnergyRecoverTime]));
            c.LoadTables();
            Assert.Equal((20, 19, 10), (CommonData.animals.Length, CommonData.items.Length, CommonData.island.Length));
            Assert.Contains(w.LogLines, l => l.Contains("configuration fetch failed") && l.Contains(logged));
            // One time-out for the whole read, not one per fetch.
            Assert.True(took < FetchTimeout * 1.75, $"{fault}: the read took {took.TotalSeconds:0.00} s");
            if (fault == "silent") Assert.Equal(1, server.Requests);
        }
    }

    [Fact]
    public void A_kept_document_cut_short_is_not_used_and_says_so()
    {
        using var w = new DataWorld();
        using (var good = new MisbehavingServer(MisbehavingServer.Mode.Good, Document(33))) Read(good.Url, w.Folder);
        var active = w.PathOf(HttpRemoteConfigService.ActiveFile);
        var text = File.ReadAllText(active);
        var r = new Random(5);
        using var down = new MisbehavingServer(MisbehavingServer.Mode.Status500, "");
        // Every length is below the full one, so at least the last character is missing; zero is
        // left out. The fixed random seed repeats the same cuts on each run.
        foreach (var cut in Damage.CutLengths(r, text.Length, 7, 20).Where(n => n > 0))
        {
            File.WriteAllText(active, text[..cut]);
            // Without the fetched copy the read asks the server, which answers 500, so only the
            // cut file could still supply 33.
            File.Delete(w.PathOf(HttpRemoteConfigService.FetchedFile));
            w.LogLines.Clear();
            var (c, _) = Read(down.Url, w.Folder);
            Assert.Equal((40d, 9d), (c.tuning[FeverTime], c.tuning[AcornOneEnergyRecoverTime])); // the built-in values
            Assert.Contains(w.LogLines, l => l.Contains($"{HttpRemoteConfigService.ActiveFile} is not a JSON object (line 1, position "));
        }
    }
}

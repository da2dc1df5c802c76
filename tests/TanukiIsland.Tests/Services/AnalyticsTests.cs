/*
 * Tests analytics in two layers. FBAnalytics turns an event type and up to two numbers into a name
 * and passes it on once the service's check has succeeded; FakeService lets a test decide when and
 * how that check ends. FileAnalyticsService writes events as JSON lines to a temporary folder and
 * uploads them in batches, which the Collector handler receives in place of a web server.
 */
using System.Net;
using System.Text.Json;
using TanukiIsland.Game;
using Xunit;
using T = TanukiIsland.Game.Services.FBAnalytics.TYPE;

namespace TanukiIsland.Tests.Services;

/// <summary>The analytics wrapper's names and drop rules, and our service's file and uploads.</summary>
[Collection("Game")]
public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case writes to its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tanuki-an-" + Guid.NewGuid().ToString("N")[..8]);
    private static readonly DateTime Noon = new(2024, 7, 1, 12, 0, 0);

    public AnalyticsTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind instead of failing
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// −1 stands for a number not given. Types that need a number yield null without it, so
    /// ISLAND_LEVELUP with 4 gives "ISLAND_LEVELUP_4" but with −1 nothing. START and the click
    /// events ignore both numbers, and the ANIMAL types are logged under TANUKI names. An undefined
    /// type such as 99 also gives null.
    /// </summary>
    [Theory]
    [InlineData(T.START, -1, -1, "START")]
    [InlineData(T.FEVER_CLICK, 3, 4, "FEVER_CLICK")]
    [InlineData(T.ACORN_CLICK, -1, -1, "ACORN_CLICK")]
    [InlineData(T.ISLAND_LEVELUP, 4, -1, "ISLAND_LEVELUP_4")]
    [InlineData(T.ISLAND_LEVELUP, -1, -1, null)]
    [InlineData(T.ANIMAL_GET, 12, -1, "TANUKI_GET_12")]
    [InlineData(T.ANIMAL_LEVELUP, 3, 5, "TANUKI_LEVELUP_3_5")]
    [InlineData(T.ANIMAL_LEVELUP, 3, -1, null)]
    [InlineData(T.ANIMAL_LEVELUP, -1, 5, null)]
    [InlineData(T.ITEM_GET, 7, -1, "ITEM_GET_7")]
    [InlineData(T.NONE, -1, -1, null)]
    [InlineData((T)99, 1, 1, null)]
    public void EventNames(T type, int p2, int p3, string? name) => Assert.Equal(name, FBAnalytics.EventName(type, p2, p3));

    [Fact]
    public async Task EventsBeforeTheDependencyCheckAreDroppedThenTheAppOpenComesFirst()
    {
        var service = new FakeService();
        var fa = new FBAnalytics(service);
        // Logged while the check is still open, so it is dropped for good: it is missing from the
        // final list even after the check succeeds.
        fa.GameLog(T.START, -1, -1);
        Assert.True(fa.IsInvalid);
        // The check completes on another thread.
        var done = new Thread(() => service.Check.SetResult(true));
        done.Start();
        done.Join();
        await fa.Check.WaitAsync(TimeSpan.FromSeconds(5));
        fa.GameLog(T.ISLAND_LEVELUP, 4, -1);
        // Lacks its second number, so it has no name and adds nothing to the list.
        fa.GameLog(T.ANIMAL_LEVELUP, 3, -1);
        Assert.Equal(new[] { AnalyticsNames.AppOpen, "ISLAND_LEVELUP_4" }, service.LoggedNames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)] // the check itself failed
    public async Task AnUnusableServiceStaysSilent(bool? result)
    {
        var service = new FakeService();
        var fa = new FBAnalytics(service);
        // A null case makes the check throw. Awaiting fa.Check would rethrow an exception that got
        // through, so the test also proves that the wrapper handles it.
        if (result is bool r) service.Check.SetResult(r); else service.Check.SetException(new IOException("no disk"));
        await fa.Check.WaitAsync(TimeSpan.FromSeconds(5));
        fa.GameLog(T.START, -1, -1);
        fa.LogSelectContent("a", "b", "c");
        Assert.True(fa.IsInvalid);
        Assert.Empty(service.LoggedNames);
    }

    [Fact]
    public async Task TheFileGetsOneJsonObjectALine()
    {
        using var service = new FileAnalyticsService(_dir, "", () => Noon);
        Assert.True(await service.CheckAndFixDependenciesAsync());
        service.LogEvent("START");
        // The quotes in the name must be escaped in the file; parsing the line has to give them
        // back unchanged.
        service.LogEvent("TANUKI_GET_\"3\"");
        var lines = File.ReadAllLines(Path.Combine(_dir, FileAnalyticsService.FileName));
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("TANUKI_GET_\"3\"", second.RootElement.GetProperty("name").GetString());
        Assert.Equal("2024-07-01T12:00:00.000", second.RootElement.GetProperty("time").GetString());
        Assert.Equal(0, service.Queued); // no collector: nothing to upload
    }

    [Fact]
    public async Task ADataFolderThatCannotBeWrittenFailsTheCheck()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // The folder would lie beneath an ordinary file, so it cannot be created; the check must
        // answer false and not throw.
        using var service = new FileAnalyticsService(Path.Combine(blocker, "sub"), "", () => Noon);
        Assert.False(await service.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task UploadsGoInBatchesAndAFailedBatchIsKept()
    {
        var handler = new Collector { Status = HttpStatusCode.ServiceUnavailable };
        using var service = new FileAnalyticsService(_dir, "https://collector.test/events", () => Noon, handler);
        // Five events are fewer than a batch, so no upload starts until the explicit call, which
        // gets a 503 and must leave all five queued.
        for (int i = 0; i < 5; i++) service.LogEvent("E" + i);
        Assert.False(await service.UploadAsync());
        Assert.Equal(5, service.Queued);
        handler.Status = HttpStatusCode.OK;
        // Adds E5 to E22, which makes 23 events with a batch size of 20, so they cannot all go in
        // one request.
        for (int i = 5; i < FileAnalyticsService.BatchSize + 3; i++) service.LogEvent("E" + i);
        // The twentieth event started an upload of its own; wait for the queue to empty.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (service.Queued > 0 && !await service.UploadAsync() && waited.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(5);
        Assert.Equal(0, service.Queued);
        // Joining the accepted bodies in order of arrival must give every name once and in
        // sequence, which rules out loss, repeats and reordering across the refused attempt.
        var names = handler.Bodies.SelectMany(b => JsonDocument.Parse(b).RootElement.EnumerateArray().Select(e => e.GetProperty("name").GetString())).ToList();
        Assert.Equal(Enumerable.Range(0, FileAnalyticsService.BatchSize + 3).Select(i => "E" + i), names);
        Assert.All(handler.Bodies, b => Assert.True(JsonDocument.Parse(b).RootElement.GetArrayLength() <= FileAnalyticsService.BatchSize));
    }

    /// <summary>
    /// Another scheme, or none at all, means no collector: the event is not queued for upload and
    /// UploadAsync returns false.
    /// </summary>
    [Theory]
    [InlineData("ftp://collector.test/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("collector.test/x")]
    public async Task OnlyWebAddressesAreCollectors(string url)
    {
        using var service = new FileAnalyticsService(_dir, url, () => Noon, new Collector());
        service.LogEvent("START");
        Assert.Equal(0, service.Queued);
        Assert.False(await service.UploadAsync());
    }

    private sealed class FakeService : IAnalyticsService
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult can return before the wrapper has
        /// reacted; tests therefore await fa.Check before they log or assert.
        /// </summary>
        public readonly TaskCompletionSource<bool> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<string> _names = new();
        public Task<bool> CheckAndFixDependenciesAsync() => Check.Task;
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters = null) { lock (_names) _names.Add(name); }
        /// <summary>
        /// Returns a copy made under the lock, so a caller can go through it while another thread
        /// logs.
        /// </summary>
        public IReadOnlyList<string> LoggedNames { get { lock (_names) return _names.ToArray(); } }
    }

    private sealed class Collector : HttpMessageHandler
    {
        public HttpStatusCode Status = HttpStatusCode.OK;
        public readonly List<string> Bodies = new();
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Assert.Equal(HttpMethod.Post, request.Method);
            var body = await request.Content!.ReadAsStringAsync(cancellationToken);
            // Only accepted bodies are kept, otherwise a batch refused and sent again would appear
            // twice. The lock covers uploads that overlap.
            if (Status == HttpStatusCode.OK) lock (Bodies) Bodies.Add(body);
            return new HttpResponseMessage(Status);
        }
    }
}

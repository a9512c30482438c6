/*
 * Tests the queue of server events: pushing, saving, sending in order and keeping events when a
 * send fails. Push adds an event to a list saved in the preference store and may start a send
 * loop, which posts the oldest event, removes it on success and waits before the next. The store
 * outlives the host, so Restart can show what survives quitting. Tests set the server address and
 * the reachability flag, step frames, then compare the queue, the requests received and the exact
 * log messages.
 */
using Engine;
using Engine.Hosting;
using Game.Media;
using Vorlik.Toolkits;

namespace Game.Tests.Toolkit;

public sealed class ServerQueueTests : IDisposable
{
    /// <summary>
    /// Handed to every host the test starts, so saved data carries over a restart.
    /// </summary>
    private readonly MemoryPreferenceStore store = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Guarded by its own lock, since messages may be logged from another thread while a test
    /// counts them.
    /// </summary>
    private readonly List<LogEntry> logs = new();
    private readonly IDisposable subscription;
    private HeadlessHost host;
    /// <summary>
    /// The host asks through a closure, so changing this field takes effect without a restart.
    /// </summary>
    private bool online = true;

    public ServerQueueTests()
    {
        // Subscribed before the host starts, so startup messages are collected too.
        subscription = Log.Subscribe(e => { lock (logs) logs.Add(e); });
        host = Start();
    }

    private HeadlessHost Start()
    {
        var h = new HeadlessHost(s => s.InternetReachable = () => online, preferences: store);
        h.Runtime.RegisterScene("Test", _ => new SceneObject(SingletonMono<CoroutineManager>.HolderName).AddComponent<DontDestroyObject>());
        h.Start("Test");
        // Set on every start, so a restarted host has the same limit; a test that wants another
        // value sets it afterwards.
        Utils.RequestTimeout = TimeSpan.FromSeconds(2);
        return h;
    }

    /// <summary>Quits and starts the app again on the same preference store.</summary>
    private void Restart()
    {
        // The old host has to be gone before the new one starts, since both use the same static
        // toolkit state and store.
        host.Dispose();
        host = Start();
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        subscription.Dispose();
    }

    private int Logged(string text)
    {
        lock (logs) return logs.Count(e => e.Message == text);
    }

    /// <summary>
    /// Looked up on each use, because a list kept from before a restart would not be the reloaded
    /// one.
    /// </summary>
    private List<S2SMessage> Queue => LocalData<MessageData>.Instance.S2SMessages;

    private void Push(string action, params object[] args) => host.OnMain(() =>
    {
        Utils.S2SPush(action, 0, args);
        return 0;
    });

    /// <summary>
    /// Reverses form encoding. Plus signs become spaces before unescaping, so an encoded %2B stays
    /// a plus. A field sent twice makes ToDictionary throw and fails the test.
    /// </summary>
    private static Dictionary<string, string> Form(ServerRequest r) =>
        r.Body.Split('&').Select(p => p.Split('=')).ToDictionary(p => Uri.UnescapeDataString(p[0]), p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));

    [Fact]
    public void Without_an_address_or_offline_events_are_saved_and_nothing_is_sent()
    {
        Push("a", "k", "v");
        Push("b");
        Assert.Equal(new[] { "a", "b" }, Queue.Select(m => m.action));
        // Two pushes give one message: the notice is not repeated while the cause stays the same.
        // The offline case below follows the same rule.
        Assert.Equal(1, Logged("[S2S][HANDLE] no server address is set; events stay queued"));
        Assert.True(store.HasKey("MessageData"));

        Utils.ServerHost = server.Url;
        online = false;
        Push("c");
        Push("d");
        host.Step(10);
        Assert.Equal(1, Logged("[S2S][HANDLE] no internet connection; events stay queued"));
        Assert.Empty(server.Requests);
        Assert.Equal(4, Queue.Count);
    }

    [Fact]
    public void Pushes_keep_text_pairs_in_order_and_the_queue_at_its_limit()
    {
        Push("first", "z", "1", "n", 5, "user_id", "spoof", "a", "2");
        // The value 5 is not text, so its pair is dropped, and user_id is refused so that an event
        // cannot replace a field the sender fills in.
        Assert.Equal(new[] { ("z", "1"), ("a", "2") }, Queue[0].paramData.Select(p => (p.valueX, p.valueY)));
        Assert.Equal(1, Logged("[S2S][PUSH][first] parameter \"user_id\" left out: it is a fixed field"));
        Push("odd", "k", "v", "x");
        // Three arguments do not form pairs, and then all of them are dropped, including the
        // complete pair k and v.
        Assert.Empty(Queue[1].paramData);
        // With the two events above this makes 51, one over the limit of 50, so the oldest one,
        // "first", is removed and "odd" becomes the head.
        for (int i = 0; i < 49; i++) Push("e" + i);
        Assert.Equal(50, Queue.Count);
        Assert.Equal("odd", Queue[0].action);
        Assert.Equal(new DateTimeOffset(host.Clock.WallNow).ToUnixTimeSeconds(), Queue[0].event_at);
    }

    [Fact]
    public void The_saved_queue_reads_back_after_a_restart_and_no_send_starts_by_itself()
    {
        Push("kept", "level", "3");
        long at = Queue[0].event_at;
        // The exact text matters, as queues already saved on devices must still load; renaming a
        // field of the message would break that.
        Assert.Equal($"{{\"S2SMessages\":[{{\"action\":\"kept\",\"timeout\":0,\"event_at\":{at},\"paramData\":[{{\"valueX\":\"level\",\"valueY\":\"3\"}}]}}]}}",
            SavedData.Load("MessageData")!.decryptedData);
        Restart();
        Utils.ServerHost = server.Url;
        server.Handler = _ => ServerReply.Ok("ok");
        // Address, connection and server are all ready, so only the missing push can explain that
        // nothing is sent.
        host.Step(100);
        Assert.Empty(server.Requests);
        var saved = Assert.Single(Queue);
        Assert.Equal("kept", saved.action);
        Assert.Equal(("level", "3"), (saved.paramData[0].valueX, saved.paramData[0].valueY));
    }

    [Fact]
    public void Events_are_posted_oldest_first_one_second_apart()
    {
        Push("one", "k", "v1");
        Push("two");
        Utils.ServerHost = server.Url;
        server.Handler = _ => ServerReply.Ok("ok");
        store.SetString("uuid", "player-7");
        // The first two events were queued without an address, so this push starts the sending for
        // all three.
        Push("three");

        host.PumpUntil(() => Queue.Count == 2);
        Assert.Single(server.Requests);
        var form = Form(server.Requests[0]);
        // The action comes first, then the event's own parameters, then the fixed fields.
        Assert.Equal(new[] { "action", "k", "user_id", "version", "timestamp", "project_id" }, form.Keys);
        Assert.Equal(("one", "v1", "player-7"), (form["action"], form["k"], form["user_id"]));
        Assert.Equal("/api/stage", server.Requests[0].Path);

        // The next send waits one second of game time.
        for (int i = 0; i < 56; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Single(server.Requests);
        host.PumpUntil(() => Queue.Count == 0);
        Assert.Equal(new[] { "one", "two", "three" }, server.Requests.Select(r => Form(r)["action"]));
        // A restart shows that the removals were saved too; otherwise the sent events would load
        // and be posted again.
        Restart();
        Assert.Empty(Queue);
    }

    [Fact]
    public void A_failed_post_keeps_the_event_until_the_next_push()
    {
        Utils.ServerHost = server.Url;
        server.Handler = _ => ServerReply.NotFound;
        Push("head");
        host.PumpUntil(() => Logged("[S2S][HANDLE][head] POST FAIL, WAIT NEXT CHANCE") == 1);
        // Three seconds is well past the one-second gap, so a loop that retried by itself would
        // have sent a second request.
        host.RunSeconds(3);
        Assert.Single(server.Requests);
        // The flag must be released after a failure, or the next push would find a send in
        // progress and start none.
        Assert.False(Utils.handling);

        server.Handler = _ => ServerReply.Ok("ok");
        Push("next");
        host.PumpUntil(() => Queue.Count == 0);
        // The failed event keeps its place at the head, so it is repeated before the newer one.
        Assert.Equal(new[] { "head", "head", "next" }, server.Requests.Select(r => Form(r)["action"]));
    }

    [Fact]
    public void A_stalled_post_ends_at_the_request_limit()
    {
        Utils.ServerHost = server.Url;
        Utils.RequestTimeout = TimeSpan.FromMilliseconds(300);
        server.Handler = _ => ServerReply.Stall;
        Push("slow");
        host.PumpUntil(() => Logged("[S2S][HANDLE][slow] POST FAIL, WAIT NEXT CHANCE") == 1, 5);
        Assert.Single(Queue);
    }

    [Fact]
    public void Stage_data_and_get_sends_escape_their_text()
    {
        server.Handler = r => r.Path.Contains("bad", StringComparison.Ordinal) ? ServerReply.NotFound : ServerReply.Ok("stage!");
        // Errors come back as the returned text, not as exceptions, here and for the 404 below.
        Assert.Equal("No server address is set.", host.Await(host.OnMain(() => Utils.GetResponse("s", 1, "t", null, 5))));
        Utils.ServerHost = server.Url;
        string? handed = null;
        Assert.Equal("stage!", host.Await(host.OnMain(() => Utils.GetResponse("lv 1", 123456, "a&b=c", t => handed = t, 5))));
        Assert.Equal("stage!", handed);
        // The space becomes %20, and & and = inside the tag become %26 and %3D, so they cannot
        // split the query.
        Assert.Equal("/api/stages/lv%201?project_id=123456&tag=a%26b%3Dc", server.Requests[^1].Path);
        Assert.Equal(1, Logged("Respon: stage! Url: " + server.Url + "/api/stages/lv%201?project_id=123456&tag=a%26b%3Dc"));
        Assert.Equal("HTTP/1.1 404 Not Found", host.Await(host.OnMain(() => Utils.GetResponse("bad", 1, "t", null, 5))));
        Assert.Equal(1, Logged("Error: HTTP/1.1 404 Not Found Url: " + server.Url + "/api/stages/bad?project_id=1&tag=t"));

        var message = new S2SMessage { action = "x y", timeout = 50, paramData = { new("k&", "v=") } };
        // With a timeout of 50 the fields travel in the query string, whereas pushed events with
        // timeout 0 carry them in the body.
        Assert.True(host.Await(host.OnMain(() => Utils.S2SPost(message))));
        Assert.StartsWith("/api/stage?action=x%20y&k%26=v%3D&user_id=", server.Requests[^1].Path);
        // The action is part of the query, so "bad" makes the handler answer 404, which S2SPost
        // reports as false.
        Assert.False(host.Await(host.OnMain(() => Utils.S2SPost(new S2SMessage { action = "bad", timeout = 50 }))));
    }

    [Fact]
    public void The_user_id_is_stored_once_and_random_on_the_desktop()
    {
        Assert.Equal("DEFAULT", Utils.uuid);
        string id = Utils.GetAdvertisingId();
        Assert.Matches(@"^\d{8}-\d{1,4}-\d{4}-\d{4}-\d{16}$", id);
        Assert.Equal(id, store.GetString("uuid"));
        // The second call must return the stored value; a new random one would make the same
        // player look like another.
        Assert.Equal(id, Utils.GetAdvertisingId());
        Assert.Matches(@"^\d{8}-\d{1,4}-\d{4}-\d{4}-\d{16}$", Utils.GenRandomUUID());
    }
}

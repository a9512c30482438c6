/*
 * Checks how the queued loader joins requests of one path, limits the loads under way and orders
 * its answers. The constructor replaces StartLoading with a recorder, so a load stays open until
 * Finish marks it, and nothing is delivered until the next Pass runs the loader's update. A test
 * thus goes Request, Pass, Finish, Pass and compares the started paths and the collected answers.
 * The last test uses a second loader with its own StartLoading and real frames.
 */
using Engine;
using VorlikUIFrame;

namespace Game.Tests.Resources;

/// <summary>The queued loader driven pass by pass, with loads that finish when the test says so.</summary>
public sealed class LoaderTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly ResourceLoadManager loader = new();
    /// <summary>
    /// The path is stored beside the task because a task record can be reused for another request,
    /// which would change its AssetPath.
    /// </summary>
    private readonly List<(string Path, LoadResourceAssetInfo Task)> started = new();
    private readonly List<string> answers = new();

    public LoaderTests()
    {
        loader.Initialize((int)EResourceMode.Resources);
        loader.StartLoading = task => started.Add((task.AssetPath, task));
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// An answer is noted as "tag:asset", or "tag:none" when the asset is null, so one list shows
    /// who was answered, with what and in which order.
    /// </summary>
    private void Request(string path, string tag) => loader.LoadAsset(path, null, 0, tag, (asset, data) => answers.Add($"{data}:{asset ?? "none"}"));

    private void Pass() => loader.Update(0f, 0f);

    private void Finish(string path, object? asset = null)
    {
        // Picks the newest unfinished load of the path. The recorded path and the task's present
        // one must both match, so a reused record is not finished by mistake. Last throws if no
        // such load was started.
        var task = started.Last(t => t.Path == path && t.Task.AssetPath == path && !t.Task.IsFinish).Task;
        task.Asset = asset;
        task.IsFinish = true;
    }

    private IEnumerable<string> StartedPaths => started.Select(t => t.Path);

    [Fact]
    public void Requests_of_one_path_share_one_load_and_are_answered_together_in_request_order()
    {
        Request("UIPrefabs/HomePanel.prefab", "a");
        // Letter case and the ".prefab" ending do not matter: all three spellings become
        // "uiprefabs/homepanel". The third request arrives after the load has started and still
        // joins it.
        Request("uiprefabs/HOMEPANEL.prefab", "b");
        Pass();
        Request("UIPrefabs/HomePanel", "c");
        Pass();
        Assert.Equal(new[] { "uiprefabs/homepanel" }, StartedPaths);
        Assert.Empty(answers);

        Finish("uiprefabs/homepanel", "panel");
        Pass();
        Assert.Equal(new[] { "a:panel", "b:panel", "c:panel" }, answers);
        Assert.Equal(0, loader.QueuedCount);
    }

    [Fact]
    public void At_most_five_unfinished_loads_are_under_way_and_later_paths_start_as_earlier_ones_are_answered()
    {
        for (int i = 1; i <= 7; i++) Request("p" + i, "r" + i);
        Pass();
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5" }, StartedPaths);
        Assert.Equal(5, loader.LoadCount);

        // Five unfinished loads ahead: nothing further starts, however often the queue is walked.
        Pass();
        Pass();
        Assert.Equal(5, started.Count);

        Finish("p2", "x2");
        Finish("p4", "x4");
        // This pass answers p2 and p4 and starts p6 and p7 in their places, so p1, p3, p5, p6 and
        // p7 are under way: five again.
        Pass();
        Assert.Equal(new[] { "r2:x2", "r4:x4" }, answers);
        Assert.Equal(new[] { "p1", "p2", "p3", "p4", "p5", "p6", "p7" }, StartedPaths);
        Assert.Equal(5, loader.LoadCount);
    }

    [Fact]
    public void Paths_are_answered_in_the_order_of_their_first_request_and_a_missing_asset_answers_none()
    {
        Request("first", "1");
        Request("second", "2");
        Pass();
        // Finished in the reverse order of the requests, so the answers can match only if the
        // loader goes by its queue.
        Finish("second", "two");
        Finish("first");
        Pass();
        Assert.Equal(new[] { "1:none", "2:two" }, answers);
    }

    [Fact]
    public void A_request_made_inside_a_delivery_of_its_own_path_starts_a_new_load_in_the_same_pass()
    {
        loader.LoadAsset("again", null, 0, "outer", (asset, data) =>
        {
            answers.Add($"{data}:{asset}");
            // Asked for while "again" is being answered. It must not receive v1 from the finished
            // load, and the new load must start before this pass ends.
            Request("again", "inner");
        });
        Request("again", "joined");
        Pass();
        Finish("again", "v1");
        Pass();
        Assert.Equal(new[] { "outer:v1", "joined:v1" }, answers);
        Assert.Equal(new[] { "again", "again" }, StartedPaths);
        // The new load is a fresh task even if the pool handed back a record just answered.
        Assert.False(started[1].Task.IsFinish);
        Finish("again", "v2");
        Pass();
        Assert.Equal("inner:v2", answers[^1]);
    }

    [Theory]
    [InlineData(null, true, "Asset path is invalid.")]
    [InlineData("", true, "Asset path is invalid.")]
    [InlineData("UIPrefabs/HomePanel.prefab", false, "Load asset callback is invalid.")]
    public void A_request_without_a_path_or_callback_is_logged_and_dropped(string? path, bool withCallback, string message)
    {
        // The rows with a missing path do pass a callback, and it must not be called: the request
        // is dropped without an answer.
        loader.LoadAsset(path, null, 0, null, withCallback ? (_, _) => answers.Add("called") : null);
        Pass();
        Assert.Equal(new[] { message }, run.Messages(LogLevel.Error));
        Assert.Equal(0, loader.QueuedCount);
        Assert.Empty(started);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_later_requests_of_its_path_are_still_answered()
    {
        // The exception is thrown in the middle of the delivery; "good", next in line for the same
        // path, must still get its answer.
        loader.LoadAsset("p", null, 0, "bad", (_, _) => throw new InvalidOperationException("boom"));
        Request("p", "good");
        Pass();
        Finish("p", "v");
        Pass();
        Assert.Equal(new[] { "good:v" }, answers);
        Assert.Equal(0, loader.QueuedCount);
        Assert.Contains(run.Messages(LogLevel.Exception), m => m.Contains("boom"));
    }

    [Fact]
    public void Real_loads_come_from_the_packaged_resources_on_later_frames()
    {
        var live = new ResourceLoadManager();
        live.Initialize(3);
        var panel = new TestAsset("home");
        run.Store.Register("UIPrefabs/HomePanel.prefab", () => panel);
        var got = new List<(object? Asset, object? Data, long Frame)>();
        LoadAssetCallback record = (asset, data) => got.Add((asset, data, Time.FrameCount));
        live.LoadAsset("UIPrefabs/HomePanel.prefab", typeof(TestAsset), 0, 1, record);
        live.LoadAsset("UIPrefabs/HomePanel.prefab", null, 0, 2, record);
        live.LoadAsset("UIPrefabs/Missing.prefab", null, 0, 3, record);
        // Update and a frame alternate because real loads advance with the engine. The loop gives
        // up after four rounds, so a lost answer fails below instead of hanging.
        for (int i = 0; i < 4 && got.Count < 3; i++)
        {
            live.Update(0f, 0f);
            run.Step();
        }
        Assert.Equal(new object?[] { 1, 2, 3 }, got.Select(g => g.Data));
        Assert.Same(panel, got[0].Asset);
        Assert.Same(panel, got[1].Asset);
        Assert.Null(got[2].Asset);
        // All three answers, the missing asset's included, must arrive in the same frame.
        Assert.Single(got.Select(g => g.Frame).Distinct());
        // The routine hosts of finished loads are gone with their records.
        run.Step();
        Assert.Empty(CoroutineManager.Instance.Object.Children);
    }
}

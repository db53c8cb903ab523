/*
 * Checks scene switching and asset loading on a Runtime that is new for each test, since xUnit
 * creates the class anew per test. The constructor registers two scenes whose builders each create
 * one named object, so FindByName tells which scenes are alive. LoadNow switches inside the call,
 * while Load and LoadInBackground take effect in a later Step, so the tests step frames by hand
 * between a request and its check.
 */
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Tests.Core;

public class SceneLoadingTests
{
    private readonly Runtime _rt = new();

    public SceneLoadingTests()
    {
        _rt.Scenes.Register("_GameScene", _ => new SceneObject("home thing"));
        _rt.Scenes.Register("_BattleArenaScene", _ => new SceneObject("arena thing"));
    }

    [Fact]
    public void A_load_is_applied_at_the_end_of_the_frame_and_a_second_request_is_ignored_with_a_warning()
    {
        using var cap = CaptureLogSink.Install();
        _rt.Scenes.LoadNow("_GameScene");
        // An accepted request returns a handle. While it is pending, a further request returns
        // null, and the old scene stays active until the frame ends.
        Assert.NotNull(_rt.Scenes.Load("_BattleArenaScene"));
        Assert.Null(_rt.Scenes.Load("_GameScene"));
        Assert.Equal("_GameScene", _rt.Scenes.ActiveScene.Name);
        Assert.NotNull(_rt.FindByName("home thing"));

        _rt.Step(0.016f);

        Assert.Equal("_BattleArenaScene", _rt.Scenes.ActiveScene.Name);
        Assert.Null(_rt.FindByName("home thing"));
        Assert.NotNull(_rt.FindByName("arena thing"));
        Assert.Single(cap.Sink.Messages(LogLevel.Warning), m => m.Contains("ignored"));
    }

    [Fact]
    public void Objects_marked_to_survive_keep_living_and_the_rest_is_destroyed()
    {
        _rt.Scenes.LoadNow("_GameScene");
        var keeper = new SceneObject("keeper");
        keeper.DontDestroyOnLoad();
        var local = _rt.FindByName("home thing")!;
        _rt.Scenes.LoadNow("_BattleArenaScene");
        // Both variables still hold real references, so == null is true here for a destroyed
        // object, not an unset variable. Assert.Null would look at the reference alone and miss
        // the difference.
        Assert.False(keeper == null);
        Assert.True(local == null);
    }

    [Fact]
    public void An_additive_load_keeps_the_first_scene()
    {
        _rt.Scenes.LoadNow("_GameScene");
        _rt.Scenes.Load("_BattleArenaScene", LoadSceneMode.Additive);
        _rt.Step(0.016f);
        Assert.NotNull(_rt.FindByName("home thing"));
        Assert.NotNull(_rt.FindByName("arena thing"));
        Assert.Equal(2, _rt.Scenes.Loaded.Count);
    }

    [Fact]
    public void A_background_load_reports_progress_and_waits_for_activation()
    {
        _rt.Scenes.LoadNow("_GameScene");
        var op = _rt.Scenes.LoadInBackground("_BattleArenaScene")!;
        // With activation held back, progress climbs to 0.9 and stays there, which six frames are
        // enough to show. The swap happens in the Step after the flag is set, and progress then
        // reads 1.
        op.AllowActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { _rt.Step(0.016f); progress.Add(op.Progress); }
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, progress[^1]);
        Assert.True(progress[0] > 0f && progress[0] < 0.9f);
        op.AllowActivation = true;
        _rt.Step(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("_BattleArenaScene", _rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_unloading_flag_is_up_while_the_old_scene_tears_down()
    {
        // Null means the watcher never reported, and Assert.True fails on null as well as on
        // false.
        bool? seen = null;
        _rt.Scenes.Register("watch", _ => new SceneObject("w").AddComponent<UnloadWatcher>().Report = v => seen = v);
        _rt.Scenes.LoadNow("watch");
        _rt.Scenes.LoadNow("_GameScene");
        Assert.True(seen);
        Assert.False(_rt.Scenes.IsUnloading);
    }

    private sealed class UnloadWatcher : Component
    {
        public Action<bool>? Report;
        protected override void OnDisable() => Report?.Invoke(Runtime.Scenes.IsUnloading);
    }

    [Fact]
    public void Resources_load_by_path_now_or_on_a_later_frame()
    {
        var t = new Template(_rt, "castle", () => new SceneObject("castle"));
        _rt.Resources.Register("Buildings/Castles/castle_lvl2", t);
        Assert.Same(t, _rt.Resources.Load<Template>("Buildings/Castles/castle_lvl2"));
        using (CaptureLogSink.Install()) Assert.Null(_rt.Resources.Load<Template>("Buildings/Castles/castle_lvl99"));

        Template? loaded = null;
        var req = _rt.Resources.LoadAsync<Template>("Buildings/Castles/castle_lvl2");
        // The request is never finished inside LoadAsync, so a handler attached after the call
        // still gets the asset.
        req.Completed += r => loaded = (Template?)r.Asset;
        Assert.False(req.IsDone);
        _rt.Step(0.016f);
        _rt.Step(0.016f);
        Assert.True(req.IsDone);
        Assert.Same(t, loaded);
    }
}

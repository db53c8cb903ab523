/*
 * Exercises scene changes made through SceneManager and hidden by TransitionAgent's cover, using
 * four small registered scenes. A test starts a load on the manager, advances the runtime with run
 * or Step, then checks the active scene, the cover image, the loading bar and the logged lines.
 * xUnit builds a new instance of the class for each test, so the constructor registers the scenes
 * again and every test starts with Home loaded. Some tests skip the scene load and drive the agent
 * or a transition directly.
 */
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using Fjordheim.Engine.UI;

namespace TovikLib.Tests.Scenes;

public class SceneManagerTests : WorldTest
{
    /// <summary>
    /// In-memory launch record. It counts save calls, so a test can tell a single save from
    /// repeated ones.
    /// </summary>
    private sealed class Times : ILaunchTimesRecord
    {
        public long firstLaunchTime { get; set; }
        public long initialPlayTime { get; set; }
        public int saves;
        public void save() => saves++;
    }

    public SceneManagerTests()
    {
        // The start-up log test expects exactly these four registrations as its BuildSettings
        // count, so adding a name here means changing the 4 there.
        foreach (var name in new[] { "Home", "Arena", "Shop", "Overlay" })
            runtime.Scenes.Register(name, _ => new SceneObject(name + " root"));
        runtime.Scenes.LoadNow("Home");
    }

    private SceneManager manager => SceneManager.instance;
    private TransitionAgent agent => TransitionAgent.instance;

    [Fact]
    public void the_default_cover_is_opaque_at_once_and_goes_when_the_scene_is_in()
    {
        // No step runs between this call and the checks below, so the cover, the bar and the
        // operation must be in place before pushScene returns.
        manager.pushScene("Arena");

        Assert.True(agent.transitionImage.Object.ActiveSelf);
        Assert.Equal(1f, agent.transitionImage.Alpha);
        Assert.True(agent.isLoadingBarShown);
        Assert.True(agent.loadingBar.Object.ActiveSelf);
        Assert.NotNull(manager.sceneOperation);

        run(1f);

        Assert.Equal("Arena", runtime.Scenes.ActiveScene.Name);
        Assert.False(agent.transitionImage.Object.ActiveSelf);
        Assert.False(agent.isLoadingBarShown);
        Assert.False(agent.loadingBar.Object.ActiveSelf);
        Assert.Null(manager.sceneOperation);
        // Only the prefix is compared, because the measured cost after it differs from run to run.
        Assert.Contains(infos, m => m.StartsWith("[SceneManager::onSceneLoadingComplete] Scenename: Arena Load Cost: "));
    }

    [Fact]
    public void the_manager_and_the_cover_survive_the_load()
    {
        // Taken before the load: a manager rebuilt on the next access would pass a null check but
        // fail Assert.Same against this reference.
        var m = manager;
        manager.pushScene("Arena");
        run(1f);
        Assert.False(m.IsDestroyed);
        Assert.Same(m, SceneManager.instance);
        Assert.False(agent.IsDestroyed);
    }

    [Fact]
    public void half_the_real_progress_fills_the_bar_and_fake_progress_never_lowers_it()
    {
        manager.pushScene("Arena");
        // A raw progress of 0.5 must give a fill of 1. The handler also writes the scaled value
        // back, so e.data reads 1 afterwards.
        var e = new Event<float>(LibraryEvents.SCENE_LOADING_PROGRESS, 0.5f);
        agent.onSceneLoadingProgress(this, e);

        Assert.Equal(1f, agent.loadingBar.FillAmount);
        Assert.Equal(1f, e.data);

        // 0.2 lies below the current fill of 1, so the bar must stay where it is.
        agent.updateFakeProgress(0.2f);
        Assert.Equal(1f, agent.loadingBar.FillAmount);
    }

    [Fact]
    public void fake_progress_jumps_to_one_half_then_creeps()
    {
        // Started on the agent without a scene load, so no real loading progress feeds the bar
        // during the test.
        agent.transitionIn(DefaultTransition.defaultTransition, () => { });
        float last = 0f;
        for (int frame = 0; frame < 4; frame++)
        {
            runtime.Step(1f / 60f);
            float fill = agent.loadingBar.FillAmount;
            // Each early frame adds between 0.1 and 0.15, with 1e-5 for float rounding. Four
            // frames therefore reach 0.4 to 0.6. The loop stops once the fill passes one half,
            // because the lower limit no longer holds there.
            Assert.InRange(fill - last, 0.1f - 1e-5f, 0.15f + 1e-5f);
            last = fill;
            if (fill > 0.5f) break;
        }
        for (int frame = 0; frame < 20; frame++)
        {
            runtime.Step(1f / 60f);
            float fill = agent.loadingBar.FillAmount;
            // In the creeping phase a frame may add nothing, so only the direction and the largest
            // step are checked.
            Assert.True(fill >= last);
            Assert.True(fill - last <= 0.15f + 1e-5f);
            last = fill;
        }
        Assert.True(last <= 1f);
    }

    [Fact]
    public void a_second_load_while_one_runs_is_refused_but_additive_scenes_still_go()
    {
        manager.pushScene("Arena");
        // Kept so that the refused push can be shown to leave the running operation in place
        // rather than replace it.
        var first = manager.sceneOperation;

        manager.pushScene("Shop");

        Assert.Same(first, manager.sceneOperation);
        Assert.Contains("[SceneManager::loadSceneAsync] There is an active scene operation. Cannot execute operations concurrently.", infos);
        run(1f);
        // Arena is still active a second later, so the request for Shop was dropped and not queued
        // behind the first load.
        Assert.Equal("Arena", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void additive_scenes_come_and_go_most_recent_first()
    {
        manager.addScene("Shop");
        // Each additive load gets time to finish before the next begins, which makes Overlay the
        // most recent one.
        run(0.2f);
        manager.addScene("Overlay");
        run(0.2f);
        Assert.Equal("Overlay", runtime.Scenes.ActiveScene.Name);

        manager.addScene("Shop");
        Assert.Contains("[SceneManager::loadAdditiveScene] Scene: Shop already loaded.", infos);

        // Without an argument the latest addition goes first, here Overlay. The checks follow
        // without a step, so the unload must finish inside the call. The single Shop left in the
        // list also shows that the repeated addScene recorded no duplicate.
        manager.unloadAdditiveScene();

        Assert.Null(runtime.Scenes.GetByName("Overlay"));
        Assert.NotNull(runtime.Scenes.GetByName("Shop"));
        Assert.Equal(new[] { "Shop" }, manager.loadedAdditiveScenes);

        manager.destroyAdditiveScenes();
        Assert.Null(runtime.Scenes.GetByName("Shop"));
        Assert.Empty(manager.loadedAdditiveScenes);

        // Shop can be added again only if destroyAdditiveScenes also forgot its name; otherwise
        // the already-loaded check would refuse it.
        manager.addScene("Shop");
        run(0.2f);
        Assert.NotNull(runtime.Scenes.GetByName("Shop"));
    }

    /// <summary>
    /// A stored 0 counts as no launch yet and is replaced by the test clock's time, 1767225600. A
    /// stored 1700000000 is kept. initialPlayTime takes the clock's time in both rows.
    /// </summary>
    [Theory]
    [InlineData(0L, 1_767_225_600L)]
    [InlineData(1_700_000_000L, 1_700_000_000L)]
    public void at_start_the_launch_times_are_stamped_and_kept(long storedFirstLaunch, long expectedFirstLaunch)
    {
        var times = new Times { firstLaunchTime = storedFirstLaunch };
        // The record must be assigned before the first step, because the start-up work that stamps
        // and saves it runs in that step.
        manager.dataSO = times;

        runtime.Step(1f / 60f);

        Assert.Equal(expectedFirstLaunch, times.firstLaunchTime);
        Assert.Equal(1_767_225_600L, times.initialPlayTime);
        Assert.Equal(1, times.saves);
        Assert.Contains(infos, m => m.StartsWith("[SceneManager::initialSceneOperations] Scene count: 1, Scene count in BuildSettings: 4"));
    }

    [Fact]
    public void a_transition_that_overrides_nothing_says_so()
    {
        var bare = new BareTransition();
        var image = new SceneObject("img").AddComponent<Image>();
        Assert.Equal("[SceneTransition::onTransitionIn] This method must be overrided by the subclass.",
            Assert.Throws<System.NotImplementedException>(() => bare.onTransitionIn(image, () => { })).Message);
        Assert.Equal("[SceneTransition::onTransitionOut] This method must be overrided by the subclass.",
            Assert.Throws<System.NotImplementedException>(() => bare.onTransitionOut(image, () => { })).Message);
        // showLoadingBar is read, not called, so the exception has to come from its getter.
        Assert.Equal("[SceneTransition::showLoadingBar] This method must be overrided by the subclass.",
            Assert.Throws<System.NotImplementedException>(() => bare.showLoadingBar).Message);
    }

    [Fact]
    public void a_timed_default_transition_fades_the_cover()
    {
        var slow = new DefaultTransition { transitionInDuration = 0.5f };
        bool done = false;
        agent.transitionIn(slow, () => done = true);
        // Set to 0 before any step runs, so a value between 0.2 and 0.8 halfway through must come
        // from the fade and cannot be left over.
        agent.transitionImage.Alpha = 0f;
        run(0.25f);
        Assert.False(done);
        Assert.InRange(agent.transitionImage.Alpha, 0.2f, 0.8f);
        // 0.25 + 0.4 = 0.65 seconds, which is past the 0.5 second fade, so the callback and full
        // alpha are both due.
        run(0.4f);
        Assert.True(done);
        Assert.Equal(1f, agent.transitionImage.Alpha);
    }

    /// <summary>
    /// Overrides nothing, so calls reach the throwing members of SceneTransition itself.
    /// </summary>
    private sealed class BareTransition : SceneTransition
    {
        public BareTransition() : base(0f, 0f, 0f, 0f) { }
    }
}

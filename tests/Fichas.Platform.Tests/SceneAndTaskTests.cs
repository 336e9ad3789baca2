/*
 * Runs an Application by hand, with chosen frame times, to pin down when timed tasks and
 * coroutines continue, what outlives a scene change and how tags are found. Each test registers
 * scene builders by name, starts one and then calls Update, which advances tasks and behaviours
 * and completes a pending scene load. Counter records lifecycle calls, Single keeps one shared
 * instance and Throwing fails on each update. Single holds a static field, so its test must clear
 * that first.
 */
using System.Collections;

namespace Fichas.Platform.Tests;

public class SceneAndTaskTests
{
    private sealed class Counter : Behaviour
    {
        public int Starts, Updates, Destroys;
        /// <summary>
        /// Nullable so that null means no focus call came; Assert.False fails on null as well as on
        /// true.
        /// </summary>
        public bool? LastFocus;
        protected override void Start() => Starts++;
        protected override void Update(float dt) => Updates++;
        protected override void OnDestroy() => Destroys++;
        protected override void OnApplicationFocus(bool hasFocus) => LastFocus = hasFocus;
    }

    private sealed class Single : Behaviour
    {
        public static Single? instance;
        protected override void Awake() => KeepSingle(ref instance);
        /// <summary>
        /// The comparison matters: a duplicate that is destroyed must not clear the reference to
        /// the surviving first instance.
        /// </summary>
        protected override void OnDestroy() { if (instance == this) instance = null; }
    }

    [Fact]
    public void Timed_tasks_fire_after_exactly_the_frame_time_given()
    {
        var app = new Application();
        app.Scenes.Register("S", _ => { });
        app.Start("S");
        int fired = 0;
        app.Tasks.Wait(0.3f, () => fired++);
        for (int i = 0; i < 17; i++) app.Update(1 / 60f);   // 0.2833 s
        Assert.Equal(0, fired);
        // The 18th step completes 18/60 s, so the task must fire in this frame and not one later,
        // although 1/60 has no exact float value.
        app.Update(1 / 60f);                                // 0.3 s exactly
        Assert.Equal(1, fired);
        for (int i = 0; i < 100; i++) app.Update(1 / 60f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_coroutine_waits_between_steps_and_a_zero_wait_goes_on_at_once()
    {
        var app = new Application();
        app.Scenes.Register("S", _ => { });
        app.Start("S");
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("a");
            yield return new WaitForSeconds(0);
            steps.Add("b");
            yield return new WaitForSeconds(1);
            steps.Add("c");
            yield return null;
            steps.Add("d");
        }
        app.Tasks.Start(Body());
        // Starting runs the body at once up to its first real wait; no Update is needed to reach
        // "b".
        Assert.Equal(["a", "b"], steps);
        app.Update(0.5f);
        app.Update(0.5f);
        // Two half-second frames end the one-second wait. The following yield of null holds "d"
        // back until another frame, however short.
        Assert.Equal(["a", "b", "c"], steps);
        app.Update(0.01f);
        Assert.Equal(["a", "b", "c", "d"], steps);
    }

    [Fact]
    public void Scene_load_keeps_surviving_objects_and_drops_the_rest_with_their_tasks()
    {
        var app = new Application();
        Counter? keeper = null, dropped = null;
        app.Scenes.Register("LoginScene", s =>
        {
            keeper ??= s.Add(new Counter());
            keeper.DontDestroyOnLoad();
            dropped = s.Add(new Counter());
        });
        app.Scenes.Register("MainScene", _ => { });
        app.Start("LoginScene");
        // Kept in its own variable because the scene builder assigns dropped again whenever it
        // runs.
        var firstDropped = dropped!;
        int keeperTask = 0, droppedTask = 0, sceneTask = 0;
        // Three equal one-second waits with different owners: a surviving behaviour, a dropped one
        // and the scene itself. Only the first owner is still there when the time is up.
        keeper!.Wait(1, () => keeperTask++);
        firstDropped.Wait(1, () => droppedTask++);
        app.Scenes.Current!.Wait(1, () => sceneTask++);
        app.Update(0.1f);
        app.Scenes.LoadScene("MainScene");
        Assert.Equal("LoginScene", app.Scenes.Current!.Name); // takes effect at the end of the frame
        app.Update(0.1f);
        Assert.Equal("MainScene", app.Scenes.Current!.Name);
        // The frames add up to 1.2 s, past the one-second wait, so the counts below depend on the
        // owner and not on the time.
        app.Update(1f);
        Assert.Equal(1, keeperTask);
        Assert.Equal(0, droppedTask);
        Assert.Equal(0, sceneTask);
        Assert.Equal(1, firstDropped.Destroys);
        Assert.Equal(0, keeper.Destroys);
        // Surviving a load does not start the behaviour again.
        Assert.Equal(1, keeper.Starts);
        Assert.Contains(keeper, app.Scenes.AllBehaviours());
        Assert.DoesNotContain(firstDropped, app.Scenes.AllBehaviours());
        app.SetFocus(false);
        Assert.False(keeper.LastFocus);
    }

    [Fact]
    public void A_second_single_instance_controller_removes_itself()
    {
        Single.instance = null;
        var app = new Application();
        app.Scenes.Register("S", s => s.Add(new Single()).DontDestroyOnLoad());
        app.Start("S");
        var first = Single.instance;
        Assert.NotNull(first);
        // The builder runs a second time and adds another Single, whose Awake finds the field
        // already set. Unlike LoadScene, this needs no Update before the result can be checked.
        app.Scenes.LoadSceneNow("S");
        Assert.Same(first, Single.instance);
        var all = app.Scenes.AllBehaviours().OfType<Single>().ToList();
        Assert.Equal([first!], all);
    }

    [Fact]
    public void Find_by_tag_looks_in_the_scene_and_in_the_survivors()
    {
        var app = new Application();
        app.Scenes.Register("S", s => s.Canvas.Add(new UI.Label("err") { Tag = "LoginErrorText" }));
        app.Start("S");
        app.Scenes.Survivors.Add(new UI.Panel("overlay") { Tag = "Loading" });
        Assert.Equal("err", app.Scenes.FindWithTag("LoginErrorText")!.Name);
        Assert.Equal("overlay", app.Scenes.FindWithTag("Loading")!.Name);
        Assert.Null(app.Scenes.FindWithTag("Nada"));
    }

    [Fact]
    public void A_failing_behaviour_does_not_stop_the_frame()
    {
        var app = new Application();
        var after = new Counter();
        // Throwing is added ahead of the counter, so the counter's single update shows that the
        // frame went on past the exception.
        app.Scenes.Register("S", s => { s.Add(new Throwing()); s.Add(after); });
        app.Start("S");
        app.Update(0.1f);
        Assert.Equal(1, after.Updates);
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update(float dt) => throw new InvalidOperationException("boom");
    }
}

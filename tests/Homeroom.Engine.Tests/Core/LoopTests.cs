/*
 * Pins down the frame loop: hook order, fixed steps, time scaling, routines, activation, scene
 * changes and isolation of exceptions. Each test builds a small scene through HeadlessHost.Load,
 * advances it by frames or seconds, and then inspects what its components recorded. Recorder
 * components write to one static list, which the constructor empties because xUnit creates a new
 * instance of the class for each test. The host's default frame lasts 1/60 s, so 60 steps make one
 * second of unscaled time.
 */
using System.Collections;
using Homeroom.Engine.Scenes;

namespace Homeroom.Engine.Tests.Core;

public sealed class LoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Static so that the nested components can reach it without a reference to the test. This
    /// relies on xUnit running the tests of one class one after another.
    /// </summary>
    private static readonly List<string> Calls = [];

    public LoopTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public string Id = "";

        public override void Awake() => Calls.Add(Id + ".Awake");

        public override void Start()
        {
            Calls.Add(Id + ".Start");
            // The body runs up to its first yield inside this call, so Routine0 is logged straight
            // after Start and before the next object's Start.
            StartRoutine(Steps());
        }

        public override void FixedUpdate() => Calls.Add(Id + ".Fixed");

        public override void Update() => Calls.Add(Id + ".Update");

        public override void LateUpdate() => Calls.Add(Id + ".Late");

        /// <summary>
        /// After the null yield the body resumes in a later frame, between the Update and
        /// LateUpdate hooks.
        /// </summary>
        private IEnumerator Steps()
        {
            Calls.Add(Id + ".Routine0");
            yield return null;
            Calls.Add(Id + ".Routine1");
        }
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        public override void FixedUpdate() => Steps++;
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<float> Resumed = [];

        public void Begin(float seconds) => StartRoutine(Body(seconds));

        private IEnumerator Body(float seconds)
        {
            Resumed.Add(Time.time);
            yield return Wait(seconds);
            Resumed.Add(Time.time);
        }
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_and_in_creation_order()
    {
        // Matches the fixed step to the frame length, so the single frame below holds exactly one
        // FixedUpdate per object.
        Time.fixedDeltaTime = 1f / 60f;
        _host.Load(scene =>
        {
            // Id is assigned after AddComponent returns, yet the log shows "A.Awake", so Awake
            // waits until the load callback has finished building the scene.
            new GameObject("a").AddComponent<Recorder>().Id = "A";
            new GameObject("b").AddComponent<Recorder>().Id = "B";
        });
        Assert.Equal(["A.Awake", "B.Awake", "A.Start", "A.Routine0", "B.Start", "B.Routine0"], Calls);

        Calls.Clear();
        _host.Step();
        Assert.Equal(
            ["A.Fixed", "B.Fixed", "A.Update", "B.Update", "A.Routine1", "B.Routine1", "A.Late", "B.Late"], Calls);
    }

    /// <summary>
    /// The counts are scaled time divided by a 0.02 s fixed step. At scale 2, one real second gives
    /// 2 / 0.02 = 100 steps; at 0.05 it gives 0.05 s, which holds 2 whole steps with 0.01 s left
    /// over.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0.05f, 2)]
    public void Fixed_steps_follow_game_time_at_each_time_scale(float scale, int expectedSteps)
    {
        FixedCounter counter = null!;
        _host.Load(_ => counter = new GameObject("c").AddComponent<FixedCounter>());
        Time.timeScale = scale;

        _host.Step(60);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(scale, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second_before_scaling()
    {
        _host.Load(_ => { });
        Time.timeScale = 2f;
        // The 2 s frame is first cut to 1/3 s and then doubled to 2/3 s. Scaling first would give
        // 4 s, cut to 1/3 s, and the assertion would fail.
        GameLoop.Step(2f);
        Assert.Equal(2f / 3f, Time.deltaTime, 4);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_rest_run()
    {
        using var log = LogCapture.Start();
        _host.Load(_ =>
        {
            // Created first, so it throws before the recorder's Update in each frame; an exception
            // that escaped would cost the recorder its calls.
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>().Id = "G";
        });
        Calls.Clear();
        _host.Step(2);
        Assert.Equal(2, Calls.Count(c => c == "G.Update"));
        Assert.Contains(log.Lines, l => l.Contains("Thrower") && l.Contains("boom"));
    }

    /// <summary>
    /// Real time is the wait divided by the scale: a 3 s wait at scale 2 ends after 1.5 real
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(2f, 3f, 1.5f)]
    public void Routine_waits_are_game_seconds(float scale, float wait, float realSeconds)
    {
        Waiter waiter = null!;
        _host.Load(_ => waiter = new GameObject("w").AddComponent<Waiter>());
        Time.timeScale = scale;
        waiter.Begin(wait);
        Assert.Single(waiter.Resumed);

        // Stops 0.05 real seconds short of the due time, then crosses it by the same margin, so
        // the routine must resume neither early nor late. The final range allows for resuming on a
        // frame boundary: at scale 2 a frame covers about 0.033 game seconds.
        _host.StepSeconds(realSeconds - 0.05f);
        Assert.Single(waiter.Resumed);
        _host.StepSeconds(0.1f);
        Assert.Equal(2, waiter.Resumed.Count);
        Assert.InRange(waiter.Resumed[1] - waiter.Resumed[0], wait, wait + 0.05f);
    }

    [Fact]
    public void Several_routines_run_at_once_and_end_with_their_object()
    {
        Waiter waiter = null!;
        _host.Load(_ => waiter = new GameObject("w").AddComponent<Waiter>());
        waiter.Begin(0.5f);
        waiter.Begin(0.25f);
        _host.StepSeconds(0.3f);
        // Two entries come from the starts and one from the 0.25 s wait; the 0.5 s wait is still
        // pending.
        Assert.Equal(3, waiter.Resumed.Count);

        GameObject.Destroy(waiter.gameObject);
        // Takes the total to 0.8 s, past the remaining wait, so an unchanged count shows that
        // destroying the object ended its routine.
        _host.StepSeconds(0.5f);
        Assert.Equal(3, waiter.Resumed.Count);
        Assert.Equal(0, _host.Scene.Routines.Count);
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_until_activated()
    {
        GameObject parent = null!;
        _host.Load(_ =>
        {
            parent = new GameObject("parent");
            parent.SetActive(false);
            new GameObject("child", parent.transform).AddComponent<Recorder>().Id = "C";
        });
        // Three frames also place the fixed clock: with 0.02 s steps, 0.05 s has used two, and the
        // fourth frame reaches about 0.067 s and adds exactly one, hence the single C.Fixed below.
        _host.Step(3);
        Assert.Empty(Calls);

        parent.SetActive(true);
        _host.Step();
        Assert.Equal(["C.Awake", "C.Start", "C.Routine0", "C.Fixed", "C.Update", "C.Late"], Calls);
    }

    [Fact]
    public void Scene_load_replaces_every_object_at_the_end_of_the_frame()
    {
        SceneManager.Register("Next", _ => new GameObject("fresh").tag = "Fresh");
        _host.Load(_ => new GameObject("old").tag = "Old");
        SceneManager.LoadScene("Next");
        // The request alone replaces nothing; the old objects stay findable until the next step
        // completes.
        Assert.NotNull(_host.Scene.FindWithTag("Old"));

        _host.Step();
        Assert.Equal("Next", _host.Scene.name);
        Assert.Null(_host.Scene.FindWithTag("Old"));
        Assert.NotNull(_host.Scene.FindWithTag("Fresh"));
    }

    /// <summary>A routine body that can be run again: one wait, then a count.</summary>
    private sealed class Again : IEnumerator
    {
        private int _step;

        public int Finished;

        public object? Current { get; private set; }

        /// <summary>
        /// Rewinds and hands back the same object, so a restart needs no new enumerator. Call it
        /// only once the previous run has ended, since both runs would share _step.
        /// </summary>
        public IEnumerator Restart()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            // The first call yields a 0.1 s wait and returns true; the second clears Current,
            // counts a finish and returns false.
            Current = _step == 0 ? Wait.For(0.1f) : null;
            if (_step++ == 0)
            {
                return true;
            }
            Finished++;
            return false;
        }

        public void Reset() => Restart();
    }

    private sealed class Restarter : Behaviour
    {
        public readonly Again Body = new();

        public void Go() => StartRoutine(Body.Restart());
    }

    [Fact]
    public void Routines_started_again_and_again_allocate_nothing_once_warm()
    {
        Time.fixedDeltaTime = 0.02f;
        Restarter restarter = null!;
        _host.Load(_ => restarter = new GameObject("r").AddComponent<Restarter>());
        // Warm-up runs let buffers and pools fill before measuring. Eight frames last about 0.133
        // s, longer than the 0.1 s wait, so each run ends before the next restart.
        for (int i = 0; i < 3; i++)
        {
            restarter.Go();
            _host.Step(8);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            restarter.Go();
            _host.Step(8);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up runs plus 50 measured ones; this proves the routines really completed rather
        // than allocating nothing by not running.
        Assert.Equal(53, restarter.Body.Finished);
    }
}

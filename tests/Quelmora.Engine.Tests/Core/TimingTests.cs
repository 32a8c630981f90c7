/*
 * Checks what advances with engine time: coroutines, delayed calls, the clock and the seeded
 * random source. Tests pass chosen frame lengths to Frame, so waits are counted in simulated
 * seconds and need no real delay. Coroutines and delayed calls started through a component end
 * with it, which the counts of pending work confirm.
 */
using System.Collections;
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

public sealed class TimingTests
{
    /// <summary>
    /// Has no behaviour; it exists to own coroutines and delayed calls.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static IEnumerator Steps(List<string> log, float wait)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return new WaitForSeconds(wait);
        log.Add("c");
        // Yielding another routine runs its first step in the same frame and holds this one until
        // it ends.
        yield return Inner(log);
        log.Add("e");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("d");
        yield return null;
    }

    [Fact]
    public void Coroutine_runs_first_step_at_once_then_one_step_per_frame_and_waits_engine_time()
    {
        using var rt = TestRuntime.Create();
        var owner = new GameObject(rt, "O").AddComponent<Owner>();
        var log = new List<string>();
        // The wait starts at "b", in the first frame. The next two frames add 0.4 s, short of 0.5;
        // the third makes 0.6, so "c" and "d" appear together. "e" follows in the frame where
        // Inner ends.
        var co = owner.StartCoroutine(Steps(log, 0.5f));
        Assert.Equal(["a"], log);
        rt.Frame(0.1f);
        Assert.Equal(["a", "b"], log);
        rt.Frame(0.2f);
        rt.Frame(0.2f);
        Assert.Equal(["a", "b"], log);
        rt.Frame(0.2f);
        Assert.Equal(["a", "b", "c", "d"], log);
        rt.Frame(0.1f);
        Assert.Equal(["a", "b", "c", "d", "e"], log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Coroutines_stop_when_their_owner_is_disabled_or_destroyed()
    {
        using var rt = TestRuntime.Create();
        var obj = new GameObject(rt, "O");
        var owner = obj.AddComponent<Owner>();
        var log = new List<string>();
        var co = owner.StartCoroutine(Steps(log, 0));
        owner.Enabled = false;
        rt.Frame();
        Assert.Equal(["a"], log);
        Assert.True(co.IsDone);
        Assert.Equal(0, rt.Coroutines.Count);

        // Enabling the owner does not bring the stopped routine back, so a new one is started.
        owner.Enabled = true;
        owner.StartCoroutine(Steps(log, 0));
        obj.Destroy();
        // Destruction is carried out at the end of the frame, so this frame still steps the routine once.
        rt.Frame();
        rt.Frame();
        rt.Frame();
        // One "a" from each routine, then "b" from the frame that destroyed the owner. "c" never
        // comes, even with a wait of 0.
        Assert.Equal(["a", "a", "b"], log);
        Assert.Equal(0, rt.Coroutines.Count);
    }

    [Fact]
    public void Delayed_call_runs_once_when_its_time_comes_and_not_after_its_owner_is_destroyed()
    {
        using var rt = TestRuntime.Create();
        var obj = new GameObject(rt, "O");
        var owner = obj.AddComponent<Owner>();
        int calls = 0, orphanCalls = 0;
        owner.Invoke(() => calls++, 1.0f);
        // Scheduled without an owner, so no object's destruction can cancel it.
        rt.Scheduler.Schedule(0.5f, () => orphanCalls++);
        var doomed = new GameObject(rt, "D").AddComponent<Owner>();
        // Adds 100 so that a call that outlived its owner would stand out from the expected single
        // call.
        doomed.Invoke(() => calls += 100, 0.2f);
        doomed.GameObject.Destroy();

        for (int i = 0; i < 9; i++)
            rt.Frame(0.1f);
        Assert.Equal(0, calls);
        Assert.Equal(1, orphanCalls);
        rt.Frame(0.1f);
        // Nine frames make 0.9 s and the tenth about 1.0; the eleventh keeps rounding of 0.1f from
        // deciding the result.
        rt.Frame(0.1f);
        Assert.Equal(1, calls);
        // The cancelled call must also have left the queue, not merely been skipped.
        Assert.Equal(0, rt.Scheduler.Pending);
    }

    [Fact]
    public void Clock_sums_frame_times_and_rejects_negative_ones()
    {
        using var rt = TestRuntime.Create();
        rt.Frame(0.25f);
        rt.Frame(0.5f);
        Assert.Equal(0.75, rt.Clock.Time, 6);
        Assert.Equal(0.5f, rt.Clock.DeltaTime);
        Assert.Equal(2, rt.Clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Frame(-1f));
    }

    [Fact]
    public void Seeded_random_repeats_its_sequence()
    {
        using var rt = TestRuntime.Create();
        rt.Random.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => rt.Random.Range(0, 1000)).ToArray();
        // Setting the same seed must restart the sequence, not continue it.
        rt.Random.InitState(42);
        var again = Enumerable.Range(0, 5).Select(_ => rt.Random.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);
        Assert.Equal(42, rt.Random.Seed);
    }
}

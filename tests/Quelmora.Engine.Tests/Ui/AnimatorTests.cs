/*
 * Drives a small state machine frame by frame and checks its triggers, timed events and restarts.
 * Make builds the states Normal, Exit and Gone on a test runtime and returns a log that the Exit
 * state writes to. The tests then advance time with Frame and compare the current state, the
 * trigger flags and the log.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Tests.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class AnimatorTests
{
    private static (Runtime Rt, Animator Anim, List<string> Log) Make()
    {
        var rt = TestRuntime.Create();
        var log = new List<string>();
        var anim = new GameObject(rt, "Menu").AddComponent<Animator>();
        anim.AddState(new AnimatorState("Normal") { Apply = (_, _) => { } });
        // Apply receives the position as a fraction of the state's length, so 0.25 into a length
        // of 0.5 is logged as "exit 0.50".
        var exit = new AnimatorState("Exit", 0.5f) { Apply = (_, n) => log.Add($"exit {n:0.00}") };
        exit.At(0.25f, () => log.Add("half"));
        exit.Next = "Gone";
        anim.AddState(exit);
        anim.AddState(new AnimatorState("Gone"));
        anim.AddTransition("Normal", "Exit", "Exit");
        return (rt, anim, log);
    }

    [Fact]
    public void Trigger_moves_to_its_state_plays_events_and_follows_on_at_the_end()
    {
        var (rt, anim, log) = Make();
        using var _ = rt;
        rt.Frame(0.1f);
        Assert.Equal("Normal", anim.CurrentStateName);
        anim.SetTrigger("Exit");
        rt.Frame(0.1f);
        Assert.Equal("Exit", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Exit"));
        // Six frames of 0.1 run past the length of 0.5, so the event is passed once and Next leads
        // on to Gone.
        for (int i = 0; i < 6; i++)
            rt.Frame(0.1f);
        Assert.Equal("Gone", anim.CurrentStateName);
        Assert.Equal(1, log.Count(l => l == "half"));
        Assert.Equal("exit 0.00", log[0]);
    }

    [Fact]
    public void A_trigger_with_no_transition_from_the_current_state_stays_set_until_reset()
    {
        var (rt, anim, _) = Make();
        using var __ = rt;
        anim.Play("Gone");
        anim.SetTrigger("Exit");
        rt.Frame(0.1f);
        Assert.Equal("Gone", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("Exit"));
        // The trigger must be cleared before returning to Normal, otherwise the pending Exit would
        // fire on the next frame.
        anim.ResetTrigger("Exit");
        anim.Play("Normal");
        rt.Frame(0.1f);
        Assert.Equal("Normal", anim.CurrentStateName);
    }

    [Fact]
    public void Reenabling_restarts_the_default_state_with_no_trigger_and_play_restarts_a_state()
    {
        var (rt, anim, log) = Make();
        using var _ = rt;
        rt.Frame(0.1f);
        // The second argument is a fraction: 0.5 of a length of 0.5 gives a state time of 0.25.
        anim.Play("Exit", 0.5f);
        Assert.Equal(0.25f, anim.StateTime, 4);
        // No frame runs after this, so only the switch off and on can clear the trigger.
        anim.SetTrigger("Exit");
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        Assert.Equal("Normal", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Exit"));
        Assert.Throws<InvalidOperationException>(() => anim.Play("Missing"));
        Assert.Contains("exit 0.50", log);
    }
}

/*
 * Pins down when the runtime calls component hooks as objects are built, switched on and off,
 * reparented and destroyed. Most tests attach HookRecorder components that share a log, drive the
 * runtime with Frame and compare the whole log, so an extra, missing or misplaced hook fails them.
 * Frames are stepped by hand, which lets a test look at the state between a request such as
 * Destroy and the frame that carries it out.
 */
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_created_enabled_start_tick_disabled_destroyed()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        new GameObject(rt, "A").AddComponent(new HookRecorder { Log = log });
        var b = new GameObject(rt, "B");
        var recB = b.AddComponent(new HookRecorder { Log = log });
        rt.Frame();
        rt.Frame();
        b.SetActive(false);
        b.Destroy();
        rt.Frame();

        // Both objects start before either ticks. Disabling takes effect at once, so "B:disabled"
        // comes before the third frame's "A:tick", while destruction waits for the end of that
        // frame.
        Assert.Equal(
            ["A:created", "A:enabled", "B:created", "B:enabled", "A:start", "B:start", "A:tick", "B:tick",
             "A:tick", "B:tick", "B:disabled", "A:tick", "B:destroyed"],
            log);
        Assert.Equal(LifeStage.Destroyed, recB.Stage);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_defers_created_until_first_activation_and_start_until_then()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var parent = new GameObject(rt, "P");
        // Switched off before the child exists, so the child is active by its own flag but has
        // never been active in the hierarchy.
        parent.SetActive(false);
        var child = new GameObject(rt, "C", parent);
        child.AddComponent(new HookRecorder { Log = log });
        rt.Frame();
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        rt.Frame();
        Assert.Equal(["C:created", "C:enabled", "C:start", "C:tick"], log);
    }

    [Fact]
    public void Batch_defers_created_hooks_until_the_whole_tree_exists()
    {
        using var rt = TestRuntime.Create();
        GameObject? childSeenAtCreate = null;
        GameObject root;
        using (rt.BeginBatch())
        {
            root = new GameObject(rt, "Root");
            root.AddComponent(new HookRecorder { OnCreatedAction = r => childSeenAtCreate = r.GameObject.FindChild("Child") });
            _ = new GameObject(rt, "Child", root);
            // Still null, so the hook has not run inside the batch. No frame follows, so closing
            // the batch must be what runs it.
            Assert.Null(childSeenAtCreate);
        }
        Assert.NotNull(childSeenAtCreate);
    }

    [Fact]
    public void Exception_in_a_hook_is_reported_and_other_components_keep_ticking()
    {
        var errors = new StringWriter();
        // Built directly rather than through TestRuntime.Create, because this test reads the error
        // writer.
        using var rt = new Runtime(new RuntimeOptions { ErrorWriter = errors });
        var log = new List<string>();
        new GameObject(rt, "Bad").AddComponent(new HookRecorder { Log = log, ThrowIn = "tick" });
        new GameObject(rt, "Good").AddComponent(new HookRecorder { Log = log });
        rt.Frame();
        rt.Frame();

        // A throwing tick does not switch the component off: two frames give two ticks for each
        // object and two reported errors.
        Assert.Equal(2, log.Count(l => l == "Good:tick"));
        Assert.Equal(2, log.Count(l => l == "Bad:tick"));
        Assert.Equal(2, rt.Errors.Count);
        Assert.Contains("boom in tick", errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("Bad", rt.Errors[0].Where, StringComparison.Ordinal);
    }

    [Fact]
    public void Stage_only_moves_forward_and_a_never_created_component_gets_no_destroyed_hook()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var obj = new GameObject(rt, "Hidden");
        obj.SetActive(false);
        var rec = obj.AddComponent(new HookRecorder { Log = log });
        obj.Destroy();
        // A repeated Destroy must have no effect.
        obj.Destroy();
        rt.Frame();
        Assert.Empty(log);
        // The stage reaches Destroyed even though no hook ever ran, and activating the object
        // afterwards must not revive it.
        Assert.Equal(LifeStage.Destroyed, rec.Stage);
        obj.SetActive(true);
        rt.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void Disabling_a_component_stops_its_ticks_and_reenabling_does_not_start_it_again()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var rec = new GameObject(rt, "X").AddComponent(new HookRecorder { Log = log });
        rt.Frame();
        rec.Enabled = false;
        rt.Frame();
        rec.Enabled = true;
        rt.Frame();
        // Skips the "X:created" and "X:enabled" entries from setup. Enabling again repeats the
        // enabled hook but not start.
        Assert.Equal(["X:start", "X:tick", "X:disabled", "X:enabled", "X:tick"], log.Skip(2));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_children_go_first()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        var parent = new GameObject(rt, "P");
        parent.AddComponent(new HookRecorder { Log = log });
        var child = new GameObject(rt, "C", parent);
        child.AddComponent(new HookRecorder { Log = log });
        rt.Frame();
        // Drops the creation entries and the first tick, so the log holds only the frame that
        // destroys the tree.
        log.Clear();

        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroying);
        rt.Frame();
        // Both objects still tick in the frame that destroys them. The child then gets its
        // disabled and destroyed hooks before the parent gets either.
        Assert.Equal(["P:tick", "C:tick", "C:disabled", "C:destroyed", "P:disabled", "P:destroyed"], log);
        Assert.DoesNotContain(parent, rt.Roots);
    }

    [Fact]
    public void Active_in_hierarchy_follows_own_flag_and_every_parent()
    {
        using var rt = TestRuntime.Create();
        var a = new GameObject(rt, "A");
        var b = new GameObject(rt, "B", a);
        var c = new GameObject(rt, "C", b);
        b.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        // Moving out from under the inactive parent is enough to make it active; no SetActive call
        // is needed.
        c.SetParent(a);
        Assert.True(c.ActiveInHierarchy);
        c.SetParent(b);
        // The blocking parent moves from b to a: b is switched on but a is off, so c stays
        // inactive until a returns.
        a.SetActive(false);
        b.SetActive(true);
        Assert.False(c.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
        // c is already below a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }
}

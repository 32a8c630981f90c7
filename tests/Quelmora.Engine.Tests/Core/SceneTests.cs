/*
 * Covers how scenes, templates and name lookups build and find objects. LoadScene only records a
 * request, and the next Frame removes the roots not marked as kept and runs the registered
 * builder. Templates likewise hold a builder function, which runs for each instance.
 */
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

public sealed class SceneTests
{
    [Fact]
    public void Load_takes_effect_at_the_next_frame_and_keeps_only_kept_roots()
    {
        using var rt = TestRuntime.Create();
        var log = new List<string>();
        rt.Scenes.Register("one", r =>
        {
            var keep = new GameObject(r, "Keep");
            keep.AddComponent(new HookRecorder { Log = log });
            _ = new GameObject(r, "Child", keep);
            // Passes the child, yet it is the whole "Keep" root that survives the next load.
            r.KeepAcrossLoads(keep.Children[0]);
            new GameObject(r, "Temp").AddComponent(new HookRecorder { Log = log });
        });
        rt.Scenes.Register("two", r => _ = new GameObject(r, "Fresh"));

        rt.LoadScene("one");
        Assert.Equal(string.Empty, rt.ActiveSceneName);
        rt.Frame();
        Assert.Equal("one", rt.ActiveSceneName);
        rt.LoadScene("two");
        // The old scene stays intact until the next frame carries out the load.
        Assert.NotNull(rt.Find("Temp"));
        rt.Frame();

        Assert.Equal("two", rt.ActiveSceneName);
        Assert.Equal(["Keep", "Fresh"], rt.Roots.Select(r => r.Name));
        Assert.Contains("Temp:destroyed", log);
        Assert.DoesNotContain("Keep:destroyed", log);
    }

    [Fact]
    public void Later_load_request_in_one_frame_wins_and_unknown_scene_is_refused()
    {
        using var rt = TestRuntime.Create();
        int builtA = 0, builtB = 0;
        rt.Scenes.Register("a", _ => builtA++);
        rt.Scenes.Register("b", _ => builtB++);
        rt.LoadScene("a");
        rt.LoadScene("b");
        rt.Frame();
        // The request for "b" replaces the one for "a", whose builder never runs.
        Assert.Equal((0, 1), (builtA, builtB));
        // An unknown name fails in the call itself, not in a later frame.
        Assert.Throws<InvalidOperationException>(() => rt.LoadScene("missing"));
    }

    [Fact]
    public void Objects_built_by_a_scene_see_the_new_scene_name_when_created()
    {
        using var rt = TestRuntime.Create();
        string? seen = null;
        // The hook reads the name while it runs, so the runtime must set the new name before the
        // created hooks of the scene's objects.
        rt.Scenes.Register("s", r => new GameObject(r, "X").AddComponent(new HookRecorder { OnCreatedAction = h => seen = h.Runtime.ActiveSceneName }));
        rt.LoadScene("s");
        rt.Frame();
        Assert.Equal("s", seen);
    }

    [Fact]
    public void Template_instances_are_independent_and_clones_rebuild_from_the_template()
    {
        using var rt = TestRuntime.Create();
        int builds = 0;
        var template = new Template("Cell", (r, parent) =>
        {
            builds++;
            var root = new GameObject(r, "Cell", parent);
            _ = new GameObject(r, "Title", root);
            return root;
        });
        rt.Resources.AddTemplate(template);
        var list = new GameObject(rt, "List");
        var first = rt.Resources.LoadTemplate("Cell")!.Instantiate(rt, list);
        first.Name = "Renamed";
        first.SetActive(false);
        var clone = first.Clone(list);

        // One build for Instantiate and one for Clone: the clone comes from the builder, then
        // takes over the changed name and active flag. Its "Title" is therefore a separate object.
        Assert.Equal(2, builds);
        Assert.Equal("Renamed", clone.Name);
        Assert.False(clone.ActiveSelf);
        Assert.NotSame(first.FindChild("Title"), clone.FindChild("Title"));
        Assert.Equal(2, list.Children.Count);
        // "List" was made by hand and has no template to rebuild from, so it cannot be cloned.
        Assert.Throws<InvalidOperationException>(() => list.Clone(null));
        Assert.Null(rt.Resources.LoadTemplate("Nope"));
    }

    [Fact]
    public void Find_by_path_from_root_or_anywhere()
    {
        using var rt = TestRuntime.Create();
        var canvas = new GameObject(rt, "Canvas");
        var window = new GameObject(rt, "Window", canvas);
        var ok = new GameObject(rt, "ButtonOK", window);
        // Separates the two lookups: Find ignores the active state, while FindActiveByName skips
        // an object under an inactive parent.
        window.SetActive(false);

        Assert.Same(ok, rt.Find("/Canvas/Window/ButtonOK"));
        Assert.Same(ok, rt.Find("Window/ButtonOK"));
        Assert.Same(ok, rt.Find("ButtonOK"));
        // A leading slash ties the path to a root, and "Window" is not one. Without the slash, as
        // above, a match may begin at any depth.
        Assert.Null(rt.Find("/Window/ButtonOK"));
        Assert.Null(rt.FindActiveByName("ButtonOK"));
        window.SetActive(true);
        Assert.Same(ok, rt.FindActiveByName("ButtonOK"));
    }
}

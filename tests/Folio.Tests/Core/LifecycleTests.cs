/*
 * Checks when a component's steps run: create, enable, start, update, late update, disable and
 * destroy, plus pause and quit. Recorder components append a labelled entry to a shared journal at
 * each step, and the tests drive the host frame by frame and compare the journal with the expected
 * order. Journals are cleared between stages, so an assertion covers only what happened since the
 * last clear.
 */
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Each list is both script and expectation. Entries starting with "r." are steps the recorder
    /// should log; the others are actions the test performs at that point, where "|" runs one
    /// frame. A new action needs a case in the switch below, and its name must not start with "r.".
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // A component in a scene that loads: created and enabled with the scene, started at the next frame.
        { "loaded", ["r.create", "r.enable", "|", "r.start", "r.update", "r.late", "|", "r.update", "r.late"] },
        // On an inactive object: nothing until the object is activated, then the same order.
        { "inactive", ["|", "|", "activate", "r.create", "r.enable", "|", "r.start", "r.update", "r.late"] },
        // Disabled after its start: the disable step, then no frame steps.
        { "disabled", ["r.create", "r.enable", "|", "r.start", "r.update", "r.late", "disable", "r.disable", "|", "|"] },
        // Destroyed during a frame: it still ends that frame, then disable and destroy, then nothing.
        { "destroyed", ["r.create", "r.enable", "|", "r.start", "r.update", "r.late", "destroy", "|", "r.update", "r.late", "r.disable", "r.destroy", "|"] },
        // Created and destroyed before any frame: never started.
        { "short-lived", ["r.create", "r.enable", "destroy", "|", "r.disable", "r.destroy", "|"] },
        // Its scene unloaded: disable before destroy.
        { "unloaded", ["r.create", "r.enable", "|", "r.start", "r.update", "r.late", "unload", "|", "r.update", "r.late", "r.disable", "r.destroy", "|"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Steps_come_at_their_moments(string scenario, string[] expected)
    {
        var journal = new List<string>();
        Recorder? recorder = null;
        using var host = TestScenes.Host(("lesson", scene =>
        {
            var obj = scene.CreateObject("obj");
            if (scenario == "inactive")
            {
                // Must come before the component is added, because a component added to an active
                // object is created and enabled at once.
                obj.SetActive(false);
            }
            recorder = obj.AddComponent(new Recorder { Journal = journal });
        }));
        host.Scenes.LoadScene("lesson");

        // Pulls the actions out of the expected list in order; the recorder's entries are left out
        // because the run has to produce them itself.
        var actions = expected.Where(t => !t.StartsWith("r.", StringComparison.Ordinal)).ToList();
        // Keeps what loading the scene logged, ahead of the first action.
        var recorded = new List<string>(journal);
        journal.Clear();
        foreach (var action in actions)
        {
            // The action is written down before it runs, so the steps it causes land after it. In
            // "disabled", r.disable follows "disable" at once; in "destroyed", nothing follows
            // "destroy" until the next "|" has run update and late update.
            recorded.Add(action);
            switch (action)
            {
                case "|":
                    host.Step();
                    break;
                case "activate":
                    recorder!.SceneObject.SetActive(true);
                    break;
                case "disable":
                    recorder!.Enabled = false;
                    break;
                case "destroy":
                    recorder!.SceneObject.Destroy();
                    break;
                case "unload":
                    // Not awaited: the scene's components are expected to finish the next frame
                    // and only then be disabled and destroyed.
                    host.Scenes.UnloadSceneAsync(0);
                    break;
            }
            // Drained after each action, so a step that comes one action too early or too late
            // ends up in the wrong place and fails the comparison.
            recorded.AddRange(journal);
            journal.Clear();
        }

        Assert.Equal(expected, recorded);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_at_the_next_frame()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var journal = new List<string>();
        var first = scene.CreateObject("a").AddComponent(new Recorder { Journal = journal, Label = "a" });
        host.Step();
        // Set after the first frame, so "a" has already started and only "b" is new in the
        // journal.
        first.DuringUpdate = r =>
        {
            // Clears itself first, or each later update would create another "b".
            r.DuringUpdate = null;
            scene.CreateObject("b").AddComponent(new Recorder { Journal = journal, Label = "b" });
        };
        journal.Clear();
        host.Step();
        // "b" is created and enabled inside a's update, but gets neither update nor late update in
        // that frame.
        Assert.Equal(["a.update", "b.create", "b.enable", "a.late"], journal);
        journal.Clear();
        host.Step();
        // The pending start runs before any update, and both updates run before the first late
        // update.
        Assert.Equal(["b.start", "a.update", "b.update", "a.late", "b.late"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_components_below_and_reactivating_enables_them_once()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var journal = new List<string>();
        var parent = scene.CreateObject("parent");
        // Built outside the scene and brought in by its parent, so the component's state has to
        // follow the parent.
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent(new Recorder { Journal = journal });
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        // This frame runs while the parent is inactive and must log nothing.
        host.Step();
        parent.SetActive(true);
        host.Step();

        // There is no second r.start: a component starts once, and enabling it again only resumes
        // its frame steps.
        Assert.Equal(["r.disable", "r.enable", "r.update", "r.late"], journal);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Pause_and_quit_reach_running_components_only()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var journal = new List<string>();
        scene.CreateObject("on").AddComponent(new Recorder { Journal = journal, Label = "on" });
        var off = scene.CreateObject("off");
        off.AddComponent(new Recorder { Journal = journal, Label = "off" });
        // Deactivated after the component was added, so the component exists but is disabled; the
        // clear below drops those entries.
        off.SetActive(false);
        host.Step();
        journal.Clear();

        host.Engine.SetPaused(true);
        // Repeats the current state on purpose: only a change is reported, so the journal holds a
        // single pause:True.
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        host.Engine.Shutdown();

        // The inactive object's component was created and disabled earlier: it is destroyed, never paused or told of the quit.
        Assert.Equal(["on.pause:True", "on.pause:False", "on.quit", "on.disable", "on.destroy", "off.destroy"], journal);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var journal = new List<string>();
        // Created before "good", so its exception comes up before good's update and would cut that
        // update off if it ended the frame.
        scene.CreateObject("bad").AddComponent(new Recorder { Journal = journal, Label = "bad", DuringUpdate = _ => throw new InvalidOperationException("boom") });
        scene.CreateObject("good").AddComponent(new Recorder { Journal = journal, Label = "good" });
        host.Step();

        Assert.Contains("good.update", journal);
        Assert.Contains("good.late", journal);
        // The message names the component type, the object and the step, which is what leads a
        // reader of the log to the failing code.
        Assert.True(host.Engine.Log.Contains("Recorder on 'bad' failed in OnUpdate"));
    }
}

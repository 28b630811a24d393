/*
 * Checks the object tree, lookups, copies of templates and scene events. Holder has fields of the
 * kinds a copy must treat differently, ArgumentSink keeps what listeners receive, and Recorder
 * shows which lifecycle calls an object gets. Tests build small trees in a live scene from
 * TestScenes. They step the host only where an effect waits for a frame, such as the real removal
 * of a destroyed object or the waking of a copy.
 */
using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

public class SceneModelTests
{
    /// <summary>
    /// Carries references to an object, a transform and a component, a list, an array, an event and
    /// plain values, so that a single copy exercises them all.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Transform? Part;
        public Holder? Peer;
        public List<Transform> Parts = [];
        public SceneObject[] Objects = [];
        public SceneEvent Clicked = new();
        public string Title = "";
        public int Calls;
        /// <summary>
        /// The attribute makes this private field part of a copy. The private field below has none,
        /// so a copy starts with its default.
        /// </summary>
        [Serialized] private float weight;
        private int runtimeState;

        public float Weight { get => weight; set => weight = value; }

        public int RuntimeState { get => runtimeState; set => runtimeState = value; }

        /// <summary>
        /// Called by name through a persistent listener; the counter shows which instance was
        /// reached.
        /// </summary>
        public void Hit() => Calls++;
    }

    [Fact]
    public void Destroyed_children_leave_child_queries_at_once_and_the_hierarchy_at_the_end_of_the_frame()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var container = scene.CreateObject("container");
        for (var i = 0; i < 3; i++)
        {
            // An object made with new belongs to no scene until it gets a parent that is in one.
            new SceneObject($"item{i}").Transform.SetParent(container.Transform);
        }

        // Marks item0. The child count drops from 3 to 2 at once, and index 0 now means item1.
        container.Transform.GetChild(0).SceneObject.Destroy();

        Assert.Equal(2, container.Transform.ChildCount);
        Assert.Equal("item1", container.Transform.GetChild(0).SceneObject.Name);
        Assert.Null(scene.Find("item0"));
        // The raw list still holds the marked child at its old place. The reference is taken
        // before the step, because afterwards the list has only two entries.
        var doomed = container.Transform.RawChildren[0].SceneObject;
        Assert.False(doomed.IsDestroyed);
        host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(2, container.Transform.RawChildren.Count);
    }

    [Fact]
    public void Find_returns_active_objects_by_name_or_path_only()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var canvas = scene.CreateObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var title = new SceneObject("Title");
        title.Transform.SetParent(panel.Transform);

        Assert.Same(title, host.Engine.Find("Title"));
        Assert.Same(title, host.Engine.Find("Canvas/Panel/Title"));
        // Title's own flag is not touched. It disappears from both lookups because its parent is
        // inactive.
        panel.SetActive(false);
        Assert.Null(host.Engine.Find("Title"));
        Assert.Null(host.Engine.Find("Canvas/Panel/Title"));
    }

    [Fact]
    public void A_component_is_found_by_its_type_in_root_order_active_ones_unless_asked()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var first = scene.CreateObject("first");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(first.Transform);
        // This holder sits under the first root, so it comes before the active one in search order
        // and wins as soon as inactive objects are included.
        var inactive = hidden.AddComponent(new Holder { Title = "inactive" });
        hidden.SetActive(false);
        var active = scene.CreateObject("second").AddComponent(new Holder { Title = "active" });

        Assert.Same(active, scene.FindComponent<Holder>());
        Assert.Same(inactive, scene.FindComponent<Holder>(includeInactive: true));
        // No object here has a camera, and the search gives null instead of throwing.
        Assert.Null(scene.FindComponent<Camera>());
    }

    [Fact]
    public void A_copy_of_a_template_points_its_references_into_the_copy()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        // Not part of the template, so references to it must come through a copy unchanged.
        var outside = scene.CreateObject("outside");
        var template = new SceneObject("book");
        var cover = new SceneObject("cover");
        cover.Transform.SetParent(template.Transform);
        cover.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The three values part ways in the copy: Title is public and Weight is marked for
        // serialization, so both carry over, while RuntimeState falls from 7 to 0.
        var holder = template.AddComponent(new Holder { Title = "Heart", Weight = 2.5f, RuntimeState = 7 });
        var coverHolder = cover.AddComponent(new Holder());
        holder.Target = cover;
        holder.Part = cover.Transform;
        holder.Peer = coverHolder;
        // Mixes a transform inside the template with one outside it: the first must be redirected
        // to the copy's cover, the second kept.
        holder.Parts = [cover.Transform, outside.Transform];
        holder.Objects = [template, outside];
        // Names its target object, component type and method, so the copy has to redirect the
        // target to its own cover.
        holder.Clicked.Persistent.Add(new PersistentListener(cover, nameof(Holder), nameof(Holder.Hit)));
        holder.Clicked.AddListener(() => { });

        // The second argument becomes the copy's parent, which also places the copy in the live
        // scene.
        var copy = host.Engine.Instantiate(template, outside.Transform);
        var copyHolder = copy.GetComponent<Holder>()!;
        var copyCover = copy.Transform.Find("cover")!.SceneObject;

        Assert.NotSame(template, copy);
        Assert.Same(copyCover, copyHolder.Target);
        Assert.Same(copyCover.Transform, copyHolder.Part);
        Assert.Same(copyCover.GetComponent<Holder>(), copyHolder.Peer);
        Assert.Equal([copyCover.Transform, outside.Transform], copyHolder.Parts);
        // The copy gets a list of its own, so adding to one leaves the other alone.
        Assert.NotSame(holder.Parts, copyHolder.Parts);
        Assert.Equal([copy, outside], copyHolder.Objects);
        Assert.Equal("Heart", copyHolder.Title);
        Assert.Equal(2.5f, copyHolder.Weight);
        Assert.Equal(0, copyHolder.RuntimeState);
        Assert.Equal(new Vector3(1, 2, 3), copyCover.Transform.LocalPosition);
        Assert.Same(outside.Transform, copy.Transform.Parent);

        // The copy's event reaches the copy's cover, and code listeners are not carried over.
        Assert.Equal(1, copyHolder.Clicked.ListenerCount);
        copyHolder.Clicked.Invoke();
        Assert.Equal(1, copyCover.GetComponent<Holder>()!.Calls);
        // The template's cover was not called, which proves that the listener's target was
        // redirected.
        Assert.Equal(0, coverHolder.Calls);
    }

    [Fact]
    public void A_template_outside_any_scene_stays_asleep_and_its_copy_wakes()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var journal = new List<string>();
        var template = new SceneObject("template");
        // The template has no scene, so stepping the host gives it no callbacks and the journal
        // stays empty.
        template.AddComponent(new Recorder { Journal = journal });
        host.Step();
        Assert.Empty(journal);

        // Without a parent argument the copy goes into the live scene, and the next step takes it
        // through create, enable, start and its first updates.
        var copy = host.Engine.Instantiate(template);
        host.Step();

        // The journal list was itself copied, so the copy writes to its own and the template's
        // stays empty.
        Assert.Empty(journal);
        Assert.Equal(["r.create", "r.enable", "r.start", "r.update", "r.late"], copy.GetComponent<Recorder>()!.Journal);
        // The copy keeps the name "template", and the lookup finds it because the template itself
        // is in no scene.
        Assert.Same(scene, host.Engine.Find("template")!.Scene);
    }

    [Fact]
    public void Scene_events_call_file_listeners_then_code_listeners_and_remove_all_keeps_the_file_ones()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var target = scene.CreateObject("target");
        var holder = target.AddComponent(new Holder());
        var calls = new List<string>();
        var ev = new SceneEvent();
        // With no listeners an invoke does nothing, so this one adds to neither count.
        ev.Invoke();
        ev.Persistent.Add(new PersistentListener(target, nameof(Holder), nameof(Holder.Hit)));
        ev.AddListener(() => calls.Add("code"));
        ev.Invoke();
        // Drops only the listener added in code. The persistent one therefore runs in the second
        // and third invokes, two hits, and the code one just in the second.
        ev.RemoveAllListeners();
        ev.Invoke();

        Assert.Equal(["code"], calls);
        Assert.Equal(2, holder.Calls);
    }

    /// <summary>
    /// The type of the stored argument selects the overload of Take: text goes to the string one,
    /// 42 to the float one.
    /// </summary>
    [Theory]
    [InlineData("Started")]
    [InlineData(42f)]
    public void A_file_listener_passes_its_argument(object argument)
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var target = scene.CreateObject("target");
        var sink = target.AddComponent(new ArgumentSink());
        var ev = new SceneEvent();
        ev.Persistent.Add(new PersistentListener(target, nameof(ArgumentSink), nameof(ArgumentSink.Take), argument));
        ev.Invoke();
        Assert.Equal([argument], sink.Taken);
    }

    [Fact]
    public void A_file_listener_can_switch_its_target_object_on_and_off()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var panel = scene.CreateObject("panel");
        var ev = new SceneEvent();
        // Naming SceneObject as the type addresses the object itself and not a component on it.
        ev.Persistent.Add(new PersistentListener(panel, nameof(SceneObject), nameof(SceneObject.SetActive), false));
        ev.Invoke();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_valued_event_hands_its_value_to_dynamic_listeners()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var target = scene.CreateObject("target");
        var sink = target.AddComponent(new ArgumentSink());
        var ev = new SceneEvent<float>();
        // With this flag the listener receives the value given to Invoke, here 0.25, and needs no
        // stored argument.
        ev.Persistent.Add(new PersistentListener(target, nameof(ArgumentSink), nameof(ArgumentSink.Take), passEventValue: true));
        ev.Invoke(0.25f);
        Assert.Equal([0.25f], sink.Taken);
    }

    [Fact]
    public void A_notification_never_reaches_a_destroyed_component()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var sink = scene.CreateObject("listener").AddComponent(new ArgumentSink());
        var loaded = new List<string>();
        // Subscribes a method of the component itself. The plain lambda after it has no such owner
        // and must go on being called.
        host.Scenes.SceneLoaded += sink.OnLoaded;
        host.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        sink.SceneObject.Destroy();
        // Destruction completes at the end of a frame, so one must pass before the load that
        // raises the event.
        host.Step();

        // Creating a scene in code does not raise SceneLoaded, which is why the list below holds
        // "main" alone.
        host.Scenes.CreateScene("later");
        var op = host.Scenes.LoadSceneAsync("main", LoadSceneMode.Additive);
        Assert.True(host.WaitUntil(() => op.IsDone));

        Assert.Empty(sink.Taken);
        Assert.Equal(["main"], loaded);
    }

    /// <summary>
    /// Keeps values boxed in order of arrival. Take has two overloads, so the tests also show which
    /// one a listener picked.
    /// </summary>
    private sealed class ArgumentSink : Component
    {
        public List<object> Taken = [];

        public void Take(string text) => Taken.Add(text);

        public void Take(float value) => Taken.Add(value);

        public void OnLoaded(Scene scene, LoadSceneMode mode) => Taken.Add(scene.Name);
    }
}

/*
 * Tests the buttons of a lesson page with two fixtures that build their scenes in code and step
 * one frame, so the components have started before a test begins. The first sends virtual button
 * reports through the scripted feed and records the order in which the handler's events and the
 * play button's listeners run. The second calls the press and release methods of ShowLungsDetails
 * directly and watches, frame by frame, the opacity written to the lungs' material.
 */
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;
using Folio.Tests.Tracking;
using Folio.ar;
using Folio.lessons.models;

namespace Folio.Tests.Ar;

public sealed class PageButtonTests : IDisposable
{
    private readonly HeadlessHost host = new(new CodeSceneSource());
    private readonly ScriptedTrackingFeed feed = new();
    /// <summary>
    /// Three listeners append to this one list, so it shows the order across different events as
    /// well as how often each ran.
    /// </summary>
    private readonly List<string> heard = [];
    private readonly VirtualButtonEventHandler handler;
    private readonly VirtualButton active;
    private readonly VirtualButton inactive;
    private readonly Button play;

    /// <summary>A page with its content: two virtual buttons (the second inactive as the scene opens) and a play button.</summary>
    public PageButtonTests()
    {
        host.Engine.Tracking.FeedFactory = () => feed;
        host.Scenes.CreateScene("ar").CreateObject("page").AddComponent(new ImageTarget { TargetName = "page" });
        var root = host.Scenes.CreateScene("page").CreateObject("page");
        root.AddComponent(new TargetContent { TargetName = "page" });
        play = Child(root, "Play").AddComponent(new Button());
        play.OnClick.AddListener(() => heard.Add("play"));
        var buttons = Child(root, "VirtualButtons");
        active = Child(buttons, "vb_one").AddComponent(new VirtualButton { ButtonName = "vb_one" });
        var second = Child(buttons, "vb_two");
        // Switched off before the host's first step, which is when the handler gathers its
        // buttons; switching it off later would not test the same case.
        second.SetActive(false);
        inactive = second.AddComponent(new VirtualButton { ButtonName = "vb_two" });
        handler = buttons.AddComponent(new VirtualButtonEventHandler { btnplay = play });
        handler.OnButtonPressed.AddListener(() => heard.Add("pressed"));
        handler.OnButtonReleased.AddListener(() => heard.Add("released"));
        // The page is reported as found before any press, so that button reports arrive for a
        // target that is being tracked.
        feed.Found("page");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private void Press(string button, bool pressed)
    {
        // The feed only takes the report; the step after it is what delivers it to the button, so
        // a caller can assert as soon as this returns.
        feed.Button("page", button, pressed);
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_is_heard_before_the_play_buttons_listeners_which_run_even_when_it_is_not_interactable(bool interactable)
    {
        play.Interactable = interactable;

        Press("vb_one", true);
        Press("vb_one", false);

        // The press raises the handler's own event first and then the play button's listeners. The
        // release adds only its own entry, so play runs once for a press and release.
        Assert.Equal(["pressed", "play", "released"], heard);
    }

    [Fact]
    public void Buttons_inactive_on_the_first_frame_are_never_heard_and_a_destroyed_handler_leaves_no_callbacks()
    {
        Assert.Equal([active], handler.virtualButtonBehaviours);
        Assert.Equal(0, inactive.CallbackCount);
        inactive.SceneObject.SetActive(true);
        Press("vb_two", true);
        // Shows that the report did reach the button. The empty list below therefore means that
        // nobody listens to it, not that the press was lost.
        Assert.True(inactive.IsPressed);
        Assert.Empty(heard);

        handler.Destroy();
        host.Step();

        // The button outlives its handler, so a callback left behind would still be called by the
        // next press.
        Assert.Equal(0, active.CallbackCount);
        Press("vb_one", true);
        Assert.Empty(heard);
    }
}

public sealed class ShowLungsDetailsTests : IDisposable
{
    private readonly HeadlessHost host = new(new CodeSceneSource());
    /// <summary>
    /// Two renderers share this material, so a fade that wrote to the shared one would also change
    /// the object beside the lungs.
    /// </summary>
    private readonly Material shared = TestShaders.Materials.OfShader("lungs_fade", "Lungs", Color.White);
    private readonly MeshRenderer beside;
    private readonly ShowLungsDetails details;

    public ShowLungsDetailsTests()
    {
        var scene = host.Scenes.CreateScene("breathing");
        var lungs = scene.CreateObject("Lungs");
        lungs.AddComponent<MeshRenderer>().SharedMaterial = shared;
        beside = scene.CreateObject("Other").AddComponent(new MeshRenderer { SharedMaterial = shared });
        details = scene.CreateObject("breathing_lungs").AddComponent(new ShowLungsDetails { lungs = lungs });
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the opacity from the lungs renderer's own Material, the one the fade writes to, not
    /// from the shared material.
    /// </summary>
    private float Applied => details.meshRenderer!.Material!.GetColor(Material.ColorId).A;

    /// <summary>
    /// What the pupil does (press, release, or a number of frames), the opacity the next frame applies,
    /// and the one the fade ends at. At 60 frames a second every fade writes 39 frames, the last one
    /// exactly its end value, and then writes no more.
    /// </summary>
    [Theory]
    [InlineData("press", 1f, 0.5f)]
    [InlineData("press release", 0.5f, 1f)]
    [InlineData("press 10 release", 0.5f, 1f)]
    [InlineData("press 60 release", 0.5f, 1f)]
    public void The_lungs_fade_to_half_while_the_button_is_held_and_back_when_it_is_let_go(string actions, float first, float end)
    {
        // The actions run in order with no frame between them unless a number asks for some. In
        // "press 10 release" the release comes 10 frames into the fade, and the next opacity
        // applied is still 0.5: the way back starts from the held value, not from where the first
        // fade had got to.
        foreach (var action in actions.Split(' '))
        {
            switch (action)
            {
                case "press":
                    details.HandleVirtualButtonPressed();
                    break;
                case "release":
                    details.HandleVirtualButtonReleased();
                    break;
                default:
                    host.Step(int.Parse(action, System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        // The 80 frames are about twice the length of a fade, so any write after the 39th would be
        // counted and fail the test.
        var applied = new List<float>();
        var material = details.meshRenderer!.Material!;
        for (var frame = 0; frame < 80; frame++)
        {
            // A frame is recorded only if the material's version moved during it, so the list
            // holds the frames that wrote and not the ones that merely kept the value.
            var version = material.Version;
            host.Step();
            if (material.Version != version)
            {
                applied.Add(Applied);
            }
        }

        Assert.Equal(first, applied[0]);
        Assert.Equal(end, applied[^1]);
        // The count is the same when press and release fall in one frame, so the release leaves a
        // single fade of normal length behind and not two in a row.
        Assert.Equal(39, applied.Count);
        Assert.Equal(end, details.alpha);
        Assert.Equal(1f, beside.SharedMaterial!.GetColor(Material.ColorId).A);
    }
}

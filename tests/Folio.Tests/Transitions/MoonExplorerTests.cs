/*
 * Plays through the Moon explorer with pointer input and checks the slider, captions, film, lesson
 * and exit question. The constructor installs the scripted decoder before loading the scene, so
 * the film needs no real video file, and then runs one frame to start the scene's objects. Tests
 * look objects up by path, click the centre of their rectangles and let time pass on the host.
 * Fades, scene loads and the film need frames to advance, so the waits between the steps matter.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Platform.Video;
using Folio.Tests.Video;
using Folio.menu;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Transitions;

/// <summary>The Moon explorer as a pupil meets it, headless in a 1280 × 720 window, with a scripted film.</summary>
public sealed class MoonExplorerTests : IDisposable
{
    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));
    private readonly Scene explorer;

    public MoonExplorerTests()
    {
        var decoders = new ScriptedVideoDecoders();
        decoders.Files["video/intro.mp4"] = new ScriptedVideoDecoder(new VideoFormat(64, 36, 25, 50));
        host.Engine.VideoDecoders = decoders;
        explorer = host.Scenes.LoadScene(MoonExplorerScene.Name) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Throws with the path in the message, so a renamed or missing object is named in the failure.
    /// </summary>
    private SceneObject Part(string path) => explorer.Find(path) ?? throw new InvalidOperationException($"no '{path}' in the explorer");

    /// <summary>A root object of the explorer, found whether it is active or not.</summary>
    private SceneObject Root(string name) => Array.Find(explorer.GetRootObjects(), o => o.Name == name)!;

    /// <summary>
    /// The world rectangle's centre is passed straight to the pointer calls, which relies on the
    /// canvas using screen pixels as its world units. The cast fails for an object without a
    /// RectTransform.
    /// </summary>
    private static Vector2 CentreOf(SceneObject obj)
    {
        var rect = ((RectTransform)obj.Transform).GetWorldRect();
        return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }

    private const string Bar = "ExplorerCanvas/SafeArea/MonthBar";

    /// <summary>
    /// Reads how far a caption has faded in: 0 is hidden, 1 fully shown.
    /// </summary>
    private float CaptionAlpha(string name) => Part($"ExplorerCanvas/SafeArea/{name}").GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void Dragging_the_knob_sends_the_Moon_round_changes_its_icon_and_dismisses_the_hand()
    {
        var hand = Part($"{Bar}/HintHand");
        var handStart = hand.Transform.LocalPosition;
        // A quarter of a second is part of the way through a swing, so the hand must be off its
        // start.
        host.Run(0.25);
        Assert.NotEqual(handStart, hand.Transform.LocalPosition);
        var knob = Part($"{Bar}/Slider/Handle Area/Handle");
        var track = ((RectTransform)Part($"{Bar}/Slider/Handle Area").Transform).GetWorldRect();

        // Half the month: the knob goes to the middle of its travel, and the Moon to the far side from the Sun.
        host.PointerDown(CentreOf(knob));
        host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // The knob's centre is read again on each pass, so a step covers i/10 of the distance
            // still left, and the last one, at 10/10, lands on the middle of the track whatever
            // came before.
            host.PointerMove(new Vector2(float.Lerp(CentreOf(knob).X, track.X + (track.Width * 0.5f), i / 10f), CentreOf(knob).Y));
            host.Step();
        }
        host.PointerUp();
        host.Step();

        var slider = Part($"{Bar}/Slider").GetComponent<Slider>()!;
        // The value comes from pointer positions, so it may miss 0.5 by a little.
        Assert.InRange(slider.Value, 0.48f, 0.52f);
        Assert.True(hand.IsDestroyed);
        Assert.Equal("moon_full", knob.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Full Moon", Part($"{Bar}/Phase").GetComponent<Text>()!.Value);
        var moon = Part("MoonExplorer/MoonOrbit/Moon").Transform.Position;
        // The bounds fit the slider's tolerance: on an orbit of radius 3, a value of 0.52 is 7.2°
        // past the half, which gives x about -2.98 and z about 0.38 in size.
        Assert.True(moon.X < -2.9f && MathF.Abs(moon.Z) < 0.4f, $"the full Moon is at {moon}");

        // A quarter of the month: the Moon is a quarter of the way round, anticlockwise seen from above.
        slider.Value = 0.25f;
        host.Step();
        moon = Part("MoonExplorer/MoonOrbit/Moon").Transform.Position;
        Assert.True(moon.Z > 2.9f && MathF.Abs(moon.X) < 0.1f, $"the first-quarter Moon is at {moon}");
        Assert.Equal("moon_first_quarter", knob.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void The_greeting_shows_at_once_and_why_brings_the_reason_after_a_moment()
    {
        host.Run(0.7);
        Assert.Equal(1f, CaptionAlpha("Greeting"), 3);
        Assert.Equal(0f, CaptionAlpha("Reason"));

        host.Click(CentreOf(Part("ExplorerCanvas/SafeArea/Why")));
        // After 0.4 s the greeting has gone and the reason has not begun, so the captions never
        // overlap at this point; 0.8 s later the reason is fully in.
        host.Run(0.4);
        Assert.Equal(0f, CaptionAlpha("Greeting"), 3);
        Assert.Equal(0f, CaptionAlpha("Reason"));
        host.Run(0.8);
        Assert.Equal(1f, CaptionAlpha("Reason"), 3);
    }

    [Fact]
    public void The_film_plays_only_once_it_is_ready()
    {
        var play = Part("ExplorerCanvas/SafeArea/Film/Screen/Play").GetComponent<Button>()!;
        var player = Part("ExplorerCanvas/SafeArea/Film").GetComponent<VideoPlayer>()!;
        // Preparing takes frames. Once it is done the button can be pressed, but the film must
        // still wait for the click.
        Assert.True(host.RunUntil(() => player.IsPrepared, 10));
        Assert.True(play.Interactable);
        Assert.False(player.IsPlaying);

        host.Click(CentreOf(play.SceneObject));
        Assert.True(player.IsPlaying);
        Assert.False(play.SceneObject.ActiveSelf);
        // The button is hidden while the film plays and must be back 2.5 s after the click.
        host.Run(2.5);
        Assert.True(play.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lesson_button_adds_the_Moon_lesson_on_top_and_closing_it_brings_the_explorer_back()
    {
        host.Click(CentreOf(Part("ExplorerCanvas/SafeArea/OpenLesson")));
        // The lesson loads over several frames, so the test polls until the scene can be found by
        // name.
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName(MoonExplorerScene.LessonName) is not null));
        var lesson = host.Scenes.GetSceneByName(MoonExplorerScene.LessonName)!;
        host.Step();
        Assert.Same(lesson, host.Scenes.ActiveScene);
        Assert.True(explorer.IsLoaded);
        // The explorer stays loaded under the lesson with its canvas, camera and light switched
        // off. Root is used here because it also finds inactive objects.
        Assert.False(Root("ExplorerCanvas").ActiveSelf);
        Assert.False(Root("Main Camera").ActiveSelf);
        Assert.False(Root("Sunlight").ActiveSelf);

        // The lesson's own Home button must unload only the lesson and hand the active scene back
        // to the explorer.
        host.Click(CentreOf(lesson.Find("LessonCanvas/SafeArea/Home")!));
        host.Step();
        Assert.False(lesson.IsLoaded);
        Assert.Same(explorer, host.Scenes.ActiveScene);
        Assert.True(Root("ExplorerCanvas").ActiveSelf);
        Assert.True(Root("Main Camera").ActiveSelf);
    }

    [Fact]
    public void Exit_asks_first_and_leave_quits()
    {
        host.Click(CentreOf(Part("ExplorerCanvas/SafeArea/Exit")));
        Assert.False(host.Engine.QuitRequested);
        // The lookup throws if the question is not there, so it also proves that the first click
        // opened it.
        host.Click(CentreOf(Part("QuitCanvas/QuitQuestion/Panel/Leave")));
        Assert.True(host.Engine.QuitRequested);
    }
}

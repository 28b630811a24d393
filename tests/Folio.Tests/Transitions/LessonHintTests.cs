/*
 * Loads lesson scenes built from the repository's content and checks how the hand hint and its tap
 * layer react to clicks. Open loads a scene and runs one frame, so the scene's objects have
 * started before a test looks at them. The tests then click at screen pixels and see which objects
 * or scenes are left.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.menu;
using Folio.platform;

namespace Folio.Tests.Transitions;

/// <summary>The fertilisation lesson's hand hint, headless in a 1280 × 720 window.</summary>
public sealed class LessonHintTests : IDisposable
{
    private readonly HeadlessHost host = new(FolioContent.Scenes(Repository.Content));

    public void Dispose() => host.Dispose();

    private Scene Open(string name)
    {
        // A failed load gives null; the exception then carries the engine's recent log, which
        // tells why.
        var scene = host.Scenes.LoadScene(name) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        host.Step();
        return scene;
    }

    /// <summary>Taps in the middle of the view and on the hand itself (screen pixels, origin bottom-left).</summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(1080, 140)]
    public void The_hand_bobs_by_the_play_button_until_a_tap_on_the_lesson_dismisses_it(float x, float y)
    {
        var lesson = Open("fertilisation");
        var hand = lesson.Find("Fertilisation/HandHint")!;
        var hint = hand.GetComponent<HelperHandDummy>()!;
        Assert.True(hint is { Y: true, X: false, offset: 0.05f });
        var start = hand.Transform.LocalPosition;
        // Half a second is one full swing, so the hand should be at the top, 0.05 above its start.
        host.Run(0.5);
        Assert.Equal(start.Y + 0.05f, hand.Transform.LocalPosition.Y, 3);
        Assert.Equal(start.X, hand.Transform.LocalPosition.X);

        host.Click(new Vector2(x, y));

        Assert.True(hand.IsDestroyed);
        Assert.Null(lesson.Find("HintCanvas"));
        Assert.NotNull(lesson.Find("LessonCanvas/SafeArea/Home"));
    }

    [Fact]
    public void The_lesson_buttons_stay_above_the_tap_layer()
    {
        var lesson = Open("fertilisation");
        // The lesson unloading shows that the click reached a lesson button and was not taken by
        // the tap layer.
        host.Click(new Vector2(74, 74));
        Assert.False(lesson.IsLoaded);
    }

    [Fact]
    public void A_lesson_without_hints_gets_no_tap_layer()
    {
        var heart = Open("heart");
        Assert.Null(heart.Find("HintCanvas"));
        // Shows that the lesson's content was built, so the missing canvas is not just an empty
        // scene.
        Assert.NotNull(heart.Find("Heart"));
    }
}

/*
 * Plays the heart lesson through the lesson fixture and checks its captions against the voice and
 * against the saved preference. Caption text is compared after whole seconds of running, so the
 * expected lines depend on the timing in the lesson's content. The preference test writes to a
 * temporary folder that is deleted after the test.
 */
using Folio.Platform.Preferences;
using Folio.audio;
using Folio.Tests.Lessons;

namespace Folio.Tests.Audio;

public sealed class CaptionsTests : IDisposable
{
    private const string First = "Your heart is a muscle about the size of your fist.";
    private const string Third = "The right side pumps blood to the lungs, where it picks up oxygen.";

    private readonly string folder = Directory.CreateTempSubdirectory("folio-captions").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Captions_hold_while_the_voice_is_paused_and_run_on_while_it_is_only_muted()
    {
        using var lesson = new LessonFixture("heart");
        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.Equal(First, lesson.Caption);

        lesson.Sound.pauseVoice();
        lesson.Host.Run(8);
        // Eight seconds pass with the voice paused and the first line stays, so the captions
        // follow the voice and not the clock.
        Assert.Equal(First, lesson.Caption);

        lesson.Sound.playVoice();
        lesson.Tap(lesson.Button("MuteVoice"));
        Assert.True(lesson.Voice!.Mute);
        lesson.Host.Run(8);
        // About nine seconds of voice have now run, eight of them muted, which brings up the third
        // line.
        Assert.Equal(Third, lesson.Caption);
    }

    [Fact]
    public void The_switch_hides_the_captions_and_the_next_visit_starts_with_them_off()
    {
        using var lesson = new LessonFixture("heart");
        // Replaced before the switch is tapped, so that the choice is saved in the temporary
        // folder.
        lesson.Host.Engine.Preferences = new PreferenceStore(Path.Combine(folder, "prefs.json"), lesson.Host.Engine.Log);
        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        lesson.Tap(lesson.Button("CaptionsSwitch"));
        lesson.Host.Step();
        Assert.Null(lesson.Caption);
        // The fallback is 1, so a key that was never written could not pass for a stored 0.
        Assert.Equal(0, lesson.Host.Engine.Preferences.GetInt(Captions.PreferenceKey, 1));

        var again = lesson.Host.Scenes.LoadScene("heart")!;
        lesson.Host.Step(2);
        var play = again.Find("LessonCanvas/SafeArea/Play")!.GetComponent<Folio.Platform.UI.Button>()!;
        play.OnClick.Invoke();
        lesson.Host.Run(1);
        // The voice has to be playing, or a hidden plate could simply mean that nothing is being
        // said.
        Assert.True(again.Find("Sound")!.GetComponent<SoundManager>()!.voice!.IsPlaying);
        Assert.False(again.Find("LessonCanvas/SafeArea/Captions")!.Transform.Find("Plate")!.SceneObject.ActiveInHierarchy);
    }
}

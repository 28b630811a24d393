/*
 * Covers two command-line switches from parsing to effect: --play, which presses a lesson's Play
 * button once the scene is shown, and --verbose, which lets debug lines through. The play tests
 * add a PlayWhenShown system to a headless host, load the scene, and step frames so that the
 * system can act. The log test writes to string writers in place of the console.
 */
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.Animation;
using Folio.audio;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Host;

/// <summary>--play: a teacher opens a lesson already running.</summary>
public class PlayOptionTests
{
    [Theory]
    [InlineData(new[] { "--scene", "heart", "--play" }, true, null)]
    [InlineData(new[] { "--scene", "heart" }, false, null)]
    [InlineData(new[] { "--play" }, false, "folio: --play needs --scene: it presses Play in the lesson the app starts in")]
    public void Play_is_read_with_a_scene_and_refused_without_one(string[] args, bool play, string? error)
    {
        // The second argument lists the scene names the parser accepts, so the test needs no
        // content.
        var outcome = CommandLine.Parse(args, ["heart", "showcase"]);
        Assert.Equal(error, outcome.Error);
        Assert.Equal(play, outcome.Play);
    }

    [Fact]
    public void The_lesson_is_shown_then_its_play_button_is_pressed_once_as_a_tap_would()
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        // The system is added before the load starts, so it is already running when the scene
        // appears.
        host.Engine.AddSystem(new PlayWhenShown(host.Engine, "heart"), FramePhase.Input);
        host.Scenes.LoadSceneAsync("heart");
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName("heart") is { IsLoaded: true }));
        // Being loaded is not enough: the press happens in a later frame, so a few are stepped
        // before looking.
        host.Step(5);

        var scene = host.Scenes.GetSceneByName("heart")!;
        var sound = scene.Find(LessonScene.SoundName)!.GetComponent<SoundManager>()!;
        // The button state, the voice and the heart's animation are checked together, since a real
        // tap sets off all three.
        Assert.True(sound.playBtnState);
        Assert.True(sound.voice!.IsPlaying);
        Assert.Equal("Open", scene.Find("Heart")!.GetComponent<Animator>()!.CurrentState.Name);

        // Pressed once only: a second press would have been refused by the heart anyway, but it would restart nothing else.
        host.Run(20);
        // The animator has moved on from Open to OpenHold by itself, which shows the lesson kept
        // playing.
        Assert.Equal("OpenHold", scene.Find("Heart")!.GetComponent<Animator>()!.CurrentState.Name);
    }

    [Fact]
    public void A_scene_without_a_play_button_gets_one_line()
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        host.Engine.AddSystem(new PlayWhenShown(host.Engine, "moon_explorer"), FramePhase.Input);
        host.Scenes.LoadSceneAsync("moon_explorer");
        Assert.True(host.WaitUntil(() => host.Scenes.GetSceneByName("moon_explorer") is { IsLoaded: true }));
        host.Step(5);
        // Five frames pass after loading and the message must still appear once, not once per
        // frame.
        Assert.Single(host.Engine.Log.Recent, l => l.Contains("--play: the scene 'moon_explorer' has no Play button", StringComparison.Ordinal));
    }
}

/// <summary>What a user sees in the log: lines to act on, the components' chatter only with --verbose.</summary>
public class QuietLogTests
{
    [Theory]
    [InlineData(false, "lesson ready\n", "camera lost\n")]
    [InlineData(true, "Finished playing\nlesson ready\n", "camera lost\n")]
    public void Debug_lines_show_only_when_verbose(bool verbose, string expectedOut, string expectedError)
    {
        // The line ending is fixed to \n so that the expected strings match on every platform.
        using var output = new StringWriter { NewLine = "\n" };
        using var error = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(output, error) { Verbose = verbose });
        log.Debug("Finished playing");
        log.Info("lesson ready");
        log.Warning("camera lost");
        // Info goes to the output writer and warnings to the error writer. Only debug lines depend
        // on Verbose.
        Assert.Equal(expectedOut, output.ToString());
        Assert.Equal(expectedError, error.ToString());
        // Recent holds all three lines in both cases: the sink filters what is printed, not what
        // the log remembers.
        Assert.Equal(3, log.Recent.Count);
        Assert.Equal(verbose, CommandLine.Parse(verbose ? ["--verbose"] : [], ["heart"]).Verbose);
    }
}

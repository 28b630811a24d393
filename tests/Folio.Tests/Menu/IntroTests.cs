/*
 * Checks how the home scene gets from its intro video to the menu: by the video ending, by a saved
 * skip preference, by a touch, and on a second load of the scene in one run. Start writes the
 * preference to a temporary folder and gives the engine a scripted decoder, and each test then
 * steps the host itself. MenuShown and Player read the two states compared throughout, while the
 * "Finished playing" log line tells a natural end from a cut one. The last test uses the same host
 * for a button that waits on its own clip.
 */
using System.Numerics;
using Folio.Platform.Preferences;
using Folio.Platform.UI;
using Folio.Platform.Video;
using Folio.Tests.Video;
using Folio.menu;

namespace Folio.Tests.Menu;

/// <summary>The intro video before the menu, with a scripted 5-second video in place of the real file.</summary>
public sealed class IntroTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("folio-intro").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PreferencesPath => Path.Combine(folder, "prefs.json");

    private HomeFixture Start(int? skipIntro)
    {
        // One store saves the value and another, made for the engine, reads it, so the preference
        // has to travel through the file. With null the key is not written at all, which is a
        // different case from a stored 0.
        var prefs = new PreferenceStore(PreferencesPath, new Log());
        if (skipIntro is { } value)
        {
            prefs.SetInt(JSONResponse.SkipIntroKey, value);
            prefs.Save();
        }
        var decoders = new ScriptedVideoDecoders();
        // 125 frames at 25 per second make the 5 seconds that the run times below are measured
        // against.
        decoders.Files["video/intro.mp4"] = new ScriptedVideoDecoder(new VideoFormat(64, 36, 25, 125));
        return new HomeFixture(engine =>
        {
            engine.VideoDecoders = decoders;
            engine.Preferences = new PreferenceStore(PreferencesPath, engine.Log);
        }, skipIntro: false);
    }

    private static bool MenuShown(HomeFixture home) => home.Manager.Menu!.SceneObject.ActiveSelf;

    private static VideoPlayer Player(HomeFixture home) => home.Home.Find("Intro")!.GetComponent<VideoPlayer>()!;

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_the_skip_preference_the_intro_plays_to_its_end_and_then_the_menu_shows(int? preference)
    {
        using var home = Start(preference);
        // Two seconds fall inside the 5-second video; the 3.5 added below reach 5.5, just past its
        // end.
        home.Host.Run(2);
        Assert.False(MenuShown(home));
        Assert.True(Player(home).IsPlaying);

        home.Host.Run(3.5);
        Assert.True(MenuShown(home));
        Assert.Contains("Finished playing", home.Host.Engine.Log.Recent);
        Assert.Null(home.Home.Find("Intro/IntroScreen"));
        Assert.True(home.Manager.backgroundMusic!.IsPlaying);
    }

    [Fact]
    public void The_skip_preference_shows_the_menu_on_the_first_frame_and_quitting_deletes_it()
    {
        using var home = Start(1);
        home.Host.Step();
        Assert.True(MenuShown(home));
        Assert.False(Player(home).IsPlaying);

        home.Host.Engine.Shutdown();
        // A fresh store reads the file again, so the deletion must have been saved and not only
        // made in memory.
        Assert.False(new PreferenceStore(PreferencesPath, new Log()).HasKey(JSONResponse.SkipIntroKey));
    }

    [Fact]
    public void The_home_scene_opened_again_in_the_same_run_shows_the_menu_without_the_intro()
    {
        using var home = Start(null);
        // Six seconds outlast the video, so the intro has played once before the scene is unloaded
        // and loaded again.
        home.Host.Run(6);
        Assert.True(MenuShown(home));
        home.Host.Scenes.UnloadSceneAsync(home.Home);
        home.Host.Step();

        var again = home.Host.Scenes.LoadScene(Folio.scenes.HomeScene.Name)!;
        home.Host.Step();
        Assert.True(again.Find("Menu")!.ActiveSelf);
        Assert.False(again.Find("Intro")!.GetComponent<VideoPlayer>()!.IsPlaying);
    }

    [Fact]
    public void A_touch_cuts_the_intro_short_and_a_touch_after_it_changes_nothing()
    {
        using var home = Start(null);
        home.Host.Run(1);
        home.Host.PointerDown(new Vector2(640, 360));
        home.Host.Step();
        Assert.True(MenuShown(home));
        Assert.False(Player(home).IsPlaying);
        home.Host.Step();
        // The stopped intro must not stay drawn: a lesson shown later hides the menu canvas above it.
        Assert.False(home.Home.Find("Intro")!.GetComponent<Canvas>()!.Enabled);
        home.Host.PointerUp();
        // This is longer than the whole video, so a player that was still running would have
        // logged its end by now.
        home.Host.Run(6);
        Assert.True(MenuShown(home));
        Assert.False(Player(home).IsPlaying);
        Assert.DoesNotContain("Finished playing", home.Host.Engine.Log.Recent);

        home.Host.Click(new Vector2(20, 20));
        Assert.True(MenuShown(home));
    }

    [Fact]
    public void A_destroyed_end_handler_is_not_reached_when_its_video_ends()
    {
        using var home = Start(null);
        home.Host.Run(1);
        var finished = home.Home.Find("Intro")!.GetComponentInChildren<VideoFinished>(includeInactive: true)!;
        // Taken before the handler is destroyed, so the last check need not go through it.
        var screen = finished.RawImage!;
        finished.Destroy();
        home.Host.Run(5);
        Assert.True(finished.IsDestroyed);
        Assert.False(Player(home).IsPlaying);
        Assert.DoesNotContain("Finished playing", home.Host.Engine.Log.Recent);
        Assert.False(screen.IsDestroyed);
    }

    [Fact]
    public void A_play_button_waits_for_its_video_to_be_prepared_and_then_plays_it_at_each_press()
    {
        using var home = Start(1);
        var decoders = (ScriptedVideoDecoders)home.Host.Engine.VideoDecoders!;
        decoders.Files["video/clip.mp4"] = new ScriptedVideoDecoder(new VideoFormat(16, 16, 25, 50));
        var holder = home.Home.CreateObject("Clip");
        var player = holder.AddComponent(new VideoPlayer { Clip = new VideoClip("video/clip.mp4") });
        var button = holder.AddComponent(new Button());
        var prepare = new PrepareVideo { videoPlayer = player, btn = button };
        holder.AddComponent(prepare);
        // No frame has run yet: adding the component is enough to switch the button off.
        Assert.False(button.Interactable);

        home.Host.Step(3);
        Assert.True(player.IsPrepared);
        Assert.True(button.Interactable);
        Assert.Contains("Loaded ...", home.Host.Engine.Log.Recent);
        // A second completion, called by hand, must not add a second listener, or one press would
        // start the video twice.
        prepare.OnPrepareCompleted(player);
        Assert.Equal(1, button.OnClick.ListenerCount);

        button.OnClick.Invoke();
        Assert.True(player.IsPlaying);
    }
}

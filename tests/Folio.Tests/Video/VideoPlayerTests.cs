/*
 * Runs a video player against a scripted decoder, in a small world that holds a host, a scene and
 * a log. A test registers a file, creates a player, calls Play or Prepare and then steps the host,
 * because the player makes its progress in host frames. Between steps a test can change the
 * decoder's state or the frame time, and afterwards it reads the player, the decoder's records and
 * the log. By default a file is 64×36 with 125 frames at 25 a second, so five seconds long, and a
 * host frame lasts 1/60 s.
 */
using Folio.Platform.Rendering;
using Folio.Platform.Video;

namespace Folio.Tests.Video;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// With 0 the decoder is ready before Prepare; with 5 it reports Opening for five steps. Both
    /// cases must still be unprepared after those steps, so a ready decoder is noticed in a host
    /// frame and not inside Prepare.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Preparing_shows_the_first_frame_and_is_announced_once(int framesToOpen)
    {
        using var world = new VideoWorld();
        var decoder = world.File();
        decoder.State = framesToOpen == 0 ? VideoDecoderState.Ready : VideoDecoderState.Opening;
        var player = world.Player();
        var first = 0;
        var addedAfter = 0;
        player.PrepareCompleted += _ => first++;

        player.Prepare();
        // Added after the first Prepare and still called, which shows that the event isn't raised
        // within that call. The second Prepare joins the one under way and brings no second event.
        player.PrepareCompleted += _ => addedAfter++;
        player.Prepare();
        world.Host.Step(framesToOpen);
        Assert.False(player.IsPrepared);
        decoder.State = VideoDecoderState.Ready;
        world.Host.Step(10);

        Assert.Equal((1, 1), (first, addedAfter));
        Assert.True(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Frame);
        var texture = player.TargetTexture!;
        Assert.Equal((64, 36), (texture.Width, texture.Height));
        // Ten steps have run, so a version of 1 means the still picture was written once and not
        // again on each step.
        Assert.Equal(1, texture.Version);
        Assert.Equal(0, ScriptedVideoDecoder.PositionIn(texture.ReadPixels));
        Assert.Equal((64, 36, 125), (player.Clip!.Width, player.Clip.Height, player.Clip.FrameCount));

        // Preparing a prepared player announces again on the next step but keeps its decoder: two
        // events, one decoder opened.
        player.Prepare();
        world.Host.Step();
        Assert.Equal(2, first);
        Assert.Single(world.Decoders.Opened);
    }

    [Fact]
    public void A_new_clip_is_opened_at_the_next_prepare_and_the_old_decoder_let_go()
    {
        using var world = new VideoWorld();
        var first = world.File();
        world.File(frameRate: 30, frameCount: 60, path: "video/other.mp4");
        var player = world.Player();
        var prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        world.PlayFor(player, 30);

        // Play prepares the new clip by itself, hence the second completed event. The first of the
        // 31 steps shows frame 0, and the other 30/60 s at 30 frames a second lead to frame 15.
        player.Clip = new VideoClip("video/other.mp4");
        player.Play();
        world.Host.Step(31);

        Assert.True(first.IsDisposed);
        Assert.Equal((2, 60, 15), (prepared, player.Clip.FrameCount, player.Frame));
        Assert.Equal(2.0, player.Length, 9);
    }

    [Fact]
    public void A_target_texture_of_the_video_size_is_drawn_into_and_one_of_another_size_is_replaced()
    {
        using var world = new VideoWorld();
        world.File();
        world.File(path: "video/other.mp4");
        var fitting = new Texture2D(64, 36);
        var player = world.Player();
        player.TargetTexture = fitting;
        var other = world.Player("video/other.mp4");
        other.TargetTexture = new Texture2D(32, 32, "small");

        player.Prepare();
        other.Prepare();
        world.Host.Step(2);

        // The fitting texture must stay the same object, so whoever else holds it sees the video.
        // The 32×32 one gives way to a new texture, with one log line to say so.
        Assert.Same(fitting, player.TargetTexture);
        Assert.Equal((64, 36), (other.TargetTexture!.Width, other.TargetTexture.Height));
        Assert.Equal(1, world.LinesNaming("Video 'video/other.mp4' is 64×36 but the target texture 'small' of 'Screen' is 32×32"));
    }

    public static TheoryData<double, double, int, int> Timings => new()
    {
        // Frame rate, frame time, frames run (the first shows frame 0 and starts the clock), frame shown.
        { 25, 1.0 / 60, 1, 0 },
        { 25, 1.0 / 60, 2, 0 },
        { 25, 1.0 / 60, 4, 1 },
        { 25, 1.0 / 60, 13, 5 },
        { 25, 1.0 / 60, 61, 25 },
        { 30, 1.0 / 60, 61, 30 },
        { 30, 1.0 / 30, 31, 30 },
        { 24, 1.0 / 60, 8, 2 },
        { 25, 1.0 / 10, 3, 5 },
        { 25, 1.0 / 144, 145, 25 },
    };

    /// <summary>
    /// The first frame adds no time, so n frames give (n - 1) × frame time, and the frame shown is
    /// that time × rate, rounded down: 4 frames of 1/60 s give 0.05 s, × 25 = 1.25, so frame 1.
    /// Rows such as 13 frames (0.2 s × 25 = 5) land right on a boundary, where a small
    /// floating-point error would show frame 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void Frames_are_shown_by_playback_time(double frameRate, double frameTime, int frames, int expected)
    {
        using var world = new VideoWorld(frameTime);
        // 1000 frames outlast every row of the table, so the end of the clip can't disturb the
        // result.
        world.File(frameRate, frameCount: 1000);
        var player = world.Player();

        world.PlayFor(player, frames);

        Assert.Equal(expected, player.Frame);
        Assert.Equal((frames - 1) * frameTime, player.Time, 9);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void At_25_frames_a_second_and_60_drawn_each_frame_is_drawn_two_or_three_times_and_late_ones_are_skipped()
    {
        using var world = new VideoWorld();
        world.File();
        var player = world.Player();
        var shown = new Dictionary<int, int>();
        player.Play();
        for (var i = 0; i < 120; i++)
        {
            world.Host.Step();
            shown[player.Frame] = shown.GetValueOrDefault(player.Frame) + 1;
        }
        // The 120 steps reach 119/60 s, × 25 = 49.6, so frames 0 to 49 are seen. One video frame
        // lasts 60/25 = 2.4 steps, hence two or three showings.
        Assert.Equal(50, shown.Count);
        Assert.All(shown.Values, n => Assert.InRange(n, 2, 3));

        // A frame that takes a third of a second: the frames between are never handed over.
        var decoder = world.Decoders.Opened[0];
        decoder.Presented.Clear();
        // Playback stands at 119/60 s. A step of 1/3 s leads to 2.317 s × 25 = 57.9, frame 57, and
        // the next to 2.65 s × 25 = 66.25, frame 66.
        world.Host.FrameTime = 1.0 / 3;
        world.Host.Step(2);
        Assert.Equal([57, 66], decoder.Presented);
    }

    public static TheoryData<bool, double, int, bool> Ends => new()
    {
        // Looping, seconds run, end notifications, still playing.
        { false, 4.9, 0, true },
        { false, 5.1, 1, false },
        { false, 12, 1, false },
        { true, 5.1, 1, true },
        { true, 16, 3, true },
    };

    /// <summary>
    /// The clip lasts 5 s, so 16 s of looping pass the end three times. Without looping, 12 s still
    /// give one notice, because the player stops at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void The_end_is_announced_once_or_once_per_lap(bool looping, double seconds, int expectedEnds, bool stillPlaying)
    {
        using var world = new VideoWorld(1.0 / 50);
        var decoder = world.File();
        var player = world.Player();
        player.IsLooping = looping;
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Play();
        // Shows frame 0 without moving the clock, so the run that follows equals the playback
        // time.
        world.Host.Step(1);
        world.Host.Run(seconds);

        Assert.Equal(expectedEnds, ends);
        Assert.Equal(stillPlaying, player.IsPlaying);
        // Rounding before the floor keeps a product a hair under a whole number from counting as
        // the frame before.
        var expectedFrame = (int)Math.Floor(Math.Round(seconds % 5 * 25, 6));
        Assert.Equal(!looping && ends > 0 ? 124 : expectedFrame, player.Frame);
        // The decoder's positions run on across laps while player.Frame starts over: after 16 s
        // the player is at frame 25 and the decoder at 3 × 125 + 25 = 400.
        Assert.Equal(looping ? expectedEnds * 125L + expectedFrame : player.Frame, decoder.Presented[^1]);
    }

    [Fact]
    public void Stop_goes_back_to_the_first_frame_and_play_after_the_end_starts_again()
    {
        using var world = new VideoWorld();
        var decoder = world.File();
        var player = world.Player();
        world.PlayFor(player, 61);
        Assert.Equal(25, player.Frame);

        // Stop rewinds but leaves the player prepared, and further steps don't move it. A second
        // Stop finds it at the start already and must not restart the decoder again.
        player.Stop();
        world.Host.Step(10);
        Assert.Equal((0.0, 0, false, true), (player.Time, player.Frame, player.IsPlaying, player.IsPrepared));
        Assert.Equal([0], decoder.Restarts);
        player.Stop();
        Assert.Single(decoder.Restarts);

        // 399/60 s is past the end, so the time is held at 5.0 and the last frame stays. Playing
        // from there restarts the decoder, which is the second 0 in Restarts; playing on after
        // Stop added none.
        world.PlayFor(player, 400);
        Assert.Equal((5.0, 124, false), (player.Time, player.Frame, player.IsPlaying));
        world.PlayFor(player, 2);
        Assert.Equal(1 / 60.0, player.Time, 9);
        Assert.Equal((0, true), (player.Frame, player.IsPlaying));
        Assert.Equal([0, 0], decoder.Restarts);
    }

    [Fact]
    public void Pause_holds_the_frame_and_play_goes_on_from_it()
    {
        using var world = new VideoWorld();
        world.File();
        var player = world.Player();
        world.PlayFor(player, 31);
        player.Pause();
        world.Host.Step(30);
        Assert.Equal(0.5, player.Time, 9);
        Assert.Equal((12, false), (player.Frame, player.IsPlaying));

        // The first step after a pause adds no time either, so 31 steps add 0.5 s and not 31/60 s.
        world.PlayFor(player, 31);
        Assert.Equal(1.0, player.Time, 9);
        Assert.Equal(25, player.Frame);
    }

    [Fact]
    public void A_destroyed_subscriber_is_not_called()
    {
        using var world = new VideoWorld();
        world.File(frameCount: 10);
        var player = world.Player();
        var kept = world.Scene.CreateObject("Kept").AddComponent(new VideoListener());
        var gone = world.Scene.CreateObject("Gone").AddComponent(new VideoListener());
        player.LoopPointReached += kept.OnEnd;
        player.LoopPointReached += gone.OnEnd;
        // The handler stays subscribed after its object is destroyed, so the player itself has to
        // pass it over when it raises the event. Ten frames last 0.4 s, so the 60 steps do pass
        // the end.
        gone.SceneObject.Destroy();

        world.PlayFor(player, 60);

        Assert.Equal((1, 0), (kept.Ends, gone.Ends));
        Assert.Empty(world.Log.Recent);
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "Video 'video/missing.mp4' couldn't be opened: no such file" },
        { "no decoder", "Video 'video/missing.mp4' couldn't be opened: no video decoder is set up on this engine" },
        { "no clip", "Video player on 'Screen' has no clip to prepare" },
    };

    /// <summary>
    /// The thirty steps show that a failed start isn't tried again on each frame, which would
    /// repeat the line and the error. The log and the event carry the same text, and Frame is -1
    /// while nothing has been shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_cant_be_opened_logs_one_line_raises_one_error_and_shows_nothing(string setup, string message)
    {
        using var world = new VideoWorld();
        var player = world.Player("video/missing.mp4");
        if (setup == "no decoder")
        {
            world.Host.Engine.VideoDecoders = null;
        }
        if (setup == "no clip")
        {
            player.Clip = null;
        }
        var errors = new List<string>();
        var prepared = 0;
        player.ErrorReceived += (_, m) => errors.Add(m);
        player.PrepareCompleted += _ => prepared++;

        player.Play();
        world.Host.Step(30);

        Assert.Equal([message], world.Log.Recent);
        Assert.Equal([message], errors);
        Assert.Equal((0, false, false, -1), (prepared, player.IsPrepared, player.IsPlaying, player.Frame));
        Assert.Null(player.TargetTexture);
    }

    [Fact]
    public void A_decoder_that_fails_while_playing_is_reported_once_and_released()
    {
        using var world = new VideoWorld();
        var decoder = world.File();
        var player = world.Player();
        var errors = 0;
        player.ErrorReceived += (_, _) => errors++;
        world.PlayFor(player, 10);

        // The failure comes after a good start, so the message says "stopped decoding" and not
        // "couldn't be opened". Ten steps in the failed state must still give one report.
        decoder.State = VideoDecoderState.Failed;
        decoder.Problem = "damaged frame";
        world.Host.Step(10);

        Assert.Equal(["Video 'video/clip.mp4' stopped decoding: damaged frame"], world.Log.Recent);
        Assert.Equal(1, errors);
        Assert.True(decoder.IsDisposed);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Destroying_the_player_releases_its_decoder()
    {
        using var world = new VideoWorld();
        var decoder = world.File();
        var player = world.Player();
        world.PlayFor(player, 3);

        player.SceneObject.Destroy();
        // The decoder is checked after one more host frame, so its release need not happen inside
        // Destroy.
        world.Host.Step();

        Assert.True(decoder.IsDisposed);
    }

    /// <summary>
    /// The player puts up with a gap of 0.04 s either way and corrects one of 0.07 s, so its limit
    /// lies between the two.
    /// </summary>
    [Theory]
    [InlineData(0.04, false)]
    [InlineData(-0.04, false)]
    [InlineData(0.07, true)]
    [InlineData(-0.07, true)]
    public void The_sound_is_moved_back_in_step_when_it_strays_too_far(double drift, bool moved)
    {
        using var world = new VideoWorld(1.0 / 50);
        world.File();
        var sound = new ScriptedSoundTrack();
        var player = world.Player();
        player.SoundTrack = sound;
        world.PlayFor(player, 1);
        Assert.Equal(["play"], sound.Calls);
        // Sound and video both advance 1/50 s per round and stay in step. The moves are counted
        // after this, so that only the stray below can add one.
        for (var i = 0; i < 20; i++)
        {
            sound.Drift(1.0 / 50);
            world.Host.Step();
        }
        var moves = sound.Moves;

        // One frame's normal advance plus the drift, so once the player has stepped the gap is the
        // drift alone.
        sound.Drift((1.0 / 50) + drift);
        world.Host.Step();

        Assert.Equal(moved ? moves + 1 : moves, sound.Moves);
        Assert.Equal(moved ? player.Time : player.Time + drift, sound.Time, 9);
    }

    [Fact]
    public void The_sound_follows_pause_stop_and_laps()
    {
        using var world = new VideoWorld(1.0 / 50);
        world.File(frameCount: 25);
        var sound = new ScriptedSoundTrack();
        var player = world.Player();
        player.SoundTrack = sound;
        player.IsLooping = true;
        world.PlayFor(player, 10);
        player.Pause();
        world.PlayFor(player, 10);
        player.Stop();
        Assert.Equal(["play", "pause", "play", "stop"], sound.Calls);

        sound.Calls.Clear();
        world.PlayFor(player, 1);
        // 25 frames last 1 s and 51 steps make 1.02 s, so the video laps once. The sound must be
        // set back to the start by its time, without a second "play" in Calls.
        for (var i = 0; i < 51; i++)
        {
            sound.Drift(1.0 / 50);
            world.Host.Step();
        }
        Assert.Equal(["play"], sound.Calls);
        Assert.Equal(player.Time, sound.Time, 9);
    }
}

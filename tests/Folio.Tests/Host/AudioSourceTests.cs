/*
 * Plays audio sources on a headless host that is stepped by hand, so playback time moves by exact
 * eighths of a second. Make builds the host, a scene and one source, and the caller disposes the
 * host. A table of small scripts covers the clock and the playing flag, while the other tests look
 * at the voices held by host.Engine.Audio and at the log. The last test swaps in a
 * RecordingDevice, which writes down the calls it gets, to check what the engine tells a device
 * and in what order.
 */
using Folio.Platform.Audio;
using Folio.Platform.Scenes;

namespace Folio.Tests.Host;

/// <summary>Playback time of audio sources on the silent device, frame by frame (frames of 1/8 s, clips of 1 s).</summary>
public class AudioSourceTests
{
    private const double Frame = 0.125;

    /// <summary>
    /// Loads an empty scene and adds the source to an object named "speaker", a name the log test
    /// relies on. The source gets its settings before AddComponent, because PlayOnAwake takes
    /// effect there: a test sees it playing without having stepped a frame.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) Make(bool playOnAwake = false, bool loop = false, float seconds = 1f)
    {
        var host = new HeadlessHost(new CodeSceneSource().Add("s", _ => { }), Frame);
        var scene = host.Scenes.LoadScene("s")!;
        var source = new AudioSource { Clip = Clip(seconds), PlayOnAwake = playOnAwake, Loop = loop };
        scene.CreateObject("speaker").AddComponent(source);
        return (host, source);
    }

    /// <summary>A clip of <paramref name="seconds"/> at 1,000 frames per second, mono.</summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Expected times are frames counted by hand: after "play | | pause" two frames give 2 × 0.125
    /// = 0.25. The clip lasts eight frames, so seven give 0.875 and the eighth reaches 1 s, which
    /// stops the source and puts its time back to 0. Starting from t=0.75, two frames are enough
    /// for that.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        // Steps: "|" one frame; play, pause, unpause, stop, t=X sets the time; after each step "=X" checks
        // the time and "on"/"off" whether it plays.
        { "play and run", "play =0 on | =0.125 on | | | =0.5 on" },
        { "pause holds the time", "play | | pause =0.25 off | | | =0.25 off unpause | =0.375 on" },
        { "play on a paused source carries on", "play | | pause | play =0.25 on | =0.375 on" },
        { "play on a playing source starts again", "play | | | play =0 on | =0.125 on" },
        { "stop rewinds", "play | | stop =0 off | | =0 off play | =0.125 on" },
        { "the end stops and rewinds", "play | | | | | | | =0.875 on | =0 off | =0 off" },
        { "set the time while playing", "play | t=0.5 =0.5 on | =0.625 on" },
        { "set the time before playing", "t=0.75 =0.75 off | =0.75 off play =0.75 on | =0.875 on | =0 off" },
        { "a time past the end stays inside the clip", "play t=5 on | =0 off" },
        { "a negative time is the start", "play | | t=-1 =0 on" },
        { "set the time while paused", "play | pause t=0.5 =0.5 off | =0.5 off unpause | =0.625 on" },
    };

    /// <summary>
    /// Runs a script token by token against a fresh source. Checks and actions are tokens alike, so
    /// a script can test the state between two actions without a frame passing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Time_follows_the_frames(string name, string script)
    {
        var (host, source) = Make();
        using (host)
        {
            // Counts tokens from 1, checks and frames included, so that a failure message points
            // at the place in the script.
            var step = 0;
            foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                step++;
                switch (token)
                {
                    case "|":
                        host.Step();
                        break;
                    case "play":
                        source.Play();
                        break;
                    case "pause":
                        source.Pause();
                        break;
                    case "unpause":
                        source.UnPause();
                        break;
                    case "stop":
                        source.Stop();
                        break;
                    case "on":
                        Assert.True(source.IsPlaying, $"{name}: step {step} expects playing");
                        break;
                    case "off":
                        Assert.False(source.IsPlaying, $"{name}: step {step} expects not playing");
                        break;
                    // The value is whatever follows "t=", sign included, so "t=-1" sets -1.
                    // Parsing with the invariant culture keeps "0.5" one half on machines that
                    // write decimals with a comma.
                    case ['t', '=', .. var t]:
                        source.Time = float.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case ['=', .. var expected]:
                        Assert.True(Math.Abs(double.Parse(expected, System.Globalization.CultureInfo.InvariantCulture) - source.Time) < 1e-3,
                            $"{name}: step {step} expects time {expected}, was {source.Time}");
                        break;
                    // A mistyped token fails the test; if it were skipped, the script would pass
                    // while checking less than it seems to.
                    default:
                        throw new ArgumentException($"unknown step '{token}'");
                }
            }
        }
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_playing()
    {
        var (host, source) = Make(loop: true);
        using (host)
        {
            source.Play();
            // Ten frames are 1.25 s, one whole pass of the 1 s clip and 0.25 s of the next.
            host.Step(10);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.25, source.Time, 1e-4);
            source.Loop = false;
            // Six more frames are 0.75 s, which takes the time from 0.25 to the clip's end. With
            // Loop now off the source stops there, so the flag is heeded while a clip is already
            // sounding.
            host.Step(6);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var (host, source) = Make(playOnAwake: true);
        using (host)
        {
            // No frame has been stepped yet: adding the component was enough to start it.
            Assert.True(source.IsPlaying);
            host.Step(3);
            // Disabling works like Stop and not like Pause. The 0.375 s already played are
            // dropped, and enabling starts the clip again from 0.
            source.Enabled = false;
            Assert.False(source.IsPlaying);
            Assert.Equal(0, source.Time);
            source.Enabled = true;
            Assert.True(source.IsPlaying);
            Assert.Equal(0, source.Time);
        }
    }

    [Fact]
    public void A_muted_source_keeps_playing_and_keeping_time_at_no_volume()
    {
        var (host, source) = Make();
        using (host)
        {
            source.Volume = 0.5f;
            source.Play();
            host.Step(2);
            // The voice is kept from before the mute, so the last check shows that the same voice
            // went from 0.5 to 0 and was not replaced by a silent one.
            var voice = Assert.Single(host.Engine.Audio.ActiveVoices);
            Assert.Equal(0.5f, voice.Volume);
            source.Mute = true;
            host.Step(2);
            Assert.True(source.IsPlaying);
            // Two frames before the mute and two after it make 4 × 0.125 = 0.5.
            Assert.Equal(0.5, source.Time, 1e-4);
            Assert.Equal(0f, voice.Volume);
        }
    }

    [Fact]
    public void One_shots_sound_over_the_clip_and_end_by_themselves()
    {
        var (host, source) = Make();
        using (host)
        {
            source.PlayOneShot(Clip(0.25f, "click"), 0.5f);
            // IsPlaying speaks for the source's own clip; a sounding one-shot does not turn it on.
            Assert.False(source.IsPlaying);
            source.Play();
            Assert.Equal(2, host.Engine.Audio.ActiveVoices.Count);
            // Two frames are the whole 0.25 s of the click, so its voice is gone while the 1 s
            // clip plays on.
            host.Step(2);
            Assert.Single(host.Engine.Audio.ActiveVoices);
            Assert.True(source.IsPlaying);
            source.PlayOneShot(Clip(0.25f, "click"));
            // Stop ends the one-shot together with the clip, though the click has not played a
            // single frame.
            source.Stop();
            Assert.Empty(host.Engine.Audio.ActiveVoices);
        }
    }

    [Fact]
    public void Pause_and_unpause_reach_the_one_shots()
    {
        var (host, source) = Make();
        using (host)
        {
            source.PlayOneShot(Clip(0.25f, "click"));
            source.Pause();
            // Four frames are 0.5 s, twice the click's length, so a voice that was still running
            // would have ended by now.
            host.Step(4);
            var shot = Assert.Single(host.Engine.Audio.ActiveVoices);
            Assert.Equal(VoiceState.Paused, shot.State);
            source.UnPause();
            // The click needs its full two frames after the pause and then ends by itself.
            host.Step(2);
            Assert.Empty(host.Engine.Audio.ActiveVoices);
        }
    }

    [Fact]
    public void Playing_without_a_clip_says_so_and_does_nothing()
    {
        var (host, source) = Make();
        using (host)
        {
            // Make gives the source a clip, so it is taken away before playing.
            source.Clip = null;
            source.Play();
            Assert.False(source.IsPlaying);
            Assert.True(host.Engine.Log.Contains("AudioSource on 'speaker' has no clip to play"));
        }
    }

    [Fact]
    public void Destroying_the_object_silences_its_voices()
    {
        var (host, source) = Make();
        using (host)
        {
            source.Play();
            // At 0.5 s this one-shot outlasts the single frame stepped below, so an empty list
            // comes from the destroyed object and not from a sound that ran out.
            source.PlayOneShot(Clip(0.5f));
            source.SceneObject.Destroy();
            host.Step();
            Assert.Empty(host.Engine.Audio.ActiveVoices);
        }
    }

    [Fact]
    public void The_device_hears_each_change_and_a_new_device_takes_over_sounding_voices()
    {
        var (host, source) = Make();
        using (host)
        {
            var first = new RecordingDevice();
            host.Engine.Audio.Device = first;
            source.Play();
            host.Step();
            source.Pause();
            source.UnPause();
            // Setting the time of a playing source reaches the device as a new start at that
            // position, which is the second "start" in the first device's list.
            source.Time = 0.5f;
            var second = new RecordingDevice();
            // Swapping devices stops the voice on the first and starts it on the second at 0.5, so
            // playback goes on where it was.
            host.Engine.Audio.Device = second;
            // The clip has 0.5 s left, which is four frames: three updates, then "stop" in the
            // fourth, when the clip ends.
            host.Step(4);
            Assert.Equal(["start@0", "update", "pause", "resume", "start@0.5", "stop"], first.Calls);
            Assert.Equal(["start@0.5", "update", "update", "update", "stop"], second.Calls);
        }
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = [];

        public string Name => "recording";

        public void Start(AudioVoice voice) => Calls.Add($"start@{voice.Position.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        public void Pause(AudioVoice voice) => Calls.Add("pause");

        public void Resume(AudioVoice voice) => Calls.Add("resume");

        public void Stop(AudioVoice voice) => Calls.Add("stop");

        /// <summary>
        /// Frames with no voices are left out. The expected lists count on this: in the frame where
        /// the clip ends, "stop" is recorded and no "update" follows it.
        /// </summary>
        public void Update(IReadOnlyList<AudioVoice> voices)
        {
            if (voices.Count > 0)
            {
                Calls.Add("update");
            }
        }

        public void Dispose()
        {
        }
    }
}

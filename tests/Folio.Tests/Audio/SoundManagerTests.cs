/*
 * Drives a SoundManager through scripted button presses and compares a one-line description of its
 * sources and buttons after each step. The nested Rig builds a lesson scene with a voice, two
 * effects and the manager's buttons; Do performs a named step and runs a frame, and Describe turns
 * the result into text. The theory takes its set-ups and expected lines from Cases. A separate
 * test covers the animators that replay disables, and it delays the manager's first frame so that
 * it can arrange them beforehand.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;

namespace Folio.Tests.Audio;

/// <summary>The sound manager's buttons and sources, step by step, for each way a lesson sets it up.</summary>
public class SoundManagerTests
{
    /// <summary>
    /// Options vary only what the lessons vary: the two manager flags, a separate pause button, a
    /// missing voice and an unset effect entry. The rig owns the host, so it must be disposed after
    /// use.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <param name="start">Runs the manager's first frame at once; false leaves it for the test's first step.</param>
        public Rig(bool canPause = false, bool quarvo = false, bool pauseButton = false, bool voice = true, bool nullEffect = false, bool start = true)
        {
            Host = new HeadlessHost(new CodeSceneSource().Add("lesson", _ => { }).Add("home", _ => { }));
            Scene = Host.Scenes.LoadScene("lesson")!;
            Voice = voice ? Source("voice") : null;
            Effects = [Source("fx1"), Source("fx2")];
            // A copy, so that the null entry goes into the manager's list only and Effects keeps
            // just the real sources that Describe reads.
            var sfx = new List<AudioSource?>(Effects);
            if (nullEffect)
            {
                // Put first, so that an operation that stopped at the unset entry would reach
                // neither of the real effects and the description would show it.
                sfx.Insert(0, null);
            }
            Sound = Scene.CreateObject("Sound").AddComponent(new SoundManager
            {
                voice = Voice,
                sfx = sfx,
                CanPause = canPause,
                quarvo = quarvo,
                PlayButton = Button("Play"),
                PauseButton = pauseButton ? Button("Pause") : null,
                ReplayButton = Button("Replay"),
                PlayVoiceBtn = Button("PlayVoice"),
                MuteVoiceBtn = Button("MuteVoice"),
                PlayEffectBtn = Button("PlayEffect"),
                MuteEffectBtn = Button("MuteEffect"),
            });
            // Of each pair only the play half is showing at the start. This must be set before the
            // first frame, as the test expects "show=pv+pe" right after it.
            Sound.MuteVoiceBtn!.SceneObject.SetActive(false);
            Sound.MuteEffectBtn!.SceneObject.SetActive(false);
            if (start)
            {
                Host.Step();
            }
        }

        public HeadlessHost Host { get; }

        public Scene Scene { get; }

        public SoundManager Sound { get; }

        public AudioSource? Voice { get; }

        public List<AudioSource> Effects { get; }

        /// <summary>
        /// Play, pause and replay go through the buttons' click events, so the manager must have
        /// run its first frame and attached its listeners. The voice and effect steps call the
        /// manager's methods directly. Names are case-sensitive, and "pause" needs a rig built with
        /// a pause button.
        /// </summary>
        public void Do(string step)
        {
            switch (step)
            {
                case "play":
                    Sound.PlayButton!.OnClick.Invoke();
                    break;
                case "pause":
                    Sound.PauseButton!.OnClick.Invoke();
                    break;
                case "replay":
                    Sound.ReplayButton!.OnClick.Invoke();
                    break;
                case "playVoice":
                    Sound.playVoice();
                    break;
                case "playEffect":
                    Sound.playEffect();
                    break;
                case "MuteVoice":
                    Sound.MuteVoice();
                    break;
                case "MuteEffect":
                    Sound.MuteEffect();
                    break;
                default:
                    throw new ArgumentException($"unknown step '{step}'");
            }
            // One frame runs before the state is read, so that anything the step put off until the
            // next update is included.
            Host.Step();
        }

        /// <summary>"V=… E=… show=… on=… P|-": voice and effects (play, mute, pause, stop, none), the pair buttons shown and interactable, playBtnState.</summary>
        public string Describe()
        {
            // After the first press in a plain lesson this gives "V=play E=mute show=mv+pe
            // on=mv+pe P": the voice sounds, the effects run silently, and the buttons offered are
            // mute voice and play effects.
            var shown = Names(static b => b.SceneObject.ActiveSelf);
            // A hidden button is left out even if it is interactable, so the "on" list is always
            // part of the "show" list.
            var on = Names(static b => b.SceneObject.ActiveSelf && b.Interactable);
            // E stands for the first real effect, also when the manager's own list begins with an
            // unset entry.
            return $"V={Of(Voice)} E={Of(Effects[0])} show={shown} on={on} {(Sound.playBtnState ? "P" : "-")}";
        }

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// The order of the tests matters: mute is reported only for a source that is running. An
        /// effect that was running silently and is then paused therefore reads "pause", and a
        /// stopped one reads "stop" whatever its mute setting.
        /// </summary>
        private static string Of(AudioSource? s) => s is null ? "none"
            : s.IsPlaying ? (s.Mute ? "mute" : "play")
            : s.IsPaused ? "pause"
            : "stop";

        private string Names(Func<Button, bool> test)
        {
            var names = new List<string>();
            // This fixed order is also the order of the names in the expected strings, so changing
            // it would break the cases.
            foreach (var (name, button) in new[] { ("pv", Sound.PlayVoiceBtn!), ("mv", Sound.MuteVoiceBtn!), ("pe", Sound.PlayEffectBtn!), ("me", Sound.MuteEffectBtn!) })
            {
                if (test(button))
                {
                    names.Add(name);
                }
            }
            return names.Count == 0 ? "-" : string.Join('+', names);
        }

        /// <summary>
        /// At 1000 samples a second, 60,000 samples last a minute, far longer than the few frames a
        /// case runs, so no source stops by reaching its end. The sources do not play on awake, so
        /// they start out as "stop".
        /// </summary>
        private AudioSource Source(string name) =>
            Scene.CreateObject(name).AddComponent(new AudioSource { Clip = AudioClip.Create(name, new float[60_000], 1, 1000), PlayOnAwake = false });

        private Button Button(string name)
        {
            var obj = Scene.CreateObject(name);
            obj.AddComponent(new Image());
            return obj.AddComponent(new Button());
        }
    }

    /// <summary>Set-up (canPause, quarvo, pause button, voice), steps, and what the pupil has after each step.</summary>
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        {
            "one button plays and pauses", "canPause quarvo", "play play play",
            ["V=play E=mute show=mv+pe on=mv+pe P", "V=pause E=pause show=pv+pe on=- -", "V=play E=mute show=mv+pe on=mv+pe P"]
        },
        {
            "one button without quarvo plays and pauses the effects only", "canPause", "play play",
            ["V=stop E=play show=pv+pe on=pv+pe P", "V=stop E=pause show=pv+pe on=- -"]
        },
        {
            "a separate pause button: play never pauses and starts no voice", "canPause pauseButton", "play play pause",
            ["V=stop E=play show=pv+pe on=pv+pe P", "V=stop E=play show=pv+pe on=pv+pe P", "V=stop E=pause show=pv+pe on=- P"]
        },
        {
            "a separate pause button with quarvo starts the voice", "canPause pauseButton quarvo", "play pause",
            ["V=play E=mute show=mv+pe on=mv+pe P", "V=pause E=pause show=pv+pe on=- P"]
        },
        {
            "play starts the voice and the effects silently", "", "play",
            ["V=play E=mute show=mv+pe on=mv+pe P"]
        },
        {
            "a voice switched off stays off when play is pressed", "", "MuteVoice play",
            ["V=stop E=play show=pv+me on=me -", "V=stop E=play show=pv+me on=pv+me P"]
        },
        {
            "switching between voice and effects keeps the voice where it is", "", "play playEffect playVoice",
            ["V=play E=mute show=mv+pe on=mv+pe P", "V=mute E=play show=mv+pe on=mv+pe P", "V=play E=mute show=mv+pe on=mv+pe P"]
        },
        {
            "the effects' off button mutes them and leaves the buttons", "", "play MuteVoice MuteEffect",
            ["V=play E=mute show=mv+pe on=mv+pe P", "V=mute E=play show=pv+me on=pv+me P", "V=mute E=mute show=pv+me on=pv+me P"]
        },
        {
            "replay stops everything and offers both switches, disabled", "", "play replay play",
            ["V=play E=mute show=mv+pe on=mv+pe P", "V=stop E=stop show=pv+pe on=- -", "V=play E=mute show=mv+pe on=mv+pe P"]
        },
        {
            "without a voice the effects play alone and the voice operations do nothing", "noVoice", "play MuteVoice playVoice play",
            ["V=none E=play show=pv+pe on=pv+pe P", "V=none E=play show=pv+pe on=pv+pe P", "V=none E=play show=pv+pe on=pv+pe P", "V=none E=play show=pv+pe on=pv+pe P"]
        },
        {
            "an unset effect entry is skipped by every operation", "nullEffect", "play MuteVoice MuteEffect replay",
            ["V=play E=mute show=mv+pe on=mv+pe P", "V=mute E=play show=pv+me on=pv+me P", "V=mute E=mute show=pv+me on=pv+me P", "V=stop E=stop show=pv+pe on=- -"]
        },
    };

    /// <summary>
    /// The first column serves only the failure message. The set-up column holds option names in
    /// any order, and an empty one means the rig's defaults with a voice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Buttons_and_sources_follow_each_press(string name, string setup, string steps, string[] expected)
    {
        // Options are found as case-sensitive substrings, which keeps "canPause" from also
        // matching "pauseButton". The option noVoice is the one that switches something off, so it
        // is negated.
        using var rig = new Rig(
            canPause: setup.Contains("canPause", StringComparison.Ordinal),
            quarvo: setup.Contains("quarvo", StringComparison.Ordinal),
            pauseButton: setup.Contains("pauseButton", StringComparison.Ordinal),
            voice: !setup.Contains("noVoice", StringComparison.Ordinal),
            nullEffect: setup.Contains("nullEffect", StringComparison.Ordinal));
        // Checked before any step: all sources are stopped, the play half of each pair is visible
        // but disabled, and playBtnState is false.
        Assert.Equal("V=" + (rig.Voice is null ? "none" : "stop") + " E=stop show=pv+pe on=- -", rig.Describe());
        var list = steps.Split(' ');
        // Steps and expected lines are matched by index, so a case needs one expected line for
        // every step. In "play play pause" with a separate pause button, the second line repeats
        // the first because play does not pause there, and the third keeps its P because that
        // button leaves playBtnState alone.
        for (var i = 0; i < list.Length; i++)
        {
            rig.Do(list[i]);
            Assert.True(expected[i] == rig.Describe(), $"{name}, after step {i + 1} ({list[i]}): expected {expected[i]}, got {rig.Describe()}");
        }
    }

    [Fact]
    public void Replay_freezes_the_lessons_own_animators_for_good_and_leaves_other_scenes_and_later_ones_alone()
    {
        // The clip loops, so an animator does not come to rest by itself and being disabled is the
        // manager's doing.
        var clip = new AnimationClipBuilder("spin", 1f, WrapMode.Loop).Euler("", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(0, 360, 0))).Build();
        var controller = new AnimatorControllerBuilder("c").State("Spin", clip).Build();
        // The manager's first frame is held back, so that the animators below exist by the time it
        // runs.
        using var rig = new Rig(start: false);
        var own = rig.Scene.CreateObject("model").AddComponent(new Animator { Controller = controller });
        var doomed = rig.Scene.CreateObject("doomed").AddComponent(new Animator { Controller = controller });
        var home = rig.Host.Scenes.LoadScene("home", LoadSceneMode.Additive)!;
        // Belongs to another scene that is loaded at the same time, so replay in the lesson must
        // not touch it.
        var underneath = home.CreateObject("carousel").AddComponent(new Animator { Controller = controller });

        // The manager's first frame: the animators that replay will later disable are settled
        // here, from those in its own scene.
        rig.Host.Step();
        // Destroyed after that first frame, so replay has to cope with an animator that no longer
        // exists and still reach the others.
        doomed.SceneObject.Destroy();
        // Created after the manager's first frame, so it is not among the animators that replay
        // disables.
        var later = rig.Scene.CreateObject("later").AddComponent(new Animator { Controller = controller });
        rig.Host.Step();

        rig.Do("replay");
        Assert.False(own.Enabled);
        Assert.True(underneath.Enabled);
        Assert.True(later.Enabled);
        rig.Do("play");
        // Play brings the sounds and buttons back but does not enable the animator again.
        Assert.False(own.Enabled);
        Assert.Equal("V=play E=mute show=mv+pe on=mv+pe P", rig.Describe());
    }
}

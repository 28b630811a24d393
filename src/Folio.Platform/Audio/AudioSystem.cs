namespace Folio.Platform.Audio;

/// <summary>
/// Keeps time for every sounding voice and tells the audio device what to play. Positions advance with
/// the frame time at the start of each frame, so a clip started during a frame is at 0 for the rest of
/// it, and a clip that ends is no longer playing from the frame in which its length is reached.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioVoice> active = [];
    private readonly float[] channelVolumes = [1f, 1f, 1f];
    private readonly Stack<AudioVoice> spare = new();
    private readonly HashSet<AudioClip> reported = [];
    private readonly Log log;
    private IAudioDevice device = new SilentAudioDevice();

    internal AudioSystem(Log log)
    {
        this.log = log;
    }

    /// <summary>
    /// The device that makes voices audible; a silent one until the host sets another. Voices that sound
    /// when the device changes carry on, at their positions, on the new one.
    /// </summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == device)
            {
                return;
            }
            foreach (var voice in active)
            {
                device.Stop(voice);
                voice.DeviceState = null;
            }
            device = value;
            foreach (var voice in active)
            {
                device.Start(voice);
                if (voice.State == VoiceState.Paused)
                {
                    device.Pause(voice);
                }
            }
        }
    }

    /// <summary>The loudness of <paramref name="channel"/> in [0, 1], which scales every source on it.</summary>
    public float GetVolume(AudioChannel channel) => channelVolumes[(int)channel];

    /// <summary>Sets the loudness of <paramref name="channel"/>; values outside [0, 1] are kept inside, a non-number counts as 1.</summary>
    public void SetVolume(AudioChannel channel, float volume) =>
        channelVolumes[(int)channel] = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Voices playing or paused.</summary>
    public IReadOnlyList<AudioVoice> ActiveVoices => active;

    public void Advance(float deltaTime)
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var voice = active[i];
            Refresh(voice);
            Report(voice.Clip);
            if (voice.Advance(deltaTime))
            {
                Finish(voice);
            }
        }
        device.Update(active);
    }

    internal AudioVoice Rent(AudioSource source, bool oneShot)
    {
        var voice = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        voice.Source = source;
        voice.IsOneShot = oneShot;
        return voice;
    }

    /// <summary>Gives back a voice its source no longer needs; it stops first if it sounds.</summary>
    internal void Return(AudioVoice voice)
    {
        Stop(voice);
        voice.Reset();
        spare.Push(voice);
    }

    /// <summary>Plays the voice's clip from its position.</summary>
    internal void Start(AudioVoice voice)
    {
        voice.State = VoiceState.Playing;
        voice.Jumps++;
        Refresh(voice);
        if (voice.ActiveIndex < 0)
        {
            voice.ActiveIndex = active.Count;
            active.Add(voice);
        }
        device.Start(voice);
    }

    internal void Pause(AudioVoice voice)
    {
        if (voice.State != VoiceState.Playing)
        {
            return;
        }
        voice.State = VoiceState.Paused;
        device.Pause(voice);
    }

    internal void Resume(AudioVoice voice)
    {
        if (voice.State != VoiceState.Paused)
        {
            return;
        }
        voice.State = VoiceState.Playing;
        device.Resume(voice);
    }

    /// <summary>Stops the voice and rewinds it to the start.</summary>
    internal void Stop(AudioVoice voice)
    {
        voice.Position = 0;
        if (voice.State == VoiceState.Stopped)
        {
            return;
        }
        voice.State = VoiceState.Stopped;
        Deactivate(voice);
        device.Stop(voice);
        voice.DeviceState = null;
    }

    /// <summary>Moves the voice to <paramref name="seconds"/> into its clip.</summary>
    internal void Seek(AudioVoice voice, double seconds)
    {
        voice.Position = seconds;
        if (voice.State != VoiceState.Stopped)
        {
            voice.Jumps++;
            device.Start(voice);
            if (voice.State == VoiceState.Paused)
            {
                device.Pause(voice);
            }
        }
    }

    private void Finish(AudioVoice voice)
    {
        if (voice.IsOneShot)
        {
            var source = voice.Source;
            Return(voice);
            source?.ForgetOneShot(voice);
        }
        else
        {
            Stop(voice);
        }
    }

    /// <summary>A clip found damaged while it decodes for playing is named once; the rest of it plays as silence.</summary>
    private void Report(AudioClip? clip)
    {
        if (clip?.Problem is { } problem && reported.Add(clip))
        {
            log.Error($"Audio clip '{clip.Name}' is damaged: {problem}");
        }
    }

    private void Refresh(AudioVoice voice)
    {
        if (voice.Source is not { } source)
        {
            return;
        }
        voice.Loop = !voice.IsOneShot && source.Loop;
        voice.Volume = source.Mute ? 0f : Math.Clamp(source.Volume * voice.VolumeScale * channelVolumes[(int)source.Channel], 0f, 1f);
    }

    private void Deactivate(AudioVoice voice)
    {
        var index = voice.ActiveIndex;
        if (index < 0)
        {
            return;
        }
        var last = active.Count - 1;
        if (index != last)
        {
            active[index] = active[last];
            active[index].ActiveIndex = index;
        }
        active.RemoveAt(last);
        voice.ActiveIndex = -1;
    }
}

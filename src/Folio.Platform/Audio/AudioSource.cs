using Folio.Platform.Scenes;

namespace Folio.Platform.Audio;

/// <summary>The kinds of sound whose loudness the user sets apart.</summary>
public enum AudioChannel
{
    /// <summary>Sound effects and everything not named otherwise.</summary>
    Effects,

    /// <summary>Narration.</summary>
    Voice,

    /// <summary>Background music.</summary>
    Music,
}

/// <summary>
/// Plays a clip on its object: narration, an effect, a loop. <see cref="Play"/> on a paused source carries
/// on from where it paused; on a playing source it starts again from the beginning. Disabling the
/// source stops it; enabling it plays its clip again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>Loudness in [0, 1].</summary>
    public float Volume = 1f;

    /// <summary>The clip starts again from the beginning when it ends.</summary>
    public bool Loop;

    /// <summary>Silences the source; it keeps playing and keeping time.</summary>
    public bool Mute;

    /// <summary>Whose loudness setting scales this source.</summary>
    public AudioChannel Channel = AudioChannel.Effects;

    /// <summary>Plays the clip as soon as the source is enabled.</summary>
    public bool PlayOnAwake = true;

    private readonly List<AudioVoice> oneShots = [];
    private AudioVoice? voice;

    /// <summary>True while the source's own clip plays (not paused, not stopped, not ended).</summary>
    public bool IsPlaying => voice is { State: VoiceState.Playing };

    /// <summary>True while the source's own clip is paused.</summary>
    public bool IsPaused => voice is { State: VoiceState.Paused };

    /// <summary>
    /// Playback position of the source's own clip in seconds. Setting it moves playback there (also before
    /// <see cref="Play"/>, which then starts from it); values past the clip are kept inside it.
    /// </summary>
    public float Time
    {
        get => voice is null ? 0f : (float)voice.Position;
        set
        {
            var v = Voice();
            var length = (v.Clip ?? Clip)?.LengthSeconds ?? 0;
            var seconds = Math.Clamp((double)value, 0, Math.Max(0, length - 1e-6));
            Engine.Audio.Seek(v, seconds);
        }
    }

    /// <summary>Plays <see cref="Clip"/>: from the beginning, from a position set while stopped, or on from a pause.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Engine.Log.Warning($"AudioSource on '{SceneObject.Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"AudioSource on '{SceneObject.Name}' cannot play: it is disabled or its object is inactive");
            return;
        }
        var v = Voice();
        if (v.State == VoiceState.Paused && v.Clip == Clip)
        {
            UnPause();
            return;
        }
        if (v.State == VoiceState.Playing || (v.State == VoiceState.Paused && v.Clip != Clip))
        {
            Engine.Audio.Stop(v);
        }
        v.Clip = Clip;
        Engine.Audio.Start(v);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"AudioSource on '{SceneObject.Name}' cannot play '{clip.Name}': it is disabled or its object is inactive");
            return;
        }
        var shot = Engine.Audio.Rent(this, oneShot: true);
        shot.Clip = clip;
        shot.VolumeScale = volumeScale;
        oneShots.Add(shot);
        Engine.Audio.Start(shot);
    }

    /// <summary>Pauses the clip and every one-shot; <see cref="UnPause"/> or <see cref="Play"/> carries on.</summary>
    public void Pause()
    {
        if (voice is not null)
        {
            Engine.Audio.Pause(voice);
        }
        foreach (var shot in oneShots)
        {
            Engine.Audio.Pause(shot);
        }
    }

    public void UnPause()
    {
        if (voice is not null)
        {
            Engine.Audio.Resume(voice);
        }
        foreach (var shot in oneShots)
        {
            Engine.Audio.Resume(shot);
        }
    }

    /// <summary>Stops the clip (rewinding it) and every one-shot.</summary>
    public void Stop()
    {
        if (voice is not null)
        {
            Engine.Audio.Stop(voice);
        }
        ReturnOneShots();
    }

    internal void ForgetOneShot(AudioVoice shot) => oneShots.Remove(shot);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        ReturnOneShots();
        if (voice is not null)
        {
            Engine.Audio.Return(voice);
            voice = null;
        }
    }

    private AudioVoice Voice() => voice ??= Engine.Audio.Rent(this, oneShot: false);

    private void ReturnOneShots()
    {
        foreach (var shot in oneShots)
        {
            Engine.Audio.Return(shot);
        }
        oneShots.Clear();
    }
}

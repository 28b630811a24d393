using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;
using Folio.cameras;
using Folio.lessons;
using Folio.lessons.labels;
using Folio.rendering;
using Folio.widgets.activities;

namespace Folio.scenes;

/// <summary>
/// A lesson scene: the lesson's model in its start view under a sky, a sun with shadows, the shared lesson
/// interface (<see cref="LessonInterface"/>), the sound manager with the narration, its captions and the
/// effect loops, and what the lesson's record teaches the model (animators, controllers, buttons).
/// </summary>
public static class LessonScene
{
    /// <summary>The object holding the sound manager and the lesson's audio sources.</summary>
    public const string SoundName = "Sound";

    private static readonly string[] Sprites =
    [
        "circle", "panel", "panel_glass", "button_pill", "icon_home", "icon_play", "icon_pause", "icon_stop",
        "icon_voice_on", "icon_voice_off", "icon_effects_on", "icon_effects_off", "icon_captions", "icon_labels",
    ];

    /// <summary>Loads the lesson's sounds, cues and pictures and builds its model; runs on the loader thread.</summary>
    public static void Preload(LessonRecord lesson, ContentLibrary content, PreparedModels models)
    {
        PreloadSound(lesson, content);
        foreach (var sprite in Sprites)
        {
            content.Load<Sprite>($"sprites/{sprite}.png");
        }
        models.Prepare(lesson.SceneName);
        CameraRig.Preload(lesson, content);
    }

    public static void Build(Scene scene, ContentLibrary content, PreparedModels models, string sceneName)
    {
        var lesson = LessonRegistry.Find(sceneName);
        var camera = Camera(scene, lesson);
        Lights(scene);

        var model = models.AddTo(scene, sceneName);
        LessonHints.Add(scene, model);
        LessonLights.Add(scene, model, sceneName, content.Shaders);

        var ui = LessonInterface.Build(scene, content, "LessonUI", LessonInterface.CanvasName, lesson?.Title ?? sceneName);
        var (sound, sounds) = SoundFor(scene, null, content, lesson, ui);
        if (lesson is not null)
        {
            CameraRig.Add(lesson, camera, model, ui);
            LessonWindows.Add(scene, lesson, ui);
        }
        if (lesson is not null && model is not null)
        {
            var kit = new LessonKit(scene, content, models.Materials, lesson, model, camera, ui, sound, sounds);
            lesson.Teach?.Invoke(kit);
            LessonLabels.Add(kit);
            LessonActivities.Add(kit);
        }
    }

    /// <summary>Loads what <see cref="SoundFor"/> plays: the narration, its cues, the effects.</summary>
    internal static void PreloadSound(LessonRecord lesson, ContentLibrary content)
    {
        if (lesson.NarrationPath is { } narration)
        {
            content.Load<AudioClip>(narration);
            content.Load<CueSheet>(LessonRecord.CuesPath(lesson.Narration!));
        }
        foreach (var sfx in lesson.Loops)
        {
            content.Load<AudioClip>(LessonRecord.EffectPath(sfx));
        }
        foreach (var sfx in lesson.Sounds)
        {
            content.Load<AudioClip>(LessonRecord.EffectPath(sfx));
        }
    }

    private static Camera Camera(Scene scene, LessonRecord? lesson)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.02f;
        camera.FarClipPlane = 200f;
        camera.SkyTop = Color.FromHex("#56B4E9");
        camera.SkyHorizon = Color.FromHex("#EAF4FB");
        if (lesson is not null)
        {
            cameraObject.Transform.Position = lesson.CameraPosition;
            cameraObject.Transform.LookAt(lesson.CameraTarget, lesson.CameraUp);
        }
        return camera;
    }

    private static void Lights(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF6E8");
        light.Intensity = 1.5f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.6f;
        var fill = scene.CreateObject("Fill Light");
        fill.Transform.EulerAngles = new Vector3(20, 150, 0);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = Color.FromHex("#CFE3F5");
        fillLight.Intensity = 0.45f;
    }

    /// <summary>
    /// The sound manager wired to the interface's buttons as every lesson has it: the voice pair switches
    /// the voice, the effect pair switches to the effects (voice off) and mutes them again.
    /// </summary>
    internal static (SoundManager Sound, SceneObject Sources) SoundFor(Scene scene, SceneObject? parent, ContentLibrary content, LessonRecord? lesson, LessonInterface ui)
    {
        var holder = new SceneObject(SoundName);
        if (parent is null)
        {
            scene.Add(holder);
        }
        else
        {
            holder.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        AudioSource? voice = null;
        if (lesson?.NarrationPath is { } narration)
        {
            var clip = content.Load<AudioClip>(narration);
            voice = new SceneObject("Voice").AddComponent(new AudioSource { Clip = clip, PlayOnAwake = false, Channel = AudioChannel.Voice });
            voice.Transform.SetParent(holder.Transform, worldPositionStays: false);
            ui.Captions.voice = voice;
            ui.Captions.Add(clip, content.Load<CueSheet>(LessonRecord.CuesPath(lesson.Narration!)));
        }
        var loops = new List<AudioSource?>();
        foreach (var sfx in lesson?.Loops ?? [])
        {
            loops.Add(LessonKit.EffectSource(holder, content, sfx, loop: true, volume: 0.5f));
        }
        var sound = holder.AddComponent(new SoundManager
        {
            voice = voice,
            sfx = loops,
            CanPause = lesson?.PlayPauses ?? false,
            // A play button that pauses starts no voice by itself: the voice must come first.
            quarvo = lesson?.PlayPauses ?? false,
            PlayButton = ui.Play,
            ReplayButton = ui.Replay,
            PlayVoiceBtn = ui.PlayVoice,
            MuteVoiceBtn = ui.MuteVoice,
            PlayEffectBtn = ui.PlayEffect,
            MuteEffectBtn = ui.MuteEffect,
        });
        Bind(ui.PlayVoice, holder, nameof(SoundManager.playVoice));
        Bind(ui.MuteVoice, holder, nameof(SoundManager.MuteVoice));
        Bind(ui.PlayEffect, holder, nameof(SoundManager.MuteVoice));
        Bind(ui.MuteEffect, holder, nameof(SoundManager.MuteEffect));
        // The manager leaves the effect pair as it is on MuteEffect; the pair shows the effects off again.
        ui.MuteEffect.OnClick.Persistent.Add(new(ui.PlayEffect.SceneObject, nameof(SceneObject), nameof(SceneObject.SetActive), true));
        ui.MuteEffect.OnClick.Persistent.Add(new(ui.MuteEffect.SceneObject, nameof(SceneObject), nameof(SceneObject.SetActive), false));
        if (loops.Count == 0)
        {
            // Nothing to switch to: a lesson without effect loops shows no effect pair.
            ui.EffectPair.SetActive(false);
        }
        if (sound.CanPause)
        {
            ui.PlayIcon.SceneObject.AddComponent(new PlayStateIcon { sound = sound, icon = ui.PlayIcon, play = ui.Sprite("icon_play"), pause = ui.Sprite("icon_pause") });
        }
        var sources = new SceneObject("Sources");
        sources.Transform.SetParent(holder.Transform, worldPositionStays: false);
        return (sound, sources);
    }

    private static void Bind(Button button, SceneObject target, string method) =>
        button.OnClick.Persistent.Add(new(target, nameof(SoundManager), method));
}

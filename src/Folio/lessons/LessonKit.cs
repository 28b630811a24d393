using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;
using Folio.lessons.models;
using Folio.scenes;

namespace Folio.lessons;

/// <summary>
/// What a lesson's <see cref="LessonRecord.Teach"/> works with: the scene, the model, the shared lesson
/// interface, the sound manager with the narration and the effect loops, and short forms for the wiring
/// every lesson does (animators, the play button's bindings, one-shot sounds, lesson buttons).
/// </summary>
public sealed class LessonKit
{
    internal LessonKit(Scene scene, ContentLibrary content, LessonMaterials materials, LessonRecord record, SceneObject model, Camera? camera, LessonInterface ui, SoundManager sound, SceneObject sounds)
    {
        Scene = scene;
        Content = content;
        Materials = materials;
        Record = record;
        Model = model;
        Camera = camera;
        Ui = ui;
        Sound = sound;
        Sounds = sounds;
    }

    public Scene Scene { get; }

    public ContentLibrary Content { get; }

    /// <summary>Materials of the content's shaders, for what the teaching adds to the model.</summary>
    public LessonMaterials Materials { get; }

    public LessonRecord Record { get; }

    /// <summary>The model's root object.</summary>
    public SceneObject Model { get; }

    /// <summary>The lesson's camera; null on a printed page, where the AR host's tracking camera looks.</summary>
    public Camera? Camera { get; }

    public LessonInterface Ui { get; }

    public SoundManager Sound { get; }

    /// <summary>The narration source, or null for a lesson without one file of narration.</summary>
    public AudioSource? Voice => Sound.voice;

    /// <summary>Holds the lesson's audio sources.</summary>
    public SceneObject Sounds { get; }

    /// <summary>The part at <paramref name="path"/> below the model's root ("" for the root).</summary>
    /// <exception cref="ContentException">The model has no such part.</exception>
    public SceneObject Part(string path)
    {
        if (path.Length == 0)
        {
            return Model;
        }
        return Model.Transform.Find(path)?.SceneObject
            ?? throw new ContentException($"lesson '{Record.SceneName}'", path, $"the model '{Model.Name}' has no part '{path}'");
    }

    /// <summary>Puts an animator playing <paramref name="controller"/> on <paramref name="target"/>.</summary>
    public Animator Animate(SceneObject target, AnimatorController controller) => target.AddComponent(new Animator { Controller = controller });

    /// <summary>
    /// Stop freezes <paramref name="turning"/> for the rest of the visit, as it freezes the lesson's
    /// animators: for parts that move on their own, not by a clip (the globe, the atom's electrons).
    /// </summary>
    public void StopFreezes(params Component[] turning) =>
        Ui.Replay.OnClick.AddListener(() =>
        {
            foreach (var part in turning)
            {
                part.Enabled = false;
            }
        });

    /// <summary>Binds the play button to <paramref name="method"/> of the <paramref name="component"/> on <paramref name="target"/>.</summary>
    public void PlayCalls(SceneObject target, string component, string method, object? argument = null) =>
        Ui.Play.OnClick.Persistent.Add(new PersistentListener(target, component, method, argument));

    /// <summary>An audio source of the effect <paramref name="sfx"/> under the lesson's sounds, not playing.</summary>
    public AudioSource Source(string sfx, bool loop = false, float volume = 1f)
    {
        return EffectSource(Sounds, Content, sfx, loop, volume);
    }

    /// <summary>An audio source of the effect <paramref name="sfx"/> on a new object named after it under <paramref name="parent"/>, not playing.</summary>
    internal static AudioSource EffectSource(SceneObject parent, ContentLibrary content, string sfx, bool loop, float volume)
    {
        var obj = new SceneObject(sfx);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj.AddComponent(new AudioSource { Clip = content.Load<AudioClip>(LessonRecord.EffectPath(sfx)), Loop = loop, Volume = volume, PlayOnAwake = false });
    }

    /// <summary>
    /// Lets the clips of the animator on <paramref name="animated"/> play the one-shots
    /// <paramref name="names"/> with the event <c>PlaySound("name")</c>.
    /// </summary>
    public ClipSounds ClipSounds(SceneObject animated, params string[] names)
    {
        var sounds = animated.GetComponent<ClipSounds>() ?? animated.AddComponent(new ClipSounds());
        foreach (var name in names)
        {
            sounds.sources.Add(Source(name));
        }
        return sounds;
    }

    public Sprite Sprite(string name) => Ui.Sprite(name);
}

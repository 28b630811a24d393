using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;
using Folio.ar;
using Folio.menu;
using Folio.lessons;
using Folio.lessons.labels;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// A lesson that stands on a printed page: the page's target name (also the name of its content scene and
/// of that scene's root), the lesson shown (its record gives the model, narration and sounds), and the page's virtual button with its
/// centre in page millimetres (x right, y up from the page centre). <paramref name="Fit"/> places a model
/// built at its own scale onto the page; null for a model already made in page metres.
/// </summary>
public sealed record ArLesson(string Target, string Model, string Button, Vector2 ButtonCentreMm, ArLesson.PageFit? Fit = null)
{
    /// <summary>Where a model of another scale stands on the page (metres) and how much it is shrunk.</summary>
    public sealed record PageFit(Vector3 Anchor, float Scale);
}

/// <summary>
/// The content scenes that the AR host loads when their page is found: one root named after the page,
/// with <see cref="TargetContent"/> so it stands on the page, and under it everything the lesson adds (the
/// model with what its record teaches it, the lesson interface with the sound manager and captions, the
/// virtual buttons). No camera, no light: the AR scene's are used.
/// </summary>
public static class ArContentScenes
{
    public static readonly ArLesson[] Lessons =
    [
        new("breathing_lungs", "breathing_lungs", "vb_look_inside", new(90, -35)),
        new("volcano", "volcano", "vb_listen", new(95, -45)),
        // The diorama is 6 wide with its base at −0.7: shrunk onto the page's landscape drawing, its front towards the page's foot.
        new("water_cycle_page", "water_cycle", "vb_rain", new(90, -40), new(new Vector3(-0.0475f, 0.7f * 0.028f, 0.005f), 0.028f)),
    ];

    /// <summary>Loads the lesson's sounds and pictures and builds its model; runs on the loader thread.</summary>
    public static void Preload(ArLesson lesson, ContentLibrary content, PreparedModels models)
    {
        if (LessonRegistry.Find(lesson.Model) is { } record)
        {
            LessonScene.Preload(record, content, models);
        }
    }

    public static void Build(Scene scene, ContentLibrary content, PreparedModels models, ArLesson lesson)
    {
        var (root, model) = ContentRoot(scene, models, lesson);
        root.AddComponent(new TargetContent { TargetName = lesson.Target });

        var record = LessonRegistry.Find(lesson.Model);
        var ui = LessonInterface.BuildOnPage(root, content, record?.Title ?? lesson.Target);
        var (sound, sounds) = LessonScene.SoundFor(scene, root, content, record, ui);
        if (record is not null && model is not null)
        {
            var kit = new LessonKit(scene, content, models.Materials, record, model, null, ui, sound, sounds);
            record.Teach?.Invoke(kit);
            LessonLabels.Add(kit);
        }

        var buttons = Parts.Group(root, "VirtualButtons");
        var handler = buttons.AddComponent(new VirtualButtonEventHandler { btnplay = ui.Play });
        var centre = lesson.ButtonCentreMm / 1000f;
        Parts.Group(buttons, lesson.Button, new Vector3(centre.X, 0.001f, centre.Y)).AddComponent(new VirtualButton { ButtonName = lesson.Button });

        switch (lesson.Target)
        {
            case "breathing_lungs":
                WireLookInside(root, handler);
                break;
            case "water_cycle_page":
                WireRain(root, handler);
                break;
        }
    }

    /// <summary>The root named after the page: the model's own root when it is made in page metres, else a new root holding the fitted model.</summary>
    private static (SceneObject Root, SceneObject? Model) ContentRoot(Scene scene, PreparedModels models, ArLesson lesson)
    {
        var model = models.AddTo(scene, lesson.Model);
        if (model is not null && model.Name == lesson.Target && lesson.Fit is null)
        {
            return (model, model);
        }
        var root = scene.CreateObject(lesson.Target);
        if (model is not null && lesson.Fit is { } fit)
        {
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            model.Transform.LocalPosition = fit.Anchor;
            model.Transform.LocalScale = new Vector3(fit.Scale);
            ShrinkParticles(model, fit.Scale);
        }
        return (root, model);
    }

    /// <summary>Particles live in world units, so a shrunk model's emitters, sizes and speeds shrink with it.</summary>
    private static void ShrinkParticles(SceneObject model, float scale)
    {
        foreach (var p in model.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            p.StartSize = new FloatRange(p.StartSize.Min * scale, p.StartSize.Max * scale);
            p.StartSpeed = new FloatRange(p.StartSpeed.Min * scale, p.StartSpeed.Max * scale);
            p.ShapeRadius *= scale;
            p.ShapeBox *= scale;
            p.GravityModifier *= scale;
        }
    }

    /// <summary>Holding the hand on the page fades the lungs to half and shows the air-sac inset; letting go undoes both.</summary>
    private static void WireLookInside(SceneObject root, VirtualButtonEventHandler handler)
    {
        var lungs = root.Transform.Find("Chest/Lungs")?.SceneObject;
        var zoom = root.Transform.Find("AlveolusZoom")?.SceneObject;
        root.AddComponent(new ShowLungsDetails { lungs = lungs });
        handler.OnButtonPressed.Persistent.Add(new PersistentListener(root, nameof(ShowLungsDetails), nameof(ShowLungsDetails.HandleVirtualButtonPressed)));
        handler.OnButtonReleased.Persistent.Add(new PersistentListener(root, nameof(ShowLungsDetails), nameof(ShowLungsDetails.HandleVirtualButtonReleased)));
        if (zoom is not null)
        {
            handler.OnButtonPressed.Persistent.Add(new PersistentListener(zoom, nameof(SceneObject), nameof(SceneObject.SetActive), true));
            handler.OnButtonReleased.Persistent.Add(new PersistentListener(zoom, nameof(SceneObject), nameof(SceneObject.SetActive), false));
        }
        // The hand over the printed button taps the page until the pupil first covers the button.
        if (root.Transform.Find("HintHand")?.SceneObject is { } hand)
        {
            hand.AddComponent(new HelperHandDummy { Y = true, offset = 0.01f });
            handler.OnButtonPressed.Persistent.Add(new PersistentListener(hand, nameof(HelperHandDummy), nameof(HelperHandDummy.Disable)));
        }
    }

    /// <summary>Covering the umbrella on the page makes it rain over the peak while the finger stays.</summary>
    private static void WireRain(SceneObject root, VirtualButtonEventHandler handler)
    {
        if (root.Transform.Find("WaterCycle/Rain")?.SceneObject is not { } rain)
        {
            return;
        }
        rain.SetActive(false);
        handler.OnButtonPressed.Persistent.Add(new PersistentListener(rain, nameof(SceneObject), nameof(SceneObject.SetActive), true));
        handler.OnButtonReleased.Persistent.Add(new PersistentListener(rain, nameof(SceneObject), nameof(SceneObject.SetActive), false));
    }
}

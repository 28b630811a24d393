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
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// A lesson that stands on a printed page: the page's target name (also the name of its content scene and
/// of that scene's root), the lesson model shown, the narration, and the page's virtual button with its
/// centre in page millimetres (x right, y up from the page centre). <paramref name="Fit"/> places a model
/// built at its own scale onto the page; null for a model already made in page metres.
/// </summary>
public sealed record ArLesson(string Target, string Model, string Narration, string Button, Vector2 ButtonCentreMm, ArLesson.PageFit? Fit = null)
{
    /// <summary>Where a model of another scale stands on the page (metres) and how much it is shrunk.</summary>
    public sealed record PageFit(Vector3 Anchor, float Scale);
}

/// <summary>
/// The content scenes that the AR host loads when their page is found: one root named after the page,
/// with <see cref="TargetContent"/> so it stands on the page, and under it everything the lesson adds (the
/// model, the narration, the lesson canvas with Play and Replay, the virtual buttons). No camera, no
/// light: the AR scene's are used.
/// </summary>
public static class ArContentScenes
{
    public static readonly ArLesson[] Lessons =
    [
        new("breathing_lungs", "breathing_lungs", "audio/narration/breathing_lungs.ogg", "vb_look_inside", new(90, -35)),
        new("volcano", "volcano", "audio/narration/volcano.ogg", "vb_listen", new(95, -45)),
        // The diorama is 6 wide with its base at −0.7: shrunk onto the page's landscape drawing, its front towards the page's foot.
        new("water_cycle_page", "water_cycle", "audio/narration/water_cycle.ogg", "vb_rain", new(90, -40), new(new Vector3(-0.0475f, 0.7f * 0.028f, 0.005f), 0.028f)),
    ];

    private static readonly string[] Sprites = ["circle", "panel_glass", "icon_play", "icon_replay"];

    /// <summary>Loads the lesson's sounds and pictures and builds its model; runs on the loader thread.</summary>
    public static void Preload(ArLesson lesson, ContentLibrary content, PreparedModels models)
    {
        content.Load<AudioClip>(lesson.Narration);
        foreach (var sprite in Sprites)
        {
            content.Load<Sprite>($"sprites/{sprite}.png");
        }
        models.Prepare(lesson.Model);
    }

    public static void Build(Scene scene, ContentLibrary content, PreparedModels models, ArLesson lesson)
    {
        var root = ContentRoot(scene, models, lesson);
        root.AddComponent(new TargetContent { TargetName = lesson.Target });

        var narration = Parts.Group(root, "Narration").AddComponent(new AudioSource { Clip = content.Load<AudioClip>(lesson.Narration), PlayOnAwake = false });
        var play = LessonCanvas(root, content, LessonRegistry.Find(lesson.Model)?.Title ?? lesson.Target, narration);

        var buttons = Parts.Group(root, "VirtualButtons");
        var handler = buttons.AddComponent(new VirtualButtonEventHandler { btnplay = play });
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
    private static SceneObject ContentRoot(Scene scene, PreparedModels models, ArLesson lesson)
    {
        var model = models.AddTo(scene, lesson.Model);
        if (model is not null && model.Name == lesson.Target && lesson.Fit is null)
        {
            return model;
        }
        var root = scene.CreateObject(lesson.Target);
        if (model is not null && lesson.Fit is { } fit)
        {
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            model.Transform.LocalPosition = fit.Anchor;
            model.Transform.LocalScale = new Vector3(fit.Scale);
            ShrinkParticles(model, fit.Scale);
        }
        return root;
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

    /// <summary>
    /// The lesson's own canvas under its root: its title at the bottom, between the host's home button and
    /// Play and Replay at the bottom right. Returns the Play button, which the virtual buttons click.
    /// </summary>
    private static Button LessonCanvas(SceneObject root, ContentLibrary content, string title, AudioSource narration)
    {
        var canvas = Ui.Canvas(root.Scene!, "LessonCanvas", 1);
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        var area = Ui.Fill(canvas.Transform, "SafeArea");
        area.AddComponent<SafeArea>();
        var plate = Ui.Rect(area.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(600, 68), new Vector2(0, 62));
        Ui.Image(plate, content.Load<Sprite>("sprites/panel_glass.png"), Ui.Hex(0xFFFFFF, 0.86f));
        Ui.Text(Ui.Fill(plate.Transform, "Label", 10), title, 30, Ui.DarkGrey, bold: true);

        var disc = content.Load<Sprite>("sprites/circle.png");
        var play = Ui.IconButton(area.Transform, "Play", new Vector2(1, 0), new Vector2(-74, 74), disc, content.Load<Sprite>("sprites/icon_play.png"), Ui.Green, 92);
        // Pause, then play: a narration already running carries on instead of starting over, so covering
        // the page's button again does not restart it.
        play.OnClick.Persistent.Add(new PersistentListener(narration.SceneObject, nameof(AudioSource), nameof(AudioSource.Pause)));
        play.OnClick.Persistent.Add(new PersistentListener(narration.SceneObject, nameof(AudioSource), nameof(AudioSource.Play)));
        var replay = Ui.IconButton(area.Transform, "Replay", new Vector2(1, 0), new Vector2(-186, 70), disc, content.Load<Sprite>("sprites/icon_replay.png"), Ui.Blue, 80);
        replay.OnClick.Persistent.Add(new PersistentListener(narration.SceneObject, nameof(AudioSource), nameof(AudioSource.Stop)));
        return play;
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

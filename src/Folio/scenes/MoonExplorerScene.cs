using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;
using Folio.Platform.UI;
using Folio.Platform.Video;
using Folio.lessons.models;
using Folio.menu;
using Folio.widgets;
using static Folio.lessons.models.Palette;

namespace Folio.scenes;

/// <summary>
/// "moon_explorer": the Moon going round the Earth in sunlight from the right, scrubbed by a slider
/// whose knob shows the Moon as we see it in that fifth of its month. A caption greets the pupil, a
/// "Why?" button brings a second one a moment later, a hand points at the knob until it is first
/// moved; a short film plays in a panel once it is ready, a button adds the Moon lesson on top, and
/// the home and exit buttons close the scene or the application.
/// </summary>
public static class MoonExplorerScene
{
    public const string Name = "moon_explorer";
    public const string LessonName = "moon_phases";
    private const float OrbitRadius = 3f;
    private const float MonthDays = 29.5f;

    private static readonly Vector3 CameraPosition = new(-1.27f, 9.43f, -9.89f);

    /// <summary>The knob icons, one per fifth of the month, in slider order.</summary>
    private static readonly string[] Knobs =
        ["moon_waxing_crescent", "moon_first_quarter", "moon_full", "moon_last_quarter", "moon_waning_crescent"];

    private const string Film = "video/intro.mp4";
    private const string FilmSound = "video/intro.ogg";

    private static readonly string[] PhaseNames =
        ["New Moon", "Waxing crescent", "First quarter", "Waxing gibbous", "Full Moon", "Waning gibbous", "Last quarter", "Waning crescent"];

    private static readonly string[] DayLines = [.. Enumerable.Range(0, 31).Select(d => $"Day {d} of 29½")];

    /// <summary>Plates over the night sky: the glass sprite at low alpha reads as frosted, with white words on it.</summary>
    private static readonly Vector4 Frost = Ui.Hex(0xFFFFFF, 0.2f);
    private static readonly Vector4 Words = Ui.Hex(0xF4F6FA);
    private static readonly Vector4 Quiet = Ui.Hex(0xB8C4D9);

    private static readonly string[] Sprites = ["circle", "button_pill", "panel_glass", "icon_exit", "icon_play", "icon_hint_hand", "icon_home", "bg_home"];

    /// <summary>Loads the scene's pictures, film and sound into the shared store; runs on the loader thread.</summary>
    public static void Preload(ContentLibrary content)
    {
        foreach (var name in Sprites)
        {
            content.Load<Sprite>($"sprites/{name}.png");
        }
        foreach (var name in Knobs)
        {
            content.Load<Sprite>($"sprites/{name}.png");
        }
        content.Load<VideoClip>(Film);
        content.Load<AudioClip>(FilmSound);
    }

    /// <summary>The phase the Moon shows at a point of its month (0 and 1 new Moon, 0.5 full).</summary>
    private static string PhaseName(float month) => PhaseNames[(int)MathF.Round(Math.Clamp(month, 0f, 1f) * 8f) % 8];

    public static void Build(LessonMaterials materials, Scene scene, ContentLibrary content)
    {
        Sprite S(string name) => content.Load<Sprite>($"sprites/{name}.png");

        View(scene);
        var model = Model(materials, scene);
        var area = LessonInterface.TitleAndHome(scene, content, "ExplorerButtons", "ExplorerCanvas", "Moon explorer").Area;
        var title = area.Transform.Find("Title")!.SceneObject;
        title.GetComponent<Image>()!.Color = Frost;
        title.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Color = Words;
        var commands = scene.CreateObject("Commands");

        commands.AddComponent<ExitApp>();
        var exit = Ui.IconButton(area.Transform, "Exit", new Vector2(1, 1), new Vector2(-74, -62), S("circle"), S("icon_exit"), Ui.Vermilion, 84);
        var question = QuitQuestion.Build(scene, content, commands, nameof(ExitApp), nameof(ExitApp.OnClickExitApp));
        exit.OnClick.Persistent.Add(new PersistentListener(question.SceneObject, nameof(QuitQuestion), nameof(QuitQuestion.Ask)));

        var (slider, handle, hint) = MonthBar(area.Transform, content, S);
        var icons = new List<ChangeIcon?>();
        for (var i = 0; i < Knobs.Length; i++)
        {
            icons.Add(new ChangeIcon { time = i / 5f, knob = S(Knobs[i]) });
        }
        model.AddComponent(new transition_slider { slider = slider, knobs = icons, Handle = handle, previousSprite = handle.Sprite });
        slider.OnValueChanged.AddListener(_ => hint.Disable());

        Captions(scene, area.Transform, S, commands);

        commands.AddComponent<Beta_SceneManger>();
        var open = Pill(area.Transform, "OpenLesson", new Vector2(0, 0.5f), new Vector2(300, 64), new Vector2(180, -145), S("button_pill"), Ui.Orange, "Open the Moon lesson");
        open.OnClick.Persistent.Add(new PersistentListener(commands, nameof(Beta_SceneManger), nameof(Beta_SceneManger.LoadScene), LessonName));

        FilmPanel(area.Transform, content, S);
        commands.AddComponent<HideWhileCovered>();
    }

    private static void View(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 200f;
        camera.SkyTop = Color.FromHex("#0A1426");
        camera.SkyHorizon = Color.FromHex("#1C2D4A");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(new Vector3(-0.6f, -1.2f, 0.9f), Vector3.UnitY);

        // Sunlight from the right, level with the orbit, so the Moon's lit half faces +x.
        var sun = scene.CreateObject("Sunlight");
        sun.Transform.EulerAngles = new Vector3(0, -90, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF6E8");
        light.Intensity = 1.7f;
    }

    /// <summary>The Earth, the Moon on its pivot, the dashed orbit, sun rays and stars; the root plays the month clip.</summary>
    private static SceneObject Model(LessonMaterials materials, Scene scene)
    {
        var root = Parts.Group(null, "MoonExplorer");
        scene.Add(root);
        var earthSkin = materials.Lit("Earth", WHT, 0.4f);
        earthSkin.MainTexture = EarthMap.Texture;
        Parts.Mesh(root, "Earth", Primitives.Sphere(0.7f, 48, 24), earthSkin, default, new Vector3(0, 0, 23.4f));

        var orbit = Parts.Group(root, "MoonOrbit");
        Parts.Mesh(orbit, "Moon", MoonMesh(), materials.Lit("Moon", WHT, 0.05f), new Vector3(OrbitRadius, 0, 0));
        Parts.Mesh(root, "Orbit", MeshShapes.Dashed(MeshShapes.Circle(OrbitRadius, 120), 0.012f, 0.16f, 0.1f, 6), materials.Unlit("Orbit", MGR));

        // The Sun peeps in at the right edge; its rays come in level with the orbit.
        var sunAt = new Vector3(8.4f, 0, 1.2f);
        var sunBall = Parts.Mesh(root, "Sun", Primitives.Sphere(1.2f, 40, 20), materials.Unlit("Sun", YEL), sunAt);
        Parts.Mesh(sunBall, "Glow", MeshShapes.Disc(2.1f, 48), materials.UnlitSeeThrough("SunGlow", ORA, 0.45f), default, Parts.Facing(CameraPosition - sunAt) + new Vector3(-90, 0, 0));
        var rays = new List<Mesh>();
        for (var z = -1.2f; z <= 2.41f; z += 1.2f)
        {
            rays.Add(MeshShapes.Rod(new Vector3(7.0f, 0, z), new Vector3(4.6f, 0, z), 0.03f, 8));
            rays.Add(MeshOps.Transformed(Primitives.Cone(0.11f, 0.3f, 12), new Vector3(4.5f, 0, z), new Vector3(0, 0, 90)));
        }
        Parts.Mesh(root, "SunRays", MeshOps.Merge("rays", rays), materials.Unlit("SunRays", YEL));
        Parts.Mesh(root, "Stars", Stars(), materials.Unlit("Stars", WHT));

        // One month: the pivot turns a whole way round, anticlockwise seen from above the North Pole.
        var month = new AnimationClipBuilder("Month", MonthDays)
            .Euler("MoonOrbit", Key.At(0f, new Vector3(0, 360, 0)), Key.At(MonthDays, Vector3.Zero))
            .Build();
        var controller = new AnimatorControllerBuilder("MoonMonth")
            .Float(transition_slider.TimeParameter)
            .State("Month", month, timeParameter: transition_slider.TimeParameter)
            .Build();
        root.AddComponent(new Animator { Controller = controller });
        return root;
    }

    private static Mesh MoonMesh()
    {
        var ball = MeshShapes.Icosphere(0.3f, 3);
        return MeshOps.Paint(ball, (p, _) => Noise.Fbm(Vector3.Normalize(p) * 3f) > 0.55f ? MGR : LGR);
    }

    /// <summary>Small points spread over a far sphere.</summary>
    private static Mesh Stars()
    {
        var star = MeshShapes.Icosphere(0.07f, 0);
        var pieces = new List<Mesh>();
        const int count = 360;
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (2f * (i + 0.5f) / count);
            var r = MathF.Sqrt(1f - (y * y));
            var a = (golden * i) + (Noise.Hash(i, 4, 11) * 0.6f);
            var size = 0.5f + (Noise.Hash(i, 5, 11) * 1.3f);
            pieces.Add(MeshOps.Transformed(star, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r) * 45f, Vector3.Zero, new Vector3(size)));
        }
        return MeshOps.Merge("stars", pieces);
    }

    /// <summary>The bar at the bottom: the phase's name and day, the slider with its Moon knob and marks, and the hint hand left of it.</summary>
    private static (Slider Slider, Image Handle, HelperHandDummy Hint) MonthBar(Transform area, ContentLibrary content, Func<string, Sprite> sprite)
    {
        var bar = Ui.Rect(area, "MonthBar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(760, 160), new Vector2(50, 100));
        Ui.Image(bar, sprite("panel_glass"), Frost);
        var phase = Ui.Text(Ui.Rect(bar.Transform, "Phase", new Vector2(0, 1), new Vector2(0.6f, 1), new Vector2(-40, 44), new Vector2(20, -36)), PhaseName(0), 28, Words, TextAnchor.MiddleLeft, bold: true);
        var day = Ui.Text(Ui.Rect(bar.Transform, "Day", new Vector2(0.6f, 1), new Vector2(1, 1), new Vector2(-40, 44), new Vector2(-20, -36)), DayLines[0], 22, Quiet, TextAnchor.MiddleRight);

        var track = Ui.Rect(bar.Transform, "Slider", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-80, 22), new Vector2(0, 84));
        Ui.Image(track, sprite("button_pill"), Ui.Hex(0x0A1426, 0.85f));
        var fillArea = Ui.Rect(track.Transform, "Fill Area", Vector2.Zero, Vector2.One, new Vector2(-8, -8));
        var fill = Ui.Fill(fillArea.Transform, "Fill");
        Ui.Image(fill, sprite("button_pill"), Ui.Sky);
        // The knob's centre runs from one end of the track to the other; the extra height makes it round.
        var handleArea = Ui.Rect(track.Transform, "Handle Area", Vector2.Zero, Vector2.One, new Vector2(-24, 0));
        var knob = Ui.At(handleArea.Transform, "Handle", new Vector2(0, 0.5f), new Vector2(68, 46));
        var handle = Ui.Image(knob, content.Load<Sprite>($"sprites/{Knobs[0]}.png"));
        var slider = track.AddComponent(new Slider { FillRect = (RectTransform)fill.Transform, HandleRect = (RectTransform)knob.Transform });
        slider.OnValueChanged.AddListener(v =>
        {
            phase.Value = PhaseName(v);
            day.Value = DayLines[(int)MathF.Round(Math.Clamp(v, 0f, 1f) * MonthDays)];
        });

        // Where the knob stands at the four main phases and at the month's end.
        var knobTravel = new Vector2(52, 708);
        string[] marks = ["New Moon", "First quarter", "Full Moon", "Last quarter", "New Moon"];
        for (var i = 0; i < marks.Length; i++)
        {
            var x = float.Lerp(knobTravel.X, knobTravel.Y, i / 4f);
            Ui.Text(Ui.At(bar.Transform, $"Mark{i}", new Vector2(0, 0), new Vector2(110, 24), new Vector2(x, 36)), marks[i], 16, Quiet);
        }

        // The hand stands left of the bar and points right at the knob.
        var hand = Ui.At(bar.Transform, "HintHand", new Vector2(0, 0), new Vector2(60, 60), new Vector2(-26, 84));
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        Ui.Image(hand, sprite("icon_hint_hand"), Ui.Orange).RaycastTarget = false;
        var hint = hand.AddComponent(new HelperHandDummy { offset = 10f, X = true });
        return (slider, handle, hint);
    }

    /// <summary>
    /// Two captions above the bar: the first fades in on the first frame; "Why?" fades it out and, a
    /// moment later, fades in the second.
    /// </summary>
    private static void Captions(Scene scene, Transform area, Func<string, Sprite> sprite, SceneObject commands)
    {
        var greeting = Caption(area, "Greeting", sprite, "Drag the Moon along the bar to send it round the Earth once: one month.");
        var reason = Caption(area, "Reason", sprite, "The Sun always lights one half of the Moon. As it goes round us, we see more or less of that lit half.");
        var tweens = scene.Engine.Tweens;
        // A fade stops the one before it, so a quick press cannot leave two captions half shown.
        void Fade(CanvasGroup caption, float to, float seconds)
        {
            tweens.Cancel(caption);
            tweens.Alpha(caption, to, seconds).Ease(Ease.OutCubic);
        }
        var delay = commands.AddComponent(new DelayTransitions { DelayTime = 0.5f });
        delay.transitions.AddListener(() => Fade(greeting, 1f, 0.6f));
        delay.DelayAniamtion.AddListener(() => Fade(reason, 1f, 0.6f));

        var why = Pill(area, "Why", new Vector2(0.5f, 1), new Vector2(132, 56), new Vector2(400, -152), sprite("button_pill"), Ui.Blue, "Why?");
        why.OnClick.AddListener(() => Fade(greeting, 0f, 0.3f));
        why.OnClick.Persistent.Add(new PersistentListener(commands, nameof(DelayTransitions), nameof(DelayTransitions.DelayAnimation)));
    }

    private static CanvasGroup Caption(Transform area, string name, Func<string, Sprite> sprite, string words)
    {
        var plate = Ui.Rect(area, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(640, 76), new Vector2(-40, -152));
        Ui.Image(plate, sprite("panel_glass"), Frost);
        var text = Ui.Text(Ui.Fill(plate.Transform, "Words", 12), words, 22, Words);
        text.Wrap = true;
        var group = plate.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        group.Alpha = 0f;
        return group;
    }

    /// <summary>A card with a short film: its picture shows the first frame once ready, and the play button works from then on.</summary>
    private static void FilmPanel(Transform area, ContentLibrary content, Func<string, Sprite> sprite)
    {
        var card = Ui.Rect(area, "Film", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(320, 240), new Vector2(190, 30));
        Ui.Image(card, sprite("panel_glass"), Frost);
        Ui.Text(Ui.Rect(card.Transform, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 40), new Vector2(0, -30)), "Watch the intro film", 22, Words, TextAnchor.MiddleLeft, bold: true);
        var screen = Ui.Rect(card.Transform, "Screen", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(288, 162), new Vector2(0, 97));
        Ui.Image(screen, sprite("bg_home"));
        var picture = Ui.Fill(screen.Transform, "Picture").AddComponent(new RawImage { Enabled = false, RaycastTarget = false });
        var sound = card.AddComponent(new AudioSource { Clip = content.Load<AudioClip>(FilmSound), PlayOnAwake = false });
        var player = card.AddComponent(new VideoPlayer { Clip = content.Load<VideoClip>(Film), SoundTrack = new AudioSourceSoundTrack(sound) });
        var play = Ui.IconButton(screen.Transform, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, sprite("circle"), sprite("icon_play"), Ui.Orange, 72);
        // The player makes a texture of the film's own size when it prepares it.
        player.PrepareCompleted += p =>
        {
            picture.Texture = p.TargetTexture;
            picture.Enabled = true;
        };
        player.LoopPointReached += _ => play.SceneObject.SetActive(true);
        play.OnClick.AddListener(() => play.SceneObject.SetActive(false));
        card.AddComponent(new PrepareVideo { videoPlayer = player, btn = play });
    }

    private static Button Pill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Sprite pill, Vector4 color, string label)
    {
        var obj = Ui.At(parent, name, anchor, size, position);
        Ui.Image(obj, pill, color);
        Ui.Text(Ui.Rect(obj.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(-20, -8), new Vector2(0, 4)), label, 22, Ui.White, bold: true);
        return obj.AddComponent(new Button());
    }
}

using System.Globalization;
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Events;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.scenes;

namespace Folio.widgets;

/// <summary>
/// Follows a lesson's narration: its <see cref="ProgressBar"/> shows how much of it has played, and when
/// it has played to its end the "How did you like this lesson?" stars come up.
/// </summary>
public sealed class LessonEnd : Component
{
    /// <summary>The voice is taken as played through when it stops within this of its end.</summary>
    private const float EndSlack = 0.5f;

    /// <summary>
    /// A full bar: the bar takes exactly 100 as "start again" (it drops to 0), so the end is shown just
    /// past it, where it stays full and reads "100%".
    /// </summary>
    private const float Full = 100.01f;

    public AudioSource? voice;

    public ProgressBar? bar;

    /// <summary>The rating panel, shown at the end.</summary>
    public SceneObject? rating;

    private float lastTime;
    private bool wasPlaying;

    protected override void OnUpdate()
    {
        if (voice?.Clip is not { Length: > 0 } clip)
        {
            return;
        }
        var playing = voice.IsPlaying;
        if (playing)
        {
            lastTime = voice.Time;
            Show(Math.Min(lastTime / clip.Length * 100, 99.99f));
        }
        else if (wasPlaying && !voice.IsPaused)
        {
            if (lastTime >= clip.Length - EndSlack)
            {
                Show(Full);
                rating?.SetActive(true);
            }
            else
            {
                // Stopped part way (the Stop button): the lesson starts again from the beginning.
                Show(0);
            }
        }
        wasPlaying = playing;
    }

    private void Show(float percent)
    {
        if (bar is not null)
        {
            bar.currentPercent = percent;
        }
    }

    /// <summary>The bar under the lesson's title and the rating panel, for a lesson with one file of narration.</summary>
    public static void Add(LessonKit kit)
    {
        if (kit.Voice is null || kit.Ui.Area.Transform.Find("Title") is not { } title)
        {
            return;
        }
        // Inside the plate's foot, so the labels and the 3D view, framed under the plate, never cover it.
        var bar = NewBar(title, kit.Sprite("bar_fill"), "LessonProgress", new Vector2(0.08f, 0), new Vector2(0.84f, 0), new Vector2(0, 9));
        var end = kit.Sound.SceneObject.AddComponent(new LessonEnd { voice = kit.Voice, bar = bar });
        // Only where an answer can be kept: the preferences are where a teacher finds the ratings.
        if (kit.Scene.Engine?.Preferences is not null)
        {
            end.rating = RatingPanel.Build(kit.Scene, kit.Ui, kit.Record.SceneName);
        }
    }

    /// <summary>A slim self-drawing bar with its percent beside it, under <paramref name="parent"/>.</summary>
    public static ProgressBar NewBar(Transform parent, Sprite fillSprite, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position)
    {
        var track = Ui.Rect(parent, name, anchorMin, anchorMax, new Vector2(0, 10), position);
        Ui.Image(track, null, Ui.Hex(0xFFFFFF, 0.7f)).RaycastTarget = false;
        var fill = Ui.Fill(track.Transform, "Fill");
        var image = Ui.Image(fill, fillSprite, Ui.Blue, ImageType.Filled);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        image.RaycastTarget = false;
        var label = Ui.Rect(track.Transform, "Percent", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(70, 22), new Vector2(42, 0));
        Ui.Text(label, "0%", 16, Ui.DarkGrey, TextAnchor.MiddleLeft, bold: true);
        return track.AddComponent(new ProgressBar { loadingBar = fill.Transform, textPercent = label.Transform });
    }
}

/// <summary>"How did you like this lesson?": five stars, the rating kept in the preferences per lesson.</summary>
public sealed class RatingPanel : Component
{
    /// <summary>The preference that keeps a lesson's rating (1 to 5 stars).</summary>
    public static string PreferenceKey(string sceneName) => "RATING_" + sceneName;

    /// <summary>The twenty changes, made once: a controller holds no playback state.</summary>
    private static readonly Lazy<AnimatorController> Stars = new(StarsController);

    private static readonly Vector4 Gold = Ui.Hex(0xE69F00);
    private static readonly Vector4 Unlit = Ui.Hex(0xC8C8C8);

    public string lesson = "";

    public Text? thanks;

    /// <summary>Keeps <paramref name="stars"/> as this lesson's rating, whether or not the stars changed.</summary>
    public void Keep(int stars)
    {
        if (Engine.Preferences is not { } preferences || stars is < 1 or > 5)
        {
            return;
        }
        preferences.SetInt(PreferenceKey(lesson), stars);
        preferences.Save();
        if (thanks is not null)
        {
            thanks.Value = "Thank you!";
        }
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>For a teacher: the rating each lesson was last given on this computer, one line each.</summary>
    public static void Report(TextWriter output, PreferenceStore preferences)
    {
        var rated = LessonRegistry.Records
            .Select(l => (l.SceneName, Stars: preferences.GetInt(PreferenceKey(l.SceneName))))
            .Where(r => r.Stars is >= 1 and <= 5)
            .ToList();
        if (rated.Count == 0)
        {
            output.WriteLine("No lesson has been rated on this computer yet.");
            return;
        }
        output.WriteLine("How the lessons were liked on this computer (the last rating, out of 5 stars):");
        foreach (var (scene, stars) in rated)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scene,-22} {new string('*', stars)}{new string('.', 5 - stars)} {stars}"));
        }
    }

    public static SceneObject Build(Scene scene, LessonInterface ui, string sceneName)
    {
        var canvas = Ui.Canvas(scene, "LessonEndCanvas", 3);
        var panel = Ui.At(canvas.Transform, "RatingPanel", new Vector2(0.5f, 0.5f), new Vector2(580, 290), new Vector2(0, 40));
        Ui.Image(panel, ui.Sprite("panel"), Ui.White);
        Ui.Text(Ui.Rect(panel.Transform, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-80, 60), new Vector2(0, -62)), "How did you like this lesson?", 30, Ui.DarkGrey, bold: true);
        var kept = scene.Engine?.Preferences?.GetInt(PreferenceKey(sceneName)) ?? 0;
        var thanks = Ui.Text(Ui.Rect(panel.Transform, "Thanks", new Vector2(0, 0), new Vector2(1, 0), new Vector2(-40, 36), new Vector2(0, 56)), kept > 0 ? "Thank you!" : "Tap a star", 22, Ui.DarkGrey);
        panel.AddComponent(new RatingPanel { lesson = sceneName, thanks = thanks });

        var stars = Ui.At(panel.Transform, "Stars", new Vector2(0.5f, 0.5f), new Vector2(460, 90), new Vector2(0, -5));
        for (var i = 1; i <= 5; i++)
        {
            var star = Ui.At(stars.Transform, $"Star{i}", new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2((i - 3) * 90, 0));
            Ui.Image(star, MarkSprites.StarMark, Unlit);
            var button = star.AddComponent(new Button());
            button.OnClick.Persistent.Add(new PersistentListener(stars, nameof(RatingSystem), nameof(RatingSystem.setRating), (float)i));
            button.OnClick.Persistent.Add(new PersistentListener(panel, nameof(RatingPanel), nameof(Keep), i));
            Ui.Text(Ui.Rect(star.Transform, "Number", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(40, 24), new Vector2(0, -10)), i.ToString(CultureInfo.InvariantCulture), 16, Ui.DarkGrey);
        }
        var animator = stars.AddComponent(new Animator { Controller = Stars.Value });
        stars.AddComponent(new RatingSystem { ratingAnimator = animator, startupRating = kept is >= 1 and <= 5 ? kept : 1 });

        var close = Ui.IconButton(panel.Transform, "Close", new Vector2(1, 1), new Vector2(-52, -52), ui.Sprite("circle"), ui.Sprite("icon_close"), Ui.MidGrey, 44);
        close.OnClick.Persistent.Add(new PersistentListener(panel, nameof(RatingPanel), nameof(Close)));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>One state per change of rating, "Rating" + new + "_f" + previous: the stars between the two light up or go out in turn.</summary>
    public static AnimatorController StarsController()
    {
        var builder = new AnimatorControllerBuilder("Stars").State("Unrated");
        for (var to = 1; to <= 5; to++)
        {
            for (var from = 1; from <= 5; from++)
            {
                if (to != from)
                {
                    builder.State(RatingSystem.StateName(to, from), StarsClip(to, from));
                }
            }
        }
        return builder.Build();
    }

    private static AnimationClip StarsClip(int to, int from)
    {
        const float Step = 0.07f;
        const float Pop = 0.16f;
        var clip = new AnimationClipBuilder(RatingSystem.StateName(to, from), (5 * Step) + Pop, WrapMode.ClampForever);
        for (var i = 1; i <= 5; i++)
        {
            var was = i <= from ? Gold : Unlit;
            var now = i <= to ? Gold : Unlit;
            // Rising ratings light up left to right, falling ones go out right to left.
            var at = (to > from ? i - Math.Min(from, to) : Math.Max(from, to) - i) * Step;
            at = Math.Max(at, 0);
            var size = was == now ? Vector3.One : new Vector3(1.25f);
            // A star that changes first holds from the start; the others wait their turn with a key at 0.
            if (at > 0)
            {
                clip.Vector4($"Star{i}:Color", Key.At(0f, was), Key.At(at, was), Key.At(at + Pop, now));
                clip.Scale($"Star{i}", Key.At(0f, Vector3.One), Key.At(at, Vector3.One), Key.At(at + (Pop / 2), size), Key.At(at + Pop, Vector3.One));
            }
            else
            {
                clip.Vector4($"Star{i}:Color", Key.At(0f, was), Key.At(Pop, now));
                clip.Scale($"Star{i}", Key.At(0f, Vector3.One), Key.At(Pop / 2, size), Key.At(Pop, Vector3.One));
            }
        }
        return clip.Build();
    }
}

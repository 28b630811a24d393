/*
 * Opens whole lesson scenes in a headless host with a preference file and checks what happens
 * around the end of a lesson. The narration tests follow the progress bar and the rating stars;
 * the report test prints ratings written straight to the preferences; the globe tests answer the
 * location question or switch it off. Several tests close the host and open a second one on the
 * same temporary folder, which shows what was kept on disk.
 */
using System.Numerics;
using Folio.Hosting;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;
using Folio.lessons.models;
using Folio.location;
using Folio.platform;
using Folio.scenes;
using Folio.widgets;

namespace Folio.Tests.Widgets;

/// <summary>
/// Lessons opened with a preference file, as the app opens them: the narration's progress bar, the stars
/// at its end kept per lesson, and the globes' "you are here" pin with its one question.
/// </summary>
public sealed class LessonEndTests : IDisposable
{
    private readonly DirectoryInfo config = Directory.CreateTempSubdirectory("folio-lesson-end");

    public void Dispose() => config.Delete(recursive: true);

    /// <summary>
    /// The settings file that the location tests write goes into the same folder.
    /// </summary>
    private string PreferencesPath => Path.Combine(config.FullName, "prefs.json");

    private (HeadlessHost Host, Scene Scene) Open(string sceneName)
    {
        var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        // The store has to be in place before the scene loads, so that the lesson's components
        // find the kept values when they start. The caller must dispose of the returned host.
        host.Engine.Preferences = new PreferenceStore(PreferencesPath, host.Engine.Log);
        // A scene that fails to load gives null; the recent log lines go into the exception so
        // that the failed test shows the reason.
        var scene = host.Scenes.LoadScene(sceneName) ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        host.Step(2);
        return (host, scene);
    }

    private static void Tap(HeadlessHost host, SceneObject obj)
    {
        var rect = ((RectTransform)obj.Transform).GetWorldRect();
        host.Click(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        // One more frame lets the scene react to the click before the caller looks at it.
        host.Step();
    }

    /// <summary>The object at <paramref name="path"/>, shown or hidden (its first name a root of the scene).</summary>
    private static SceneObject Find(Scene scene, string path)
    {
        // Splits off the first name alone: "LessonCanvas/SafeArea/Play" becomes the root
        // "LessonCanvas" and the path "SafeArea/Play" below it.
        var names = path.Split('/', 2);
        var root = scene.GetRootObjects().FirstOrDefault(o => o.Name == names[0]);
        var found = names.Length == 1 ? root : root?.Transform.Find(names[1])?.SceneObject;
        return found ?? throw new InvalidOperationException($"no '{path}'");
    }

    [Fact]
    public void The_bar_follows_the_narration_and_at_its_end_the_stars_ask_and_keep_the_rating()
    {
        var (host, scene) = Open("heart");
        using (host)
        {
            var bar = Find(scene, "LessonCanvas/SafeArea/Title/LessonProgress").GetComponent<ProgressBar>()!;
            var label = Find(scene, "LessonCanvas/SafeArea/Title/LessonProgress/Percent").GetComponent<Text>()!;
            var panel = Find(scene, "LessonEndCanvas/RatingPanel");
            var voice = scene.Find(LessonScene.SoundName)!.GetComponent<SoundManager>()!.voice!;
            Tap(host, Find(scene, "LessonCanvas/SafeArea/Play"));
            host.Run(5);

            // The share of the clip played so far, in percent: 5 seconds into a clip of 50 gives
            // 10. One point of tolerance allows for the bar and the voice being read at slightly
            // different moments.
            var expected = voice.Time / voice.Clip!.Length * 100;
            Assert.InRange(bar.currentPercent, expected - 1, expected + 1);
            // The label may show the frame before's whole percent.
            Assert.EndsWith("%", label.Value, StringComparison.Ordinal);
            // The cast cuts off the fraction, so a bar at 12.7 accepts a label of 11 or 12.
            Assert.InRange(int.Parse(label.Value.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), (int)bar.currentPercent - 1, (int)bar.currentPercent);
            Assert.False(panel.ActiveSelf);

            // The limit is in frames: the clip's length plus 5 seconds, at 60 frames a second. A
            // clip of 40 seconds gives 2700.
            Assert.True(host.RunUntil(() => panel.ActiveSelf, (int)((voice.Clip.Length + 5) * 60)));
            host.Step();
            Assert.Equal("100%", label.Value);
            Assert.Equal(1f, Find(scene, "LessonCanvas/SafeArea/Title/LessonProgress/Fill").GetComponent<Image>()!.FillAmount);
            var stars = Find(scene, "LessonEndCanvas/RatingPanel/Stars").GetComponent<RatingSystem>()!;
            // With nothing kept yet the stars start at 1; this is the baseline for the 4 seen
            // after the tap and after reopening.
            Assert.Equal(1, stars.startupRating);

            Tap(host, Find(scene, "LessonEndCanvas/RatingPanel/Stars/Star4"));
            // Gives the animator time to reach the state that belongs to four stars.
            host.Step(30);

            Assert.Equal(4, stars.startupRating);
            Assert.Equal("Rating4_f1", Find(scene, "LessonEndCanvas/RatingPanel/Stars").GetComponent<Folio.Platform.Animation.Animator>()!.CurrentState.Name);
            Assert.Equal(Ui.Hex(0xE69F00), Find(scene, "LessonEndCanvas/RatingPanel/Stars/Star4").GetComponent<Image>()!.Color);
            // Star 5 lies beyond the chosen rating and keeps the grey colour, while star 4 has the
            // lit one.
            Assert.Equal(Ui.Hex(0xC8C8C8), Find(scene, "LessonEndCanvas/RatingPanel/Stars/Star5").GetComponent<Image>()!.Color);
            Assert.Equal("Thank you!", Find(scene, "LessonEndCanvas/RatingPanel/Thanks").GetComponent<Text>()!.Value);
            Tap(host, Find(scene, "LessonEndCanvas/RatingPanel/Close"));
            Assert.False(panel.ActiveSelf);
        }

        // A new store reads the file from disk, so this proves that the rating was saved and not
        // merely held in memory by the host, which is gone by now.
        Assert.Equal(4, new PreferenceStore(PreferencesPath, new()).GetInt(RatingPanel.PreferenceKey("heart")));
        var (again, reopened) = Open("heart");
        using (again)
        {
            Assert.Equal(4, Find(reopened, "LessonEndCanvas/RatingPanel/Stars").GetComponent<RatingSystem>()!.startupRating);
        }
    }

    [Fact]
    public void Stopping_part_way_empties_the_bar_and_asks_nothing()
    {
        var (host, scene) = Open("eye");
        using (host)
        {
            var bar = Find(scene, "LessonCanvas/SafeArea/Title/LessonProgress").GetComponent<ProgressBar>()!;
            Tap(host, Find(scene, "LessonCanvas/SafeArea/Play"));
            host.Run(4);
            // Makes sure the bar had moved, as the zero below would otherwise prove nothing.
            Assert.True(bar.currentPercent > 1);

            Tap(host, Find(scene, "LessonCanvas/SafeArea/Replay"));
            host.Step(3);

            Assert.Equal(0f, bar.currentPercent);
            Assert.False(Find(scene, "LessonEndCanvas/RatingPanel").ActiveSelf);
        }
    }

    /// <summary>
    /// A bar in the expected text separates lines. In the last case 9 and 0 lie outside the range
    /// of 1 to 5 stars, so both are passed over and the report reads as if nothing had been rated.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new int[0], "No lesson has been rated on this computer yet.")]
    [InlineData(new[] { "heart", "eye" }, new[] { 4, 1 }, "How the lessons were liked on this computer (the last rating, out of 5 stars):|  eye                    *.... 1|  heart                  ****. 4")]
    [InlineData(new[] { "heart", "globe" }, new[] { 9, 0 }, "No lesson has been rated on this computer yet.")]
    public void A_teacher_sees_the_kept_ratings_in_a_short_report(string[] lessons, int[] stars, string report)
    {
        var preferences = new PreferenceStore(PreferencesPath, new());
        for (var i = 0; i < lessons.Length; i++)
        {
            preferences.SetInt(RatingPanel.PreferenceKey(lessons[i]), stars[i]);
        }
        var output = new StringWriter();

        RatingPanel.Report(output, preferences);

        var expected = report.Split('|').ToList();
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).ToList();
        Assert.Equal(expected[0], lines[0]);
        // Both sides are sorted before they are compared, so the order in which the lessons are
        // listed is left open; just the heading must come first.
        Assert.Equal(expected.Skip(1).Order(StringComparer.Ordinal), lines.Skip(1).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// EarthMap.Direction takes the longitude first, the reverse of this helper and of the settings
    /// text. The factor 0.99 puts the pin slightly inside the unit sphere.
    /// </summary>
    private static Vector3 PinFor(float latitude, float longitude) => EarthMap.Direction(longitude, latitude) * 0.99f;

    [Theory]
    [InlineData("globe", "Globe/EarthTilt/Earth/Pin", 0)]
    [InlineData("day_and_night", "DayNight/EarthTilt/Earth/Pin", 1)]
    public void The_pupil_is_asked_once_and_an_allowed_place_pins_you_are_here(string sceneName, string pinPath, int pinLabels)
    {
        // Written before the scene is opened, so that the lesson finds the place when it starts.
        // The text holds latitude, then longitude.
        File.WriteAllText(Path.Combine(config.FullName, AppSettings.FileName), """{"location": "47.37,8.54"}""");
        var (host, scene) = Open(sceneName);
        using (host)
        {
            var pin = Find(scene, pinPath);
            var question = Find(scene, "LocationCanvas/LocationQuestion");
            var before = pin.Transform.LocalPosition;
            Assert.True(question.ActiveSelf);

            Tap(host, Find(scene, "LocationCanvas/LocationQuestion/Yes"));
            host.Step(3);

            Assert.False(question.ActiveSelf);
            Assert.True(Vector3.Distance(PinFor(47.37f, 8.54f), pin.Transform.LocalPosition) < 1e-4f);
            // Shows that the pin really moved; a default position equal to the expected one would
            // make the check above meaningless.
            Assert.NotEqual(before, pin.Transform.LocalPosition);
            Assert.Equal(new Location(47.37f, 8.54f, 0), pin.GetComponent<GpsLocation>()!.Position);
            // The lesson's own "you are here" label points where the pin now stands, not where it stood.
            var labels = pin.Transform.Parent!.GetChildren().Where(t => t.SceneObject.Name == "Label you are here").ToList();
            // The globe has no such label and day_and_night has one. Checking the count first
            // matters because Assert.All passes on an empty list.
            Assert.Equal(pinLabels, labels.Count);
            Assert.All(labels, label => Assert.Equal(pin.Transform.LocalPosition, label.LocalPosition));
        }

        var (again, reopened) = Open(sceneName);
        using (again)
        {
            // The second opening is given no answer, so the pin can be in place only because the
            // first answer was kept.
            Assert.False(Find(reopened, "LocationCanvas/LocationQuestion").ActiveSelf);
            Assert.True(Vector3.Distance(PinFor(47.37f, 8.54f), Find(reopened, pinPath).Transform.LocalPosition) < 1e-4f);
        }
    }

    [Fact]
    public void A_refusal_is_kept_the_pin_stays_and_nothing_is_asked_for_again()
    {
        File.WriteAllText(Path.Combine(config.FullName, AppSettings.FileName), """{"location": "47.37,8.54"}""");
        var (host, scene) = Open("globe");
        // Declared outside the using block because the second run, with a new host, is compared
        // with it as well.
        Vector3 before;
        using (host)
        {
            before = Find(scene, "Globe/EarthTilt/Earth/Pin").Transform.LocalPosition;
            Tap(host, Find(scene, "LocationCanvas/LocationQuestion/No"));
            host.Step(3);
            Assert.Equal(before, Find(scene, "Globe/EarthTilt/Earth/Pin").Transform.LocalPosition);
        }

        // The fallback of -1 tells a stored refusal, 0, from no answer at all.
        Assert.Equal(0, new PreferenceStore(PreferencesPath, new()).GetInt(YouAreHere.AllowedKey, -1));
        var (again, reopened) = Open("globe");
        using (again)
        {
            Assert.False(Find(reopened, "LocationCanvas/LocationQuestion").ActiveSelf);
            // After a refusal the reopened scene holds no component that looks for the position,
            // although the settings file still names a place.
            Assert.Null(reopened.FindComponent<GpsNavigation>());
            Assert.Equal(before, Find(reopened, "Globe/EarthTilt/Earth/Pin").Transform.LocalPosition);
        }
    }

    [Fact]
    public void With_the_location_set_to_none_nothing_is_asked()
    {
        File.WriteAllText(Path.Combine(config.FullName, AppSettings.FileName), """{"location": "none"}""");
        var (host, scene) = Open("globe");
        using (host)
        {
            // With "none" in the settings, neither the question's canvas nor the YouAreHere object
            // is found in the scene, in contrast to a settings file that names a place, where the
            // question appears.
            Assert.Null(scene.Find("LocationCanvas"));
            Assert.Null(scene.Find("YouAreHere"));
        }
    }
}

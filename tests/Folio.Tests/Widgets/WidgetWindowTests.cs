/*
 * Runs the whole app in a desktop window and judges it by its state and by pictures of its frames.
 * Open starts a host and steps it until the wanted scene is active; a test then drives components
 * directly, runs frames so the effect is drawn, and takes pictures with Shot. Pixel reads one
 * point of a picture, and LessonWindowShots.Changed compares a box in two of them. Files the app
 * reads at the start, such as preferences and settings, must be in the config folder before Open
 * is called. The shared xUnit collection keeps these tests from running in parallel with others in
 * it.
 */
using System.Numerics;
using Folio.Hosting;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Preferences;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.menu;
using Folio.Tests.Menu;
using Folio.widgets;
using Folio.widgets.activities;
using StbImageSharp;

namespace Folio.Tests.Widgets;

/// <summary>
/// The help tour, a labelling activity and the stars drawn in a real window, with a preference file of
/// their own. Needs a display (run under xvfb-run); set FOLIO_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "window")]
[Collection("app window")]
public sealed class WidgetWindowTests : IDisposable
{
    private readonly ScreenshotFolder folder = new("folio-widgets");
    /// <summary>
    /// xUnit builds the class anew for each case, so each one starts with an empty folder and no
    /// preferences from another.
    /// </summary>
    private readonly DirectoryInfo config = Directory.CreateTempSubdirectory("folio-widget-prefs");

    public void Dispose()
    {
        folder.Dispose();
        // A test's host is a using local, so it is closed before this runs and the folder is
        // deleted only afterwards.
        config.Delete(recursive: true);
    }

    /// <summary>
    /// Returns a running host that the caller must dispose. With a null scene the app goes through
    /// its own start, and the menu scene is the one waited for.
    /// </summary>
    private DesktopHost Open(string? scene)
    {
        // Skipping comes before anything is created, so a machine without a display reports a
        // skipped test, not a failed one.
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display: DISPLAY is not set (run under xvfb-run)");
        var path = Path.Combine(config.FullName, "prefs.json");
        var options = new HostOptions
        {
            Width = 1280,
            Height = 720,
            Mute = true,
            Scene = scene,
            ConfigureEngine = engine => engine.Preferences = new PreferenceStore(path, engine.Log),
        };
        // Open gives null when the host can't start; the exit code then goes into the exception,
        // since there is no host left to ask.
        var host = DesktopHost.Open(options, AppScenes.Create(Repository.Content), Repository.Content, new Log(), Console.Error, out var code)
            ?? throw new InvalidOperationException($"the host did not open (exit code {code})");
        var name = scene ?? "ui_final_safe_area";
        // Loading takes an unknown number of frames, so this polls for up to 600, sleeping a
        // millisecond after each. Running out does not throw here; the assert after the loop fails
        // and names the scene that was active instead.
        for (var i = 0; i < 600 && host.Engine.Scenes.ActiveScene?.Name != name; i++)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Equal(name, host.Engine.Scenes.ActiveScene?.Name);
        return host;
    }

    private ImageResult Shot(DesktopHost host, string name)
    {
        var path = folder.File(name);
        // The capture is passed into the frame as a callback, so it reads the picture that very
        // frame drew. The file is complete once RunFrame returns and is read back as four bytes
        // per pixel, which Pixel counts on.
        host.RunFrame(() => FrameCapture.WritePng(path));
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    private static void Frames(DesktopHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>The colour at a screen point (origin bottom-left, as the interface counts).</summary>
    private static (int R, int G, int B) Pixel(ImageResult image, Vector2 at)
    {
        // Picture rows run from the top, so y is flipped: in a 1280 x 720 picture, (10, 5) is row
        // 714 and byte (714 * 1280 + 10) * 4 = 3655720. The point must lie inside the picture, as
        // an x past the right edge would read from the next row.
        var i = ((((image.Height - 1 - (int)at.Y) * image.Width) + (int)at.X) * 4);
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [Fact]
    public void The_help_tour_opens_over_the_menu_on_the_first_start_and_pages_on()
    {
        var preferences = new PreferenceStore(Path.Combine(config.FullName, "prefs.json"), new());
        // Saved to the same prefs.json that Open hands to the engine, and before it opens, so the
        // app finds the key set at its start.
        preferences.SetInt(JSONResponse.SkipIntroKey, 1);
        preferences.Save();
        using var host = Open(null);
        var tour = host.Engine.Scenes.ActiveScene!.FindComponent<HelpTour>()!;
        // The tour may open some frames after the menu becomes active, so up to 300 are allowed
        // before the assert decides.
        for (var i = 0; i < 300 && !tour.IsOpen; i++)
        {
            host.RunFrame();
        }
        Assert.True(tour.IsOpen);
        Frames(host, 5);
        var first = Shot(host, "help-tour-1");

        tour.Next(new HitEventArgs(50, false));
        // Paging needs time to show; a picture taken at once could still hold the first page.
        Frames(host, 40);
        var second = Shot(host, "help-tour-2");

        Assert.Equal(1, tour.pages!.currentPanelIndex);
        Assert.True(LessonWindowShots.Changed(first, second, 0.3f, 0.3f, 0.7f, 0.6f) > 0.01);
        tour.Close();
        Frames(host, 3);
        // A new store reads the file again, so this proves the key reached the disk and not just
        // the running engine's memory.
        Assert.Equal(1, new PreferenceStore(Path.Combine(config.FullName, "prefs.json"), new()).GetInt(HelpTour.SeenKey));
    }

    [Theory]
    [InlineData("heart", "Vena cava", "Aorta")]
    [InlineData("eye", "Brain", "Iris")]
    public void A_labelling_activity_mid_drag_and_finished(string sceneName, string wrongLabel, string carriedLabel)
    {
        using var host = Open(sceneName);
        var activity = host.Engine.Scenes.ActiveScene!.FindComponent<LabellingActivity>()!;
        activity.Toggle();
        Frames(host, 5);

        // One plate on a wrong ring, one carried across the screen by a drag.
        var wrong = activity.plates.Single(p => p.label == wrongLabel);
        // The two lists run in parallel: the spot at an index belongs to the label at the same
        // index. An unknown label gives -1 and the lookup throws.
        var spot = activity.spots[activity.spotLabels.IndexOf(carriedLabel)];
        wrong.Transform.Position = spot.Position;
        activity.Drop(wrong);
        var carried = activity.plates.Single(p => p.label == carriedLabel);
        var start = new Vector2(carried.Transform.Position.X, carried.Transform.Position.Y);
        // The drag is left open on purpose until the picture is taken. The plate must follow the
        // pointer one to one, so moving it by (260, 90) moves the plate by exactly that.
        carried.OnBeginDrag(new PointerEventData { Position = start });
        carried.OnDrag(new PointerEventData { Position = start + new Vector2(260, 90) });
        Frames(host, 3);
        var middle = Shot(host, $"labels-{sceneName}-mid-drag");
        var at = new Vector2(carried.Transform.Position.X, carried.Transform.Position.Y);
        Assert.Equal(start + new Vector2(260, 90), at);
        carried.OnEndDrag(new PointerEventData { Position = start + new Vector2(260, 90) });

        foreach (var plate in activity.plates)
        {
            var ring = activity.spots[activity.spotLabels.IndexOf(plate.label)];
            // Lift, move, Drop is the order for each plate, including the one dropped on a wrong
            // ring earlier. Only with all of them on their own rings may the activity count as
            // finished.
            activity.Lift(plate);
            plate.Transform.Position = ring.Position;
            activity.Drop(plate);
        }
        Frames(host, 5);
        var done = Shot(host, $"labels-{sceneName}-finished");

        Assert.True(activity.IsFinished);
        // The plate carried to the middle of the screen is drawn there in its blue, over the model.
        var (r, g, b) = Pixel(middle, at + new Vector2(60, 0));
        // The sample is taken 60 to the right of the plate's position, so that point has to stay
        // inside the plate.
        Assert.True(b > 120 && r < 80, $"the carried plate is not drawn at {at}: {(r, g, b)}");
        Assert.True(LessonWindowShots.Changed(middle, done, 0.3f, 0.05f, 0.7f, 0.35f) > 0.01);
    }

    [Fact]
    public void The_stars_at_a_lessons_end()
    {
        using var host = Open("eye");
        var scene = host.Engine.Scenes.ActiveScene!;
        var panel = scene.GetRootObjects().Single(o => o.Name == "LessonEndCanvas").Transform.Find("RatingPanel")!.SceneObject;
        panel.SetActive(true);
        Frames(host, 30);
        var asked = Shot(host, "stars-asked");

        var stars = panel.Transform.Find("Stars")!.SceneObject.GetComponent<RatingSystem>()!;
        stars.setRating(4);
        panel.GetComponent<RatingPanel>()!.Keep(4);
        // Until the change has played out (half a second), however fast the frames come.
        var animator = stars.ratingAnimator!;
        // Going from unrated to 4 uses the state Rating4_f1. A normalized time of 1 is one full
        // play, so 1.2 is safely past its end; after 600 frames the loop gives up and the colour
        // checks decide.
        for (var i = 0; i < 600 && (animator.CurrentState.Name != "Rating4_f1" || animator.CurrentState.NormalizedTime < 1.2f); i++)
        {
            host.RunFrame();
        }
        var rated = Shot(host, "stars-rated");

        Assert.True(LessonWindowShots.Changed(asked, rated, 0.4f, 0.35f, 0.65f, 0.55f) > 0.01);
        var fourth = panel.Transform.Find("Stars/Star4")!;
        var centre = ((RectTransform)fourth).GetWorldCorners().Center;
        var (r, g, b) = Pixel(rated, centre);
        Assert.True(r > 200 && g > 120 && b < 80, $"the fourth star is not lit: {(r, g, b)}");
        var fifth = ((RectTransform)panel.Transform.Find("Stars/Star5")!).GetWorldCorners().Center;
        var (r5, g5, b5) = Pixel(rated, fifth);
        // An unlit star is grey, so its three channels lie within 20 of each other, while the lit
        // fourth is strong in red and green and weak in blue.
        Assert.True(Math.Abs(r5 - b5) < 20 && Math.Abs(g5 - b5) < 20, $"the fifth star is lit: {(r5, g5, b5)}");
    }

    [Fact]
    public void The_globe_asks_before_it_pins_you_are_here()
    {
        // The location is known before the scene opens, yet the first picture must still show the
        // question; only Allow leads to the second.
        File.WriteAllText(Path.Combine(config.FullName, AppSettings.FileName), """{"location": "-33.92,18.42"}""");
        using var host = Open("globe");
        Frames(host, 10);
        var asked = Shot(host, "location-question");
        var scene = host.Engine.Scenes.ActiveScene!;
        scene.FindComponent<Folio.location.YouAreHere>()!.Allow();
        Frames(host, 10);
        var pinned = Shot(host, "location-pinned");

        Assert.True(LessonWindowShots.Changed(asked, pinned, 0.3f, 0.15f, 0.7f, 0.45f) > 0.01);
    }
}

/// <summary>How much of a box two pictures differ in, as the lesson window tests count it.</summary>
internal static class LessonWindowShots
{
    /// <summary>
    /// The box is given as fractions of the picture with top before bottom, so it counts downwards,
    /// unlike the points Pixel takes.
    /// </summary>
    public static double Changed(ImageResult a, ImageResult b, float left, float top, float right, float bottom) =>
        Folio.Tests.Lessons.LessonWindow.Changed(a, b, left, top, right, bottom);
}

using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.lessons.models;
using Folio.scenes;

namespace Folio.location;

/// <summary>
/// Puts a globe's "you are here" pin where the device is, once the pupil has allowed it. The pupil is
/// asked once ("Show where you are on the globe?"); the answer is kept in the preferences and the
/// question is not asked again. Without a place to keep the answer, nothing is asked and nothing is used.
/// </summary>
public sealed class YouAreHere : Component
{
    /// <summary>The preference that keeps the pupil's answer: 1 allowed, 0 refused.</summary>
    public const string AllowedKey = "LOCATION_ALLOWED";

    /// <summary>The pin, under the turning Earth (a unit sphere).</summary>
    public Transform? pin;

    /// <summary>The question's panel, while it waits for an answer.</summary>
    public SceneObject? question;

    /// <summary>Where the place comes from, made when the pupil allows it.</summary>
    public LocationChoice choice = LocationChoice.None;

    /// <summary>Where the pin stands now.</summary>
    public GpsLocation? location;

    protected override void OnStart()
    {
        switch (Engine.Preferences?.GetInt(AllowedKey, -1))
        {
            case 1:
                Locate();
                break;
            case -1:
                question?.SetActive(true);
                break;
        }
    }

    public void Allow() => Answer(true);

    public void Refuse() => Answer(false);

    private void Answer(bool allowed)
    {
        question?.SetActive(false);
        if (Engine.Preferences is { } preferences)
        {
            preferences.SetInt(AllowedKey, allowed ? 1 : 0);
            preferences.Save();
        }
        if (allowed)
        {
            Locate();
        }
    }

    private void Locate()
    {
        var navigation = SceneObject.AddComponent(new GpsNavigation { service = choice.Service() });
        navigation.located.AddListener(Place);
    }

    /// <summary>Stands the pin on <paramref name="where"/> on the globe.</summary>
    public void Place(Location where)
    {
        if (pin is null)
        {
            return;
        }
        var from = pin.LocalPosition;
        var up = EarthMap.Direction(where.longitude, where.latitude);
        pin.LocalPosition = up * 0.99f;
        pin.LocalEulerAngles = Parts.AlongAxis(up);
        MoveMarksOf(from);
        location?.Hold(where);
    }

    /// <summary>
    /// What marks the pin's old place on the same globe (the lesson's "you are here" label points there)
    /// goes with the pin, so the label never names the place the pin has left.
    /// </summary>
    private void MoveMarksOf(Vector3 from)
    {
        if (pin?.Parent is not { } globe)
        {
            return;
        }
        foreach (var mark in globe.GetChildren())
        {
            if (mark != pin && Vector3.DistanceSquared(mark.LocalPosition, from) < 1e-8f)
            {
                mark.LocalPosition = pin.LocalPosition;
            }
        }
    }

    /// <summary>Adds the pin's mover and its question to a lesson whose model has the pin at <paramref name="pinPath"/>.</summary>
    public static YouAreHere? Add(LessonKit kit, string pinPath)
    {
        var engine = kit.Scene.Engine;
        if (engine?.Preferences is null || kit.Model.Transform.Find(pinPath) is not { } pin)
        {
            return null;
        }
        var choice = LocationChoice.For(engine);
        if (choice.Source == LocationSource.None)
        {
            return null;
        }
        var holder = kit.Scene.CreateObject("YouAreHere");
        var here = holder.AddComponent(new YouAreHere { pin = pin, choice = choice, location = pin.SceneObject.AddComponent(new GpsLocation()) });
        here.question = Question(kit, holder);
        return here;
    }

    private static SceneObject Question(LessonKit kit, SceneObject holder)
    {
        var ui = kit.Ui;
        var canvas = Ui.Canvas(kit.Scene, "LocationCanvas", 4);
        var panel = Ui.Rect(canvas.Transform, "LocationQuestion", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(660, 250), new Vector2(0, -236));
        Ui.Image(panel, ui.Sprite("panel"), Ui.White);
        Ui.Text(Ui.Rect(panel.Transform, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-60, 44), new Vector2(0, -52)), "Show where you are on the globe?", 28, Ui.DarkGrey, bold: true);
        var why = Ui.Text(Ui.Rect(panel.Transform, "Why", new Vector2(0, 1), new Vector2(1, 1), new Vector2(-90, 54), new Vector2(0, -102)), "Folio asks this computer roughly where it is, only to put the pin there. It asks once.", 19, Ui.DarkGrey);
        why.Wrap = true;
        Answer(panel, ui, "Yes", "Yes, show me", new Vector2(-120, 76), Ui.Green, holder, nameof(Allow));
        Answer(panel, ui, "No", "No, thanks", new Vector2(120, 76), Ui.MidGrey, holder, nameof(Refuse));
        panel.SetActive(false);
        return panel;
    }

    private static void Answer(SceneObject panel, LessonInterface ui, string name, string label, Vector2 position, Vector4 colour, SceneObject holder, string method)
    {
        var obj = Ui.At(panel.Transform, name, new Vector2(0.5f, 0), new Vector2(200, 56), position);
        Ui.Image(obj, ui.Sprite("button_pill"), colour);
        obj.AddComponent(new Button()).OnClick.Persistent.Add(new PersistentListener(holder, nameof(YouAreHere), method));
        Ui.Text(Ui.Fill(obj.Transform, "Label", 6), label, 22, Ui.White, bold: true);
    }
}

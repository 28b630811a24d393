using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons.models;

namespace Folio.lessons.labels;

/// <summary>
/// The metro's parts in two sets, the body above and the running gear below, pinned on the parts so they
/// follow them apart; the cab's destination sign flips between its two pages every second.
/// </summary>
internal static class MetroLabels
{
    public static void Add(LabelKit kit)
    {
        Sign(kit.Lesson.Materials, kit.Part("Cab/DestinationSign"));
        kit.Group("BodyLabels")
            .Pin("pantograph", "Roof/Pantograph", offset: Toward.UpLeft)
            .Pin("overhead wire", "OverheadWire", new(-1.6f, 1.3f, 0), Toward.Far(Toward.Up))
            .Pin("car body", "CarBody/Windows", new(-0.9f, 0.82f, -0.41f), Toward.UpLeft)
            .Pin("doors", "Door2", offset: Toward.Left)
            .Pin("seats", "Floor/Seats", new(-1.2f, 0.63f, 0), Toward.Far(Toward.Left))
            .Pin("driver's cab", "Cab/Nose", offset: Toward.UpRight);
        kit.Group("RunningGearLabels")
            .Pin("bogie", "Bogie1/Frame", offset: Toward.DownLeft)
            .Pin("springs", "Bogie1/Springs", offset: Toward.Far(Toward.Left))
            .Pin("wheels", "Wheelset1/Wheels", offset: Toward.Far(Toward.DownLeft))
            .Pin("motor", "Motor2/Housing", offset: Toward.DownRight)
            .Pin("gears", "Motor2/Gearbox", offset: Toward.Far(Toward.Right))
            .Pin("brakes", "Wheelset2/Brakes", offset: Toward.Down)
            .Pin("inverter (controls the motors)", "UnderfloorBoxes/Inverter", offset: Toward.Far(Toward.Down));
    }

    /// <summary>The sign's two pages, "Line 1" and "Central", YEL on BLK, as a flip-book over its panel.</summary>
    private static void Sign(LessonMaterials materials, SceneObject sign)
    {
        var ink = Palette.YEL;
        var pages = new Texture[] { Page("Line 1", ink), Page("Central", ink) };
        if (sign.Transform.Find("Text") is { } text)
        {
            text.SceneObject.SetActive(false);
        }
        var material = materials.Unlit("SignPages", Color.White);
        material.MainTexture = pages[0];
        var picture = Parts.Mesh(sign, "Pages", Primitives.Quad(), material, new Vector3(0, 0, -0.0062f), scale: new Vector3(0.34f, 0.07f, 1));
        picture.AddComponent(new animatedTexture { frames = pages, framesPerSecond = 1 });
    }

    private static Texture2D Page(string words, Color ink)
    {
        var page = new Texture2D(256, 52, "sign " + words);
        StrokeText.Paint(page, words, ink, Palette.BLK);
        return page;
    }
}

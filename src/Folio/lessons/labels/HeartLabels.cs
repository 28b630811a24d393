/*
 * Names the heart's parts in two pinned groups and adds two fixed side tags. Both pinned groups
 * are toggled, so the Labels button flips each by its own flag, and their opposite starting states
 * make a press swap them.
 */
using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>The heart: the vessels outside (shown) swap with the chambers and valves inside; the viewer's sides are tagged.</summary>
internal static class HeartLabels
{
    public static void Add(LabelKit kit)
    {
        kit.Group("OutsideLabels")
            .Pin("aorta (to the body)", "Aorta", offset: Toward.UpRight)
            .Pin("pulmonary artery (to the lungs)", "PulmonaryArtery", offset: Toward.Far(Toward.UpLeft))
            .Pin("vena cava (from the body)", "VenaCavaSuperior", offset: Toward.Left)
            .Pin("vena cava (from the body)", "VenaCavaInferior", offset: Toward.DownLeft)
            .Pin("pulmonary veins (from the lungs)", "PulmonaryVeins", new Vector3(0.55f, 0.4f, 0.27f), Toward.Right);
        // Has to start hidden: if both groups began shown, a press would hide both together.
        kit.Group("InsideLabels", shown: false)
            .Pin("right atrium", "", new Vector3(-0.3f, 0.35f, 0), Toward.Left)
            .Pin("left atrium", "", new Vector3(0.3f, 0.4f, 0.1f), Toward.Right)
            .Pin("right ventricle", "", new Vector3(-0.2f, -0.2f, 0), Toward.DownLeft)
            .Pin("left ventricle", "", new Vector3(0.22f, -0.25f, 0.05f), Toward.DownRight)
            .Pin("septum (the wall between the sides)", "", new Vector3(0, -0.05f, 0.05f), Toward.Far(Toward.Down))
            .Pin("valve", "Valves/TricuspidValve", offset: Toward.UpLeft)
            .Pin("valve", "Valves/MitralValve", offset: Toward.UpRight);
        // Kept out of the toggle, so the tags stay through each swap. Their anchors are window
        // fractions, 0.38 either side of the middle.
        kit.Group("SideTags", toggled: false)
            .Tag("heart's right side (your left)", new(0.12f, 0.5f))
            .Tag("heart's left side (your right)", new(0.88f, 0.5f));
    }
}

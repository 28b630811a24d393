/*
 * Adds two label groups: pins on the nucleus, one electron and both rings, and a separate tag
 * about scale that is created with toggling off.
 */
using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>The atom's particles and shells; the drawing is not to scale.</summary>
internal static class AtomLabels
{
    public static void Add(LabelKit kit)
    {
        // Three pins share the nucleus, so two take points 0.12 to either side and their offsets
        // part down, up-left and up-right.
        kit.Group("AtomLabels")
            .Pin("nucleus", "AtomPivot/Nucleus", offset: Toward.Far(Toward.Down))
            .Pin("proton (+)", "AtomPivot/Nucleus", new Vector3(-0.12f, 0.1f, -0.1f), Toward.Far(Toward.UpLeft))
            .Pin("neutron (no charge)", "AtomPivot/Nucleus", new Vector3(0.12f, 0.1f, -0.1f), Toward.Far(Toward.UpRight))
            .Pin("electron (-)", "AtomPivot/OuterRingPivot/OuterRing/Electron1", offset: Toward.UpRight)
            .Pin("shells", "AtomPivot/InnerRingPivot/InnerRing", new Vector3(-1.2f, 0, 0), Toward.Left)
            .Pin("shells", "AtomPivot/OuterRingPivot/OuterRing", new Vector3(-2f, 0, 0), Toward.Left);
        kit.Group("ScaleTag", toggled: false).Tag("not to scale", new(0.9f, 0.1f));
    }
}

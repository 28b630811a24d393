/*
 * Pins the stomach's names in one chained group; several labels differ only by the point and
 * offset they pass.
 */
using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>The stomach cut open: the way food goes and what works on it.</summary>
internal static class StomachLabels
{
    /// <summary>
    /// The lining's point lies near the stomach's, so Far carries its plate further out: Left (-90,
    /// 20) times 1.8 gives (-162, 36).
    /// </summary>
    public static void Add(LabelKit kit) =>
        kit.Group("StomachLabels")
            .Pin("oesophagus", "Oesophagus", offset: Toward.UpLeft)
            .Pin("stomach", "", new Vector3(-0.5f, 0.25f, 0.25f), Toward.Left)
            .Pin("muscle layers", "", new Vector3(-0.62f, -0.15f, 0.05f), Toward.DownLeft)
            .Pin("lining", "", new Vector3(-0.3f, 0.1f, 0.35f), Toward.Far(Toward.Left))
            .Pin("gastric juice", "", new Vector3(-0.05f, -0.2f, 0.3f), Toward.Down)
            .Pin("ring of muscle", "ExitRing", offset: Toward.UpRight)
            .Pin("small intestine", "SmallIntestine", offset: Toward.DownRight);
}

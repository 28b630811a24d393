/*
 * Pins the volcano's names in one group, mixing points on the whole body with separate parts such
 * as the chamber and the smoke.
 */
using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>The volcano on its page: what the cut face shows and what rises from the crater.</summary>
internal static class VolcanoLabels
{
    /// <summary>
    /// Four labels share the part "Volcano" and are told apart only by their points, so reshaping
    /// the cone means moving these by hand.
    /// </summary>
    public static void Add(LabelKit kit) =>
        kit.Group("VolcanoLabels")
            .Pin("crater", "Volcano", new Vector3(0, 0.135f, 0.02f), Toward.UpLeft)
            .Pin("vent", "Volcano", new Vector3(0, 0.07f, 0.002f), Toward.Far(Toward.Left))
            .Pin("magma chamber", "Volcano/Chamber", offset: Toward.DownLeft)
            .Pin("lava flow", "Volcano", new Vector3(0.04f, 0.08f, 0.03f), Toward.Right)
            .Pin("layers of ash and lava", "Volcano", new Vector3(-0.05f, 0.03f, 0.002f), Toward.Left)
            .Pin("crust", "Volcano/Ground", new Vector3(0.04f, 0, 0), Toward.DownRight)
            .Pin("steam and gases", "Volcano/CraterSmoke", new Vector3(0, 0.015f, 0), Toward.UpRight);
}

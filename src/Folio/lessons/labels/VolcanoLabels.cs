using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>The volcano on its page: what the cut face shows and what rises from the crater.</summary>
internal static class VolcanoLabels
{
    public static void Add(LabelKit kit) =>
        kit.Group("VolcanoLabels")
            .Pin("crater", "", new Vector3(-0.04f, 0.185f, 0.03f), Toward.UpLeft)
            .Pin("vent", "", new Vector3(-0.04f, 0.12f, 0.012f), Toward.Far(Toward.Left))
            .Pin("magma chamber", "Volcano/Chamber", offset: Toward.DownLeft)
            .Pin("lava flow", "", new Vector3(0.0f, 0.13f, 0.04f), Toward.Right)
            .Pin("layers of ash and lava", "", new Vector3(-0.09f, 0.08f, 0.012f), Toward.Left)
            .Pin("crust", "Volcano/Ground", new Vector3(0.04f, 0, 0), Toward.DownRight)
            .Pin("steam and gases", "Volcano/CraterSmoke", new Vector3(0, 0.04f, 0), Toward.UpRight);
}

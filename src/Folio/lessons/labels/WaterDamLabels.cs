/*
 * Sets the reservoir and river flowing, then pins the dam's parts in one group and adds the energy
 * line as a tag.
 */
namespace Folio.lessons.labels;

/// <summary>The dam from the reservoir to the homes, the energy's three forms along the bottom, and the moving water.</summary>
internal static class WaterDamLabels
{
    /// <summary>
    /// Call it once for a built model, since each call adds new scrollers.
    /// </summary>
    public static void Add(LabelKit kit)
    {
        // The stored water creeps, one width in 50 seconds, while the river below takes 10.
        SurfaceEffects.Scroll(kit.Part("Reservoir"), 0.02f);
        SurfaceEffects.Scroll(kit.Part("River"), 0.1f);
        kit.Group("DamLabels")
            .Pin("reservoir (stored water)", "Reservoir", offset: Toward.UpRight)
            .Pin("dam", "DamWall", new(0, 1.45f, -1.2f), Toward.Up)
            .Pin("gates", "Gate1", offset: Toward.Far(Toward.Right))
            .Pin("penstock (pipe)", "Penstock", offset: Toward.Far(Toward.DownRight))
            .Pin("turbine", "Powerhouse/Turbine", offset: Toward.Down)
            .Pin("generator", "Powerhouse/GeneratorStator", offset: Toward.UpLeft)
            .Pin("power lines", "PowerLines", offset: Toward.Left)
            .Pin("homes", "Town", offset: Toward.DownLeft)
            .Tag("stored energy  »  movement  »  electrical energy", new(0, 1));
    }
}

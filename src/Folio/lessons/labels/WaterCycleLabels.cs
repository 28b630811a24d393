/*
 * Starts the sea and river moving, then pins two groups of labels: the cycle's steps with the
 * ground's waters, and the water's forms in the air.
 */
namespace Folio.lessons.labels;

/// <summary>The cycle's four steps and the water's places and forms, with the sea and the river flowing.</summary>
internal static class WaterCycleLabels
{
    /// <summary>
    /// Each call puts new scrollers on the sea and river, so call it once for a built model.
    /// </summary>
    public static void Add(LabelKit kit)
    {
        // At 0.03 widths a second the sea's picture takes about 33 seconds to slide one width; the
        // river's, at 0.2, takes 5.
        SurfaceEffects.Scroll(kit.Part("Sea"), 0.03f);
        SurfaceEffects.Scroll(kit.Part("River"), 0.2f);
        kit.Group("StepLabels")
            .Pin("evaporation", "CycleArrows/EvaporationArrow", offset: Toward.Left)
            .Pin("condensation", "CycleArrows/CondensationArrow", offset: Toward.Up)
            .Pin("precipitation", "CycleArrows/PrecipitationArrow", offset: Toward.Right)
            .Pin("collection", "CycleArrows/CollectionArrow", offset: Toward.Down)
            .Pin("sea", "Sea", offset: Toward.DownRight)
            .Pin("river", "River", new(0.4f, 0, 0), Toward.DownRight)
            .Pin("groundwater", "Groundwater", offset: Toward.UpRight);
        kit.Group("WaterLabels")
            .Pin("water vapour — an invisible gas, drawn here as wisps", "Vapour", new(0, 1, 0), Toward.Far(Toward.UpRight))
            .Pin("cloud", "OldCloud", offset: Toward.Up)
            .Pin("cloud", "Cloud", offset: Toward.Up)
            .Pin("rain", "Rain", new(0.2f, -0.6f, 0), Toward.Right)
            .Pin("rain", "CycleRain", new(0, -0.6f, 0), Toward.Left)
            .Pin("snow", "CycleSnow", new(0, -0.3f, 0), Toward.UpRight);
    }
}

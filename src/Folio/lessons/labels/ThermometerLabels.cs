/*
 * Pins the thermometer's parts and its two samples in one group, each found by its path in the
 * model.
 */
namespace Folio.lessons.labels;

/// <summary>The thermometer's parts and the two things it measures.</summary>
internal static class ThermometerLabels
{
    /// <summary>
    /// The temperatures are fixed text, so they must be changed by hand if the model's samples
    /// change.
    /// </summary>
    public static void Add(LabelKit kit) =>
        kit.Group("ThermometerLabels")
            .Pin("bulb", "Bulb", offset: Toward.Far(Toward.DownLeft))
            .Pin("tube", "Stem", new(0, 1.45f, 0), Toward.UpLeft)
            .Pin("liquid", "Column", new(0, 0.2f, 0), Toward.Left)
            .Pin("scale", "ScaleCard", new(0.2f, 1.1f, 0), Toward.Right)
            .Pin("warm water (about 48 °C)", "HotBowl/WavyLines", offset: Toward.Up)
            .Pin("ice (about -10 °C)", "IceTray/Snowflake", offset: Toward.Up);
}

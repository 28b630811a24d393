/*
 * Chains eight pins into one group, six on parts under Chest and two on the arrows under
 * AlveolusZoom.
 */
namespace Folio.lessons.labels;

/// <summary>The chest on its page, and the air-sac inset's two arrows while the hand is covered.</summary>
internal static class BreathingLabels
{
    public static void Add(LabelKit kit)
    {
        // Pins are tied to parts by path, so renaming a model part means changing its string here;
        // none passes a point of its own, only an offset.
        kit.Group("LungLabels")
            .Pin("lungs (right lung 3 lobes, left lung 2)", "Chest/Lungs", offset: Toward.Far(Toward.UpLeft))
            .Pin("windpipe", "Chest/Windpipe", offset: Toward.Far(Toward.UpRight))
            .Pin("bronchi", "Chest/Bronchi", offset: Toward.Right)
            .Pin("air sacs", "Chest/AirSacs", offset: Toward.DownRight)
            .Pin("ribs", "Chest/Ribs/RibPair3", offset: Toward.Left)
            .Pin("diaphragm", "Chest/Diaphragm", offset: Toward.Down)
            .Pin("oxygen in", "AlveolusZoom/OxygenIn", offset: Toward.UpRight)
            .Pin("carbon dioxide out", "AlveolusZoom/CarbonDioxideOut", offset: Toward.DownRight);
    }
}

/*
 * Pins one name to each of the four icons under CycleRing, with offsets running up, right, down
 * and left in life-cycle order.
 */
namespace Folio.lessons.labels;

/// <summary>The four stages named round the cycle ring.</summary>
internal static class ButterflyLabels
{
    public static void Add(LabelKit kit) =>
        kit.Group("CycleLabels")
            .Pin("egg", "CycleRing/EggIcon", offset: Toward.Up)
            .Pin("caterpillar (larva)", "CycleRing/CaterpillarIcon", offset: Toward.Right)
            .Pin("chrysalis (pupa)", "CycleRing/ChrysalisIcon", offset: Toward.Down)
            .Pin("butterfly (adult)", "CycleRing/ButterflyIcon", offset: Toward.Left);
}

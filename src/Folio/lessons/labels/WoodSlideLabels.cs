/*
 * Pins the block, both ramp surfaces and both arrows in one group.
 */
namespace Folio.lessons.labels;

/// <summary>The block, the ramp's two surfaces and the two arrows.</summary>
internal static class WoodSlideLabels
{
    /// <summary>
    /// The arrows are reached through "WoodBlock", so they must stay its children; Far takes the
    /// block's plate to (-126, 99), clear of theirs.
    /// </summary>
    public static void Add(LabelKit kit) =>
        kit.Group("RampLabels")
            .Pin("wooden block", "WoodBlock", offset: Toward.Far(Toward.UpLeft))
            .Pin("rough ramp", "RoughSurface/RampRough", offset: Toward.DownLeft)
            .Pin("ice", "IceSurface/RampIce", offset: Toward.DownLeft)
            .Pin("motion arrow", "WoodBlock/MotionArrow", offset: Toward.UpRight)
            .Pin("friction arrow", "WoodBlock/FrictionArrow", offset: Toward.Up);
}

namespace Folio.lessons.labels;

/// <summary>The boat, its arrows and the buoys; the run without friction gets its tag.</summary>
internal static class BoatLabels
{
    public static void Add(LabelKit kit)
    {
        SurfaceEffects.Scroll(kit.Part("Water"), 0.05f);
        kit.Group("BoatLabels")
            .Pin("boat", "Boat/Hull", offset: Toward.DownLeft)
            .Pin("buoys 0–9 (one a metre)", "Buoys/Buoy0/Number", offset: Toward.UpLeft)
            .Pin("motion arrow", "Boat/MotionArrow", offset: Toward.UpRight)
            .Pin("friction arrow", "Boat/FrictionArrow", offset: Toward.Far(Toward.Left))
            .Pin("imaginary water without friction", "IdealOverlay", new(2, 0, -1.5f), Toward.Down);
    }
}

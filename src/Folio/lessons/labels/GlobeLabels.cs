namespace Folio.lessons.labels;

/// <summary>
/// The globe outside (poles, axis, equator, ocean, land, turning with it) and inside (the layers the
/// sweeping cut shows, each named while the cut has opened it), and the cut's sweep itself.
/// </summary>
internal static class GlobeLabels
{
    public static void Add(LabelKit kit)
    {
        var cut = kit.Part("EarthTilt/Earth/EarthSkin").AddComponent(new DissolveObject { objectHeight = 2, noiseStrength = 0.25f });
        kit.Group("SurfaceLabels")
            .Pin("North Pole", "EarthTilt/Axis/NorthPole", offset: Toward.UpLeft)
            .Pin("South Pole", "EarthTilt/Axis/SouthPole", offset: Toward.DownRight)
            .Pin("axis (tilted 23.4°)", "EarthTilt/Axis", new(0, 1.2f, 0), Toward.Far(Toward.Left))
            .PinOnSurface("equator", "EarthTilt/Earth", new(-0.5f, 0, -0.866f), Toward.Far(Toward.Left))
            .PinOnSurface("ocean", "EarthTilt/Earth/EarthSkin", new(-0.57f, -0.57f, -0.59f), Toward.DownLeft)
            .PinOnSurface("ocean", "EarthTilt/Earth/EarthSkin", new(0.57f, -0.57f, 0.59f), Toward.DownLeft)
            .PinOnSurface("land", "EarthTilt/Earth/EarthSkin", new(-0.45f, 0.35f, -0.82f), Toward.UpLeft)
            .PinOnSurface("land", "EarthTilt/Earth/EarthSkin", new(0.45f, 0.35f, 0.82f), Toward.UpLeft);
        kit.Group("InsideLabels")
            .PinInside("crust", "EarthTilt/EarthLayers", new(0.98f, 0.05f, 0), cut, Toward.Far(Toward.Right))
            .PinInside("mantle", "EarthTilt/EarthLayers", new(0.72f, -0.2f, 0), cut, Toward.Far(Toward.DownRight))
            .PinInside("outer core (liquid metal)", "EarthTilt/EarthLayers", new(0.36f, 0.1f, 0), cut, Toward.Far(Toward.UpRight))
            .PinInside("inner core (solid metal)", "EarthTilt/EarthLayers", new(0.08f, -0.08f, 0), cut, Toward.Far(Toward.Down));
    }
}

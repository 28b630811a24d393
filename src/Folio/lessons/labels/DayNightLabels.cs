using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>
/// The spinning Earth: its axis, poles, equator and the pupil's pin turn with it; day, night and the
/// sunrise and sunset edges stay where the Sun puts them (the Sun lies along −x).
/// </summary>
internal static class DayNightLabels
{
    public static void Add(LabelKit kit)
    {
        kit.Group("EarthLabels")
            .Pin("axis", "EarthTilt/Axis", new(0, 1.25f, 0), Toward.UpRight)
            .Pin("North Pole", "EarthTilt/Axis/NorthPole", offset: Toward.UpLeft)
            .Pin("South Pole", "EarthTilt/Axis/SouthPole", offset: Toward.DownRight)
            .PinOnSurface("equator", "EarthTilt/Earth", new(0, 0, -1), Toward.Far(Toward.DownRight))
            .PinOnSurface("you are here", "EarthTilt/Earth", kit.Part("EarthTilt/Earth/Pin").Transform.LocalPosition, Toward.Left)
            .Pin("seen from above the North Pole", "PoleDiscMount/PoleDisc", offset: Toward.Far(Toward.Up));
        kit.Group("SunLabels")
            .Pin("day", "", new(-0.75f, -0.35f, -0.55f), Toward.Far(Toward.DownLeft))
            .Pin("night", "", new(0.6f, -0.4f, -0.7f), Toward.Far(Toward.Down))
            .Pin("sunset here", "", new(0, 0.15f, -0.99f), Toward.Far(Toward.Right))
            .Pin("sunrise here", "", new(0, 0.98f, 0.2f), Toward.Up);
    }
}

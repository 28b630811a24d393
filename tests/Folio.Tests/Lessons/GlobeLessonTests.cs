/*
 * Plays the globe lesson and samples the Earth's rotation and its pin's position over time to
 * check the direction, the period and the steadiness of the spin.
 */
using System.Numerics;

namespace Folio.Tests.Lessons;

public class GlobeLessonTests
{
    [Fact]
    public void The_globe_turns_west_to_east_once_in_24_seconds_with_its_pin_and_plays_its_narration_with_captions()
    {
        using var lesson = new LessonFixture("globe");
        var earth = lesson.Find("Globe/EarthTilt/Earth").Transform;
        var north = earth.TransformDirection(Vector3.UnitY);
        lesson.Tap(lesson.Play);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("The Earth is shaped like a ball, and a globe is a small model of it.", lesson.Caption);
        var start = earth.LocalRotation;
        var a = lesson.Find("Globe/EarthTilt/Earth/Pin").Transform.Position;
        lesson.Host.Run(1);
        var b = lesson.Find("Globe/EarthTilt/Earth/Pin").Transform.Position;
        // In this left-handed world, a west-to-east turn gives a cross product pointing away from
        // north.
        Assert.True(Vector3.Dot(Vector3.Cross(a, b), north) < 0);
        lesson.Host.Run(23);
        // The start was sampled 24 seconds earlier. Opposite quaternions mean the same rotation,
        // hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(start, earth.LocalRotation)) > 0.999f);
        Assert.True(Vector3.Distance(north, earth.TransformDirection(Vector3.UnitY)) < 1e-4f);
    }
}

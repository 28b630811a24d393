using System.Numerics;
using Folio.Platform.Rendering;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons;

public class DayNightLessonTests
{
    /// <summary>
    /// Where the day-and-night shaders put the Sun after a turn x, in the Earth's own space: the
    /// direction at x = 0 with its longitude moved by −x turns, its latitude kept (the shaders' sunAtTurn).
    /// </summary>
    private static Vector3 SunAtTurn(Vector3 sun0, float x)
    {
        var s = Vector3.Normalize(sun0);
        var longitude = MathF.Atan2(s.Z, s.X) - (x * MathF.Tau);
        var c = MathF.Sqrt((s.X * s.X) + (s.Z * s.Z));
        return new Vector3(c * MathF.Cos(longitude), s.Y, c * MathF.Sin(longitude));
    }

    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_picture_from_above_the_North_Pole_stands_beside_the_Earth_not_on_it()
    {
        using var lesson = new LessonFixture("day_and_night");
        var camera = lesson.Find("Main Camera").GetComponent<Camera>()!;
        var right = camera.Transform.Right;
        (Vector2 Centre, float Radius) OnScreen(Vector3 centre, float radius)
        {
            var c = camera.WorldToScreenPoint(centre);
            var edge = camera.WorldToScreenPoint(centre + (right * radius));
            return (new Vector2(c.X, c.Y), Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y)));
        }

        var earth = OnScreen(lesson.Find("DayNight/EarthTilt/Earth").Transform.Position, 1);
        var disc = OnScreen(lesson.Find("DayNight/PoleDiscMount").Transform.Position, DayNightModel.PoleRadius);
        Assert.True(Vector2.Distance(earth.Centre, disc.Centre) > earth.Radius + disc.Radius, $"the pole disc ({disc}) covers the Earth ({earth})");
        Assert.True(disc.Centre.X + disc.Radius <= 1280 && disc.Centre.Y + disc.Radius <= 720, $"the pole disc ({disc}) leaves the window");
    }

    [Fact]
    public void Play_spins_the_Earth_west_to_east_the_lit_halves_face_the_Sun_at_every_turn_and_the_button_pauses()
    {
        using var lesson = new LessonFixture("day_and_night");
        var earth = lesson.Find("DayNight/EarthTilt/Earth").Transform;
        var globe = lesson.Find("DayNight/EarthTilt/Earth/Globe");
        var disc = lesson.Find("DayNight/PoleDiscMount/PoleDisc");
        var sun = lesson.Find("DayNight/Sun").Transform.Position;
        var controller = lesson.Find("DayNight").GetComponent<PlayPause>()!;

        lesson.Tap(lesson.Play);
        Assert.True(controller.started);
        Assert.Equal("Spin", lesson.Animator("DayNight").CurrentState.Name);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("The Earth spins around an imaginary line called its axis.", lesson.Caption);
        var north = earth.TransformDirection(Vector3.UnitY);

        for (var hour = 0; hour < 24; hour++)
        {
            lesson.Host.Run(1);
            var x = globe.GetComponent<MeshRenderer>()!.Material!;
            var inEarth = SunAtTurn(x.GetVector("_SunDirection").AsVector3(), x.GetFloat("Vector1_4385052A"));
            Assert.True(Degrees(globe.Transform.TransformDirection(inEarth), sun - earth.Position) < 2f, $"hour {hour}: the Earth's lit half is off the Sun by {Degrees(globe.Transform.TransformDirection(inEarth), sun - earth.Position)}°");

            // The pole disc: the Sun as its shader places it (its x, y are the Earth's x, z), back in the world, along the disc, towards the Sun's side.
            var d = disc.GetComponent<MeshRenderer>()!.Material!;
            var onDisc = SunAtTurn(d.GetVector("_SunDirection").AsVector3(), d.GetFloat("Vector1_4385052A"));
            var world = disc.Transform.TransformDirection(new Vector3(onDisc.X, onDisc.Z, 0));
            var normal = disc.Transform.TransformDirection(Vector3.UnitZ);
            var towardsSun = Vector3.Normalize(sun - disc.Transform.Position);
            towardsSun -= normal * Vector3.Dot(towardsSun, normal);
            Assert.True(Degrees(world, towardsSun) < 2f, $"hour {hour}: the pole disc's lit half is off the Sun by {Degrees(world, towardsSun)}°");
        }

        // West to east: the "you are here" pin goes round the north axis anticlockwise as seen from above it.
        lesson.Host.Run(0.5);
        var a = lesson.Find("DayNight/EarthTilt/Earth/Pin").Transform.Position - earth.Position;
        lesson.Host.Run(0.5);
        var b = lesson.Find("DayNight/EarthTilt/Earth/Pin").Transform.Position - earth.Position;
        // Left-handed world: a turn that is anticlockwise seen from above the axis has its cross product pointing down the axis.
        Assert.True(Vector3.Dot(Vector3.Cross(a, b), north) < 0);

        // The same button pauses: the Earth stands still and the sound pauses.
        lesson.Tap(lesson.Play);
        Assert.False(controller.started);
        var still = earth.LocalRotation;
        lesson.Host.Run(2);
        Assert.Equal(still, earth.LocalRotation);
        Assert.False(lesson.Voice.IsPlaying);
        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.NotEqual(still, earth.LocalRotation);
    }
}

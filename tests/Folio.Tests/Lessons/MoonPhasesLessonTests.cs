using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.UI;

namespace Folio.Tests.Lessons;

public class MoonPhasesLessonTests
{
    [Fact]
    public void The_slider_sends_the_Moon_round_anticlockwise_from_the_north_and_the_disc_shows_the_first_quarter_at_seven_and_a_half()
    {
        using var lesson = new LessonFixture("moon_phases");
        var slider = lesson.Find("LessonCanvas/SafeArea/LessonButtons/PhaseControl/Slider").GetComponent<Slider>()!;
        var camera = lesson.Find("Main Camera").GetComponent<Camera>()!;
        var moon = lesson.Find("MoonPhases/OrbitFrame/MoonOrbit/Moon").Transform;
        var disc = lesson.Find("MoonPhases/PhaseDisc");
        lesson.Tap(lesson.Play);
        Assert.True(lesson.Voice!.IsPlaying);
        lesson.Host.Run(1);
        Assert.Equal("The Moon does not make its own light. It reflects light from the Sun.", lesson.Caption);

        // The pupil drags the knob to the first quarter mark.
        var track = ((RectTransform)slider.Transform).GetWorldRect();
        lesson.Host.PointerDown(new Vector2(track.X + (track.Width * 0.01f), track.Y + (track.Height / 2)));
        lesson.Host.Step();
        lesson.Host.PointerMove(new Vector2(track.X + (track.Width * 0.25f), track.Y + (track.Height / 2)));
        lesson.Host.Step();
        lesson.Host.PointerUp();
        lesson.Host.Step();
        Assert.InRange(slider.Value, 6.5f, 8.5f);
        slider.Value = 7.5f;
        lesson.Host.Step(2);

        // The Moon stands at the top of the view, straight above the Earth; sunlight comes from the right.
        var earth = camera.WorldToScreenPoint(Vector3.Zero);
        var atQuarter = camera.WorldToScreenPoint(moon.Position);
        Assert.Equal(earth.X, atQuarter.X, 1);
        Assert.True(atQuarter.Y > earth.Y + 100);
        Assert.True(Vector3.Dot(lesson.Find("Sun").Transform.Forward, -Vector3.UnitX) > 0.999f);

        // The disc's phase is a quarter turn, lit where u > cos(2πp)·√(1 − v²): its right half, and u runs to the right on screen.
        var phase = disc.GetComponent<MeshRenderer>()!.Material!.GetVector("Vector3_BB28AB1D");
        var p = MathF.Max(phase.X, phase.Z);
        Assert.Equal(0.25f, p, 4);
        Assert.Equal(0f, MathF.Cos(MathF.Tau * p), 4);
        var mesh = disc.GetComponent<MeshFilter>()!.SharedMesh!;
        var right = Array.FindIndex(mesh.UV, uv => uv.X > 0.99f);
        var top = Array.FindIndex(mesh.UV, uv => uv.Y > 0.99f);
        var centre = camera.WorldToScreenPoint(disc.Transform.Position);
        Assert.True(camera.WorldToScreenPoint(disc.Transform.TransformPoint(mesh.Vertices[right])).X > centre.X + 20);
        Assert.True(camera.WorldToScreenPoint(disc.Transform.TransformPoint(mesh.Vertices[top])).Y > centre.Y + 20);

        // Half a month: full moon, on the far side from the Sun; a whole slider is one turn.
        slider.Value = 15;
        lesson.Host.Step();
        Assert.True(Vector3.Distance(moon.Position, new Vector3(-3, 0, 0)) < 0.01f);
        slider.Value = 30;
        lesson.Host.Step();
        var month = moon.Position;
        slider.Value = 0;
        lesson.Host.Step();
        Assert.True(Vector3.Distance(month, moon.Position) < 0.01f);
        Assert.True(Vector3.Distance(moon.Position, new Vector3(3, 0, 0)) < 0.01f);

        // Anticlockwise on screen, as seen from the North Pole above: a little more of the month moves it left from the top.
        slider.Value = 8.5f;
        lesson.Host.Step();
        Assert.True(camera.WorldToScreenPoint(moon.Position).X < atQuarter.X - 5);
    }
}

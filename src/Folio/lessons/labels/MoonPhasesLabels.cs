using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>Sun, Earth and Moon with the orbit, and the eight phases named where the Moon shows them.</summary>
internal static class MoonPhasesLabels
{
    private static readonly string[] Phases =
        ["new moon", "waxing crescent", "first quarter", "waxing gibbous", "full moon", "waning gibbous", "last quarter", "waning crescent"];

    public static void Add(LabelKit kit)
    {
        kit.Group("SkyLabels")
            .Pin("Sun's light", "SunRays", new(5.5f, 0, 1.2f), Toward.Up)
            .Pin("Earth", "Earth", offset: Toward.DownRight)
            .Pin("Moon", "OrbitFrame/MoonOrbit/Moon", offset: Toward.UpRight)
            .Pin("orbit", "Orbit", new(-2.12f, 0, 2.12f), Toward.UpLeft)
            .Pin("what we see from Earth", "PhaseDisc", offset: Toward.Far(Toward.Down))
            .Tag("not to scale", new(0.08f, 0.1f));
        var names = kit.Group("PhaseNames");
        for (var i = 0; i < Phases.Length; i++)
        {
            // The markers go round anticlockwise from the Sun's side; each name sits outside its marker, but
            // the quarters' names go to the left: above and below the orbit lie the title and the slider,
            // and the name pushed back inwards covered the Moon.
            var angle = i * MathF.PI / 4;
            var outward = i % 4 == 2 ? new Vector2(-1.8f, 0) : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            names.Pin(Phases[i], $"PhaseMarkers/Phase{i + 1}", offset: outward * 50);
        }
    }
}

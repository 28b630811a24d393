using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons.models;

/// <summary>
/// Dots that run along a path of the model, each living one trip: water down the dam's pipe, pulses on
/// its power lines, the current round a circuit, groundwater creeping to the sea.
/// </summary>
internal static class PathDots
{
    /// <summary>
    /// A particle part whose dots follow <paramref name="path"/> (in <paramref name="parent"/>'s space)
    /// at <paramref name="speed"/>; <paramref name="rate"/> 0 leaves it still until a clip gives it one.
    /// A closed path is prewarmed, so its dots fill the loop as soon as it plays (at once, or when the lesson
    /// plays it if not <paramref name="playOnAwake"/>).
    /// </summary>
    public static ParticleSystem Add(LessonMaterials materials, SceneObject parent, string name, IReadOnlyList<Vector3> path, Color colour, float size, float speed, float rate, bool closed = false, bool glow = false, bool playOnAwake = true)
    {
        var length = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(path[i - 1], path[i]);
        }
        if (closed)
        {
            length += Vector3.Distance(path[^1], path[0]);
        }
        return Parts.Particles(parent, name, materials.Particles(name, colour, glow), Vector3.Zero, p =>
        {
            p.Path = [.. path];
            p.PathClosed = closed;
            p.Prewarm = closed;
            p.PlayOnAwake = playOnAwake;
            p.Duration = length / speed;
            p.StartLifetime = length / speed;
            p.StartSpeed = speed;
            p.RateOverTime = rate;
            p.StartSize = size;
            p.StartColor = colour;
        });
    }
}

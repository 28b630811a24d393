using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.cameras;

/// <summary>
/// The tilt camera: every frame it puts its object back at its start pose and swings it round a pivot on
/// <see cref="target"/> by two angles from the smoothed accelerometer: sideways about the world up axis
/// (tilting the device left or right), then up or down about the world x axis (tipping it towards or
/// away from the viewer), each within its range. A device held with y at −0.5 g swings nothing.
/// </summary>
public sealed class GravityCamera : Component
{
    /// <summary>The reading that swings nothing: the start pose holds.</summary>
    public static readonly Vector3 Neutral = new(0, -0.5f, 0);

    public SceneObject target = null!;

    public Vector3 centerOffset;

    public float horizontalRange = 60f;

    public float verticalRange = 30f;

    public int filterWindowSize = 5;

    public Vector3 initialPosition;

    public Quaternion initialRotation = Quaternion.Identity;

    /// <summary>The latest readings, oldest first; made on the first frame.</summary>
    public Queue<Vector3>? filter;

    /// <summary>Added to every reading; <see cref="Recentre"/> sets it so the device's present hold is the neutral one.</summary>
    public Vector3 readingShift;

    private Vector3 lastReading = Neutral;

    /// <summary><paramref name="min"/> when <paramref name="val"/> compares below it (a float that is not a number does), <paramref name="max"/> above it, else <paramref name="val"/>.</summary>
    public static T Clamp<T>(T val, T min, T max) where T : IComparable<T> =>
        val.CompareTo(min) < 0 ? min : val.CompareTo(max) > 0 ? max : val;

    /// <summary>Makes the way the device is held now the neutral hold, so the view goes back to its start pose.</summary>
    public void Recentre()
    {
        readingShift = new Vector3(Neutral.X - lastReading.X, Neutral.Y - lastReading.Y, 0);
        filter?.Clear();
    }

    protected override void OnStart()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        filter = new Queue<Vector3>(Math.Max(0, filterWindowSize) + 1);
    }

    protected override void OnUpdate()
    {
        if (filter is null)
        {
            return;
        }
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        lastReading = Engine.Input.Acceleration;
        filter.Enqueue(lastReading + readingShift);
        if (filter.Count > filterWindowSize)
        {
            filter.Dequeue();
        }
        var (mx, my) = Means(filter);
        var h = Clamp(-(horizontalRange * mx), -horizontalRange, horizontalRange);
        var v = Clamp(verticalRange * ((my + 0.5f) * 2), -verticalRange, verticalRange);
        Transform.RotateAround(Pivot, Vector3.UnitY, h);
        Transform.RotateAround(Pivot, Vector3.UnitX, v);
    }

    /// <summary>Back to the start pose at once; enabling again carries on from there with the same readings.</summary>
    protected override void OnDisable()
    {
        if (filter is null)
        {
            return;
        }
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
    }

    private Vector3 Pivot => target.Transform.Position + centerOffset;

    /// <summary>The means of x and of y; an empty queue gives NaN, which the clamp turns into each range's lower limit.</summary>
    private static (float X, float Y) Means(Queue<Vector3> readings)
    {
        var sum = Vector2.Zero;
        foreach (var r in readings)
        {
            sum += new Vector2(r.X, r.Y);
        }
        return (sum.X / readings.Count, sum.Y / readings.Count);
    }
}

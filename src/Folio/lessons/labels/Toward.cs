using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>Where a label's plate sits from its point, in canvas units: the leader's direction and length.</summary>
public static class Toward
{
    public static readonly Vector2 Up = new(0, 60);
    public static readonly Vector2 Down = new(0, -60);
    public static readonly Vector2 Left = new(-90, 20);
    public static readonly Vector2 Right = new(90, 20);
    public static readonly Vector2 UpLeft = new(-70, 55);
    public static readonly Vector2 UpRight = new(70, 55);
    public static readonly Vector2 DownLeft = new(-70, -55);
    public static readonly Vector2 DownRight = new(70, -55);

    /// <summary>A direction taken further out, for labels whose points lie close together.</summary>
    public static Vector2 Far(Vector2 direction) => direction * 1.8f;
}

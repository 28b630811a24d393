namespace Folio.cameras;

/// <summary>The speeds every input profile has: travel in world units a second, turn in degrees per unit of pointer motion.</summary>
public sealed class CommonCamera
{
    public float MoveSpeed;

    public float LookSpeed;
}

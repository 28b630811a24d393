using System.Numerics;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>Turns its object about its own y axis by −<see cref="speed"/> degrees a second.</summary>
public sealed class EarthRotator : Component
{
    public float speed = 1f;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, -(speed * Engine.Clock.DeltaTime), 0));
}

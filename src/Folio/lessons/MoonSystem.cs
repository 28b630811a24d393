using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Tells the phase disc's shader how far <see cref="earth"/> has turned about its z axis, as the fraction
/// p of a turn in "Vector3_BB28AB1D" = (−1, 0, p, 0); in the last hundredth of a turn the two components
/// trade places, (p, 0, −1, 0).
/// </summary>
public sealed class MoonSystem : Component
{
    public static readonly int PhaseId = Shader.PropertyToID("Vector3_BB28AB1D");

    public Renderer? rend;
    public Transform? earth;

    protected override void OnStart() => rend = GetComponent<Renderer>();

    protected override void OnUpdate()
    {
        var a = earth!.LocalEulerAngles.Z * 0.5f / 180f;
        var v = a < 1f && (double)a > 0.99 ? new Vector4(a, 0, -1, 0) : new Vector4(-1, 0, a, 0);
        rend!.Material!.SetVector(PhaseId, v);
    }
}

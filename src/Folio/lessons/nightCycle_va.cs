using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>Tells the pole disc's day-and-night shader how far <see cref="earth"/> has turned about its z axis: z / 360, in [0, 1).</summary>
public sealed class nightCycle_va : Component
{
    public Renderer? rend;
    public Transform? earth;

    protected override void OnStart() => rend = GetComponent<Renderer>();

    protected override void OnUpdate() => rend!.Material!.SetFloat(nightCycle.TurnId, earth!.LocalEulerAngles.Z * 0.5f / 180f);
}

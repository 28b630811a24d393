using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>Tells the day-and-night shader how far <see cref="earth"/> has turned about its y axis: −(y / 360), in (−1, 0].</summary>
public sealed class nightCycle : Component
{
    public static readonly int TurnId = Shader.PropertyToID("Vector1_4385052A");

    public Renderer? rend;
    public Transform? earth;

    protected override void OnStart() => rend = GetComponent<Renderer>();

    protected override void OnUpdate() => rend!.Material!.SetFloat(TurnId, earth!.LocalEulerAngles.Y * 0.5f / -180f);
}

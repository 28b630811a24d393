using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>Scrolls "_BaseMap" of its renderer's own material copy along u at <see cref="scrollSpeed"/> texture widths a second.</summary>
public sealed class RotateTextureOffset : Component
{
    private static readonly int BaseMap = Shader.PropertyToID("_BaseMap");

    public Renderer? rend;

    public float scrollSpeed = 0.1f;

    private OwnMaterial own;

    /// <summary>The offset at <paramref name="time"/> seconds, kept in [0, 1): a repeating texture looks the same, and the value never grows large enough to lose precision.</summary>
    public static Vector2 OffsetAt(double time, float speed)
    {
        var u = time * speed;
        return new Vector2((float)(u - Math.Floor(u)), 0);
    }

    protected override void OnStart() => rend = GetComponent<Renderer>();

    protected override void OnUpdate()
    {
        if (own.Take(rend) is { } material)
        {
            material.SetTextureOffset(BaseMap, OffsetAt(Engine.Clock.Time, scrollSpeed));
        }
    }

    protected override void OnDestroy() => own.Release();
}

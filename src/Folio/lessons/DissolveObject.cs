using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Sweeps a dissolve boundary up and down its object once every 8 seconds, over
/// <see cref="objectHeight"/> about the object's world height, on its renderer's own material copy.
/// </summary>
public sealed class DissolveObject : Component
{
    /// <summary>The shader property of the boundary's world height.</summary>
    public static readonly int CutoffHeight = Shader.PropertyToID("_CutoffHeight");
    private static readonly int NoiseStrength = Shader.PropertyToID("_NoiseStrength");

    public float noiseStrength = 0.25f;

    public float objectHeight = 1f;

    public Material? material;

    private OwnMaterial own;

    /// <summary>The boundary's world height at <paramref name="time"/> for an object centred at <paramref name="y"/>.</summary>
    public static float HeightAt(double time, float y, float objectHeight) =>
        y + (MathF.Sin((float)time * 3.1415927f * 0.25f) * (objectHeight * 0.5f));

    public void SetHeight(float height)
    {
        material!.SetFloat(CutoffHeight, height);
        material.SetFloat(NoiseStrength, noiseStrength);
    }

    protected override void OnCreate() => material = own.Take(GetComponent<Renderer>());

    protected override void OnUpdate() => SetHeight(HeightAt(Engine.Clock.Time, Transform.Position.Y, objectHeight));

    protected override void OnDestroy()
    {
        own.Release();
        material = null;
    }
}

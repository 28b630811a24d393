using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Paints a 128 × 128 test pattern into a new texture on its first frame and shows it as the main texture
/// of its renderer's own material copy: green where x and y share no set bit, red elsewhere (the
/// Sierpinski triangle).
/// </summary>
public sealed class Texturedraw : Component
{
    public const int Size = 128;

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);

    private OwnMaterial own;

    /// <summary>The texture painted, until the component is destroyed.</summary>
    public Texture2D? Pattern { get; private set; }

    protected override void OnStart()
    {
        if (own.Take(GetComponent<Renderer>()) is not { } material)
        {
            return;
        }
        Pattern = new Texture2D(Size, Size, "Texturedraw") { Filter = TextureFilter.Point };
        material.MainTexture = Pattern;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                Pattern.SetPixel(x, y, (x & y) != 0 ? Red : Green);
            }
        }
        Pattern.Apply();
        material.MainTexture = Pattern;
    }

    protected override void OnDestroy()
    {
        own.Release();
        Pattern = null;
    }
}

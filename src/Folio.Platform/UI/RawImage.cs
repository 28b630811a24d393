using System.Numerics;
using Folio.Platform.Rendering;

namespace Folio.Platform.UI;

/// <summary>A texture drawn over the element's rectangle (video frames, camera images, pictures made at run time).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture;

    /// <summary>The part of the texture that shows, as texture coordinates: left, bottom, right, top.</summary>
    public Vector4 UvRect = new(0, 0, 1, 1);

    internal override InterfaceDrawKind Kind => InterfaceDrawKind.RawImage;

    internal override void Describe(ref InterfaceDrawItem item)
    {
        item.Texture = Texture;
        item.Uv = UvRect;
    }
}

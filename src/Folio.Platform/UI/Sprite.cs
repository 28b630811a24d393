using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;

namespace Folio.Platform.UI;

/// <summary>
/// A picture for interface images: a rectangle of a texture, in texture pixels with the origin at the
/// bottom-left, with an optional nine-slice border that sliced images keep unstretched.
/// </summary>
public sealed class Sprite
{
    /// <summary>Pixels per unit at which a sprite shows one texture pixel per canvas unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite(Texture2D texture, PixelRect? rect = null, Vector4 border = default, float pixelsPerUnit = ReferencePixelsPerUnit, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new PixelRect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : ReferencePixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture this sprite shows, in texture pixels.</summary>
    public PixelRect Rect { get; }

    /// <summary>Nine-slice border in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>The size in canvas units at which the sprite shows without scaling.</summary>
    public Vector2 NativeSize => new Vector2(Rect.Width, Rect.Height) * (ReferencePixelsPerUnit / PixelsPerUnit);

    /// <summary>The sprite's rectangle as texture coordinates 0..1 (left, bottom, right, top), v up.</summary>
    public Vector4 Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public override string ToString() => Name;
}

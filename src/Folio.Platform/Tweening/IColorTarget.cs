using System.Numerics;

namespace Folio.Platform.Tweening;

/// <summary>Something whose colour tweens can blend: interface images, texts, materials.</summary>
public interface IColorTarget
{
    /// <summary>Red, green, blue and alpha, each 0 to 1.</summary>
    Vector4 Color { get; set; }
}

namespace Folio.Platform.Tweening;

/// <summary>Something whose opacity tweens can fade: interface images, canvas groups.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}

using Folio.Platform.Scenes;

namespace Folio.Platform.UI;

/// <summary>
/// Clips everything under its element to the element's screen rectangle, for drawing and for the
/// pointer alike (the viewport of a scroll view). Nested masks clip to their overlap.
/// </summary>
public sealed class RectMask2D : Component
{
}

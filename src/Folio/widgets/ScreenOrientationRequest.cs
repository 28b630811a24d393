using Folio.Platform.Input;
using Folio.Platform.Scenes;

namespace Folio.widgets;

/// <summary>Asks for the scene's screen orientation when the scene opens (the desktop turns its window).</summary>
public sealed class ScreenOrientationRequest : Component
{
    public ScreenOrientation orientation = ScreenOrientation.Portrait;

    protected override void OnCreate() => Engine.Screen.Orientation = orientation;
}

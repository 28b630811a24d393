using Folio.Platform.Events;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>Lets a clip's event reach any operation of the scene through a configured event.</summary>
public sealed class AnimationEvents : Component
{
    public SceneEvent? Event;

    public void NotifyEvent() => Event?.Invoke();
}

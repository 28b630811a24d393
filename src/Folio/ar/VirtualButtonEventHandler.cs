using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;

namespace Folio.ar;

/// <summary>
/// Turns the virtual buttons printed on a page into scene events: a press raises <see cref="OnButtonPressed"/>
/// and clicks the lesson's play button, so touching the page starts the lesson; a release raises
/// <see cref="OnButtonReleased"/>. It hears the buttons under its object that are active on its first frame.
/// </summary>
public sealed class VirtualButtonEventHandler : Component
{
    public SceneEvent OnButtonPressed = new();
    public SceneEvent OnButtonReleased = new();
    public VirtualButton[] virtualButtonBehaviours = [];
    public Button? btnplay;

    private Action<VirtualButton>? pressed;
    private Action<VirtualButton>? released;

    protected override void OnStart()
    {
        virtualButtonBehaviours = [.. GetComponentsInChildren<VirtualButton>()];
        pressed = OnButtonPressedHandler;
        released = OnButtonReleasedHandler;
        foreach (var vb in virtualButtonBehaviours)
        {
            vb.RegisterPressedCallback(pressed);
            vb.RegisterReleasedCallback(released);
        }
    }

    /// <summary>A virtual button was pressed: the scene hears it first, then the play button's listeners run, interactable or not.</summary>
    public void OnButtonPressedHandler(VirtualButton vb)
    {
        OnButtonPressed.Invoke();
        btnplay?.OnClick.Invoke();
    }

    public void OnButtonReleasedHandler(VirtualButton vb) => OnButtonReleased.Invoke();

    protected override void OnDestroy()
    {
        if (pressed is null || released is null)
        {
            return;
        }
        foreach (var vb in virtualButtonBehaviours)
        {
            vb.UnregisterPressedCallback(pressed);
            vb.UnregisterReleasedCallback(released);
        }
    }
}

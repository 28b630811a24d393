using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// Escape goes back one level: it presses the first of <see cref="buttons"/> that is shown and can be
/// pressed (a lesson's Home, the menu's back button), as a tap on it would. It acts only while its scene
/// is the active one, never while the scene's quit question or settings panel is open, and never quits.
/// </summary>
public sealed class BackOnEscape : Component
{
    public List<Button?> buttons = [];

    protected override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape) || SceneObject.Scene is not { } scene || Engine.Scenes.ActiveScene != scene)
        {
            return;
        }
        if (scene.FindComponent<QuitQuestion>() is { IsOpen: true } || scene.FindComponent<SettingsPanel>() is { IsOpen: true })
        {
            return;
        }
        foreach (var button in buttons)
        {
            if (button is { IsActiveAndEnabled: true } && button.IsInteractable())
            {
                button.OnSubmit();
                return;
            }
        }
    }
}

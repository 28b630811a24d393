using Folio.Platform.Input;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.menu;

namespace Folio.widgets;

/// <summary>
/// The book carousel from the keyboard and the mouse wheel: Left and Right (or the wheel) bring the
/// previous or next book to the middle, Enter opens the middle one. A newly opened book starts at its
/// first card (<see cref="FirstCard"/>, bound to the book buttons).
/// </summary>
public sealed class CarouselKeys : Component
{
    public swipe_menu? carousel;

    /// <summary>The canvas the carousel is on; the keys act only while it is shown.</summary>
    public SceneObject? topics;

    public void FirstCard()
    {
        if (carousel is null)
        {
            return;
        }
        carousel.scroll_pos = 0;
        carousel.scrollbar?.GetComponent<Scrollbar>()?.Value = 0;
    }

    protected override void OnUpdate()
    {
        if (carousel is not { pos.Length: > 1, CanOpenBook: true } || topics is not { ActiveInHierarchy: true } || SceneObject.Scene != Engine.Scenes.ActiveScene)
        {
            return;
        }
        var input = Engine.Input;
        var step = input.GetKeyDown(Key.Right) ? 1 : input.GetKeyDown(Key.Left) ? -1 : 0;
        if (step == 0 && input.ScrollDelta != 0)
        {
            step = input.ScrollDelta < 0 ? 1 : -1;
        }
        if (step != 0)
        {
            carousel.ShowPage(carousel.ShownPage + step);
        }
        // Enter opens the middle book unless the focus is on another control, which Enter presses instead.
        if (input.GetKeyDown(Key.Enter) && (Engine.Interface.Selected is not { } focused || focused.Transform.Parent == carousel.Transform))
        {
            carousel.interactable?.Parent?.SceneObject.GetComponent<Button>()?.OnSubmit();
        }
    }
}

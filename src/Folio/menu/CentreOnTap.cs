using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// On a page of the book carousel: a tap on a page beside the middle one brings it to the middle rather
/// than opening it; the page in the middle opens through its button as before.
/// </summary>
public sealed class CentreOnTap : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Transform.Parent?.SceneObject.GetComponent<swipe_menu>() is { CanOpenBook: true } carousel && carousel.interactable?.Parent != Transform)
        {
            carousel.ShowPage(Transform.GetSiblingIndex());
        }
    }
}

using System.Numerics;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// Turns a horizontal scroll view into a paged carousel of books. On release the row glides to the
/// nearest page, which is drawn full size and opaque while its neighbours shrink and fade; only the
/// centred page opens when tapped; a tap on another brings it to the middle (<see cref="CentreOnTap"/>). <see cref="ClickBook"/> plays the book-opening animation on the centred
/// cover and <see cref="resetUI"/> plays it back.
/// </summary>
public sealed class swipe_menu : Component
{
    /// <summary>Where the book animation stands; a new opening waits until a closing has finished.</summary>
    public enum BookState
    {
        Browsing,
        Opening,
        Opened,
        Closing,
    }

    public SceneObject? scrollbar;
    public ScrollRect? scrollRect;
    public SceneEvent OnChange = new();
    public SceneEvent BookOpening = new();
    public SceneEvent BookOpened = new();
    public float scroll_pos;
    public float swipe_mouse;
    public float[]? pos;
    public float distance;
    public Vector4 color = new(1, 1, 1, 0.5f);
    public Vector4 fullcolor = new(1, 1, 1, 1);
    public bool reset;
    public Transform? interactable;

    private Tween? closingStep;

    public BookState State { get; private set; } = BookState.Browsing;

    /// <summary>True while a tap may open the centred book: not during an opening, nor while the last one closes.</summary>
    public bool CanOpenBook => State == BookState.Browsing;

    private Scrollbar? Bar => scrollbar?.GetComponent<Scrollbar>();

    /// <summary>The cover the animation acts on, treating a destroyed one as unset.</summary>
    private Transform? Cover => interactable is { SceneObject.IsDestroyed: false } cover ? interactable : null;

    protected override void OnStart() => PageSetup();

    /// <summary>Recomputes the snap positions from the current number of pages.</summary>
    public void PageSetup()
    {
        var count = Transform.ChildCount;
        pos = new float[count];
        distance = 1f / (count - 1);
    }

    protected override void OnUpdate()
    {
        // A closing ends with its last tween, also when a global reset stops that tween early.
        if (State == BookState.Closing && closingStep is { IsDone: true })
        {
            State = BookState.Browsing;
            closingStep = null;
        }
        var bar = Bar;
        if (bar is null || pos is null)
        {
            return;
        }
        // Pages may have been destroyed since the last set-up: never look past the ones that exist.
        var pages = Math.Min(pos.Length, Transform.ChildCount);
        for (var i = 0; i < pages; i++)
        {
            pos[i] = distance * i;
        }

        var input = Engine.Input;
        if (input.PointerDown)
        {
            swipe_mouse = input.PointerPosition.X;
        }
        if (input.PointerHeld)
        {
            if (reset && scroll_pos != bar.Value && MathF.Abs(input.PointerPosition.X - swipe_mouse) >= 1f)
            {
                OnChange.Invoke();
                reset = false;
            }
            scroll_pos = bar.Value;
        }
        else
        {
            var target = CentredPage(pages);
            if (target >= 0)
            {
                bar.Value += 0.1f * (pos[target] - bar.Value);
            }
            reset = true;
        }

        var centred = CentredPage(pages);
        if (centred < 0)
        {
            return;
        }
        var page = Transform.GetChild(centred);
        var s = page.LocalScale;
        page.LocalScale = new Vector3(s.X + (0.1f * (1 - s.X)), s.Y + (0.1f * (1 - s.Y)), 0);
        for (var j = 0; j < pages; j++)
        {
            var other = Transform.GetChild(j);
            var cover = other.ChildCount > 0 ? other.GetChild(0) : null;
            var button = other.SceneObject.GetComponent<Button>();
            if (j == centred)
            {
                Tint(cover, fullcolor);
                interactable = cover;
                button?.Interactable = true;
            }
            else
            {
                var o = other.LocalScale;
                other.LocalScale = new Vector3(o.X + (0.1f * (0.8f - o.X)), o.Y + (0.1f * (0.8f - o.Y)), 0);
                Tint(cover, color);
                button?.Interactable = false;
            }
        }
    }

    /// <summary>Glides the row until page <paramref name="index"/> (kept within the pages there are) stands in the middle.</summary>
    public void ShowPage(int index)
    {
        if (pos is null)
        {
            return;
        }
        var pages = Math.Min(pos.Length, Transform.ChildCount);
        if (pages == 0)
        {
            return;
        }
        scroll_pos = distance * Math.Clamp(index, 0, pages - 1);
    }

    /// <summary>The page in the middle now, or the one the row is gliding to.</summary>
    public int ShownPage => pos is { Length: > 1 } ? (int)MathF.Round(scroll_pos / distance) : 0;

    /// <summary>The page whose snap window holds <see cref="scroll_pos"/>, or -1 for none.</summary>
    private int CentredPage(int pages)
    {
        // A single page has no spacing between snap positions: it is always the centred page.
        if (pages == 1)
        {
            return 0;
        }
        for (var i = 0; i < pages; i++)
        {
            if (pos![i] - (distance / 2) < scroll_pos && scroll_pos < pos[i] + (distance / 2))
            {
                return i;
            }
        }
        return -1;
    }

    private static void Tint(Transform? cover, Vector4 tint)
    {
        if (cover?.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = tint;
        }
    }

    /// <summary>Plays the book-opening animation on the centred cover; raises BookOpened about 3 s later.</summary>
    public void ClickBook()
    {
        var cover = Cover;
        if (!CanOpenBook || cover is null)
        {
            return;
        }
        State = BookState.Opening;
        scrollRect?.Enabled = false;
        reset = false;
        GetComponent<CanvasGroup>()?.Interactable = false;
        var tweens = Engine.Tweens;
        tweens.MoveY(cover, cover.Position.Y + 30, Motion(2f)).Ease(Bounce).OnComplete(() =>
        {
            tweens.Scale(cover, new Vector3(5, 5, 0), Motion(1f)).Ease(Ease.OutCubic);
            BookOpening.Invoke();
            SetOtherCovers(cover, visible: false);
            var image = cover.SceneObject.GetComponent<Image>();
            if (image is null)
            {
                Opened(cover);
                return;
            }
            tweens.Alpha(image, 0f, Motion(1f)).OnComplete(() => Opened(cover));
        });
    }

    /// <summary>With reduced motion the book opens and closes in a quarter of the time, without bouncing.</summary>
    private float Motion(float seconds) => Engine.ReducedMotion ? seconds / 4 : seconds;

    private Ease Bounce => Engine.ReducedMotion ? Ease.OutCubic : Ease.OutElastic;

    private void Opened(Transform cover)
    {
        cover.SceneObject.SetActive(false);
        Engine.Tweens.CancelAll();
        State = BookState.Opened;
        BookOpened.Invoke();
    }

    /// <summary>Plays the book animation backwards: the cover shrinks and fades in, then drops back.</summary>
    public void resetUI()
    {
        var tweens = Engine.Tweens;
        tweens.CancelAll();
        var cover = Cover;
        if (cover is null)
        {
            scrollRect?.Enabled = true;
            GetComponent<CanvasGroup>()?.Interactable = true;
            State = BookState.Browsing;
            return;
        }
        State = BookState.Closing;
        cover.SceneObject.SetActive(true);
        tweens.Scale(cover, new Vector3(1, 1, 0), Motion(1f)).Ease(Ease.OutCubic);
        var image = cover.SceneObject.GetComponent<Image>();
        scrollRect?.Enabled = true;
        GetComponent<CanvasGroup>()?.Interactable = true;
        if (image is null)
        {
            Drop(cover);
            return;
        }
        closingStep = tweens.Alpha(image, 1f, Motion(1f)).OnComplete(() => Drop(cover));
    }

    private void Drop(Transform cover)
    {
        var tweens = Engine.Tweens;
        tweens.CancelAll();
        closingStep = tweens.MoveY(cover, cover.Position.Y - 30, Motion(1f)).Ease(Bounce);
        SetOtherCovers(cover, visible: true);
    }

    private void SetOtherCovers(Transform cover, bool visible)
    {
        var count = Transform.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var page = Transform.GetChild(i);
            if (page == cover.Parent || page.ChildCount == 0)
            {
                continue;
            }
            page.GetChild(0).SceneObject.GetComponent<Image>()?.Enabled = visible;
        }
    }

    /// <summary>Removes every page and scrolls back to the start.</summary>
    public void resetPageScroll()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).SceneObject.Destroy();
        }
        Bar?.Value = 0;
        scroll_pos = 0;
    }
}

using Folio.Platform.Animation;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.widgets;

/// <summary>
/// Panels shown one at a time, by page index: a change fades the shown panel out, then the new one in,
/// at <see cref="fadeFactor"/> opacity per second (about an eighth of a second each way by default).
/// Every panel carries a <see cref="CanvasGroup"/>.
/// </summary>
public sealed class DemoManager : Component
{
    public Animator? canvasAnimator;

    public List<SceneObject?> panels = [];

    public int currentPanelIndex;

    /// <summary>The panel shown: the panel of index 0 at the start.</summary>
    public SceneObject? currentPanel;

    public float fadeFactor = 8;

    private CanvasGroup? canvasGroup;
    private bool fadeOut;
    private bool fadeIn;

    /// <summary>True while a change is fading a panel out or in.</summary>
    public bool IsChanging => fadeOut || fadeIn;

    protected override void OnUpdate()
    {
        if (canvasGroup is null)
        {
            return;
        }
        if (fadeOut)
        {
            canvasGroup.Alpha -= fadeFactor * Engine.Clock.DeltaTime;
        }
        if (fadeIn)
        {
            canvasGroup.Alpha += fadeFactor * Engine.Clock.DeltaTime;
        }
    }

    /// <summary>Shows the panel of index <paramref name="newPage"/>, with the fades; an index with no panel is logged and ignored.</summary>
    public void ChangePanel(int newPage)
    {
        if (newPage == currentPanelIndex)
        {
            return;
        }
        // Without this the shown panel would fade out and nothing come in: a blank screen.
        if (newPage < 0 || newPage >= panels.Count || panels[newPage] is null)
        {
            Engine.Log.Warning($"{SceneObject.Name}: there is no panel {newPage} to show (it has {panels.Count})");
            return;
        }
        StartRoutine(ChangePage(newPage));
    }

    /// <summary>The change itself: fade out, swap the panels, fade in.</summary>
    public IEnumerator<Wait> ChangePage(int newPage)
    {
        canvasGroup = currentPanel?.GetComponent<CanvasGroup>();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 1;
            fadeOut = true;
            fadeIn = false;
            while (canvasGroup.Alpha > 0)
            {
                yield return Wait.NextFrame;
            }
        }
        currentPanel?.SetActive(false);
        fadeOut = false;
        fadeIn = true;

        currentPanelIndex = newPage;
        currentPanel = panels[newPage];
        currentPanel?.SetActive(true);
        canvasGroup = currentPanel?.GetComponent<CanvasGroup>();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0;
            while (canvasGroup.Alpha < 1)
            {
                yield return Wait.NextFrame;
            }
            canvasGroup.Alpha = 1;
        }
        fadeIn = false;
        yield return Wait.NextFrame;
    }
}

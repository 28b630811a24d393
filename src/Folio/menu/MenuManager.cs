using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// Runs the list menu of the home scene: shows a menu's topics as a scrolling column (the last playable
/// topic on top), slides the column out when a topic is tapped, opens its lesson on top of the home scene
/// behind a pulsing loading panel, and brings the column back when that lesson scene is unloaded. The
/// lessons' home button also calls <see cref="ReturnFromARScene"/> on the home scene's list menu.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The name given to every playable item; the list animations time such items on their own.</summary>
    public const string PlayableItemName = "first";

    private const float IdleDelay = 0.7f;

    /// <summary>How long the slowest thumbnail takes to slide out after the back button.</summary>
    private const float BackSlide = 0.55f;

    /// <summary>When the list has gone after the back button (the topics canvas hides then).</summary>
    private const float ListSlideEnd = 0.7f;

    public int Position = 519;
    public SceneObject? TopicItem;
    public Image? TopicTitle;
    public SceneObject? retourBtn;
    public Image? glassPanel;
    public SceneObject? LoadingText;
    public Transform? VerticalLayout;
    public ScrollRect? scroll;
    public List<SceneObject> TopicList = [];

    /// <summary>The running duration of the list animations; also a busy mark: taps and the back button act only at 0.7.</summary>
    public float delay = IdleDelay;

    public Canvas? Menu;
    public SceneObject? TopicCanvas;
    public bool CanClick;

    /// <summary>From an accepted tap until the lesson's return has finished or its load failed; further taps are refused.</summary>
    private bool opening;

    private readonly OpenedLesson lesson = new();

    protected override void OnCreate()
    {
        TopicList = [];
        scroll?.Enabled = false;
    }

    protected override void OnStart()
    {
        Engine.Clock.TargetFrameRate = 60;
        if (LoadingText is not null)
        {
            // Only until the first lesson loads: SceneHdri cancels it for the rest of the run.
            Engine.Tweens.Scale(LoadingText.Transform, new Vector3(1.5f, 1.5f, 0f), 0.5f).Ease(Ease.InOutCubic).PingPong();
        }
    }

    /// <summary>Shows a menu's topics: destroys the old items, builds one per topic and scales them in.</summary>
    public void ShowMyData(TopicMenuData topicMenuData)
    {
        TopicList.Clear();
        scroll?.Enabled = true;
        if (VerticalLayout is null || TopicItem is null)
        {
            return;
        }
        foreach (var child in VerticalLayout.GetChildren())
        {
            child.SceneObject.Destroy();
            delay = 0.3f;
            CanClick = false;
        }
        SceneObject? lastPlayable = null;
        foreach (var topic in topicMenuData.Topics)
        {
            var item = Engine.Instantiate(TopicItem);
            item.Transform.Position = Vector3.Zero;
            item.Transform.Rotation = Quaternion.Identity;
            item.GetComponent<Image>()?.Sprite = topic.TopicImage;
            item.Transform.SetParent(VerticalLayout, worldPositionStays: false);
            item.Transform.SetAsLastSibling();
            var button = item.GetComponent<Button>();
            if (topic.IsPlayable)
            {
                var scene = topic.Scene;
                button?.OnClick.AddListener(() => ClickTopic(scene));
                item.Name = PlayableItemName;
                lastPlayable = item;
            }
            else
            {
                button?.Interactable = false;
            }
            TopicList.Add(item);
        }
        lastPlayable?.Transform.SetSiblingIndex(0);
        StartRoutine(TransitionLean());
    }

    /// <summary>Grows the header, the back button, the glass panel and the items to their shown size.</summary>
    public IEnumerator<Wait> TransitionLean()
    {
        TopicTitle?.Transform.TransitionScaleXY(Vector2.One, 0.3f, Ease.OutBack);
        retourBtn?.Transform.TransitionScaleXY(new Vector2(0.8051f, 0.8051f), 0.3f, Ease.OutBack);
        glassPanel?.Transform.TransitionScaleXY(Vector2.One, 0.5f, Ease.OutBack);
        foreach (var item in TopicList)
        {
            item.Transform.TransitionScaleXY(new Vector2(0.9182875f, 1f), item.Name == PlayableItemName ? 0.3f : delay, Ease.Smooth);
            delay += 0.07f;
        }
        delay = IdleDelay;
        yield return Wait.NextFrame;
    }

    /// <summary>Brings the list back: scrolled to its top, then scaled in.</summary>
    public void ReturnFromARScene()
    {
        ScrollToTop();
        StartRoutine(TransitionLean());
    }

    /// <summary>Opens the topic's lesson after the list has slid out. Refused while the list animates or a lesson is on its way.</summary>
    public void ClickTopic(SceneField scenename)
    {
        if (opening)
        {
            return;
        }
        if (delay != IdleDelay)
        {
            HideHeader(0.5f);
            return;
        }
        opening = true;
        LayoutGroup?.Enabled = false;
        foreach (var item in TopicList)
        {
            item.Transform.TransitionLocalX(2 * Position, delay, Ease.Smooth);
            delay += 0.05f;
        }
        // The panel waits for the last thumbnail to leave it, so none shows outside the panel.
        HideHeader(0.3f, glassAfter: delay - 0.05f);
        StartRoutine(LoadScene(scenename));
        delay = IdleDelay;
        Engine.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Waits for the slide-out, then loads the scene additively, holding it until it is ready.</summary>
    public IEnumerator<Wait> LoadScene(SceneField scene)
    {
        yield return Wait.Seconds(delay);
        LoadingText?.SetActive(true);
        var scenes = Engine.Scenes;
        var load = scenes.LoadSceneAsync(scene.SceneName, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        lesson.Requested(scene.SceneName);
        scenes.SceneLoaded += SceneHdri;
        while (true)
        {
            if (load.Failed)
            {
                StartRoutine(LoadFailed());
                yield break;
            }
            if (load.IsDone)
            {
                AdjustTopicToStartPoint();
                yield break;
            }
            if (load.Progress >= 0.9f)
            {
                load.AllowSceneActivation = true;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>A lesson that cannot load (the loader has logged why) brings the list back, ready for the next tap.</summary>
    private IEnumerator<Wait> LoadFailed()
    {
        LoadingText?.SetActive(false);
        lesson.Failed();
        Engine.Scenes.SceneLoaded -= SceneHdri;
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        // The slid-out items are put home at size 0, so laying them out again shows nothing until they grow.
        foreach (var item in TopicList)
        {
            var scale = item.Transform.LocalScale;
            item.Transform.LocalScale = new Vector3(0, 0, scale.Z);
        }
        AdjustTopicToStartPoint();
        yield return Wait.Seconds(0.2);
        ReturnFromARScene();
        opening = false;
    }

    /// <summary>Hides the menu and makes the loaded scene the active one; once per load.</summary>
    public void SceneHdri(Scene scene, LoadSceneMode ldm)
    {
        lesson.Loaded(Engine, scene, LoadingText, Menu, TopicCanvas);
        Engine.Scenes.SceneLoaded -= SceneHdri;
    }

    /// <summary>Starts the return to the list when the lesson this menu opened is unloaded, and turns the screen upright.</summary>
    public void OnSceneUnloaded(Scene current)
    {
        if (!lesson.ClosedBy(current))
        {
            return;
        }
        Engine.Screen.Orientation = ScreenOrientation.Portrait;
        StartRoutine(ReturnToTopicMenu());
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    public IEnumerator<Wait> ReturnToTopicMenu()
    {
        Menu?.Enabled = true;
        TopicCanvas?.SetActive(true);
        LoadingText?.SetActive(true);
        yield return Wait.Seconds(1);
        LoadingText?.SetActive(false);
        yield return Wait.Seconds(0.1);
        ReturnFromARScene();
        opening = false;
    }

    /// <summary>The back button: scales the header out and slides the list away.</summary>
    public void retour()
    {
        if (delay != IdleDelay)
        {
            HideHeader(0.3f);
            return;
        }
        LayoutGroup?.Enabled = false;
        foreach (var item in TopicList)
        {
            item.Transform.TransitionLocalX(2 * Position, item.Name == PlayableItemName ? 0.5f : delay, Ease.Smooth);
            delay = BackSlide;
        }
        // The panel waits for the thumbnails to leave it and is gone when the topics canvas hides.
        HideHeader(ListSlideEnd - BackSlide, glassAfter: BackSlide);
        delay = IdleDelay;
    }

    /// <summary>Shrinks the items and moves them to their start position; the list is scrolled to its top and laid out again.</summary>
    public void AdjustTopicToStartPoint()
    {
        TopicItemMotion.ShrinkToStart(TopicList);
        scroll?.Enabled = Enabled;
        ScrollToTop();
        LayoutGroup?.Enabled = Enabled;
    }

    /// <summary>Slides the items in, then allows clicks.</summary>
    public void ShowTopics()
    {
        CanClick = false;
        delay = TopicItemMotion.SlideIn(TopicList, 173.55f, delay);
        StartRoutine(AllowClick());
    }

    public IEnumerator<Wait> AllowClick()
    {
        yield return Wait.Seconds(delay);
        LayoutGroup?.Enabled = true;
        scroll?.Enabled = true;
        CanClick = true;
        delay = IdleDelay;
    }

    public void ResetDelay() => delay = IdleDelay;

    public void ExitApplication() => Engine.Quit();

    /// <summary>Scales the header and the back button out over 0.3 seconds and the glass panel over <paramref name="glassSeconds"/>; the list stops scrolling.</summary>
    /// <summary>Shrinks the title and the back button away, and the glass panel over <paramref name="glassSeconds"/> after <paramref name="glassAfter"/>.</summary>
    private void HideHeader(float glassSeconds, float glassAfter = 0)
    {
        TopicTitle?.Transform.TransitionScaleXY(Vector2.Zero, 0.3f, Ease.Smooth);
        retourBtn?.Transform.TransitionScaleXY(Vector2.Zero, 0.3f, Ease.Smooth);
        glassPanel?.Transform.TransitionScaleXY(Vector2.Zero, glassSeconds, Ease.Smooth).Delay(glassAfter);
        scroll?.Enabled = false;
    }

    private HorizontalOrVerticalLayoutGroup? LayoutGroup => VerticalLayout?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();

    /// <summary>
    /// Puts the container at world height 0, below its view: the scroll view then brings its top edge back
    /// to the top of the view.
    /// </summary>
    private void ScrollToTop()
    {
        if (VerticalLayout is not null)
        {
            VerticalLayout.Position = new Vector3(VerticalLayout.Position.X, 0, 0);
        }
    }
}

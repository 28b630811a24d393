using System.Numerics;
using Folio.Platform.Audio;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;
using Folio.Platform.Tweening;
using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>
/// Runs the topic menu of the home scene: fills the book carousel with one item per topic, opens the
/// lesson of the tapped book behind a loading bar, hides the menu while the lesson runs and brings it
/// back, with its music, when the lesson scene is unloaded.
/// </summary>
public sealed class NewMenuManager : Component
{
    public SceneObject? TopicItem;
    public Text? TopicTitle;
    public SceneObject? retourBtn;
    public SceneObject? LoadingText;
    public Transform? VerticalLayout;
    public ScrollRect? PagesScroll;
    public List<SceneObject> TopicList = [];
    public Topic[]? topics;
    public float delay = 0.7f;
    public Canvas? Menu;
    public SceneObject? TopicCanvas;
    public swipe_menu? Swipe_Menu;
    public AudioSource? clicksound;
    public AudioSource? backgroundMusic;
    public bool CanClick;

    /// <summary>The book-opened handler of each item, made at its first tap and reused after.</summary>
    private readonly Dictionary<SceneObject, Action> bookOpenedHandlers = [];

    private readonly OpenedLesson lesson = new();

    protected override void OnCreate()
    {
        TopicList = [];
        PagesScroll?.Enabled = false;
    }

    protected override void OnStart()
    {
        Engine.Clock.TargetFrameRate = 60;
        // Never removed: every scene that finishes loading, also one a lesson loads itself, hides the menu.
        Engine.Scenes.SceneLoaded += SceneHdri;
    }

    /// <summary>Shows a menu's topics: destroys the old items and builds one per topic.</summary>
    public void ShowMyData(TopicMenuData topicMenuData)
    {
        TopicList.Clear();
        PagesScroll?.Enabled = true;
        topics = topicMenuData.Topics;
        TopicTitle?.Value = topicMenuData.TopicTitle;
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
        foreach (var topic in topicMenuData.Topics)
        {
            var item = Engine.Instantiate(TopicItem);
            item.Transform.Position = Vector3.Zero;
            item.Transform.Rotation = Quaternion.Identity;
            if (item.Transform.ChildCount > 0 && item.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } thumbnail)
            {
                thumbnail.Sprite = topic.TopicImage;
            }
            item.Transform.SetParent(VerticalLayout, worldPositionStays: false);
            item.Transform.SetAsLastSibling();
            item.Transform.Parent!.SceneObject.GetComponent<swipe_menu>()?.PageSetup();
            if (topic.IsPlayable)
            {
                var captured = topic;
                item.GetComponent<Button>()?.OnClick.AddListener(() => OnItemClicked(item, captured));
            }
            TopicList.Add(item);
        }
    }

    private void OnItemClicked(SceneObject item, Topic topic)
    {
        // A tap while the last book is still closing would start an opening that the closing resets.
        if (Swipe_Menu is null || !Swipe_Menu.CanOpenBook)
        {
            return;
        }
        Swipe_Menu.ClickBook();
        clicksound?.Play();
        retourBtn?.SetActive(false);
        if (!bookOpenedHandlers.TryGetValue(item, out var handler))
        {
            handler = () => ClickTopic(topic.Scene);
            bookOpenedHandlers[item] = handler;
        }
        item.Transform.Parent?.SceneObject.GetComponent<swipe_menu>()?.BookOpened.AddListener(handler);
    }

    /// <summary>Opens the topic's lesson scene.</summary>
    public void ClickTopic(SceneField scenename)
    {
        // Subscribed before the routine starts so that a load failing in its first step can drop it again.
        Engine.Scenes.SceneUnloaded += OnSceneUnloaded;
        StartRoutine(LoadScene(scenename));
    }

    /// <summary>Loads the scene additively behind the loading bar, holding it at 0.9 and then releasing it.</summary>
    public IEnumerator<Wait> LoadScene(SceneField scene)
    {
        LoadingText?.SetActive(true);
        backgroundMusic?.Stop();
        var scenes = Engine.Scenes;
        scenes.BackgroundLoadingPriority = LoadingPriority.BelowNormal;
        var load = scenes.LoadSceneAsync(scene.SceneName, LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        lesson.Requested(scene.SceneName);
        while (true)
        {
            if (load.Failed)
            {
                LoadFailed();
                yield break;
            }
            var progress = load.Progress;
            var bar = LoadingText is { } panel && panel.Transform.ChildCount > 1
                ? panel.Transform.GetChild(1).SceneObject.GetComponent<Image>()
                : null;
            if (progress < 0.9f)
            {
                bar?.FillAmount = progress;
                yield return Wait.NextFrame;
                continue;
            }
            bar?.FillAmount = 1f;
            load.AllowSceneActivation = true;
            yield break;
        }
    }

    /// <summary>A lesson that cannot load leaves the menu as it was, ready for the next tap.</summary>
    private void LoadFailed()
    {
        LoadingText?.SetActive(false);
        lesson.Failed();
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        Swipe_Menu?.BookOpened.RemoveAllListeners();
        Swipe_Menu?.resetUI();
        retourBtn?.SetActive(true);
        backgroundMusic?.Play();
    }

    /// <summary>Hides the menu and makes the loaded scene the active one; the scene asked for is the opened lesson.</summary>
    public void SceneHdri(Scene scene, LoadSceneMode ldm) => lesson.Loaded(Engine, scene, LoadingText, Menu, TopicCanvas);

    /// <summary>
    /// Starts the return to the menu when the lesson this menu opened is unloaded, once per opened lesson;
    /// scenes that the lesson loads and unloads by itself leave the menu hidden.
    /// </summary>
    public void OnSceneUnloaded(Scene current)
    {
        if (!lesson.ClosedBy(current))
        {
            return;
        }
        StartRoutine(ReturnToTopicMenu());
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    public IEnumerator<Wait> ReturnToTopicMenu()
    {
        LoadingText?.SetActive(true);
        yield return Wait.Seconds(0.2);
        Menu?.Enabled = true;
        TopicCanvas?.SetActive(true);
        LoadingText?.SetActive(false);
        retourBtn?.SetActive(true);
        Swipe_Menu?.resetUI();
        Swipe_Menu?.BookOpened.RemoveAllListeners();
        backgroundMusic?.Play();
        yield return Wait.Seconds(0.1);
    }

    /// <summary>Slides the items in, then allows clicks.</summary>
    public void ShowTopics()
    {
        CanClick = false;
        delay = TopicItemMotion.SlideIn(TopicList, 347.1f, delay);
        StartRoutine(AllowClick());
    }

    public IEnumerator<Wait> AllowClick()
    {
        yield return Wait.Seconds(delay);
        VerticalLayout?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>()?.Enabled = true;
        PagesScroll?.Enabled = true;
        CanClick = true;
        delay = 0.7f;
    }

    /// <summary>Shrinks the items and moves them to their start position.</summary>
    public void AdjustTopicToStartPoint()
    {
        TopicItemMotion.ShrinkToStart(TopicList);
        PagesScroll?.Enabled = Enabled;
        VerticalLayout?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>()?.Enabled = Enabled;
    }

    public void ReturnFromARScene() => StartRoutine(TransitionLean());

    /// <summary>Grows the header, the back button and the items to their shown size.</summary>
    public IEnumerator<Wait> TransitionLean()
    {
        TopicTitle?.Transform.TransitionScaleXY(Vector2.One, 0.3f, Ease.OutBack);
        retourBtn?.Transform.TransitionScaleXY(Vector2.One, 0.3f, Ease.OutBack);
        foreach (var item in TopicList)
        {
            item.Transform.TransitionScaleXY(new Vector2(0.9182875f, 1f), delay, Ease.Smooth);
            delay += 0.1f;
        }
        delay = 0.7f;
        yield return Wait.NextFrame;
    }

    public void ResetDelay() => delay = 0.7f;

    public void ExitApp() => Engine.Quit();
}

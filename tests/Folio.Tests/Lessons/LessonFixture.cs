using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Audio;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.audio;
using Folio.platform;
using Folio.scenes;

namespace Folio.Tests.Lessons;

/// <summary>
/// One lesson scene of the real scene list, loaded alone and run headless at 60 frames a second in a
/// 1280 × 720 window, with the parts of the shared lesson interface at hand.
/// </summary>
internal sealed class LessonFixture : IDisposable
{
    public LessonFixture(string sceneName)
    {
        Host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        Scene = Host.Scenes.LoadScene(sceneName) ?? throw new InvalidOperationException(string.Join("\n", Host.Engine.Log.Recent));
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public SoundManager Sound => Scene.Find(LessonScene.SoundName)!.GetComponent<SoundManager>()!;

    public AudioSource? Voice => Sound.voice;

    public Button Button(string name) =>
        Scene.Find($"LessonCanvas/SafeArea/{name}")?.GetComponent<Button>()
        ?? Scene.Find($"LessonCanvas/SafeArea/EffectPair/{name}")?.GetComponent<Button>()
        ?? Scene.Find($"LessonCanvas/SafeArea/LessonButtons/{name}")?.GetComponent<Button>()
        ?? throw new InvalidOperationException($"{Scene.Name}: no lesson button '{name}'");

    public Button Play => Button("Play");

    /// <summary>The caption line on screen now, or null when none shows.</summary>
    public string? Caption
    {
        get
        {
            // Found through its holder: a hidden plate is not found by its path.
            var plate = Scene.Find("LessonCanvas/SafeArea/Captions")!.Transform.Find("Plate")!.SceneObject;
            return plate.ActiveInHierarchy ? plate.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value : null;
        }
    }

    /// <summary>The object at <paramref name="path"/> in the lesson scene.</summary>
    public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"{Scene.Name}: no object '{path}'");

    /// <summary>The object at <paramref name="path"/> (its first name a root of the scene), shown or hidden.</summary>
    public SceneObject Part(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Find(slash < 0 ? path : path[..slash]);
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject ?? throw new InvalidOperationException($"{Scene.Name}: no object '{path}'");
    }

    public Animator Animator(string path) => Find(path).GetComponent<Animator>() ?? throw new InvalidOperationException($"{Scene.Name}: no animator on '{path}'");

    /// <summary>Clicks a button as a pupil's tap does: through the pointer, at its centre.</summary>
    public void Tap(Button button)
    {
        var rect = ((RectTransform)button.Transform).GetWorldRect();
        Host.Click(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        Host.Step();
    }

    /// <summary>Runs until the animator on <paramref name="path"/> plays <paramref name="state"/>; false after <paramref name="seconds"/>.</summary>
    public bool RunUntilState(string path, string state, double seconds = 120) =>
        Host.RunUntil(() => Animator(path).CurrentState.Name == state, (int)(seconds * 60));

    public void Dispose() => Host.Dispose();
}

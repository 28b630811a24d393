using System.Numerics;
using Folio.Platform;
using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.Tests.Animation;

/// <summary>A headless engine with one live scene and a "Model" object carrying an animator.</summary>
internal sealed class AnimationStage : IDisposable
{
    public AnimationStage(double frameTime = 0.25)
    {
        Host = new HeadlessHost(new CodeSceneSource(), frameTime);
        Scene = Host.Scenes.CreateScene("stage");
        Model = Scene.CreateObject("Model");
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public SceneObject Model { get; }

    public Animator? Animator { get; private set; }

    public Log Log => Host.Engine.Log;

    /// <summary>Adds a child (or grandchild, with a path) below the model.</summary>
    public SceneObject Child(string path)
    {
        var parent = Model.Transform;
        SceneObject? made = null;
        foreach (var name in path.Split('/'))
        {
            var existing = parent.Find(name);
            if (existing is null)
            {
                made = new SceneObject(name);
                made.Transform.SetParent(parent, worldPositionStays: false);
                existing = made.Transform;
            }
            parent = existing;
        }
        return parent.SceneObject;
    }

    /// <summary>Adds the animator last, so it binds to the components and children made before.</summary>
    public Animator Animate(AnimatorController controller, float speed = 1f)
    {
        Animator = Model.AddComponent(new Animator { Controller = controller, Speed = speed });
        return Animator;
    }

    /// <summary>A controller with one state playing <paramref name="clip"/>.</summary>
    public Animator Play(AnimationClip clip, float stateSpeed = 1f, float speed = 1f) =>
        Animate(new AnimatorControllerBuilder("single").State("Only", clip, stateSpeed).Build(), speed);

    public void Run(double seconds) => Host.Run(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>A component with the methods clips call, recording each call.</summary>
internal sealed class EventLog : Component
{
    public List<string> Calls { get; } = [];

    public void Alert(string message) => Calls.Add(message);

    public void NotifyEvent() => Calls.Add("NotifyEvent");

    public void Level(float value) => Calls.Add($"Level {value}");

    public void Stage(int value) => Calls.Add($"Stage {value}");

    public string Joined => string.Join(" ", Calls);
}

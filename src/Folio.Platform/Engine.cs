using Folio.Platform.Assets;
using Folio.Platform.Content;
using Folio.Platform.Input;
using Folio.Platform.Physics;
using Folio.Platform.Preferences;
using Folio.Platform.Rendering;
using Folio.Platform.Routines;
using Folio.Platform.Scenes;

namespace Folio.Platform;

/// <summary>
/// The engine: scenes, their components and the services they use, advanced one frame at a time by
/// <see cref="Step"/>. One frame runs, in order: input, fixed physics steps (triggers), first-frame
/// steps, updates, routines, frame systems (tweens, animators), late updates, layout, cameras,
/// end-of-frame waits, destruction, then scene loads and unloads. Within a phase the engine's systems run
/// in the order <see cref="FrameSchedule"/> declares, then those the application adds through
/// <see cref="AddSystem"/>.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private readonly InputReport noInput = new();
    private bool quitting;
    private bool paused;

    public Engine(ISceneSource scenes, Log? log = null, PreferenceStore? preferences = null)
    {
        Log = log ?? new Log(new ConsoleLogSink());
        Clock = new FrameClock();
        Input = new InputState();
        Content = scenes.Library;
        Assets = Content?.Assets ?? new AssetStore();
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineRunner(this);
        Physics = new TriggerPhysics(this);
        Cameras = new CameraSet(this);
        Scenes = new SceneManager(this, scenes);
        Preferences = preferences;
    }

    public Log Log { get; }

    /// <summary>The systems each frame phase advances, in their declared order.</summary>
    public FrameSchedule Schedule { get; } = new();

    public FrameClock Clock { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public TriggerPhysics Physics { get; }

    public CameraSet Cameras { get; }

    public AssetStore Assets { get; }

    /// <summary>The persistent preferences; null where the host keeps none.</summary>
    public PreferenceStore? Preferences { get; set; }

    /// <summary>The host's drawing backend; null when headless.</summary>
    public IRenderBackend? Renderer { get; set; }

    /// <summary>
    /// The user asked for less motion (a setting): components drop movement that only decorates, such as
    /// bobbing hint hands, and keep what teaches.
    /// </summary>
    public bool ReducedMotion { get; set; }

    /// <summary>True once something asked the application to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused => paused;

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>
    /// Adds an application system advanced every frame in <paramref name="phase"/>, after the engine's own
    /// systems of that phase and the application's added before it.
    /// </summary>
    public T AddSystem<T>(T system, FramePhase phase = FramePhase.Animate) where T : IFrameSystem => Schedule.Add(system, phase);

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds with the given input (none if null).</summary>
    public void Step(double deltaTime, InputReport? input = null)
    {
        Clock.Advance(deltaTime);
        Input.Apply(input ?? noInput);
        Advance(FramePhase.Input);
        Physics.RunFrame(deltaTime);
        Lifecycle.Commit();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.RunFrame();
        Advance(FramePhase.Animate);
        Lifecycle.RunLateUpdates();
        Advance(FramePhase.PreRender);
        Cameras.RenderAll(Renderer);
        Renderer?.FinishFrame();
        Routines.RunEndOfFrame();
        Lifecycle.RunDestructions();
        Scenes.ProcessCompletions();
        Lifecycle.RunDestructions();
    }

    private void Advance(FramePhase phase) => Schedule.Advance(phase, Clock.DeltaTime);

    /// <summary>Finds an active object by name or path in the loaded scenes, the active scene first.</summary>
    public SceneObject? Find(string path)
    {
        var active = Scenes.ActiveScene;
        var found = active?.Find(path);
        if (found is not null)
        {
            return found;
        }
        foreach (var s in Scenes.LoadedScenes)
        {
            if (s != active && s.Find(path) is { } o)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// A copy of a template object and everything under it, put under <paramref name="parent"/> (or into
    /// the active scene). References inside the copy point into the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("no scene is loaded to hold the copy");
            scene.Add(copy);
        }
        return copy;
    }

    /// <summary>Tells every running component that the application was paused or resumed.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value)
        {
            return;
        }
        paused = value;
        tracking?.OnApplicationPause(value);
        Lifecycle.Broadcast(ComponentSteps.Pause, value ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false), nameof(Component.OnApplicationPause));
    }

    /// <summary>Tells every running component that the application quits, then unloads every scene.</summary>
    public void Shutdown()
    {
        if (quitting)
        {
            return;
        }
        quitting = true;
        Lifecycle.Broadcast(ComponentSteps.Quit, static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
        foreach (var scene in Scenes.LoadedScenes.ToArray())
        {
            Scenes.UnloadSceneAsync(scene);
        }
        Scenes.ProcessCompletions();
        Lifecycle.RunDestructions();
    }

    /// <summary>Forces a full garbage collection (after a lesson closes).</summary>
    public static void CollectGarbage() => GC.Collect();

    public void Dispose()
    {
        // The tracking feed owns a camera and threads: they stop with the engine.
        tracking?.Close();
        Scenes.Dispose();
    }
}

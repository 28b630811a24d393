/*
 * Turns lifecycle calls into text lines and supplies hosts whose scenes are built from code. Each
 * callback of Recorder hands a step name to Note, which appends it to Journal, so a test can
 * compare a whole run with a list. TestScenes.Host registers named build actions in one source,
 * and Live uses it to load a single empty scene. The caller owns the returned host and disposes
 * it.
 */
using Folio.Platform.Physics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Tests.Core;

/// <summary>A component that writes each step it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Replaceable in an initializer, so a test can keep its own reference to the list that the
    /// callbacks fill.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "r";
    public Action<Recorder>? DuringUpdate;

    private void Note(string step) => Journal.Add($"{Label}.{step}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnUpdate()
    {
        Note("update");
        // Runs after "update" is noted, so whatever the callback journals comes after that line.
        DuringUpdate?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnWillRender(Camera camera) => Note("willrender");

    /// <summary>
    /// With Label "bulb" and another object tagged "Hot", this writes "bulb.stay:Hot".
    /// </summary>
    protected internal override void OnTriggerStay(Collider other) => Note($"stay:{other.SceneObject.Tag}");

    protected internal override void OnTriggerExit(Collider other) => Note($"exit:{other.SceneObject.Tag}");

    protected internal override void OnApplicationPause(bool paused) => Note($"pause:{paused}");

    protected internal override void OnApplicationQuit() => Note("quit");

    protected internal override void OnDestroy() => Note("destroy");
}

/// <summary>Test scenes: a scene list whose scenes are built by the given code.</summary>
internal static class TestScenes
{
    public static HeadlessHost Host(params (string Name, Action<Scene> Build)[] scenes)
    {
        var source = new CodeSceneSource();
        foreach (var (name, build) in scenes)
        {
            source.Add(name, build);
        }
        return new HeadlessHost(source);
    }

    /// <summary>A host with one empty live scene to put objects in.</summary>
    public static (HeadlessHost Host, Scene Scene) Live()
    {
        var host = Host(("main", _ => { }));
        var scene = host.Scenes.LoadScene("main")!;
        return (host, scene);
    }
}

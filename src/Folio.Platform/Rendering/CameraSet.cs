/*
 * Keeps the registered cameras in a list and renders them in order of rising depth. RenderAll
 * sorts the list in place, then takes each running camera through the will-render calls, the
 * backend's drawing, the after-render calls, the AfterRender hooks and the backend's finish.
 * Current is set for just that stretch, and the engine's line batch is reset at both ends of it,
 * so recorded lines stay with one camera. The graphics queue is emptied after the last camera,
 * because the cameras share it.
 */
using Folio.Platform.Scenes;

namespace Folio.Platform.Rendering;

/// <summary>The enabled cameras, and the render step that runs them in depth order.</summary>
public sealed class CameraSet
{
    private readonly Engine engine;
    private readonly List<Camera> cameras = [];
    private readonly Notification<Camera> afterRender = new();

    internal CameraSet(Engine engine) => this.engine = engine;

    public IReadOnlyList<Camera> All => cameras;

    /// <summary>The camera rendering now (during will-render, drawing and after-render steps); null between cameras.</summary>
    public Camera? Current { get; private set; }

    /// <summary>The enabled camera with the tag "MainCamera", else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            // Searches in list order, which is depth order as of the last RenderAll, with cameras
            // registered since then at the end.
            foreach (var c in cameras)
            {
                if (c.SceneObject.Tag == "MainCamera")
                {
                    return c;
                }
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Hooks run after each camera has rendered (immediate lines draw here).</summary>
    public event Action<Camera> AfterRender
    {
        add => afterRender.Add(value);
        remove => afterRender.Remove(value);
    }

    internal void Register(Camera c)
    {
        // A second entry would render the camera twice in a frame.
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
        }
    }

    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void RenderAll(IRenderBackend? backend)
    {
        SortByDepth();
        var willRender = engine.Lifecycle.WillRenders;
        var afterRenders = engine.Lifecycle.AfterRenders;
        // Count is read again on each pass, so a camera registered by a callback is appended and
        // still renders this frame, after the sorted ones; a foreach would throw.
        for (var ci = 0; ci < cameras.Count; ci++)
        {
            var camera = cameras[ci];
            if (!camera.IsRunning)
            {
                continue;
            }
            Current = camera;
            engine.Lines.Reset();
            for (var i = 0; i < willRender.Count; i++)
            {
                var c = willRender[i];
                // HasRenderer comes last because it scans the object's components.
                if (c.IsRunning && c.IsStarted && camera.Sees(c.SceneObject) && HasRenderer(c.SceneObject))
                {
                    engine.Lifecycle.Call(c, camera, static (x, cam) => x.OnWillRender(cam), "OnWillRender");
                }
            }
            backend?.RenderCamera(camera);
            for (var i = 0; i < afterRenders.Count; i++)
            {
                var c = afterRenders[i];
                // Unlike will-render, this reaches only components on the camera's own object.
                if (c.IsRunning && c.IsStarted && c.SceneObject == camera.SceneObject)
                {
                    engine.Lifecycle.Call(c, camera, static (x, cam) => x.OnAfterRender(cam), "OnAfterRender");
                }
            }
            if (afterRender.Count > 0)
            {
                afterRender.Raise(camera, engine.Log);
            }
            // Must follow the hooks, whose lines it draws, and precede the reset that forgets
            // them.
            backend?.FinishCamera(camera);
            engine.Lines.Reset();
            Current = null;
        }
        engine.Graphics.EndFrame();
    }

    /// <summary>Stable insertion sort: depths can change any time, and cameras of equal depth keep their enabling order.</summary>
    private void SortByDepth()
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            // The strict comparison keeps ties in order: depths 1, 0a, 0b become 0a, 1, 0b and
            // then 0a, 0b, 1.
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private static bool HasRenderer(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsRunning: true })
            {
                return true;
            }
        }
        return false;
    }
}

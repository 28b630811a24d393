using System.Numerics;
using BenchmarkDotNet.Attributes;
using Folio.Platform;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.cameras;
using Folio.rendering;

namespace Folio.Bench.Cameras;

/// <summary>
/// One headless engine frame with <see cref="Count"/> objects each carrying one camera component (the
/// movers, the portal's target keeper, the reset view's key watch), under
/// input that keeps every branch busy (keys and the right mouse button held, two fingers pinching, a
/// changing reading), beside the same frame with the objects alone. The difference over the count is
/// one component's frame cost; the allocation column must read 0 B.
/// <c>dotnet run -c Release --project bench/Folio.Bench -- --filter *CameraBenchmarks*</c>
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private HeadlessHost host = null!;
    private int frame;

    public enum Mover
    {
        None,
        FlyDesktop,
        FlyHandheld,
        Tilt,
        Portal,
        PortalTarget,
        ViewReset,
    }

    [Params(Mover.None, Mover.FlyDesktop, Mover.FlyHandheld, Mover.Tilt, Mover.Portal, Mover.PortalTarget, Mover.ViewReset)]
    public Mover Component { get; set; }

    [Params(100)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new CodeSceneSource(), 1.0 / 60);
        host.Engine.Input.Device = Component == Mover.FlyHandheld ? DeviceKind.Handheld : DeviceKind.Desktop;
        var scene = host.Scenes.CreateScene("bench");
        var target = scene.CreateObject("Model");
        var desktop = new DesktopCamera { Camera = new CommonCamera { MoveSpeed = 1.5f, LookSpeed = 0.25f } };
        var mobile = new MobileCamera { Camera = new CommonCamera { MoveSpeed = 1.2f, LookSpeed = 0.15f }, PanSpeed = 0.006f, ZoomSpeed = 0.008f };
        var source = scene.CreateObject("Source").Transform;
        var destination = scene.CreateObject("Destination").Transform;
        destination.Position = new Vector3(0, 0, 400);
        for (var i = 0; i < Count; i++)
        {
            var obj = scene.CreateObject($"Camera {i}");
            obj.Transform.Position = new Vector3(i * 0.01f, 1, -4);
            // Cameras that draw nothing: headless there is no backend, and only the component's work counts.
            var camera = obj.AddComponent(new Camera { Enabled = false });
            switch (Component)
            {
                case Mover.FlyDesktop:
                case Mover.FlyHandheld:
                    obj.AddComponent(new CamController { MainCamera = camera, DesktopCamera = desktop, MobileCamera = mobile });
                    break;
                case Mover.Tilt:
                    obj.AddComponent(new GravityCamera { target = target });
                    break;
                case Mover.Portal:
                    var portal = scene.CreateObject($"Portal camera {i}").AddComponent(new Camera { Enabled = false });
                    obj.AddComponent(new Portal { MainCamera = camera, PortalCameras = [portal], Source = source, Destination = destination });
                    break;
                case Mover.PortalTarget:
                    var viewed = scene.CreateObject($"Portal camera {i}").AddComponent(new Camera { Enabled = false, TargetTexture = new RenderTexture(64, 64) });
                    obj.AddComponent(new PortalTarget { viewer = camera, portalCamera = viewed });
                    break;
                case Mover.ViewReset:
                    obj.AddComponent<ViewReset>();
                    break;
            }
        }
        host.Input.Keys.Add(Key.W);
        host.Input.Keys.Add(Key.D);
        host.Input.MouseButtons[1] = true;
        host.Input.Fingers.Add((0, new Vector2(100, 100), 1));
        host.Input.Fingers.Add((1, new Vector2(300, 100), 1));
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        var wobble = (frame & 15) - 8;
        host.Input.MousePosition = new Vector2(400 + wobble, 300 - wobble);
        host.Input.Fingers[1] = (1, new Vector2(300 + wobble, 100), 1);
        host.Input.Acceleration = new Vector3(wobble * 0.05f, -0.5f + (wobble * 0.03f), -0.8f);
        host.Step();
    }
}

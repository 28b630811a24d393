/*
 * Checks that a collider touching a trigger hears a stay call in each physics step and one exit
 * after they part, with the trigger object's tag. The bulb records and the cup is the trigger.
 */
using System.Numerics;
using Folio.Platform.Physics;

namespace Folio.Tests.Core;

public class TriggerTests
{
    [Fact]
    public void Overlapping_a_trigger_reports_stay_each_step_and_exit_once_with_the_other_tag()
    {
        var (host, scene) = TestScenes.Live();
        using var _ = host;
        var journal = new List<string>();
        var bulb = scene.CreateObject("bulb");
        bulb.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        bulb.AddComponent(new Recorder { Journal = journal, Label = "bulb" });
        var cup = scene.CreateObject("cup");
        cup.Tag = "Hot";
        cup.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        cup.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        // Drops the lines of the first frame.
        journal.Clear();

        // The box reaches x = 0.5 and the sphere now spans 0 to 1, so they overlap; at x = 5 they
        // are far apart.
        cup.Transform.Position = new Vector3(0.5f, 0, 0);
        // At this frame time each frame runs one physics step, so three frames give three stays.
        host.FrameTime = 0.02;
        host.Step(3);
        cup.Transform.Position = new Vector3(5, 0, 0);
        host.Step(2);

        var triggerLines = journal.Where(l => l.Contains(':', StringComparison.Ordinal)).ToList();
        Assert.Equal(["bulb.stay:Hot", "bulb.stay:Hot", "bulb.stay:Hot", "bulb.exit:Hot"], triggerLines);
    }
}

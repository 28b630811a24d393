/*
 * Checks, in one headless run of the volcano scene, that a press high on the slider carries its
 * value into the shared material's Lava and stops the crater smoke, which still emits at the
 * resting 0.3.
 */
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.UI;
using Folio.lessons;
using Folio.platform;

namespace Folio.Tests.Lessons;

public class VolcanoLessonTests
{
    [Fact]
    public void The_Magma_slider_raises_the_lava_and_the_smoke_rises_only_while_it_is_low()
    {
        using var host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        var scene = host.Scenes.LoadScene("volcano") ?? throw new InvalidOperationException(string.Join("\n", host.Engine.Log.Recent));
        host.Step(2);
        var root = scene.Find("volcano")!;
        var slider = root.GetComponentInChildren<Slider>()!;
        var lava = root.GetComponent<SVolcane>()!.VolcanoM!;
        var smoke = scene.Find("volcano/Volcano/CraterSmoke")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(0.3f, slider.Value);
        Assert.Equal(0.3f, lava.GetFloat("Lava"));
        Assert.True(smoke.IsEmitting);
        // One material for cone, cut face and chamber: they all show the same level.
        Assert.Same(lava, scene.Find("volcano/Volcano/Chamber")!.GetComponent<MeshRenderer>()!.SharedMaterial);

        var track = ((RectTransform)slider.Transform).GetWorldRect();
        // The point is halfway across the track and 95% of the way up from its lower edge, so the
        // value should land near the top of the range. The assertion asks only for more than 0.9,
        // not an exact 0.95.
        host.PointerDown(new System.Numerics.Vector2(track.X + (track.Width / 2), track.Y + (track.Height * 0.95f)));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.True(slider.Value > 0.9f);
        Assert.Equal(slider.Value, lava.GetFloat("Lava"));
        Assert.False(smoke.IsEmitting);
    }
}

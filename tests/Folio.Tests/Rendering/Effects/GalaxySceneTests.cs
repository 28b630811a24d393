/*
 * Runs the application headlessly from the showcase scene into the galaxy by a click, checks what
 * the galaxy draws and which lights it registers, then clicks Home and checks what remains. Draw
 * counts and line segments come from the recording renderer, so it is installed before the first
 * step. References to the galaxy and its outer arm are kept across the unload to inspect them
 * afterwards.
 */
using System.Numerics;
using Folio.Hosting;
using Folio.Platform;
using Folio.Platform.UI;
using Folio.rendering;
using Folio.scenes;

namespace Folio.Tests.Rendering.Effects;

/// <summary>
/// The light registry is one static instance, so the classes that use it share a collection, which
/// keeps xUnit from running them in parallel.
/// </summary>
[Collection("custom light registry")]
public sealed class GalaxySceneTests
{
    [Fact]
    public void The_showcase_opens_the_galaxy_its_stars_sun_and_rays_show_and_Home_leaves_no_light_behind()
    {
        using var host = new HeadlessHost(AppScenes.Create(Repository.Content));
        var renderer = new RecordingRenderer(host.Engine);
        host.Engine.Renderer = renderer;
        var showcase = host.Scenes.LoadScene(AppScenes.Showcase)!;
        host.Step();
        host.Click(Centre(showcase.Find("ShowcaseCanvas/OpenGalaxy")!));
        Assert.True(host.WaitUntil(() => host.Scenes.ActiveScene?.Name == GalaxyScene.Name));
        host.Step(3);

        var galaxy = host.Scenes.ActiveScene!;
        Assert.Equal([1023, 1023], renderer.InstancedDraws);
        var outer = galaxy.Find("Outer arm")!.GetComponent<JobRender>()!;
        var sun = galaxy.Find("Sun")!;
        // The Sun is expected 0.3 lower in z than the star whose matrix it follows, within 0.05.
        var star = outer.Matrices[GalaxyScene.SunStar].Translation;
        Assert.True(Vector3.Distance(star - new Vector3(0, 0, 0.3f), sun.Transform.Position) < 0.05f, $"the Sun {sun.Transform.Position} stands on its star {star}");
        var rays = renderer.Lines[host.Engine.Cameras.Main!];
        Assert.Equal(40, rays.Length);
        Assert.All(rays, r => Assert.Equal(sun.Transform.Position, r.From));
        var lights = galaxy.Find("Galaxy lights")!.GetComponent<CustomLightRenderer>()!;
        Assert.Equal([host.Engine.Cameras.Main!], lights.Cameras);
        var registered = CustomLightSystem.instance.m_Lights.Where(l => l.SceneObject.Scene == galaxy).Select(l => l.SceneObject.Name).Order();
        Assert.Equal(["Galactic centre", "Sun"], registered);
        Assert.Contains(GalaxyScene.Caption, galaxy.Find("GalaxyCanvas/SafeArea/Caption/Text")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        host.Click(Centre(galaxy.Find("GalaxyCanvas/SafeArea/Home")!));
        Assert.True(host.WaitUntil(() => !galaxy.IsLoaded));
        // The null check also catches a light still registered after its object has lost its
        // scene.
        Assert.DoesNotContain(CustomLightSystem.instance.m_Lights, l => l.SceneObject.Scene == galaxy || l.SceneObject.Scene is null);
        Assert.Equal(0, outer.AllocatedLength);
    }

    private static Vector2 Centre(Platform.Scenes.SceneObject o)
    {
        var rect = ((RectTransform)o.Transform).GetWorldRect();
        return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }
}

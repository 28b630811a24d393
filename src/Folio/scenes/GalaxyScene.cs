using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.rendering;

namespace Folio.scenes;

/// <summary>
/// "galaxy": a spiral galaxy of stars turning about its bright centre, seen from outside, with the Sun
/// out in one of its arms sending a fan of light rays. The stars' places are computed every frame on
/// the job workers (<see cref="JobRender"/>); the centre and the Sun glow as custom lights; the rays
/// are immediate lines (<see cref="NewBehaviourScript"/>). A caption says what the pupil sees; Home
/// goes back to the menu.
/// </summary>
public static class GalaxyScene
{
    public const string Name = "galaxy";
    public const string Title = "Our galaxy";

    public const string Caption =
        "The Sun is one of more than 100 billion stars in the Milky Way, a spiral galaxy. " +
        "It lies out in an arm and goes round the bright centre once in 230 million years.";

    /// <summary>The star of the outer arm the Sun stands in for: a quarter of the way out along it.</summary>
    public const int SunStar = 250;

    private const float OuterArm = 3f;
    private const float InnerArm = 2.2f;

    private static readonly string[] Sprites = ["panel", "panel_glass", "circle", "icon_home"];

    public static void Preload(ContentLibrary content)
    {
        foreach (var name in Sprites)
        {
            content.Load<Sprite>($"sprites/{name}.png");
        }
    }

    public static void Build(Scene scene, ContentLibrary content)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        // Looking down the spiral's axis: its far end shrinks towards the centre, so the arms wind inwards.
        cameraObject.Transform.Position = new Vector3(0, 0, -7.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 10f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#04050C");

        var lit = content.Shaders.Load("lit");
        var star = Primitives.Sphere(0.07f, 8, 6);
        Arm(scene, "Outer arm", OuterArm, Star(lit, Color.FromHex("#FFF1D0")), star);
        Arm(scene, "Inner arm", InnerArm, Star(lit, Color.FromHex("#BFD8FF")), star);

        var lights = scene.CreateObject("Galaxy lights");
        lights.Transform.Position = new Vector3(0, 0, 34f);
        lights.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(0.2f, 12, 8);
        lights.AddComponent<MeshRenderer>().SharedMaterial = Star(lit, Color.FromHex("#FFE7B0"));
        var renderer = lights.AddComponent<CustomLightRenderer>();
        renderer.m_LightShader = content.Shaders.Load("custom_light");
        renderer.m_SphereMesh = Primitives.Sphere();
        renderer.m_CubeMesh = Primitives.Cube();

        var core = scene.CreateObject("Galactic centre");
        core.Transform.Position = new Vector3(0, 0, 34f);
        var coreLight = core.AddComponent<CustomLight>();
        coreLight.m_Color = Color.FromHex("#FFD9A0");
        coreLight.m_Intensity = 1.6f;
        coreLight.m_Range = 14f;
        coreLight.m_Size = 1.6f;

        var sun = scene.CreateObject("Sun");
        sun.AddComponent<OnSpiral>().Star = SunStar;
        var sunLight = sun.AddComponent<CustomLight>();
        sunLight.m_Color = Color.FromHex("#F0E442");
        sunLight.m_Intensity = 1.4f;
        sunLight.m_Range = 1.5f;
        sunLight.m_Size = 0.16f;
        var rays = sun.AddComponent<NewBehaviourScript>();
        rays.lineCount = 40;
        rays.radius = 0.9f;

        var ui = LessonInterface.TitleAndHome(scene, content, "GalaxyButtons", "GalaxyCanvas", Title);
        var plate = Ui.Rect(ui.Area.Transform, "Caption", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(880, 116), new Vector2(0, 76));
        Ui.Image(plate, content.Load<Sprite>("sprites/panel.png"), Ui.Hex(0x404040, 0.85f));
        Ui.Text(Ui.Fill(plate.Transform, "Text", 16), Caption, 22, Ui.White).Wrap = true;
    }

    private static void Arm(Scene scene, string name, float size, Material material, Mesh mesh)
    {
        var arm = scene.CreateObject(name).AddComponent<JobRender>();
        arm.scale = size;
        arm.mesh = mesh;
        arm.mat = material;
    }

    private static Material Star(Shader lit, Color color)
    {
        var m = new Material(lit, color.ToString()) { Color = color, EnableInstancing = true };
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", color);
        m.SetFloat("_EmissionStrength", 1.1f);
        return m;
    }

    /// <summary>Keeps its object on a star of the outer arm as the spiral turns, a little nearer the viewer.</summary>
    public sealed class OnSpiral : Component
    {
        public int Star;

        protected override void OnLateUpdate()
        {
            var a = Star / 100f;
            var t = (float)Engine.Clock.Time;
            Transform.Position = new Vector3(MathF.Sin(a + t) * OuterArm, MathF.Cos(a + t) * OuterArm, (a * OuterArm) - 0.3f);
        }
    }
}

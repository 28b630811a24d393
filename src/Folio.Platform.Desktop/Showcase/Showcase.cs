/*
 * Fills a scene with a fixed set of demo objects in one pass. Build loads the shaders by name,
 * then creates the camera, the sun and the pieces one after another, and the scene itself holds
 * the result. Add pairs a mesh with a material on a new object, Lit makes the material of the
 * opaque pieces, and GroundTexture paints the tiles. What moves afterwards is left to the
 * components attached here: Spinner, InstancedField, GlowLight, LineFan and the particle system.
 * Places holds positions that Build shares with outside readers, while the sizes that go with them
 * stand in Build.
 */
using System.Numerics;
using Folio.Platform.Desktop.ShowcaseScene;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Platform.Desktop;

/// <summary>
/// A scene that shows what the renderer does: lit and shadowed models on a ground plane under a sky
/// gradient, a glass object, a 1,000-cube instanced batch, a glowing light added by command buffers,
/// a fan of immediate lines and a spark fountain. The upper left stays open sky for an interface panel.
/// </summary>
public static class Showcase
{
    public static readonly Color Orange = Color.FromHex("#E69F00");
    public static readonly Color SkyBlue = Color.FromHex("#56B4E9");
    public static readonly Color BluishGreen = Color.FromHex("#009E73");
    public static readonly Color Yellow = Color.FromHex("#F0E442");
    public static readonly Color Blue = Color.FromHex("#0072B2");
    public static readonly Color Vermilion = Color.FromHex("#D55E00");
    public static readonly Color ReddishPurple = Color.FromHex("#CC79A7");

    /// <summary>Where the pieces stand, for tests that look at them on screen.</summary>
    public static class Places
    {
        /// <summary>
        /// Heights here belong with the sizes Build passes. The torus reaches 0.7 + 0.28 = 0.98
        /// from its centre, so at y 1.05 it has 0.07 to spare, and the two large spheres stand at a
        /// height equal to their radius (0.75 and 0.8) to touch the ground. Change a size and its
        /// height together.
        /// </summary>
        public static readonly Vector3 Torus = new(-1.6f, 1.05f, 0.6f);
        public static readonly Vector3 Sphere = new(0.9f, 0.75f, -0.4f);
        public static readonly Vector3 Glass = new(2.9f, 0.8f, -2.4f);
        public static readonly Vector3 Glow = new(-1.3f, 0.6f, -3.3f);
        public static readonly Vector3 Field = new(0f, 0f, 5.2f);
        public static readonly Vector3 Fan = new(-3.9f, 1.4f, -1.4f);
        public static readonly Vector3 Fountain = new(4.4f, 0f, 0.2f);
        public static readonly Vector3 Camera = new(0.6f, 4.2f, -9.2f);
        public static readonly Vector3 LookAt = new(0.2f, 0.9f, 0.6f);
    }

    /// <summary>
    /// Does not look at what the scene already holds, so a second call on the same scene adds a
    /// second set of everything.
    /// </summary>
    public static void Build(Scene scene, ShaderLibrary shaders)
    {
        var lit = shaders.Load("lit");
        var glass = shaders.Load("lit_transparent");

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = Places.Camera;
        // The view direction runs from the current position to the target, so the position has to
        // be set first.
        cameraObject.Transform.LookAt(Places.LookAt);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 200f;
        camera.SkyTop = Color.FromHex("#5B9BD5");
        camera.SkyHorizon = Color.FromHex("#E8F1F8");

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40, -100, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF4E0");
        light.Intensity = 1.7f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.85f;

        var ground = Add(scene, "Ground", Primitives.Plane(40f, 8), Lit(lit, Color.FromHex("#B9C2B4"), 0.05f));
        // Add has just attached the renderer and its material, which is what the null-forgiving
        // operators rely on. Lit makes a new material on each call, so this texture and its scale
        // reach no other object.
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = GroundTexture();
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(10, 10);
        ground.GetComponent<MeshRenderer>()!.ShadowCasting = ShadowCasting.Off;

        var torus = Add(scene, "Torus", Primitives.Torus(0.7f, 0.28f, 64, 24), Lit(lit, Orange));
        torus.Transform.Position = Places.Torus;
        torus.Transform.EulerAngles = new Vector3(0, 30, 0);
        torus.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 0, 25);
        var torusFrame = torus.Transform.Rotation;
        // The right-hand factor acts first: a quarter turn about the torus's own X axis, then the
        // 30° heading read back above. That leaves local Z vertical, so the Spinner's 25° per
        // second about Z turns the torus around an upright axis. Swapping the factors would tilt
        // that axis.
        torus.Transform.Rotation = torusFrame * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var sphere = Add(scene, "Sphere", Primitives.Sphere(0.75f, 48, 24), Lit(lit, Blue, 0.6f));
        sphere.Transform.Position = Places.Sphere;

        var cube = Add(scene, "Cube", Primitives.Cube(1.1f), Lit(lit, Vermilion));
        // Half the edge length of 1.1, so the cube rests on the ground; the capsule below does the
        // same with 0.8 for its 1.6.
        cube.Transform.Position = new Vector3(-0.4f, 0.55f, 2.2f);
        cube.Transform.EulerAngles = new Vector3(0, 28, 0);

        var capsule = Add(scene, "Capsule", Primitives.Capsule(0.35f, 1.6f), Lit(lit, BluishGreen));
        capsule.Transform.Position = new Vector3(2.0f, 0.8f, 1.4f);

        // Profile points are radius and height. Starting and ending at radius 0 closes the vase at
        // its foot and at its top, 1.45 up.
        var vase = Add(scene, "Vase", Shapes.Lathe(
            [new(0.0f, 0f), new(0.42f, 0f), new(0.55f, 0.35f), new(0.48f, 0.8f), new(0.26f, 1.15f), new(0.3f, 1.45f), new(0.0f, 1.45f)], 48),
            Lit(lit, ReddishPurple, 0.5f));
        vase.Transform.Position = new Vector3(-2.9f, 0f, 2.1f);

        var coil = Add(scene, "Coil", Shapes.Sweep(Shapes.Helix(0.35f, 4f, 1.4f), _ => 0.07f, 160, 12), Lit(lit, Yellow, 0.7f));
        coil.Transform.Position = new Vector3(-2.4f, 0.05f, -0.7f);

        var glassBall = Add(scene, "Glass", Primitives.Sphere(0.8f, 48, 24), new Material(glass, "glass") { Color = SkyBlue.WithAlpha(0.5f) });
        glassBall.Transform.Position = Places.Glass;
        // Keeps the half-transparent ball from throwing a shadow like that of a solid one.
        glassBall.GetComponent<MeshRenderer>()!.ShadowCasting = ShadowCasting.Off;

        var field = scene.CreateObject("Instanced field");
        field.Transform.Position = Places.Field;
        // This object gets no mesh renderer because the component submits its own batch. It draws
        // nothing until both Mesh and Material are set.
        var instanced = field.AddComponent<InstancedField>();
        instanced.Mesh = Primitives.Cube();
        instanced.Material = Lit(lit, SkyBlue);
        instanced.Material.EnableInstancing = true;

        // The glow's object needs a renderer for the cameras to call it before they draw: a small cap.
        var glow = Add(scene, "Glow light", Primitives.Sphere(0.1f, 16, 8), Lit(lit, Color.FromHex("#404040")));
        var stand = Add(scene, "Glow stand", Primitives.Cylinder(0.05f, 0.6f, 12), Lit(lit, Color.FromHex("#404040")));
        // The offset is half of the cylinder's 0.6, so a mesh centred on its origin runs from y 0
        // up to the glow at 0.6.
        stand.Transform.Position = Places.Glow + new Vector3(0, -0.3f, 0);
        var g = glow.AddComponent<GlowLight>();
        // GlowLight scales this mesh by twice its Range and twice its Size, so it needs a sphere
        // of radius 0.5 for those two values to come out as radii.
        g.Sphere = Primitives.Sphere();
        g.LightMaterial = new Material(shaders.Load("custom_light"), "glow light");
        g.Color = ReddishPurple;
        g.Intensity = 8f;
        g.Range = 3.5f;
        g.Size = 0.22f;
        glow.Transform.Position = Places.Glow;

        var fan = scene.CreateObject("Line fan");
        fan.Transform.Position = Places.Fan;
        fan.Transform.EulerAngles = new Vector3(0, 20, 0);
        fan.AddComponent<LineFan>();
        fan.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0, 0, 20);

        var fountain = scene.CreateObject("Spark fountain");
        fountain.Transform.Position = Places.Fountain;
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Shape = EmitterShape.Cone;
        sparks.ConeAngle = 14f;
        sparks.ShapeRadius = 0.08f;
        // At most about 90 × 1.6 = 144 sparks are alive at once, well under the MaxParticles of
        // 400. Raise the cap too if the rate or lifetime grows past it.
        sparks.RateOverTime = 90f;
        sparks.StartSpeed = new FloatRange(3.5f, 5f);
        sparks.StartLifetime = new FloatRange(1.1f, 1.6f);
        sparks.StartSize = new FloatRange(0.08f, 0.16f);
        sparks.StartColor = Yellow;
        sparks.GravityModifier = 0.7f;
        sparks.ColorOverLifetime = true;
        sparks.ColorAtBirth = Color.White;
        sparks.ColorAtDeath = Vermilion.WithAlpha(0f);
        sparks.SizeOverLifetime = true;
        sparks.SizeAtDeath = 0.3f;
        sparks.MaxParticles = 400;
        sparks.RandomSeed = 7;
        var sparkRenderer = fountain.AddComponent<ParticleSystemRenderer>();
        sparkRenderer.SharedMaterial = new Material(shaders.Load("particles"), "sparks") { Color = Color.White };
        // The profile climbs the outer wall to the rim at 0.2, then drops inside to a floor at
        // 0.08 and returns to the axis, which makes a hollow bowl.
        var basin = Add(scene, "Fountain basin", Shapes.Lathe([new(0f, 0f), new(0.45f, 0f), new(0.5f, 0.18f), new(0.36f, 0.2f), new(0.3f, 0.08f), new(0f, 0.08f)], 40), Lit(lit, Color.FromHex("#8C8C8C")));
        basin.Transform.Position = Places.Fountain;
    }

    /// <summary>
    /// Returns a fresh material each time, named after its colour, so callers may change one
    /// (texture, instancing) without touching other pieces of the same colour.
    /// </summary>
    private static Material Lit(Shader shader, Color color, float specular = 0.3f)
    {
        var m = new Material(shader, color.ToString()) { Color = color };
        m.SetFloat("_Specular", specular);
        return m;
    }

    /// <summary>
    /// Leaves the transform as the scene created it; callers place the object afterwards through
    /// the returned reference.
    /// </summary>
    private static SceneObject Add(Scene scene, string name, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Soft tiles: a light grid with a faint grain, so the ground reads as a surface.</summary>
    private static Texture2D GroundTexture()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "ground tiles") { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Trilinear };
        // The fixed seed gives the same grain on every run.
        var random = new Random(3);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Two darker texels along the left and top edges are enough for a grid, because
                // the repeating texture sets each tile's edge against the next one.
                var line = x < 2 || y < 2 ? 0.86f : 1f;
                var grain = 0.96f + (random.NextSingle() * 0.04f);
                // Grain only darkens, from 0.96 up to about 1, so the product stays within a byte:
                // roughly 210 to 219 on the lines and 244 to 255 elsewhere.
                var v = (byte)(255 * line * grain);
                t.SetPixel(x, y, v, v, v);
            }
        }
        t.Apply();
        return t;
    }
}

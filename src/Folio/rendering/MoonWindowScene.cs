using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Input;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.cameras;
using Folio.lessons.models;
using Folio.scenes;
using Folio.widgets;
using static Folio.lessons.models.Palette;

namespace Folio.rendering;

/// <summary>
/// "moon_window": a window standing in a meadow on Earth that looks out on the Moon's surface. The
/// pupil walks round it with the fly camera, and the view through it shifts as through a real window:
/// grey dust and craters under a black sky, with the Earth hanging in it. Facts on a card say why the
/// sky is black, what craters are and how far away the Earth is; C steps through to stand on the Moon.
/// The Moon side is drawn only by the window's camera (its own layer), whose image the window shows.
/// </summary>
public static class MoonWindowScene
{
    public const string Name = "moon_window";

    /// <summary>The layer of everything on the Moon's side, which only the portal's cameras draw.</summary>
    public const int MoonLayer = 9;

    /// <summary>Where the Moon's side stands, far enough that neither side's shadows reach the other.</summary>
    public static readonly Vector3 MoonAt = new(0, 0, 400);

    /// <summary>The opening's centre on the Earth's side; the window faces −z, where the pupil starts.</summary>
    public static readonly Vector3 WindowAt = new(0, 1.25f, 0);

    public static readonly Vector2 Opening = new(1.6f, 1.1f);

    public static readonly Vector3 StartView = new(0.4f, 1.55f, -4.2f);

    private static readonly string[] MoonFacts =
    [
        "The Moon has no air. With no air to scatter sunlight, its sky is black even in the daytime, and the stars show.",
        "The grey ground is dust and broken rock. The round hollows are craters, made by rocks from space crashing into the Moon.",
        "The blue ball in the black sky is the Earth, about 384 000 km away. From the Moon it goes through phases too.",
    ];

    private const string Lasting = "There is no wind or rain on the Moon, so craters and footprints stay sharp for millions of years.";

    /// <summary>The card's facts, the first and last telling how to walk and step through on this kind of device.</summary>
    public static string[] Facts(DeviceKind device) => device == DeviceKind.Handheld
        ?
        [
            "This window looks out on the Moon. Walk round it (drag one finger to look, double-tap and hold to walk, two fingers to slide) and the view through it moves, as through a real window.",
            .. MoonFacts,
            $"{Lasting} Touch the screen with three fingers at once to step through the window.",
        ]
        :
        [
            "This window looks out on the Moon. Walk round it (W A S D to walk, the right mouse button to look) and the view through it moves, as through a real window.",
            .. MoonFacts,
            $"{Lasting} Press C to step through the window.",
        ];

    private static readonly string[] Sprites = ["circle", "panel", "panel_glass", "button_pill", "icon_home", "icon_replay"];

    public static void Preload(ContentLibrary content)
    {
        foreach (var name in Sprites)
        {
            content.Load<Sprite>($"sprites/{name}.png");
        }
        content.Load<DesktopCamera>(CameraRig.DesktopProfile);
        content.Load<MobileCamera>(CameraRig.MobileProfile);
    }

    public static void Build(LessonMaterials materials, Scene scene, ContentLibrary content)
    {
        var main = Viewer(scene);
        Light(scene);
        var (source, surface) = EarthSide(materials, scene);
        var (destination, standing) = MoonSide(materials, scene);

        var portalCamera = PortalCamera(scene, "Window Camera", -1);
        portalCamera.TargetTexture = new RenderTexture(main.PixelRect.Width > 0 ? (int)main.PixelRect.Width : 1280, main.PixelRect.Height > 0 ? (int)main.PixelRect.Height : 720, name: "moon window");
        var portal = scene.CreateObject("Portal");
        portal.AddComponent(new Portal { MainCamera = main, PortalCameras = [portalCamera], Source = source, Destination = destination });
        portal.AddComponent(new PortalTarget { viewer = main, portalCamera = portalCamera });
        var view = new Material(materials.ShaderOrFallback("portal_view"), "MoonWindowView");
        view.SetTexture("_PortalTex", portalCamera.TargetTexture);
        surface.SharedMaterial = view;

        var ui = LessonInterface.TitleAndHome(scene, content, "WindowButtons", "WindowCanvas", "A window on the Moon");
        CameraRig.Fly(main, content, standing);
        CameraRig.AddReset(main.SceneObject, ui);
        FactCard(ui, content, Facts(scene.Engine.Input.Device));
    }

    private static Camera Viewer(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 200f;
        camera.CullingMask = ~(1 << MoonLayer);
        camera.SkyTop = Color.FromHex("#3E8FD6");
        camera.SkyHorizon = Color.FromHex("#DCEEFA");
        obj.Transform.Position = StartView;
        obj.Transform.LookAt(WindowAt + new Vector3(0, -0.05f, 0), Vector3.UnitY);
        return camera;
    }

    /// <summary>A camera of the Moon's side: black sky, only the Moon's layer.</summary>
    private static Camera PortalCamera(Scene scene, string name, float depth)
    {
        var camera = scene.CreateObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 400f;
        camera.CullingMask = 1 << MoonLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0);
        // Lit as it is drawn: the Moon's side needs no geometry buffer, and a second deferred pass would cost more.
        camera.RenderingPath = RenderingPath.Forward;
        return camera;
    }

    private static void Light(Scene scene)
    {
        // A low Sun from the left and behind: long shading in the craters, the Earth half lit.
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(28, 60, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF6E8");
        light.Intensity = 1.6f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.6f;
    }

    /// <summary>The meadow, the window frame on two posts and the surface showing the view through it.</summary>
    private static (Transform Source, MeshRenderer Surface) EarthSide(LessonMaterials materials, Scene scene)
    {
        var root = Parts.Group(null, "Meadow");
        scene.Add(root);
        var meadow = MeshShapes.DiscField(80f, (x, z) => (Noise.Fbm(x * 0.15f, z * 0.15f) - 0.5f) * 0.2f, rings: 40, segments: 96);
        var grass = MeshOps.Paint(meadow, (p, _) => Noise.Fbm(p * 0.5f) > 0.55f ? Color.FromHex("#1FA35C") : GRN);
        var lawn = materials.Lit("Grass", WHT, 0.02f);
        Parts.Mesh(root, "Grass", grass, lawn);
        // The terrain disc leaves a small hole at its centre; a patch under the window fills it.
        Parts.Mesh(root, "Patch", MeshOps.Paint(Primitives.Plane(4f, 4), (_, _) => GRN), lawn, new Vector3(0, -0.03f, 0));
        var wood = materials.Lit("Wood", Color.FromHex("#8A5A2B"), 0.15f);
        var frame = Parts.Group(root, "WindowFrame", WindowAt);
        var (w, h, bar) = (Opening.X, Opening.Y, 0.09f);
        Parts.Mesh(frame, "Top", Primitives.Box(w + (2 * bar), bar, 0.12f), wood, new Vector3(0, (h + bar) / 2, 0));
        Parts.Mesh(frame, "Sill", Primitives.Box(w + (2 * bar) + 0.1f, bar, 0.2f), wood, new Vector3(0, -(h + bar) / 2, 0));
        Parts.Mesh(frame, "Left", Primitives.Box(bar, h, 0.12f), wood, new Vector3(-(w + bar) / 2, 0, 0));
        Parts.Mesh(frame, "Right", Primitives.Box(bar, h, 0.12f), wood, new Vector3((w + bar) / 2, 0, 0));
        var postHeight = WindowAt.Y - (h / 2) - bar;
        Parts.Mesh(root, "PostLeft", Primitives.Box(0.1f, postHeight, 0.1f), wood, new Vector3(-(w / 2) + 0.2f, postHeight / 2, 0));
        Parts.Mesh(root, "PostRight", Primitives.Box(0.1f, postHeight, 0.1f), wood, new Vector3((w / 2) - 0.2f, postHeight / 2, 0));

        // The opening faces the pupil (−z); the view surface is its front face.
        var source = Parts.Group(frame, "Source", default, new Vector3(0, 180, 0));
        var view = Parts.Mesh(source, "View", Primitives.Quad(), materials.Unlit("View", BLK), default, new Vector3(0, 180, 0), new Vector3(w, h, 1));
        var renderer = view.GetComponent<MeshRenderer>()!;
        renderer.ShadowCasting = ShadowCasting.Off;
        return (source.Transform, renderer);
    }

    /// <summary>The Moon's side: dusty ground with craters and rocks, stars, the Earth in the sky, the frame it is seen through; and a camera standing there.</summary>
    private static (Transform Destination, Camera Standing) MoonSide(LessonMaterials materials, Scene scene)
    {
        var root = Parts.Group(null, "MoonSurface", MoonAt);
        scene.Add(root);
        var ground = MeshShapes.DiscField(120f, MoonGround, rings: 48, segments: 96);
        // Crater floors darker than the dust round them, so the hollows read without shadows.
        var dust = MeshOps.Paint(ground, (p, _) => p.Y < -0.25f ? Color.FromHex("#707070") : Noise.Fbm(p * 0.35f) > 0.56f ? MGR : LGR);
        Parts.Mesh(root, "Ground", dust, materials.Lit("MoonDust", Color.FromHex("#9A9A9A"), 0.05f));
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector3((Noise.Hash(i, 1, 7) - 0.5f) * 24f, 0, 3f + (Noise.Hash(i, 2, 7) * 22f));
            at.Y = MoonGround(at.X, at.Z);
            var size = 0.15f + (Noise.Hash(i, 3, 7) * 0.5f);
            Parts.Mesh(root, $"Rock{i}", MeshShapes.Icosphere(1f, 1), materials.Lit("MoonRock", MGR, 0.05f), at, new Vector3(0, i * 37f, 0), new Vector3(size, size * 0.6f, size));
        }
        var earthSkin = materials.Lit("Earth", WHT, 0.4f);
        earthSkin.MainTexture = EarthMap.Texture;
        Parts.Mesh(root, "Earth", Primitives.Sphere(9f, 48, 24), earthSkin, new Vector3(-9f, 11f, 140f), new Vector3(0, 0, 23.4f));
        Parts.Mesh(root, "Stars", StarField(), materials.Unlit("Stars", WHT));
        var destination = Parts.Group(root, "Destination", WindowAt);

        var standing = PortalCamera(scene, "Moon Camera", 0);
        standing.Transform.Position = MoonAt + new Vector3(1.5f, 1.6f, 1f);
        standing.Transform.LookAt(MoonAt + new Vector3(-6f, 4f, 40f), Vector3.UnitY);
        standing.Enabled = false;

        foreach (var part in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            part.SceneObject.Layer = MoonLayer;
            part.ShadowCasting = ShadowCasting.Off;
            part.ReceiveShadows = false;
        }
        return (destination.Transform, standing);
    }

    /// <summary>Gently rolling dust with a few round craters: a bowl inside a raised rim.</summary>
    private static float MoonGround(float x, float z)
    {
        var height = (Noise.Fbm(x * 0.08f, z * 0.08f) - 0.5f) * 0.8f;
        ReadOnlySpan<Vector3> craters = [new(-3.5f, 8f, 2.2f), new(4f, 14f, 3.5f), new(-9f, 22f, 5f), new(1f, 4.5f, 0.9f), new(9f, 6f, 1.4f)];
        foreach (var c in craters)
        {
            var d = MathF.Sqrt(((x - c.X) * (x - c.X)) + ((z - c.Y) * (z - c.Y))) / c.Z;
            height += d < 1f ? (-0.45f * c.Z * (1f - (d * d))) + (0.12f * c.Z * d * d * d * d) : 0.12f * c.Z * MathF.Exp(-6f * (d - 1f));
        }
        // Flat where the window stands, so the opening looks out over the ground.
        var near = MathF.Min(1f, ((x * x) + (z * z)) / 9f);
        return height * near;
    }

    /// <summary>Points on the far half of a sphere above the horizon, some brighter (bigger) than others.</summary>
    private static Mesh StarField()
    {
        var star = MeshShapes.Icosphere(0.35f, 0);
        var pieces = new List<Mesh>();
        for (var i = 0; i < 420; i++)
        {
            var yaw = Noise.Hash(i, 8, 3) * MathF.Tau;
            var lift = MathF.Asin(Noise.Hash(i, 9, 3));
            var direction = new Vector3(MathF.Cos(lift) * MathF.Sin(yaw), MathF.Sin(lift), MathF.Cos(lift) * MathF.Cos(yaw));
            pieces.Add(MeshOps.Transformed(star, direction * 300f, Vector3.Zero, new Vector3(0.6f + (Noise.Hash(i, 10, 3) * 1.4f))));
        }
        return MeshOps.Merge("moon stars", pieces);
    }

    /// <summary>The fact card at the bottom, with "Next fact" under it.</summary>
    private static void FactCard(LessonInterface ui, ContentLibrary content, string[] facts)
    {
        Sprite S(string name) => content.Load<Sprite>($"sprites/{name}.png");
        var cardSize = new Vector2(760, 136);
        var card = Ui.Rect(ui.Area.Transform, "Facts", new Vector2(0.5f, 0), new Vector2(0.5f, 0), cardSize, new Vector2(0, 80));
        // On a tall window the card and its button stand over the bottom buttons, the card as wide as the window allows.
        card.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(0.5f, 0), cardSize, new Vector2(0, 80)),
            tall = Placement.Across(0, 16, cardSize.Y, 206),
        });
        Ui.Image(card, S("panel"), Ui.Hex(0x404040, 0.85f));
        var text = Ui.Text(Ui.Fill(card.Transform, "Text", 14), "", 22, Ui.White);
        text.Wrap = true;
        var cards = card.AddComponent(new FactCards { facts = facts, label = text });
        var nextSize = new Vector2(200, 64);
        var next = Ui.At(ui.Area.Transform, "NextFact", new Vector2(1, 0), nextSize, new Vector2(-124, 80));
        next.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(1, 0), nextSize, new Vector2(-124, 80)),
            tall = Placement.At(new Vector2(0.5f, 0), nextSize, new Vector2(0, 316)),
        });
        Ui.Image(next, S("button_pill"), Ui.Blue);
        Ui.Text(Ui.Fill(next.Transform, "Label", 8), "Next fact", 24, Ui.White, bold: true);
        next.AddComponent(new Button()).OnClick.Persistent.Add(new(card, nameof(FactCards), nameof(FactCards.Next)));
    }
}

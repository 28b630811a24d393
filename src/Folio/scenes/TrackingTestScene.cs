using System.Numerics;
using System.Text;
using Folio.Hosting;
using Folio.Platform.Content;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.Tracking;
using Folio.Platform.UI;
using Folio.Platform.Vision.Targets;
using Folio.lessons.models;

namespace Folio.scenes;

/// <summary>
/// The scene "tracking_test", for checking the camera and the tracker: the camera image behind, and for
/// every page of the target database an <see cref="ImageTarget"/> whose content outlines the page and
/// shows its axes (x red, y green out of the page, z blue towards its top edge), with a virtual button
/// per button of the page; a panel names the camera and says which pages are tracked and which buttons
/// are pressed.
/// </summary>
public static class TrackingTestScene
{
    public const string Name = "tracking_test";

    private const float LineWidth = 0.004f;
    private const float AxisLength = 0.06f;

    /// <summary>The outline's colour, Okabe–Ito orange.</summary>
    public static readonly Color OutlineColor = Color.FromHex("#E69F00");

    public static void Build(LessonMaterials materials, Scene scene, ContentLibrary content)
    {
        ArPagesScene.TrackingCameraObject(scene);

        var canvas = Ui.Canvas(scene, "TrackingCanvas", 0);
        var panel = Ui.At(canvas.Transform, "Panel", new Vector2(1, 1), new Vector2(420, 170), new Vector2(-226, -101));
        Ui.Image(panel, null, Ui.Hex(0x000000, 0.6f));
        var label = Ui.Text(Ui.Fill(panel.Transform, "State", 12), "", 18, Ui.White, TextAnchor.UpperLeft);
        var state = panel.AddComponent<TrackingTestPanel>();
        state.Label = label;
        LessonInterface.TitleAndHome(scene, content, "TrackingButtons", "TrackingHomeCanvas", null);

        TargetDatabase database;
        try
        {
            database = TargetDatabase.Load(content.FullPath(TrackingFeeds.DatabasePath));
        }
        catch (TargetDatabaseException e)
        {
            scene.Engine.Log.Error($"{Name}: {e.Message}");
            label.Value = $"No pages to look for: {e.Message}";
            state.Enabled = false;
            return;
        }
        var outline = materials.Unlit("page outline", OutlineColor);
        var origin = materials.Unlit("page origin", Color.White);
        var axes = new[]
        {
            (materials.Unlit("x axis", Color.FromHex("#E03C31")), Vector3.UnitX),
            (materials.Unlit("y axis", Color.FromHex("#2EA84A")), Vector3.UnitY),
            (materials.Unlit("z axis", Color.FromHex("#2F6FE0")), Vector3.UnitZ),
        };
        var targets = new List<ImageTarget>();
        var buttons = new List<VirtualButton>();
        foreach (var page in database.Targets)
        {
            var target = scene.CreateObject(page.Name);
            targets.Add(target.AddComponent(new ImageTarget { TargetName = page.Name }));
            target.AddComponent<DefaultTargetHandler>();
            Outline(target, outline, (float)page.WidthMetres, (float)page.HeightMetres);
            Parts.Mesh(target, "Origin", Primitives.Cube(LineWidth * 2), origin);
            foreach (var (material, axis) in axes)
            {
                var size = (axis * AxisLength) + (new Vector3(LineWidth) * (Vector3.One - axis));
                Parts.Mesh(target, $"Axis {AxisName(axis)}", Primitives.Box(size.X, size.Y, size.Z), material, axis * (AxisLength * 0.5f));
            }
            foreach (var button in page.Buttons)
            {
                var b = Parts.Group(target, button.Name, new Vector3((float)button.CenterXMm, 0, (float)button.CenterYMm) / 1000f);
                buttons.Add(b.AddComponent(new VirtualButton { ButtonName = button.Name }));
            }
        }
        state.Targets = [.. targets];
        state.Buttons = [.. buttons];
    }

    /// <summary>Four thin bars along the page's edges, just above the print.</summary>
    private static void Outline(SceneObject target, Material material, float width, float height)
    {
        var lift = LineWidth * 0.5f;
        var across = Primitives.Box(width + LineWidth, LineWidth * 0.25f, LineWidth);
        var along = Primitives.Box(LineWidth, LineWidth * 0.25f, height + LineWidth);
        Parts.Mesh(target, "Top edge", across, material, new Vector3(0, lift, height * 0.5f));
        Parts.Mesh(target, "Bottom edge", across, material, new Vector3(0, lift, -height * 0.5f));
        Parts.Mesh(target, "Left edge", along, material, new Vector3(-width * 0.5f, lift, 0));
        Parts.Mesh(target, "Right edge", along, material, new Vector3(width * 0.5f, lift, 0));
    }

    private static string AxisName(Vector3 axis) => axis.X > 0 ? "x" : axis.Y > 0 ? "y" : "z";
}

/// <summary>Names the tracking camera and tells which pages are tracked and which of their buttons are pressed; the text changes only when that does.</summary>
public sealed class TrackingTestPanel : Component
{
    public Text? Label;

    public ImageTarget[] Targets = [];

    public VirtualButton[] Buttons = [];

    private readonly StringBuilder text = new();
    private string? shownCamera;
    private long shownState = -1;

    protected override void OnUpdate()
    {
        if (Label is null)
        {
            return;
        }
        var tracking = Engine.Tracking;
        var camera = tracking.Feed?.CameraName;
        var state = StateBits();
        if (ReferenceEquals(camera, shownCamera) && state == shownState)
        {
            return;
        }
        shownCamera = camera;
        shownState = state;
        text.Clear();
        text.Append("Camera: ").Append(camera ?? "none").Append('\n');
        foreach (var target in Targets)
        {
            text.Append(target.TargetName).Append(": ").Append(target.IsTracked ? "tracked" : "not in view");
            foreach (var button in Buttons)
            {
                if (button.IsPressed && button.ResolvedTargetName == target.TargetName)
                {
                    text.Append(", ").Append(button.ButtonName).Append(" pressed");
                }
            }
            text.Append('\n');
        }
        Label.Value = text.ToString();
    }

    /// <summary>One bit per page (tracked), then one per button (pressed).</summary>
    private long StateBits()
    {
        long bits = 0;
        var bit = 0;
        foreach (var target in Targets)
        {
            bits |= target.IsTracked ? 1L << bit : 0;
            bit++;
        }
        foreach (var button in Buttons)
        {
            bits |= button.IsPressed ? 1L << bit : 0;
            bit++;
        }
        return bits;
    }
}

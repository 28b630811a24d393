/*
 * Animates and draws scene pieces from engine callbacks alone. Spinner and InstancedField work in
 * OnUpdate from Engine.Clock, the first adding a step per frame, the second recomputing everything
 * from absolute time. GlowLight re-records its command buffers in OnWillRender, and LineFan draws
 * from the AfterRender event. Whatever the last two attach to cameras or events they take back in
 * OnDisable, and the components share no state with one another.
 */
using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.Platform.Desktop.ShowcaseScene;

/// <summary>Turns its object about a local axis.</summary>
public sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond = new(0, 30, 0);

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate: 30° per second over a
    /// 0.02 s frame is a 0.6° step.
    /// </summary>
    protected internal override void OnUpdate() => Transform.Rotate(DegreesPerSecond * Engine.Clock.DeltaTime);
}

/// <summary>A field of small cubes on a rolling wave, drawn each frame as one instanced batch.</summary>
public sealed class InstancedField : Component
{
    /// <summary>
    /// Reused from frame to frame, so the update allocates no array.
    /// </summary>
    private Matrix4x4[] placements = [];

    public Mesh? Mesh;
    public Material? Material;
    public int Columns = 40;
    public int Rows = 25;
    public float Spacing = 0.32f;
    public float Size = 0.2f;

    public int Count => Math.Min(Columns * Rows, GraphicsQueue.MaxInstances);

    /// <summary>
    /// The size is fixed here. Raising Columns or Rows later shows no extra cubes until the
    /// component is enabled again, since the loops stop at the array's length.
    /// </summary>
    protected internal override void OnEnable() => placements = new Matrix4x4[Count];

    protected internal override void OnUpdate()
    {
        if (Mesh is null || Material is null)
        {
            return;
        }
        var t = (float)Engine.Clock.Time;
        var origin = Transform.Position;
        var n = 0;
        for (var r = 0; r < Rows && n < placements.Length; r++)
        {
            for (var c = 0; c < Columns && n < placements.Length; c++)
            {
                // Centres the grid on the object: with 40 columns at 0.32, x runs from -6.24 to
                // 6.24.
                var x = (c - ((Columns - 1) * 0.5f)) * Spacing;
                var z = (r - ((Rows - 1) * 0.5f)) * Spacing;
                // Height stays within 0.25 ± 0.22, that is 0.03 to 0.47 above the object.
                var y = 0.25f + (0.22f * MathF.Sin((x * 0.9f) + (t * 1.6f)) * MathF.Cos((z * 0.7f) + (t * 1.1f)));
                var turn = Quaternion.CreateFromYawPitchRoll((x + t) * 0.6f, z * 0.3f, 0);
                // With row vectors the left factor acts first: scale, turn, then move. Only the
                // object's position enters, not its rotation or scale.
                placements[n++] = Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(origin + new Vector3(x, y, z));
            }
        }
        Engine.Graphics.DrawMeshInstanced(Mesh, 0, Material, placements, n, SceneObject.Layer);
    }
}

/// <summary>
/// A glowing ball of light added to the deferred lighting by command buffers: after lighting it adds
/// its light over a sphere of <see cref="Range"/>, before transparent objects it draws its glowing shape.
/// </summary>
public sealed class GlowLight : Component
{
    private static readonly int ParamsId = Shader.PropertyToID("_CustomLightParams");
    private static readonly int ColorId = Shader.PropertyToID("_CustomLightColor");
    /// <summary>
    /// Remembers which buffers hang on which camera, so they are attached once and can be removed
    /// later.
    /// </summary>
    private readonly Dictionary<Camera, (CommandBuffer Lighting, CommandBuffer Shape)> perCamera = [];

    public Mesh? Sphere;
    public Material? LightMaterial;
    public Color Color = Color.FromHex("#CC79A7");
    public float Intensity = 6f;
    public float Range = 4f;
    public float Size = 0.25f;

    protected internal override void OnWillRender(Camera camera)
    {
        if (Sphere is null || LightMaterial is null)
        {
            return;
        }
        if (!perCamera.TryGetValue(camera, out var entry))
        {
            entry = (new CommandBuffer("Glow light"), new CommandBuffer("Glow shape"));
            camera.AddCommandBuffer(CameraEvent.AfterLighting, entry.Lighting);
            camera.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, entry.Shape);
            perCamera[camera] = entry;
        }
        // The light shader takes linear colour with alpha 1.
        var c = new Color(Color.ToLinear(Color.R) * Intensity, Color.ToLinear(Color.G) * Intensity, Color.ToLinear(Color.B) * Intensity, 1f);
        var position = Transform.Position;
        // The buffer stays attached between frames, so without clearing, the commands of every
        // earlier frame would pile up and run again.
        entry.Lighting.Clear();
        // The third component is the inverse squared range: a Range of 3.5 gives 1 / 12.25, about
        // 0.082.
        entry.Lighting.SetGlobalVector(ParamsId, new Vector4(0, Size, 1f / (Range * Range), 0));
        entry.Lighting.SetGlobalColor(ColorId, c);
        entry.Lighting.DrawMesh(Sphere, Matrix4x4.CreateScale(2 * Range) * Matrix4x4.CreateTranslation(position), LightMaterial, 0, 0);
        entry.Shape.Clear();
        // Set again because the colour is a global: another GlowLight's lighting buffer may have
        // replaced it by the time this one runs.
        entry.Shape.SetGlobalColor(ColorId, c);
        entry.Shape.DrawMesh(Sphere, Matrix4x4.CreateScale(2 * Size) * Matrix4x4.CreateTranslation(position), LightMaterial, 0, 1);
    }

    protected internal override void OnDisable()
    {
        foreach (var (camera, entry) in perCamera)
        {
            camera.RemoveCommandBuffer(CameraEvent.AfterLighting, entry.Lighting);
            camera.RemoveCommandBuffer(CameraEvent.BeforeForwardAlpha, entry.Shape);
        }
        // Forgetting the cameras matters for enabling again: a leftover entry would be found in
        // OnWillRender and its buffers never attached.
        perCamera.Clear();
    }
}

/// <summary>A fan of immediate lines around its object, green to red, drawn after each camera.</summary>
public sealed class LineFan : Component
{
    private Action<Camera>? draw;

    public int LineCount = 72;
    public float Radius = 1.2f;

    protected internal override void OnEnable()
    {
        // One delegate is kept so that the instance subscribed here is the one OnDisable removes.
        draw ??= Draw;
        Engine.Cameras.AfterRender += draw;
    }

    protected internal override void OnDisable()
    {
        if (draw is not null)
        {
            Engine.Cameras.AfterRender -= draw;
        }
    }

    private void Draw(Camera camera)
    {
        var lines = Engine.Lines;
        // Paired with PopMatrix below, so this object's transform does not carry over to lines
        // drawn later.
        lines.PushMatrix();
        lines.MultMatrix(Transform.LocalToWorldMatrix);
        lines.Begin();
        for (var i = 0; i < LineCount; i++)
        {
            // Runs from 0 to just under 1, so the last line does not fall on the first. With 72
            // lines, i = 18 gives 0.25: a mostly green line at 90°, ending at (0, 1.2). A
            // LineCount of 0 skips the loop and its division.
            var a = (float)i / LineCount;
            lines.SetColor(a, 1 - a, 0, 0.9f);
            lines.Vertex(0, 0, 0);
            var angle = a * MathF.PI * 2;
            lines.Vertex(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius, 0);
        }
        lines.End();
        lines.PopMatrix();
    }
}

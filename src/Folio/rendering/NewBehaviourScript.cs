using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.rendering;

/// <summary>
/// A fan of immediate lines around its object, drawn after every camera: <see cref="lineCount"/> lines
/// from the origin to a circle of <see cref="radius"/> in the local x–y plane, green to red around it.
/// </summary>
public sealed class NewBehaviourScript : Component
{
    /// <summary>The engine's built-in shader that draws plain vertex colours.</summary>
    public const string LineShaderName = "colored";

    private Action<Camera>? draw;

    public int lineCount = 100;
    public float radius = 3f;

    /// <summary>Where the line material comes from: the engine's shaders, unless a test gives its own.</summary>
    internal LineMaterialSource? Materials { get; set; }

    protected override void OnEnable()
    {
        Materials ??= new LineMaterialSource(name => Engine.Shaders?.Find(name));
        draw ??= Draw;
        Engine.Cameras.AfterRender += draw;
    }

    protected override void OnDisable()
    {
        if (draw is not null)
        {
            Engine.Cameras.AfterRender -= draw;
        }
    }

    private void Draw(Camera camera)
    {
        Materials!.CreateLineMaterial(Engine.Log);
        var lines = Engine.Lines;
        lines.PushMatrix();
        lines.MultMatrix(Transform.LocalToWorldMatrix);
        lines.Begin();
        for (var i = 0; i < lineCount; i++)
        {
            var a = (float)i / lineCount;
            lines.SetColor(a, 1 - a, 0, 0.8f);
            lines.Vertex(0, 0, 0);
            var angle = a * 3.1415927f * 2;
            lines.Vertex(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
        }
        lines.End();
        lines.PopMatrix();
    }

    /// <summary>
    /// The fan's line material, made on first use from the vertex-colour shader with
    /// ordinary alpha blending, no culling and no depth writes. A missing shader is reported once and
    /// not looked for again; the lines are still drawn by the engine's immediate-line pass.
    /// </summary>
    internal sealed class LineMaterialSource(Func<string, Shader?> find)
    {
        private bool reported;

        public Material? lineMaterial { get; private set; }

        public void CreateLineMaterial(Log log)
        {
            if (lineMaterial is not null || reported)
            {
                return;
            }
            var shader = find(LineShaderName);
            if (shader is null)
            {
                reported = true;
                log.Warning($"NewBehaviourScript: the line shader \"{LineShaderName}\" is missing from content/shaders; the lines are drawn without it");
                return;
            }
            var material = new Material(shader, "line material");
            material.SetInt("_SrcBlend", 5);
            material.SetInt("_DstBlend", 10);
            material.SetInt("_Cull", 0);
            material.SetInt("_ZWrite", 0);
            lineMaterial = material;
        }
    }
}

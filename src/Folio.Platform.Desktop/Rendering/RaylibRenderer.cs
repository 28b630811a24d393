/*
 * Draws a scene camera by camera with Raylib's low-level GL calls. RenderCamera sorts what the
 * camera sees into draw lists, picks one of four paths from what those lists and the command
 * buffers need, and leaves a pending composite; FinishCamera for the same camera completes it and
 * draws the lines. FinishFrame then hands GL back to the host in the state it expects and
 * publishes the statistics. The view matrices, the draw lists and the record of the last applied
 * GL state are shared fields that the steps overwrite, so the order of steps inside RenderCamera
 * matters.
 */
using System.Numerics;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// The renderer on Raylib's GL layer. Per camera: shadow map of the main light (once a frame) →
/// geometry buffer of opaque surfaces → deferred lighting with the sky → after-lighting command
/// buffers (they may read the geometry buffer) → opaque forward passes → before-transparent buffers →
/// transparent objects back to front → for an AR camera, the tracking camera's image on its target →
/// the image composited onto the camera's target with its depth → immediate lines after the
/// after-render hooks. Create it once the window and GL context exist; the
/// host owns the frame (BeginDrawing and EndDrawing) and draws the interface after <see cref="FinishFrame"/>.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int ShadowSize = 2048;
    private const int MaxPointLights = 16;
    /// <summary>
    /// Serves both as the interval between sweeps and as the idle age that lets buffers go. With a
    /// sweep call every frame, buffers unused since frame 1 are 119 frames old at frame 120 and
    /// stay, then go at frame 240.
    /// </summary>
    private const int StaleFrames = 120;
    private static readonly int GBufferAlbedoId = Shader.PropertyToID("_GBufferAlbedo");
    private static readonly int GBufferNormalId = Shader.PropertyToID("_GBufferNormal");
    private static readonly int GBufferPositionId = Shader.PropertyToID("_GBufferPosition");
    private static readonly int GBufferEmissionId = Shader.PropertyToID("_GBufferEmission");
    private static readonly int CameraDepthId = Shader.PropertyToID("_CameraDepth");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    /// <summary>
    /// Multiplied in after the projection, it negates clip-space y. It also reverses the winding of
    /// triangles on screen, which is why DrawDirect, drawing without it, changes the front-face
    /// order.
    /// </summary>
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1, -1, 1);
    private static readonly CameraEvent[] CameraEvents = Enum.GetValues<CameraEvent>();
    /// <summary>
    /// Stages for which the direct path has no separate work. DrawDirect still reports them, so a
    /// StageReached listener sees the same sequence as on the other paths.
    /// </summary>
    private static readonly RenderStage[] DirectStages =
    [
        RenderStage.Lighting, RenderStage.AfterLighting, RenderStage.ForwardOpaque, RenderStage.AfterForwardOpaque,
        RenderStage.BeforeForwardAlpha, RenderStage.Transparent, RenderStage.AfterForwardAlpha,
    ];

    private readonly Engine engine;
    private readonly string includeRoot;
    private readonly ShaderVariantCache<GlProgram> variants;
    private readonly GpuCache<Mesh, GpuMesh> meshes = new(m => m.Dispose());
    /// <summary>
    /// Keyed by identity, one set of buffers per camera. Whoever removes or replaces an entry must
    /// dispose the old buffers first, as BuffersFor and DropStaleCameras do.
    /// </summary>
    private readonly Dictionary<Camera, CameraBuffers> cameraBuffers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Version is the texture's version when the target was made; RenderTextureTarget compares it
    /// with the current one to know when to rebuild.
    /// </summary>
    private readonly GpuCache<RenderTexture, (GpuTarget Target, int Version)> renderTextures = new(t => t.Target.Dispose());
    private readonly ParticleStreams particleStreams = new();
    private readonly Dictionary<int, Vector4> globalValues = [];
    private readonly Dictionary<int, Matrix4x4> globalMatrices = [];
    private readonly Dictionary<int, Texture> globalTextures = [];
    private readonly DrawList opaque = new();
    private readonly DrawList forwardOpaque = new();
    private readonly DrawList transparent = new();
    private readonly DrawList shadowCasters = new();
    private readonly Vector4[] pointPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] pointColors = new Vector4[MaxPointLights];
    private readonly Vector4[] pointSpots = new Vector4[MaxPointLights];
    /// <summary>
    /// Planes as (normal, offset) with the normals pointing inwards and not normalised, refreshed
    /// by SetView and read by Visible.
    /// </summary>
    private readonly Vector4[] frustum = new Vector4[6];
    /// <summary>
    /// Scratch list for DropStaleCameras, kept between sweeps to avoid allocating; it is empty
    /// outside that method.
    /// </summary>
    private readonly List<Camera> staleCameras = [];
    private readonly TextureCache textures;
    private GpuTarget? shadowMap;
    private readonly GpuMesh fullscreen = new();
    // Instance matrices go to a ring of buffers: rewriting one the GPU may still be reading would stall.
    private readonly uint[] instanceBuffers = new uint[64];
    /// <summary>
    /// Index of the buffer the next instanced chunk writes to; it wraps to 0 after the last one.
    /// </summary>
    private int nextInstanceBuffer;
    private readonly Shader lightingShader;
    private readonly Shader compositeShader;
    private readonly Shader blitShader;
    private readonly Shader linesShader;
    private readonly Shader cameraImageShader;
    private GlProgram? current;
    private GlProgram? samplersProgram;
    private Material? samplersMaterial;
    private int samplersVersion;
    private int samplersGlobals;
    /// <summary>
    /// Null means the GL state is no longer known. Code that changes depth, blend or mask settings
    /// directly must clear it, or a later draw could trust settings that are gone.
    /// </summary>
    private PassState? currentState;
    /// <summary>
    /// Goes up whenever the view matrices are replaced, by SetView and by the shadow pass. New code
    /// that changes those matrices must raise it too.
    /// </summary>
    private int viewStamp;
    private int globalsVersion;
    /// <summary>
    /// Frame of the last shadow pass. It starts at -1 so that frame 0 also gets one.
    /// </summary>
    private long shadowFrame = -1;
    /// <summary>
    /// True once this frame's shadow map holds casters. It stays false when the main light is
    /// missing, casts no shadows or has nothing to cast them.
    /// </summary>
    private bool shadowsOn;
    private Matrix4x4 shadowMatrix;
    private float shadowStrength;
    /// <summary>
    /// Frame whose host matrices are already saved; FinishFrame puts it back to -1, so the next
    /// frame saves again even if the clock has not moved on.
    /// </summary>
    private long frameSeen = -1;
    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;
    /// <summary>
    /// Counts gathered during the frame; Stats changes only when FinishFrame copies them over, so
    /// readers don't see half a frame.
    /// </summary>
    private RenderStats building;

    // The view being drawn now.
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private Matrix4x4 viewProjection;
    private Matrix4x4 clipToWorld;
    private uint stageTarget;
    private Vector3 viewPosition;
    private int targetWidth;
    private int targetHeight;
    /// <summary>
    /// Null while a camera draws directly to its target, as that path has no intermediate images.
    /// </summary>
    private CameraBuffers? buffers;
    private Camera? activeCamera;
    private uint blitSourceId;
    /// <summary>
    /// The camera drawn last, waiting for FinishCamera. There is room for one, so RenderCamera
    /// completes a leftover before it draws.
    /// </summary>
    private PendingComposite? pending;
    private bool pointLights;

    /// <exception cref="Folio.Platform.Content.ContentException">An internal shader, or a file it includes, is missing or malformed: nothing can be drawn.</exception>
    /// <exception cref="IOException">A shader file can't be read.</exception>
    public RaylibRenderer(Engine engine, string contentRoot)
    {
        this.engine = engine;
        var shaderRoot = Path.Combine(contentRoot, "shaders");
        includeRoot = Path.Combine(shaderRoot, "include");
        var library = new ShaderLibrary(shaderRoot);
        lightingShader = library.Load("internal/lighting");
        compositeShader = library.Load("internal/composite");
        blitShader = library.Load("internal/blit");
        linesShader = library.Load("colored");
        cameraImageShader = library.Load("internal/camera_image");
        variants = new ShaderVariantCache<GlProgram>((_, source) => GlProgram.Compile(source), ReadInclude, engine.Log);
        textures = new TextureCache();
        // Each buffer is sized for a full chunk, which lets DrawInstanced refill it without
        // reallocating.
        for (var i = 0; i < instanceBuffers.Length; i++)
        {
            instanceBuffers[i] = Rl.Rlgl.LoadVertexBuffer(null, GraphicsQueue.MaxInstances * sizeof(Matrix4x4), true);
        }
        // One oversized triangle covers the whole screen without the diagonal seam of a quad: its
        // long edge is the line x + y = 2, which just touches the corner (1, 1) of the clip
        // square.
        var triangle = new Mesh("fullscreen")
        {
            Vertices = [new Vector3(-1, -1, 0), new Vector3(3, -1, 0), new Vector3(-1, 3, 0)],
            Triangles = [0, 1, 2],
        };
        fullscreen.Upload(triangle);
        skyGrid.Upload(SkyGridMesh());
        // Dispose takes this handler off again; until then the engine's scenes keep the renderer
        // reachable.
        engine.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Counts of the last finished frame.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>Shader variants compiled so far; each keyword set of each pass compiles once.</summary>
    public int CompiledVariants => variants.CompiledCount;

    /// <summary>Called at each step of each camera's frame (diagnostics and tests).</summary>
    public Action<Camera, RenderStage>? StageReached { get; set; }

    /// <summary>
    /// Draws the camera up to, but not including, its composite. FinishCamera must follow for the
    /// same camera to put the image on its target; if it doesn't, the next RenderCamera or
    /// FinishFrame does that.
    /// </summary>
    public void RenderCamera(Camera camera)
    {
        var cam = camera;
        BeginFrameOnce();
        // Must come before this camera overwrites pending and the shared view, or the previous
        // camera's image would be lost.
        FinishPendingComposite();
        var rect = cam.PixelRect;
        var width = (int)rect.Width;
        var height = (int)rect.Height;
        // Sizes are cut to whole pixels, so a rectangle 0.6 pixels wide counts as empty. Such a
        // camera leaves nothing pending and is not counted.
        if (width <= 0 || height <= 0)
        {
            return;
        }
        // Flushes what the host has batched through rlgl while its own target and state are still
        // bound.
        Rl.Rlgl.DrawRenderBatchActive();
        samplersProgram = null;
        activeCamera = cam;
        // Set before the path and background are decided, because BackgroundMode depends on
        // whether there is a camera image.
        cameraImage = CameraImageFor(cam);
        building.Cameras++;
        // The first camera with a non-empty rectangle makes the shadow map, and later cameras in
        // the frame reuse it. In a huge scene the map is therefore placed around that first
        // camera.
        if (shadowFrame != engine.Clock.FrameCount)
        {
            shadowFrame = engine.Clock.FrameCount;
            RenderShadowMap(cam);
            Stage(cam, RenderStage.Shadows);
        }
        // Comes after the shadow pass, which leaves the light's matrices in the view fields, and
        // before CollectVisible, which needs the frustum and the view position.
        SetView(cam, width, height, upsideDown: true);
        pointLights = HasPointLights();
        CollectVisible(cam);
        // Needs the filled draw lists: transparent or forward-only items rule out the direct path.
        var path = ChoosePath(cam);
        if (path == CameraPath.Direct)
        {
            buffers = null;
            // The direct path has no composite to turn the image back, so the view is set again
            // upright. The lists stay valid because the frustum ignores the flip.
            SetView(cam, width, height, upsideDown: false);
            DrawDirect(cam, rect);
        }
        else
        {
            buffers = BuffersFor(cam, width, height);
            switch (path)
            {
                case CameraPath.Deferred:
                    DrawDeferredOpaque(cam, buffers);
                    break;
                case CameraPath.LitImage:
                    DrawLitOpaque(cam, buffers, VariantOutput.Opaque);
                    break;
                default:
                    DrawLitOpaque(cam, buffers, VariantOutput.Pass);
                    break;
            }
            DrawForwardAndTransparent(cam, buffers);
        }
        // Null buffers tell FinishCamera that the image is already on the target. The camera image
        // travels in the record since the field is cleared just below.
        pending = new PendingComposite(cam, path == CameraPath.Direct ? null : buffers, cameraImage, rect);
        activeCamera = null;
        cameraImage = null;
    }

    /// <summary>
    /// How a camera draws this frame. The geometry buffer only where something reads it (after-lighting
    /// buffers such as custom lights, or shaders sampling it); else opaque surfaces are lit as they are
    /// drawn, into the lit image when transparent objects or command buffers need it before the tone
    /// curve, or straight onto the camera's target in display colours when nothing does.
    /// </summary>
    private CameraPath ChoosePath(Camera cam)
    {
        // A camera set to forward stays on this path even when the direct one would do, and its
        // command buffers don't change that.
        if (cam.RenderingPath == RenderingPath.Forward)
        {
            return CameraPath.Forward;
        }
        var hasBuffers = false;
        foreach (var stage in CameraEvents)
        {
            if (cam.BuffersAt(stage) is not { Count: > 0 } list)
            {
                continue;
            }
            hasBuffers = true;
            // Buffers at these two events force the geometry buffer whatever they contain; those
            // at other events do so only if they read it.
            if (stage is CameraEvent.BeforeGBuffer or CameraEvent.AfterLighting || BuffersReadGeometryBuffer(list))
            {
                return CameraPath.Deferred;
            }
        }
        if (ReadGeometryBuffer(opaque) || ReadGeometryBuffer(forwardOpaque) || ReadGeometryBuffer(transparent))
        {
            return CameraPath.Deferred;
        }
        // Example: a scene of plain opaque meshes is drawn directly, but one visible particle
        // system makes transparent.Count 1 and moves the camera to the lit image.
        return !hasBuffers && transparent.Count == 0 && forwardOpaque.Count == 0 && NativeGl.Available
            ? CameraPath.Direct
            : CameraPath.LitImage;
    }

    /// <summary>Geometry buffer, deferred lighting with the sky, after-lighting buffers.</summary>
    private void DrawDeferredOpaque(Camera cam, CameraBuffers target)
    {
        // Clears first because lighting is later drawn over this background. It leaves the lit
        // framebuffer bound, so the geometry buffer has to be bound after it.
        ClearLitImage(cam, target);
        BindTarget(target.GBuffer.Framebuffer, targetWidth, targetHeight);
        currentState = null;
        ExecuteBuffers(cam, CameraEvent.BeforeGBuffer, target.GBuffer.Framebuffer);
        Stage(cam, RenderStage.BeforeGBuffer);
        DrawList(opaque, PassKind.GBuffer);
        Stage(cam, RenderStage.GBuffer);
        // Command buffers before the geometry buffer may have drawn surfaces of their own, so
        // lighting can't be skipped just because the opaque list is empty.
        DrawLighting(cam, target, litPixels: opaque.Count > 0 || cam.BuffersAt(CameraEvent.BeforeGBuffer) is { Count: > 0 });
        Stage(cam, RenderStage.Lighting);
        // Drawn with no depth attached, since sampling a texture that is attached to the bound
        // framebuffer can form a feedback loop.
        ExecuteBuffers(cam, CameraEvent.AfterLighting, target.LitWithoutDepth.Framebuffer);
        Stage(cam, RenderStage.AfterLighting);
    }

    /// <summary>
    /// Opaque surfaces lit as they are drawn into the lit image, then the sky behind them. For a
    /// deferred camera they come out as opaque as the deferred lighting leaves them (<paramref name="output"/>);
    /// a forward camera's keep their alpha.
    /// </summary>
    private void DrawLitOpaque(Camera cam, CameraBuffers target, VariantOutput output)
    {
        ClearLitImage(cam, target);
        // Commands run here for forward cameras alone: ChoosePath sends other cameras with buffers
        // at this event, or after lighting, to the deferred path.
        ExecuteBuffers(cam, CameraEvent.BeforeGBuffer, target.Lit.Framebuffer);
        Stage(cam, RenderStage.BeforeGBuffer);
        DrawList(opaque, PassKind.Forward, output);
        Stage(cam, RenderStage.GBuffer);
        if (BackgroundMode(cam) == SkyMode)
        {
            // Drawn after the surfaces so the depth test can reject the pixels they cover. If
            // nothing can have been drawn, overNothing does away with that comparison.
            SkyPass(cam, VariantOutput.Pass, default, overNothing: opaque.Count == 0 && cam.BuffersAt(CameraEvent.BeforeGBuffer) is not { Count: > 0 });
        }
        Stage(cam, RenderStage.Lighting);
        ExecuteBuffers(cam, CameraEvent.AfterLighting, target.Lit.Framebuffer);
        Stage(cam, RenderStage.AfterLighting);
    }

    /// <summary>
    /// Clears the lit image's depth, and its colour to the camera's background unless the sky pass
    /// paints it; clears of the whole target are the cheap ones.
    /// </summary>
    private void ClearLitImage(Camera cam, CameraBuffers target)
    {
        BindTarget(target.Lit.Framebuffer, targetWidth, targetHeight);
        // GL clears obey the write masks, so a mask left off by an earlier draw would leave old
        // depth or colour in place.
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.ColorMask(true, true, true, true);
        var mode = BackgroundMode(cam);
        if (mode == SkyMode)
        {
            // Colour is left as it was: surfaces and sky between them paint over the old pixels.
            NativeGl.ClearDepth();
        }
        else
        {
            // Linear colour, because exposure and the tone curve come later in the composite. With
            // no background the alpha is 0, which lets what is already on the target show through.
            var c = mode == SolidMode ? new Vector4(Linear(cam.BackgroundColor), 1f) : Vector4.Zero;
            NativeGl.Clear(c, depth: true);
        }
        currentState = null;
    }

    /// <summary>
    /// Opaque surfaces lit and toned as they are drawn, straight onto the camera's target with its
    /// depth, then the sky where nothing was drawn: one pass over the pixels, like a plain forward renderer.
    /// </summary>
    private void DrawDirect(Camera cam, Input.PixelRect rect)
    {
        BindFinalTarget(cam, rect);
        var whole = CoversTarget(cam, rect);
        // A clear ignores the viewport but obeys the scissor. Without it, a camera on the right
        // half of a split screen would wipe out the left half.
        if (!whole)
        {
            Rl.Rlgl.EnableScissorTest();
            Rl.Rlgl.Scissor((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        }
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.ColorMask(true, true, true, true);
        var mode = BackgroundMode(cam);
        if (mode == SolidMode)
        {
            // No composite follows on this path, so the background gets its exposure, tone curve
            // and gamma here.
            NativeGl.Clear(new Vector4(DisplayColor(Linear(cam.BackgroundColor)), 1f), depth: true);
        }
        else
        {
            // Colour is kept, either for the sky to paint over or, with no background, for earlier
            // cameras' images to stay visible.
            NativeGl.ClearDepth();
        }
        Rl.Rlgl.DisableScissorTest();
        currentState = null;
        // Goes in before the surfaces so that they cover it.
        if (cameraImage is not null)
        {
            DrawCameraImage(cameraImage, rect);
        }
        // Meshes have the usual winding in the flipped view of the camera buffers; upright they
        // come out reversed, and culling would remove the wrong side.
        NativeGl.SetClockwiseFronts(true);
        Stage(cam, RenderStage.BeforeGBuffer);
        DrawList(opaque, PassKind.Forward, VariantOutput.Display);
        Stage(cam, RenderStage.GBuffer);
        if (mode == SkyMode)
        {
            SkyPass(cam, VariantOutput.Display, new Vector2(rect.X, rect.Y), overNothing: opaque.Count == 0);
        }
        // Back to the usual order at once, since the flipped passes and the shadow map of later
        // cameras count on it.
        NativeGl.SetClockwiseFronts(false);
        foreach (var stage in DirectStages)
        {
            Stage(cam, stage);
        }
    }

    /// <summary>Forward opaque materials, the forward and transparent command buffers and the transparent objects, into the lit image.</summary>
    private void DrawForwardAndTransparent(Camera cam, CameraBuffers target)
    {
        // Lighting or a command buffer may have left another framebuffer bound.
        BindTarget(target.Lit.Framebuffer, targetWidth, targetHeight);
        DrawList(forwardOpaque, PassKind.Forward);
        Stage(cam, RenderStage.ForwardOpaque);
        ExecuteBuffers(cam, CameraEvent.AfterForwardOpaque, target.Lit.Framebuffer);
        Stage(cam, RenderStage.AfterForwardOpaque);
        ExecuteBuffers(cam, CameraEvent.BeforeForwardAlpha, target.Lit.Framebuffer);
        Stage(cam, RenderStage.BeforeForwardAlpha);

        // Bound again because the command buffers just run may have changed target or viewport.
        BindTarget(target.Lit.Framebuffer, targetWidth, targetHeight);
        // Blending depends on order, so the farthest go first. Distances are measured to each
        // object's origin, not its nearest surface.
        transparent.SortBackToFront();
        DrawList(transparent, PassKind.Forward);
        Stage(cam, RenderStage.Transparent);
        ExecuteBuffers(cam, CameraEvent.AfterForwardAlpha, target.Lit.Framebuffer);
        Stage(cam, RenderStage.AfterForwardAlpha);
    }

    /// <summary>
    /// Completes the camera's pending composite, if it is this camera's, and then draws the
    /// engine's immediate lines over the image. Lines are drawn even if the composite was done
    /// earlier.
    /// </summary>
    public void FinishCamera(Camera camera)
    {
        var cam = camera;
        var lines = engine.Lines;
        if (pending is { } job && job.Camera == cam)
        {
            pending = null;
            if (job.Buffers is not null)
            {
                // Depth is copied only if there are lines to test against it; otherwise that work
                // is saved.
                Composite(job, withDepth: lines.Count > 0);
            }
            Stage(cam, RenderStage.Composite);
        }
        if (lines.Count == 0)
        {
            return;
        }
        var rect = cam.PixelRect;
        // RenderCamera passes over empty rectangles without drawing, so the check is needed again
        // here before anything is bound.
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        BindFinalTarget(cam, rect);
        // Transposed because rlgl takes its matrices in the other layout. The projection is the
        // unflipped one, as the final target is upright.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        Rl.Rlgl.EnableDepthTest();
        // Less-or-equal lets a line lying exactly on a surface at equal depth show; with depth
        // writes off, lines don't hide one another.
        NativeGl.SetDepthFunction(NativeGl.LessEqual);
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.Begin(Rl.DrawMode.Lines);
        foreach (ref readonly var s in lines.Segments)
        {
            Rl.Rlgl.Color4f(s.FromColor.R, s.FromColor.G, s.FromColor.B, s.FromColor.A);
            Rl.Rlgl.Vertex3f(s.From.X, s.From.Y, s.From.Z);
            Rl.Rlgl.Color4f(s.ToColor.R, s.ToColor.G, s.ToColor.B, s.ToColor.A);
            Rl.Rlgl.Vertex3f(s.To.X, s.To.Y, s.To.Z);
        }
        Rl.Rlgl.End();
        // Sends the lines now, while this camera's target and matrices are still bound; left in
        // the batch they would be drawn with later settings.
        Rl.Rlgl.DrawRenderBatchActive();
        building.DrawCalls++;
        // rlgl has used its own shader, texture and state for the batch, so the records of what is
        // bound no longer hold.
        currentState = null;
        samplersProgram = null;
        Stage(cam, RenderStage.Lines);
    }

    /// <summary>
    /// Call once after the last camera and before the host draws its interface. It completes a
    /// leftover composite, restores the matrices saved at the start of the frame and resets the GL
    /// state that rlgl's own drawing relies on.
    /// </summary>
    public void FinishFrame()
    {
        // Without a camera this frame nothing has saved the host's matrices yet, and old ones
        // would be restored below.
        BeginFrameOnce();
        FinishPendingComposite();
        // Must be flushed before the framebuffer and matrices change, or batched drawing would
        // land in the wrong place.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableFramebuffer();
        // The window's render size: rlgl's own framebuffer size keeps the size the window opened with.
        Rl.Rlgl.Viewport(0, 0, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
        NativeGl.SetDepthFunction(NativeGl.LessEqual);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.EnableColorBlend();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.DisableScissorTest();
        Rl.Rlgl.ColorMask(true, true, true, true);
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.DisableShader();
        // Clears the records along with the GL state, since the host will bind its own shader and
        // textures before the next camera.
        current = null;
        currentState = null;
        samplersProgram = null;
        Stats = building;
        building = default;
        frameSeen = -1;
        ReleaseUnused();
    }

    /// <summary>
    /// Needs the GL context to be alive still. Meshes and render targets are released through the
    /// callbacks given to their caches, the rest by hand.
    /// </summary>
    public void Dispose()
    {
        engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        meshes.Clear();
        foreach (var b in cameraBuffers.Values)
        {
            b.Dispose();
        }
        renderTextures.Clear();
        particleStreams.Dispose();
        foreach (var p in variants.Programs)
        {
            Rl.Rlgl.UnloadShaderProgram(p.Id);
        }
        fullscreen.Dispose();
        skyGrid.Dispose();
        shadowMap?.Dispose();
        DisposeCameraImage();
        textures.Dispose();
        foreach (var b in instanceBuffers)
        {
            Rl.Rlgl.UnloadVertexBuffer(b);
        }
    }

    /// <summary>
    /// Saves the host's projection and model-view on the first call in a frame. Later calls must
    /// not save again, since by then the lines of an earlier camera may have replaced them.
    /// </summary>
    private void BeginFrameOnce()
    {
        if (frameSeen == engine.Clock.FrameCount)
        {
            return;
        }
        frameSeen = engine.Clock.FrameCount;
        savedProjection = Rl.Rlgl.GetMatrixProjection();
        savedModelView = Rl.Rlgl.GetMatrixModelview();
    }

    private void Stage(Camera cam, RenderStage stage) => StageReached?.Invoke(cam, stage);

    /// <summary>
    /// Turns an include name into source text for the variant cache. A name that IncludePath can't
    /// resolve throws a ContentException rather than leaving a gap in the shader.
    /// </summary>
    private string ReadInclude(string name) =>
        File.ReadAllText(ShaderLibrary.IncludePath(includeRoot, name)
            ?? throw new Folio.Platform.Content.ContentException(name, "$", $"include '{name}' is not in {includeRoot}"));

    /// <summary>
    /// Returns the camera's buffers at exactly this size. A change from 1280×720 to 1920×1080
    /// disposes the old set and makes a new one; an unchanged size just renews the last-used frame.
    /// </summary>
    private CameraBuffers BuffersFor(Camera cam, int width, int height)
    {
        if (cameraBuffers.TryGetValue(cam, out var b))
        {
            if (b.Width == width && b.Height == height)
            {
                b.LastUsedFrame = engine.Clock.FrameCount;
                return b;
            }
            b.Dispose();
        }
        b = new CameraBuffers(width, height) { LastUsedFrame = engine.Clock.FrameCount };
        // Logged when the buffers are made, not on every frame: the set is cached and returned
        // even if incomplete.
        if (!b.Complete)
        {
            engine.Log.Error($"the camera buffers of '{cam.SceneObject.Name}' ({width}×{height}) are incomplete on this GPU");
        }
        cameraBuffers[cam] = b;
        return b;
    }

    /// <summary>
    /// With now set, the sweep doesn't wait for its interval, but cameras still have to meet the
    /// same conditions to lose their buffers.
    /// </summary>
    private void DropStaleCameras(bool now)
    {
        if (!now && engine.Clock.FrameCount % StaleFrames != 0)
        {
            return;
        }
        // Buffers of cameras gone, switched off, or drawing straight to their target for a while.
        foreach (var (c, b) in cameraBuffers)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || engine.Clock.FrameCount - b.LastUsedFrame > StaleFrames)
            {
                staleCameras.Add(c);
            }
        }
        // A second pass, which keeps removals out of the loop over the dictionary.
        foreach (var c in staleCameras)
        {
            cameraBuffers[c].Dispose();
            cameraBuffers.Remove(c);
        }
        staleCameras.Clear();
    }

    /// <summary>The camera's view; its own buffers are drawn <paramref name="upsideDown"/> (the composite turns them back).</summary>
    private void SetView(Camera cam, int width, int height, bool upsideDown)
    {
        view = cam.WorldToCameraMatrix;
        // Vectors are rows here, so transforms apply from left to right and the flip acts on the
        // finished clip position.
        projection = upsideDown ? cam.ProjectionMatrix * FlipY : cam.ProjectionMatrix;
        viewProjection = view * projection;
        // Inverts the matrix with any flip included, so positions rebuilt from the pixels of a
        // flipped buffer come out right.
        Matrix4x4.Invert(viewProjection, out clipToWorld);
        viewPosition = cam.Transform.Position;
        targetWidth = width;
        targetHeight = height;
        viewStamp++;
        // Uses the camera's own unflipped matrix; flipping would merely swap the top and bottom
        // planes, with the same objects visible.
        ExtractFrustum(cam.WorldToClipMatrix);
    }

    /// <summary>
    /// The viewport goes with the framebuffer because GL keeps the old one when the framebuffer
    /// changes, and the targets differ in size.
    /// </summary>
    private static void BindTarget(uint framebuffer, int width, int height)
    {
        Rl.Rlgl.EnableFramebuffer(framebuffer);
        Rl.Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Binds the camera's render texture, or the window if it has none. The viewport is the
    /// camera's rectangle, so several cameras can share one target.
    /// </summary>
    private void BindFinalTarget(Camera cam, Input.PixelRect rect)
    {
        if (cam.TargetTexture is { } rt)
        {
            Rl.Rlgl.EnableFramebuffer(RenderTextureTarget(rt).Framebuffer);
        }
        else
        {
            Rl.Rlgl.DisableFramebuffer();
        }
        Rl.Rlgl.Viewport((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
    }

    /// <summary>
    /// Finds or makes the GL target of a render texture. A changed Version, not a comparison of
    /// sizes, is what triggers a rebuild.
    /// </summary>
    private GpuTarget RenderTextureTarget(RenderTexture rt)
    {
        if (renderTextures.TryGet(rt, engine.Clock.FrameCount, out var entry) && entry.Version == rt.Version)
        {
            return entry.Target;
        }
        // After a miss the entry is empty and Target is null; after a version change it holds the
        // outdated target, which has to go.
        entry.Target?.Dispose();
        // Half-float is chosen for RgbaHalf alone; other formats get 8 bits per channel.
        var format = rt.Format == RenderTextureFormat.RgbaHalf ? Rl.PixelFormat.UncompressedR16G16B16A16 : Rl.PixelFormat.UncompressedR8G8B8A8;
        var target = new GpuTarget(rt.Width, rt.Height, [format]);
        Rl.Rlgl.TextureParameters(target.Colors[0], Rl.Rlgl.TEXTURE_MIN_FILTER, Rl.Rlgl.TEXTURE_FILTER_LINEAR);
        Rl.Rlgl.TextureParameters(target.Colors[0], Rl.Rlgl.TEXTURE_MAG_FILTER, Rl.Rlgl.TEXTURE_FILTER_LINEAR);
        // Clamping keeps linear filtering at one edge from mixing in colours from the opposite
        // edge.
        Rl.Rlgl.TextureParameters(target.Colors[0], Rl.Rlgl.TEXTURE_WRAP_S, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
        Rl.Rlgl.TextureParameters(target.Colors[0], Rl.Rlgl.TEXTURE_WRAP_T, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
        renderTextures.Set(rt, (target, rt.Version), engine.Clock.FrameCount);
        return target;
    }

    /// <summary>
    /// Puts the lit image on the camera's target. The window's depth is written only when lines are to
    /// be drawn over the image, and blending only happens where the camera's image can be see-through.
    /// </summary>
    private void Composite(PendingComposite job, bool withDepth)
    {
        var (cam, target, image, rect) = job;
        BindFinalTarget(cam, rect);
        if (withDepth && !NativeGl.Available)
        {
            // Without a depth comparison to choose, the image's depth passes only over a cleared depth.
            Rl.Rlgl.EnableScissorTest();
            Rl.Rlgl.Scissor((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
            Rl.Rlgl.EnableDepthMask();
            NativeGl.ClearDepth();
            Rl.Rlgl.DisableScissorTest();
        }
        if (image is not null)
        {
            // The camera image goes down first and the rendered image is blended over it.
            DrawCameraImage(image, rect);
        }
        // Pass 1 of the composite shader is the one used to carry depth, pass 0 colour alone;
        // reordering the shader's passes would break this choice.
        var pass = withDepth ? 1 : 0;
        var program = variants.Get(new VariantKey(compositeShader, pass, 0, false));
        if (program is null)
        {
            return;
        }
        var state = compositeShader.Passes[pass].State;
        // The "or" belongs to the pattern, so this means no camera image and either of the two
        // clear modes. The image then covers every pixel, and blending can be turned off.
        var opaqueImage = image is null && cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        ApplyState(opaqueImage ? state with { Blend = BlendMode.Off } : state);
        Use(program);
        Rl.Rlgl.ActiveTextureSlot(GlProgram.SourceUnit);
        // Target is not null here: both callers check the job's buffers first.
        Rl.Rlgl.EnableTexture(target!.Lit.Colors[0]);
        Rl.Rlgl.ActiveTextureSlot(GlProgram.DepthUnit);
        Rl.Rlgl.EnableTexture(target.Lit.Depth);
        SetFloat(program.Exposure, engine.RenderWorld.Exposure);
        fullscreen.Draw(0, 0);
        building.DrawCalls++;
        Rl.Rlgl.ActiveTextureSlot(0);
        // Texture units were bound by hand above, so the next draw must bind its samplers again.
        samplersProgram = null;
    }

    /// <summary>Composites the camera drawn last if its finish did not come (a frame ended early).</summary>
    private void FinishPendingComposite()
    {
        if (pending is { } job)
        {
            pending = null;
            if (job.Buffers is not null)
            {
                // Lines for this camera could still follow in a late FinishCamera, so the depth is
                // written in case they need it.
                Composite(job, withDepth: true);
            }
        }
    }

    /// <summary>
    /// Lights the geometry buffer into the lit image (whose colour already holds a solid background).
    /// Where the depth comparison can be chosen, the sky and the lit surfaces are two passes that the
    /// depth test keeps to their own pixels, each drawn only when there is something for it; otherwise
    /// one pass does both, reading the depth.
    /// </summary>
    private void DrawLighting(Camera cam, CameraBuffers target, bool litPixels)
    {
        // Both passes test against the depth of the surfaces, which needs a choice of depth
        // comparison.
        if (NativeGl.Available)
        {
            BindTarget(target.Lit.Framebuffer, targetWidth, targetHeight);
            if (BackgroundMode(cam) == SkyMode)
            {
                SkyPass(cam, VariantOutput.Pass, default, overNothing: !litPixels);
            }
            if (litPixels)
            {
                LightingPass(cam, lightingShader.FindPass("lit"), VariantOutput.Pass);
            }
        }
        else
        {
            // The single pass reads depth as a texture, so it draws to the target that doesn't
            // have it attached.
            BindTarget(target.LitWithoutDepth.Framebuffer, targetWidth, targetHeight);
            LightingPass(cam, lightingShader.FindPass("lighting"), VariantOutput.Pass);
        }
    }

    /// <summary>
    /// LightingPass uploads BackgroundMode's result as ClearMode, so these values have to agree
    /// with the lighting shader.
    /// </summary>
    private const int SkyMode = 0;
    private const int SolidMode = 1;

    /// <summary>What fills the pixels nothing was drawn on: 0 the sky, 1 the solid colour, 2 nothing (behind a camera image too, which shows there).</summary>
    private int BackgroundMode(Camera cam) => cameraImage is not null ? 2 : cam.ClearFlags switch
    {
        CameraClearFlags.Skybox => SkyMode,
        CameraClearFlags.SolidColor => SolidMode,
        _ => 2,
    };

    /// <summary>A pass of the lighting shader over the target: the full-screen triangle, or <paramref name="mesh"/> (the sky grid, with its horizon).</summary>
    private void LightingPass(Camera cam, int pass, VariantOutput output, GpuMesh? mesh = null, float horizon = 0f, bool overNothing = false)
    {
        // The sky lights nothing.
        var lights = lightingShader.Passes[pass].Name.StartsWith("sky", StringComparison.Ordinal) ? LightFeatures.None : LightsFor(lightingShader, pass, receiveShadows: true);
        // Sky passes are told apart by a pass name starting with "sky"; a renamed pass would be
        // compiled with light features it has no use for.
        var program = variants.Get(new VariantKey(lightingShader, pass, 0, false, output, lights));
        if (program is null)
        {
            return;
        }
        var state = lightingShader.Passes[pass].State;
        // With nothing drawn the sky covers the whole target, so the depth comparison would tell
        // it nothing.
        ApplyState(overNothing ? state with { Depth = DepthTest.Always } : state);
        Use(program);
        UploadView(program);
        BindSamplers(program, null);
        SetInt(program.ClearMode, BackgroundMode(cam));
        SetVec3(program.SkyTop, Linear(cam.SkyTop));
        SetVec3(program.SkyHorizon, Linear(cam.SkyHorizon));
        SetVec3(program.Background, Linear(cam.BackgroundColor));
        SetFloat(program.Horizon, horizon);
        (mesh ?? fullscreen).Draw(0, 0);
        building.DrawCalls++;
    }

    /// <summary>The composite's tone curve on the CPU, for clearing straight to a solid background.</summary>
    private Vector3 DisplayColor(Vector3 linear)
    {
        var x = linear * engine.RenderWorld.Exposure;
        // Must match the composite shader's curve, or a solid background would change shade
        // between paths. At exposure 1 a linear 1 gives 2.54 / 3.16, about 0.80, before gamma.
        // Very bright values tend to 2.51 / 2.43, about 1.03, hence the clamp.
        var toned = Vector3.Clamp(x * ((2.51f * x) + new Vector3(0.03f)) / ((x * ((2.43f * x) + new Vector3(0.59f))) + new Vector3(0.14f)), Vector3.Zero, Vector3.One);
        return new Vector3(Color.ToGamma(toned.X), Color.ToGamma(toned.Y), Color.ToGamma(toned.Z));
    }

    /// <summary>
    /// True if the rectangle takes in the whole target, so a clear needs no scissor: (0, 0, 1920,
    /// 1080) does on a 1920×1080 window, (960, 0, 960, 1080) doesn't.
    /// </summary>
    private static bool CoversTarget(Camera cam, Input.PixelRect rect)
    {
        var (width, height) = cam.TargetTexture is { } rt ? (rt.Width, rt.Height) : (Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
        return rect.X <= 0 && rect.Y <= 0 && rect.Width >= width && rect.Height >= height;
    }

    /// <summary>
    /// The main light's shadow map, made when a shadow is first cast: making a 2048² target costs a
    /// software rasteriser 15 ms or more, and the first screen casts none.
    /// </summary>
    private GpuTarget ShadowMap()
    {
        if (shadowMap is null)
        {
            shadowMap = new GpuTarget(ShadowSize, ShadowSize, [Rl.PixelFormat.UncompressedGrayscale]);
            // Lookups beyond the map read its edge instead of wrapping round to shadows from the
            // other side.
            Rl.Rlgl.TextureParameters(shadowMap.Depth, Rl.Rlgl.TEXTURE_WRAP_S, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
            Rl.Rlgl.TextureParameters(shadowMap.Depth, Rl.Rlgl.TEXTURE_WRAP_T, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
        }
        return shadowMap;
    }

    /// <summary>
    /// Renders the casters as seen from the main light and sets shadowsOn, shadowMatrix and
    /// shadowStrength for the frame. It overwrites the shared view fields, so the caller has to set
    /// the camera's view afterwards.
    /// </summary>
    private void RenderShadowMap(Camera cam)
    {
        var light = engine.RenderWorld.MainLight;
        shadowsOn = light is { Shadows: not LightShadows.None };
        if (light is null || !shadowsOn)
        {
            return;
        }
        CollectShadowCasters(out var bounds);
        // Returns before the map is touched, so a scene without casters doesn't create one.
        if (shadowCasters.Count == 0)
        {
            shadowsOn = false;
            return;
        }
        var centre = bounds.Center;
        // Radius of a sphere around the casters: extents of (3, 4, 0) give 5. A sphere fits
        // whichever way the light points, and the minimum keeps a tiny scene from giving an empty
        // projection.
        var radius = MathF.Max(bounds.Extents.Length(), 0.5f);
        // Spreading the map's fixed resolution over more than this would make shadows coarse. With
        // the centre 20 units ahead, the sphere reaches from 20 behind the camera to 60 in front.
        if (radius > 40f)
        {
            // A huge scene: shadow the part around the camera.
            centre = cam.Transform.Position + (cam.Transform.Forward * 20f);
            radius = 40f;
        }
        var dir = light.Transform.Forward;
        // Puts the light's eye one unit outside the sphere. With radius 5 the casters lie 1 to 11
        // units away, within the depth range of 0.05 to 12 set below.
        var eye = centre - (dir * (radius + 1f));
        var pose = Matrix4x4.CreateFromQuaternion(light.Transform.Rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var lightView);
        // Transforms face along +z, while a GL view looks down -z.
        lightView *= Matrix4x4.CreateScale(1, 1, -1);
        var lightProjection = Camera.CreateOrthographic(radius, 1f, 0.05f, (radius * 2f) + 2f) * FlipY;
        view = lightView;
        projection = lightProjection;
        viewProjection = lightView * lightProjection;
        Matrix4x4.Invert(viewProjection, out clipToWorld);
        viewPosition = eye;
        viewStamp++;
        // Takes clip coordinates from -1..1 to the 0..1 of texture lookups and stored depth: -1
        // becomes 0, 0 becomes 0.5 and 1 stays 1.
        shadowMatrix = viewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        shadowStrength = light.ShadowStrength;
        BindTarget(ShadowMap().Framebuffer, ShadowSize, ShadowSize);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.ColorMask(true, true, true, true);
        Rl.Rlgl.ClearColor(255, 255, 255, 255);
        Rl.Rlgl.ClearScreenBuffers();
        currentState = null;
        var savedShadows = shadowsOn;
        // Off while the casters are drawn, so their materials don't sample the map that is being
        // written.
        shadowsOn = false;
        DrawList(shadowCasters, PassKind.Shadow);
        shadowsOn = savedShadows;
        // Counts draw items: an instanced draw adds one, however many placements it has.
        building.ShadowCasters += shadowCasters.Count;
    }

    /// <summary>
    /// Fills shadowCasters and returns the world bounds around them. The camera's frustum plays no
    /// part, because an object out of view can still throw a shadow into it.
    /// </summary>
    private void CollectShadowCasters(out Bounds bounds)
    {
        shadowCasters.Clear();
        // Until the first mesh sets the bounds there is nothing to extend; starting from the
        // default value would pull the origin in.
        var has = false;
        bounds = default;
        var renderers = engine.RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { IsActiveAndEnabled: true, ShadowCasting: ShadowCasting.On } r || r.DrawnMesh is not { } mesh)
            {
                continue;
            }
            var model = r.Transform.LocalToWorldMatrix;
            var materials = r.SharedMaterials;
            for (var s = 0; s < mesh.SubMeshCount && materials.Length > 0; s++)
            {
                // Submeshes beyond the last material reuse it: three submeshes with two materials
                // take materials 0, 1 and 1.
                var m = materials[Math.Min(s, materials.Length - 1)];
                if (m is null || m.IsTransparent || m.Shader.FindPass(PassKind.Shadow) < 0)
                {
                    continue;
                }
                ref var item = ref shadowCasters.Add();
                item = new DrawItem { Mesh = mesh, SubMesh = s, Material = m, Model = model };
            }
            var wb = mesh.Bounds.Transform(model);
            bounds = has ? bounds.Encapsulate(wb) : wb;
            has = true;
        }
        var queue = engine.Graphics;
        var matrices = queue.Matrices;
        foreach (ref readonly var d in queue.Draws)
        {
            if (!d.CastShadows || d.Material.IsTransparent || d.Material.Shader.FindPass(PassKind.Shadow) < 0)
            {
                continue;
            }
            ref var item = ref shadowCasters.Add();
            item = new DrawItem { Mesh = d.Mesh, SubMesh = d.SubMesh, Material = d.Material, Model = matrices[d.InstanceStart], InstanceStart = d.InstanceStart, InstanceCount = d.InstanceCount, Instanced = d.Instanced };
            // Each placement widens the bounds, as instances may lie far from the first one.
            for (var k = d.InstanceStart; k < d.InstanceStart + d.InstanceCount; k++)
            {
                var wb = d.Mesh.Bounds.Transform(matrices[k]);
                bounds = has ? bounds.Encapsulate(wb) : wb;
                has = true;
            }
        }
    }

    /// <summary>
    /// Sorts what the camera sees into the opaque, forward-opaque and transparent lists, from scene
    /// renderers and then from queued draws. SetView must have run for this camera first.
    /// </summary>
    private void CollectVisible(Camera cam)
    {
        opaque.Clear();
        forwardOpaque.Clear();
        transparent.Clear();
        var renderers = engine.RenderWorld.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !cam.Sees(r.SceneObject))
            {
                continue;
            }
            if (r is ParticleSystemRenderer p)
            {
                // Systems with no live particles are left out, which also keeps them from pushing
                // the camera off the direct path.
                if (p.SharedMaterial is { } pm && p.Particles is { ParticleCount: > 0 })
                {
                    ref var item = ref transparent.Add();
                    item = new DrawItem { Material = pm, Particles = p, Distance = Vector3.Distance(p.Transform.Position, viewPosition) };
                }
                continue;
            }
            if (r is not MeshRenderer mr || mr.DrawnMesh is not { } mesh || !Visible(mesh.Bounds.Transform(mr.Transform.LocalToWorldMatrix)))
            {
                continue;
            }
            var model = mr.Transform.LocalToWorldMatrix;
            var materials = mr.SharedMaterials;
            for (var s = 0; s < mesh.SubMeshCount && materials.Length > 0; s++)
            {
                var m = materials[Math.Min(s, materials.Length - 1)];
                if (m is not null)
                {
                    Classify(mesh, s, m, model, 0, 0, false, mr.ReceiveShadows);
                }
            }
        }
        var queue = engine.Graphics;
        var matrices = queue.Matrices;
        foreach (ref readonly var d in queue.Draws)
        {
            // Layers are bits of the mask: a draw on layer 3 needs bit value 8 to be set.
            if ((cam.CullingMask & (1 << d.Layer)) == 0)
            {
                continue;
            }
            // An instanced draw isn't culled: the first placement's bounds say nothing about where
            // the others are.
            if (!d.Instanced && !Visible(d.Mesh.Bounds.Transform(matrices[d.InstanceStart])))
            {
                continue;
            }
            Classify(d.Mesh, d.SubMesh, d.Material, matrices[d.InstanceStart], d.InstanceStart, d.InstanceCount, d.Instanced, d.ReceiveShadows);
        }
    }

    private void Classify(Mesh mesh, int subMesh, Material m, Matrix4x4 model, int start, int count, bool instanced, bool receive)
    {
        DrawList list;
        // Transparency is tested first, so a transparent material whose shader has a
        // geometry-buffer pass still goes to the sorted list.
        if (m.IsTransparent)
        {
            list = transparent;
        }
        else if (m.Shader.FindPass(PassKind.GBuffer) >= 0)
        {
            list = opaque;
        }
        else
        {
            list = forwardOpaque;
        }
        ref var item = ref list.Add();
        // For an instanced draw the model is its first placement, so the distance that orders the
        // whole batch is that of the first instance.
        item = new DrawItem
        {
            Mesh = mesh, SubMesh = subMesh, Material = m, Model = model, InstanceStart = start, InstanceCount = count,
            Instanced = instanced, ReceiveShadows = receive, Distance = Vector3.Distance(model.Translation, viewPosition),
        };
    }

    /// <summary>
    /// Draws a list in its present order with the shader pass of the given kind. Sorting, binding
    /// the target and clearing are up to the caller.
    /// </summary>
    private void DrawList(DrawList list, PassKind kind, VariantOutput output = VariantOutput.Pass)
    {
        var matrices = engine.Graphics.Matrices;
        for (var i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            var shader = item.Material.Shader;
            var pass = shader.FindPass(kind);
            // A shader without a pass of this kind is drawn with its first pass.
            if (pass < 0)
            {
                pass = 0;
            }
            if (item.Particles is not null)
            {
                DrawParticles(item.Particles, item.Material, pass);
                continue;
            }
            var state = shader.Passes[pass].State;
            if (kind == PassKind.Forward && item.Material.IsTransparent && state.Blend == BlendMode.Off)
            {
                // An opaque shader's material moved to the transparent queue blends by its alpha.
                state = state with { Blend = BlendMode.Alpha, DepthWrite = false };
            }
            // The opaque and display outputs replace what is on the target, whatever blending the
            // shader's pass asks for.
            if (output != VariantOutput.Pass)
            {
                state = state with { Blend = BlendMode.Off };
            }
            if (item.Instanced)
            {
                DrawInstanced(item.Mesh!, item.SubMesh, item.Material, pass, state, matrices.Slice(item.InstanceStart, item.InstanceCount), item.ReceiveShadows, output);
            }
            else
            {
                DrawOne(item.Mesh!, item.SubMesh, item.Material, pass, state, item.Model, item.ReceiveShadows, output);
            }
        }
    }

    private void DrawOne(Mesh mesh, int subMesh, Material material, int pass, PassState state, Matrix4x4 model, bool receiveShadows, VariantOutput output = VariantOutput.Pass)
    {
        var program = variants.Get(new VariantKey(material.Shader, pass, material.KeywordMask, false, output, LightsFor(material.Shader, pass, receiveShadows), BaseMapLeftWhite(material), WhiteVertices(mesh, material)));
        // No program for this variant: the object is left out and the rest of the frame goes on.
        if (program is null)
        {
            return;
        }
        var gpu = GpuMeshOf(mesh);
        ApplyState(state);
        // The program must be bound before the uploads below, since GL sets uniforms on the
        // program in use.
        Use(program);
        UploadView(program);
        UploadMaterial(program, material);
        BindSamplers(program, material);
        SetMatrix(program.Model, model);
        SetFloat(program.ReceiveShadows, receiveShadows ? 1f : 0f);
        gpu.Draw(subMesh, 0);
        building.DrawCalls++;
    }

    /// <summary>
    /// A surface shader's mesh without vertex colours: they would all be white, and passing them from
    /// every vertex costs a software rasteriser four values to interpolate per pixel.
    /// </summary>
    private static bool WhiteVertices(Mesh mesh, Material material) => material.Shader.IsSurface && mesh.Colors.Length == 0;

    /// <summary>
    /// Like DrawOne, but with one program and material set up once for many placements, which are
    /// sent in chunks through the ring of instance buffers.
    /// </summary>
    private void DrawInstanced(Mesh mesh, int subMesh, Material material, int pass, PassState state, ReadOnlySpan<Matrix4x4> placements, bool receiveShadows, VariantOutput output = VariantOutput.Pass)
    {
        var program = variants.Get(new VariantKey(material.Shader, pass, material.KeywordMask, true, output, LightsFor(material.Shader, pass, receiveShadows), BaseMapLeftWhite(material), WhiteVertices(mesh, material)));
        if (program is null || placements.Length == 0)
        {
            return;
        }
        var gpu = GpuMeshOf(mesh);
        ApplyState(state);
        Use(program);
        UploadView(program);
        UploadMaterial(program, material);
        BindSamplers(program, material);
        SetFloat(program.ReceiveShadows, receiveShadows ? 1f : 0f);
        // Placements beyond the limit take further draws: twice the limit plus one makes three,
        // the last with a single instance.
        for (var at = 0; at < placements.Length; at += GraphicsQueue.MaxInstances)
        {
            var chunk = placements.Slice(at, Math.Min(GraphicsQueue.MaxInstances, placements.Length - at));
            // The ring moves on with each chunk, so 64 chunks go by before a buffer is written
            // again.
            var buffer = instanceBuffers[nextInstanceBuffer];
            nextInstanceBuffer = (nextInstanceBuffer + 1) % instanceBuffers.Length;
            fixed (Matrix4x4* p = chunk)
            {
                Rl.Rlgl.UpdateVertexBuffer(buffer, p, chunk.Length * sizeof(Matrix4x4), 0);
            }
            // Bound anew per chunk, because each chunk sits in a different buffer.
            gpu.BindInstances(buffer);
            gpu.Draw(subMesh, chunk.Length);
            building.DrawCalls++;
            building.Instances += chunk.Length;
        }
    }

    /// <summary>
    /// Returns the mesh's GPU copy, made on first use. New copies and changed meshes go through the
    /// same version test, so an edit to a mesh reaches the GPU at its next draw.
    /// </summary>
    private GpuMesh GpuMeshOf(Mesh mesh)
    {
        if (!meshes.TryGet(mesh, engine.Clock.FrameCount, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Set(mesh, gpu, engine.Clock.FrameCount);
        }
        if (gpu.Version != mesh.Version)
        {
            gpu.Upload(mesh);
        }
        return gpu;
    }

    /// <summary>
    /// False when the box lies wholly behind one plane. It errs towards true: a box near a corner
    /// of the frustum can be outside without any single plane rejecting it.
    /// </summary>
    private bool Visible(Bounds b)
    {
        for (var i = 0; i < 6; i++)
        {
            var p = frustum[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            // How far the box extends along the plane's normal. For normal (1, 0, 0), offset 10
            // and half-width 3, a centre at x = -12 gives 1 and stays, while -14 gives -1 and
            // goes. Normals needn't be unit length, as both sides of the sum scale alike.
            var reach = (MathF.Abs(n.X) * b.Extents.X) + (MathF.Abs(n.Y) * b.Extents.Y) + (MathF.Abs(n.Z) * b.Extents.Z);
            if (Vector3.Dot(n, b.Center) + p.W + reach < 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// With row vectors, each clip coordinate is the dot product of the point with a column of the
    /// matrix. A point is inside if -w ≤ x ≤ w, so w + x and w - x must not be negative; adding and
    /// subtracting columns gives those planes directly, and likewise for y and z.
    /// </summary>
    private void ExtractFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1;
        frustum[1] = c4 - c1;
        frustum[2] = c4 + c2;
        frustum[3] = c4 - c2;
        frustum[4] = c4 + c3;
        frustum[5] = c4 - c3;
    }
}

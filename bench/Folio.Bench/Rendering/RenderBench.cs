/*
 * Compares our renderer's frame times with hand-written Raylib drawing in one shared window. Run
 * reads the options, then either measures the atom and stops, or goes through the showcase, an
 * empty camera and the cubes, instanced and as single draws. InTurns alternates an OurScene with a
 * plain frame, while Measure and Time each take one drawing on its own. The plain twins restate
 * our camera, colours and cube grid in Raylib's terms, so a change on one side has to be made on
 * the other for the ratios to keep their meaning.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Rl = Raylib_cs;

namespace Folio.Bench.Rendering;

/// <summary>
/// Frame times of the renderer in a real window (run under xvfb-run): the showcase, and 10,000 cubes
/// drawn instanced and one by one, each next to plain Raylib calls doing the same drawing.
/// <c>dotnet run -c Release --project bench/Folio.Bench -- render [atom] [--frames N] [--screenshot file.png]</c>
/// (with <c>atom</c>, only the atom's nucleus).
/// </summary>
internal static partial class RenderBench
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Tied to GridPosition, which centres a grid of 100 by 100, and to CubeBatches, which draws in
    /// steps of 1,000.
    /// </summary>
    private const int CubeCount = 10_000;

    /// <summary>The plain twins' background, in gamma-space values as the window shows it.</summary>
    private static readonly Color PlainBackground = new(200 / 255f, 220 / 255f, 240 / 255f);

    public static void Run(string[] args)
    {
        var frames = 120;
        string? screenshot = null;
        // Stops one short of the end because an option needs a value after it, so a trailing
        // "--frames" is ignored and 120 stays. A value that is not a whole number makes int.Parse
        // throw.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--screenshot")
            {
                screenshot = args[i + 1];
            }
        }
        if (!RenderWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("render benchmarks need a display: run them under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        using var window = new RenderWindow(Width, Height);
        var content = ContentLocation.Require();
        var shaders = new ShaderLibrary(Path.Combine(content, "shaders"));
        Console.WriteLine($"renderer benchmarks at {window.Width}×{window.Height}, {frames} measured frames each (median frame time, best in brackets), load average {LoadAverage()}");
        // The word may stand anywhere among the arguments. The screenshot then shows the nucleus
        // instead of the showcase.
        if (args.Contains("atom"))
        {
            MeasureAtom(window, content, frames, screenshot);
            return;
        }
        Measure(window, content, "showcase", s => Platform.Desktop.Showcase.Build(s, shaders), frames, screenshot);
        using (var empty = new OurScene(window, content, "empty camera", s => s.CreateObject("Camera").AddComponent<Camera>()))
        {
            InTurns(empty, "empty camera / window clear", PlainClear, frames);
        }
        // One plain twin serves all three variants, while our scene is built and disposed anew for
        // each. The block ends before the single-draw twin is made, so the two never hold their
        // GPU resources together.
        using (var plain = new PlainCubes(window, instanced: true))
        {
            foreach (var (name, path, sky) in Variants)
            {
                using var cubes = new OurScene(window, content, name, s => Cubes(s, shaders, instanced: true, path, sky));
                InTurns(cubes, $"10,000 cubes instanced, {name}", plain.Frame, frames);
            }
        }
        using (var plain = new PlainCubes(window, instanced: false))
        {
            foreach (var (name, path, sky) in Variants)
            {
                using var cubes = new OurScene(window, content, name, s => Cubes(s, shaders, instanced: false, path, sky));
                InTurns(cubes, $"10,000 cubes single draws, {name}", plain.Frame, frames);
            }
        }
    }

    /// <summary>The cube scenes measured against the same plain twin: its solid background, the sky, and the forward path.</summary>
    private static readonly (string Name, RenderingPath Path, bool Sky)[] Variants =
    [
        ("the twin's background", RenderingPath.Deferred, false),
        ("over the sky", RenderingPath.Deferred, true),
        ("forward path", RenderingPath.Forward, false),
    ];

    /// <summary>A plain Raylib frame that only clears the window: what an empty camera is measured against.</summary>
    private static void PlainClear()
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(PlainColor);
        Rl.Raylib.EndDrawing();
    }

    /// <summary>
    /// Our scene and its plain twin drawn in turns, a frame each, so the machine's load moves both alike;
    /// prints both medians and their ratio.
    /// </summary>
    private static void InTurns(OurScene ours, string name, Action plain, int frames)
    {
        // Thirty uncounted rounds keep one-time costs, such as JIT compilation and first uploads,
        // out of the timings.
        for (var i = 0; i < 30; i++)
        {
            ours.Frame();
            plain();
        }
        var oursTimes = new double[frames];
        var plainTimes = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            ours.Frame();
            oursTimes[i] = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            plain();
            plainTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(oursTimes);
        Array.Sort(plainTimes);
        // The median shrugs off a few slow frames. With 120 frames it is index 60, the upper of
        // the two middle values. Medians of 6 ms and 4 ms print as 1.50× and +2.00 ms, so a ratio
        // above 1 means ours is slower.
        var (a, b) = (oursTimes[frames / 2], plainTimes[frames / 2]);
        var stats = ours.Renderer.Stats;
        Console.WriteLine($"{name,-46} ours {a,7:0.00} ms  plain {b,7:0.00} ms  {a / b:0.00}×  {a - b:+0.00;-0.00} ms  (draw calls {stats.DrawCalls}, instances {stats.Instances})");
        // Whatever the engine logged is shown under the result, so a problem reported while
        // drawing is seen next to the figure it may have affected.
        foreach (var line in ours.Engine.Log.Recent)
        {
            Console.WriteLine($"  log: {line}");
        }
    }

    /// <summary>An engine with the renderer and one code-built scene, drawn a frame at a time into the window.</summary>
    private sealed class OurScene : IDisposable
    {
        /// <summary>
        /// Borrowed from Run, which owns it; Dispose leaves it open for the next scene.
        /// </summary>
        private readonly RenderWindow window;

        public OurScene(RenderWindow window, string content, string name, Action<Scene> build)
        {
            this.window = window;
            // The order matters: the renderer is constructed on the engine, and is attached before
            // the scene loads so that it is in place for the first frame.
            Engine = new Engine(new CodeSceneSource().Add(name, build), new Log());
            Renderer = new RaylibRenderer(Engine, content);
            Engine.Renderer = Renderer;
            Engine.Scenes.LoadScene(name);
        }

        public Engine Engine { get; }

        public RaylibRenderer Renderer { get; }

        public void Frame() => window.Frame(Engine, 1.0 / 60);

        public void Dispose()
        {
            // Reverse order of construction, since the renderer was built on the engine.
            Renderer.Dispose();
            Engine.Dispose();
        }
    }

    /// <summary>
    /// Takes two medians in milliseconds: 3 against 2 gives "1.50×".
    /// </summary>
    private static string Ratio(double ours, double plain) => $"{ours / plain:0.00}×";

    /// <summary>
    /// Times a drawing that needs no engine, such as the plain nucleus. It prints and returns the
    /// median, which the caller can hand to Ratio; after sorting, the best time is the first
    /// element.
    /// </summary>
    private static double Time(string name, Action frame, int frames)
    {
        for (var i = 0; i < 30; i++)
        {
            frame();
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var median = times[frames / 2];
        Console.WriteLine($"{name,-36} {median,7:0.00} ms (best {times[0],6:0.00})");
        return median;
    }

    /// <summary>
    /// The same 200, 220, 240 as PlainBackground, in bytes for Raylib; the two must change together
    /// or the backgrounds no longer match.
    /// </summary>
    private static Rl.Color PlainColor => new((byte)200, (byte)220, (byte)240, (byte)255);


    /// <summary>
    /// The first field is Linux's one-minute load average, printed so that figures taken on a busy
    /// machine can be recognised. Systems without that path print "unknown".
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    /// <summary>
    /// Builds an engine and renderer for this one scene and disposes both on return, so nothing
    /// carries over to the next measurement except the window. The returned median feeds the atom's
    /// ratios.
    /// </summary>
    private static double Measure(RenderWindow window, string content, string name, Action<Scene> build, int frames, string? screenshot)
    {
        using var engine = new Engine(new CodeSceneSource().Add(name, build), new Log());
        using var renderer = new RaylibRenderer(engine, content);
        engine.Renderer = renderer;
        engine.Scenes.LoadScene(name);
        for (var i = 0; i < 30; i++)
        {
            window.Frame(engine, 1.0 / 60);
        }
        var times = new double[frames];
        // Read after the warm-up and after the times array is allocated, so neither counts. The
        // counter covers the current thread alone; allocations on other threads do not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            window.Frame(engine, 1.0 / 60);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // A total over the whole loop, printed as a mean: 1,200 bytes over 120 frames show as 10.0
        // B/frame.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var stats = renderer.Stats;
        Array.Sort(times);
        var median = times[frames / 2];
        Console.WriteLine($"{name,-36} {median,7:0.00} ms (best {times[0],6:0.00})  draw calls {stats.DrawCalls,6}  instances {stats.Instances,6}  managed allocation {allocated / (double)frames,7:0.0} B/frame");
        // Taken in an extra frame once the timing is over, so the slow pixel readback does not
        // touch the figures. The callback must have run by the time Frame returns, because pixels
        // is used straight afterwards.
        if (screenshot is not null)
        {
            byte[]? pixels = null;
            window.Frame(engine, 1.0 / 60, () => pixels = window.ReadPixels());
            RenderWindow.SavePng(screenshot, window.Width, window.Height, pixels!);
            Console.WriteLine($"screenshot of {name}: {screenshot}");
        }
        foreach (var line in engine.Log.Recent)
        {
            Console.WriteLine($"  log: {line}");
        }
        return median;
    }

    /// <summary>
    /// 10,000 cubes on a grid, lit by a directional light without shadows, over the plain twin's solid
    /// background (the same drawing) or over the sky.
    /// </summary>
    private static void Cubes(Scene scene, ShaderLibrary shaders, bool instanced, RenderingPath path, bool sky)
    {
        var cam = scene.CreateObject("Camera");
        // The plain twin's camera stands at z = +42 instead, because Raylib looks down −z; its
        // cubes are mirrored in z to match.
        cam.Transform.Position = new Vector3(0, 30, -42);
        cam.Transform.LookAt(Vector3.Zero);
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 300;
        camera.RenderingPath = path;
        // With the sky wanted, the camera keeps the clear flags it was created with.
        if (!sky)
        {
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = PlainBackground;
        }
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        // Matches the factor 2.0 on the direct light in PlainFragment.
        sun.AddComponent<Light>().Intensity = 2f;
        // #E69F00 is 230, 159, 0, the colour PlainCubes gives its material. One material and one
        // mesh are shared by all the cubes, drawn either way.
        var material = new Material(shaders.Load("lit")) { Color = Color.FromHex("#E69F00") };
        var mesh = Primitives.Cube(0.6f);
        if (instanced)
        {
            scene.CreateObject("Batches").AddComponent<CubeBatches>().Configure(mesh, material);
            return;
        }
        // One scene object with its own renderer per cube, so this path also measures what the
        // engine spends on handling 10,000 objects.
        for (var i = 0; i < CubeCount; i++)
        {
            var o = scene.CreateObject("Cube");
            o.Transform.Position = GridPosition(i);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }

    /// <summary>
    /// Lays indices out in rows of 100, one unit apart and centred on the origin. Index 0 lands at
    /// (−49.5, 0, −49.5), 1234 at (−15.5, 0, −37.5) and 9999 at (49.5, 0, 49.5). The integer
    /// division picks the row. Both sides call it, so the cubes stand in the same places.
    /// </summary>
    internal static Vector3 GridPosition(int i) => new((i % 100) - 49.5f, 0, (i / 100) - 49.5f);

    /// <summary>Draws the 10,000 cubes as instanced batches of 1,000 every frame.</summary>
    private sealed class CubeBatches : Component
    {
        private readonly Matrix4x4[] placements = new Matrix4x4[CubeCount];
        private Mesh? mesh;
        private Material? material;

        /// <summary>
        /// Has to run before the first update, which uses mesh and material without a null check.
        /// The placements are worked out here once, leaving only the drawing to each frame.
        /// </summary>
        public void Configure(Mesh m, Material mat)
        {
            mesh = m;
            material = mat;
            for (var i = 0; i < CubeCount; i++)
            {
                placements[i] = Matrix4x4.CreateTranslation(GridPosition(i));
            }
        }

        protected internal override void OnUpdate()
        {
            // Ten calls, starting at 0, 1,000 and so on to 9,000. Each span is a view into the
            // array, so no matrices are copied here; a CubeCount that is not a multiple of 1,000
            // would make the last AsSpan throw.
            for (var at = 0; at < CubeCount; at += 1000)
            {
                Engine.Graphics.DrawMeshInstanced(mesh!, 0, material!, placements.AsSpan(at, 1000), 1000);
            }
        }
    }

    /// <summary>The same cubes through Raylib's own mesh drawing, with an equivalent lit shader, straight to the window.</summary>
    private sealed unsafe class PlainCubes : IDisposable
    {
        private readonly RenderWindow window;
        private readonly bool instanced;
        private readonly Rl.Shader shader;
        private readonly Rl.Mesh mesh;
        private readonly Rl.Material material;
        private readonly Matrix4x4[] transforms = new Matrix4x4[CubeCount];
        private readonly Rl.Camera3D camera = new(new Vector3(0, 30, 42), Vector3.Zero, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);

        public PlainCubes(RenderWindow window, bool instanced)
        {
            this.window = window;
            this.instanced = instanced;
            // Both modes share the fragment shader and differ in where the placement comes from.
            // PlainVertex has no instanceTransform, so in single-draw mode the attribute lookup
            // finds nothing and the location is set to −1.
            shader = Rl.Raylib.LoadShaderFromMemory(instanced ? PlainInstancedVertex : PlainVertex, PlainFragment);
            // Raylib 5.5 sends the instance matrices to the attribute at the model-matrix location.
            shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            mesh = Rl.Raylib.GenMeshCube(0.6f, 0.6f, 0.6f);
            material = Rl.Raylib.LoadMaterialDefault();
            material.Shader = shader;
            // Map 0 is Raylib's diffuse map, whose colour reaches the shader as colDiffuse.
            material.Maps[0].Color = new Rl.Color(230, 159, 0, 255);
            var light = Vector3.Normalize(new Vector3(0.4f, -0.77f, 0.5f));
            // A uniform keeps its value in the shader program, so setting it once here is enough
            // for all later frames.
            Rl.Raylib.SetShaderValue(shader, Rl.Raylib.GetShaderLocation(shader, "lightDirection"), light, Rl.ShaderUniformDataType.Vec3);
            for (var i = 0; i < CubeCount; i++)
            {
                var p = GridPosition(i);
                // Negating z mirrors the grid for Raylib's view direction, and the transpose turns
                // System.Numerics' row-vector layout into the column layout Raylib expects. Index
                // 0 moves from z = −49.5 to +49.5.
                transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(new Vector3(p.X, p.Y, -p.Z)));
            }
        }

        public void Frame()
        {
            Rl.Raylib.BeginDrawing();
            Draw();
            // When the variable names a file that does not exist yet, the instanced twin saves its
            // picture there; the existence check makes that happen once, in the first warm-up
            // frame. The pixels are read before EndDrawing, which swaps the buffers.
            if (instanced && Environment.GetEnvironmentVariable("FOLIO_BENCH_PLAIN_SHOT") is { } shot && !File.Exists(shot))
            {
                RenderWindow.SavePng(shot, window.Width, window.Height, window.ReadPixels());
            }
            Rl.Raylib.EndDrawing();
        }

        private void Draw()
        {
            Rl.Raylib.ClearBackground(PlainColor);
            Rl.Raylib.BeginMode3D(camera);
            if (instanced)
            {
                // Pinned because native code reads the matrices through the pointer. All 10,000 go
                // in one call, where our side makes ten.
                fixed (Matrix4x4* t = transforms)
                {
                    Rl.Raylib.DrawMeshInstanced(mesh, material, t, CubeCount);
                }
            }
            else
            {
                for (var i = 0; i < CubeCount; i++)
                {
                    // One native call per cube, the counterpart of our separate cube objects.
                    Rl.Raylib.DrawMesh(mesh, material, transforms[i]);
                }
            }
            Rl.Raylib.EndMode3D();
        }

        /// <summary>
        /// Needs the window's graphics context to be alive still; the using blocks in Run see to
        /// that by disposing the twin before the window.
        /// </summary>
        public void Dispose()
        {
            Rl.Raylib.UnloadMesh(mesh);
            Rl.Raylib.UnloadShader(shader);
        }
    }

    /// <summary>
    /// Used for single draws: Raylib folds each cube's transform into mvp and matNormal before the
    /// call.
    /// </summary>
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main()
        {
            normal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp holds only view and projection, so instanceTransform has to place the vertex. Its
    /// upper 3×3 part is good enough for normals as long as placements only move and turn. The
    /// plain nucleus uses this shader too.
    /// </summary>
    private const string PlainInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Decodes the colour from gamma 2.2, lights it, compresses it with c / (c + 1) and encodes it
    /// again. lightDirection points away from the light, hence the minus; ambient runs from 0.2 for
    /// normals facing down to 0.35 facing up. For white facing straight up, the direct part is
    /// about 0.77 × 2 = 1.54, c is 1.89, and the result is 0.65 before encoding and 0.82 after.
    /// </summary>
    private const string PlainFragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 albedo = pow(colDiffuse.rgb, vec3(2.2));
            vec3 n = normalize(normal);
            vec3 c = albedo * (max(dot(n, -lightDirection), 0.0) * 2.0 + mix(vec3(0.2), vec3(0.35), n.y * 0.5 + 0.5));
            finalColor = vec4(pow(c / (c + 1.0), vec3(1.0 / 2.2)), 1.0);
        }
        """;
}

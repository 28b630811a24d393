using System.Numerics;
using Folio.Platform.Desktop.Rendering;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.lessons.models;
using Rl = Raylib_cs;

namespace Folio.Bench.Rendering;

/// <summary>
/// The atom lesson's nucleus: six protons and six neutrons drawn by the atom component as two instanced
/// batches of one sphere, seen from the lesson's camera, next to plain Raylib drawing the same twelve
/// placements in two instanced calls with a plain lit shader (untextured: sampling twelve small spheres'
/// textures costs next to nothing); and the whole atom (shells and electrons too) for what the lesson's
/// frame costs.
/// </summary>
internal static partial class RenderBench
{
    private const int NucleonsPerBatch = 6;

    private static void MeasureAtom(RenderWindow window, string content, int frames, string? screenshot)
    {
        var materials = new LessonMaterials(new ShaderLibrary(Path.Combine(content, "shaders")));
        var nucleus = Measure(window, content, "atom nucleus, 2 batches (ours)", s => Atom(s, materials, wholeModel: false), frames, screenshot);
        var whole = Measure(window, content, "atom, nucleus and shells (ours)", s => Atom(s, materials, wholeModel: true), frames, null);
        var plain = MeasurePlainNucleus(window, frames);
        Console.WriteLine($"atom nucleus against plain Raylib: {Ratio(nucleus, plain)}; the whole atom {Ratio(whole, plain)}");
    }

    /// <summary>
    /// The lesson's camera and light over the nucleus the lesson builds, alone or in the whole model. The
    /// nucleus grows in while it is measured (from about 0.4 to 0.9 of its size): twelve small spheres
    /// cost the same at any size.
    /// </summary>
    private static void Atom(Scene scene, LessonMaterials materials, bool wholeModel)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1.2f;
        SceneObject holder;
        if (wholeModel)
        {
            var model = AtomModel.Build(materials);
            scene.Add(model);
            holder = model.Transform.Find("AtomPivot/Nucleus")!.SceneObject;
        }
        else
        {
            holder = scene.CreateObject("Nucleus");
        }
        holder.AddComponent(new Atom
        {
            Radius = 0.35f,
            NumProtons = NucleonsPerBatch,
            NumNeutrons = NucleonsPerBatch,
            Mesh = AtomModel.NucleonMesh(),
            ProtonMat = AtomModel.ProtonMaterial(materials),
            NeutronMat = AtomModel.NeutronMaterial(materials),
        });
    }

    /// <summary>Twelve nucleons in a ball of radius 0.35 round the origin, as the atom places them once it has grown in.</summary>
    private static Matrix4x4[] NucleonPlacements()
    {
        var random = new Random(7);
        var placements = new Matrix4x4[NucleonsPerBatch * 2];
        for (var i = 0; i < placements.Length; i++)
        {
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6.3f, random.NextSingle() * 6.3f, 0);
            // Raylib takes column-major matrices and looks down −z where the lesson's camera looks down +z.
            var p = d * 0.35f;
            placements[i] = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(new Vector3(p.X, p.Y, -p.Z)));
        }
        return placements;
    }

    private static unsafe double MeasurePlainNucleus(RenderWindow window, int frames)
    {
        _ = window;
        var shader = Rl.Raylib.LoadShaderFromMemory(PlainInstancedVertex, PlainFragment);
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = Rl.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Rl.Raylib.SetShaderValue(shader, Rl.Raylib.GetShaderLocation(shader, "lightDirection"), Vector3.Normalize(new Vector3(0.4f, -0.77f, 0.5f)), Rl.ShaderUniformDataType.Vec3);
        // An icosphere of level 2 has 320 triangles: a sphere of 10 rings and 16 slices has about as many.
        var mesh = Rl.Raylib.GenMeshSphere(AtomModel.NucleonRadius, 10, 16);
        var materials = new Rl.Material[2];
        for (var m = 0; m < 2; m++)
        {
            materials[m] = Rl.Raylib.LoadMaterialDefault();
            materials[m].Shader = shader;
            materials[m].Maps[0].Color = m == 0 ? new Rl.Color(213, 94, 0, 255) : new Rl.Color(200, 200, 200, 255);
        }
        var placements = NucleonPlacements();
        var cam = new Rl.Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 60f, Rl.CameraProjection.Perspective);
        void Frame()
        {
            Rl.Raylib.BeginDrawing();
            Rl.Raylib.ClearBackground(new Rl.Color(200, 220, 240, 255));
            Rl.Raylib.BeginMode3D(cam);
            fixed (Matrix4x4* t = placements)
            {
                Rl.Raylib.DrawMeshInstanced(mesh, materials[0], t, NucleonsPerBatch);
                Rl.Raylib.DrawMeshInstanced(mesh, materials[1], t + NucleonsPerBatch, NucleonsPerBatch);
            }
            Rl.Raylib.EndMode3D();
            Rl.Raylib.EndDrawing();
        }
        var median = Time("atom nucleus, 2 batches (plain Raylib)", Frame, frames);
        Rl.Raylib.UnloadMesh(mesh);
        Rl.Raylib.UnloadShader(shader);
        return median;
    }
}

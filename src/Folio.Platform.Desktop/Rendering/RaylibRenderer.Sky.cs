using System.Numerics;
using Folio.Platform.Rendering;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// The sky where nothing was drawn. Per pixel it is the dearest pass of an empty view (a normalised ray,
/// the gradient's power curve, the sun's two powers and, drawn straight to the screen, the tone curve and
/// gamma), so a camera whose horizon is level takes it from a grid: computed exactly at the grid's
/// corners, rows closing in on the horizon where the gradient bends, and interpolated between them,
/// which costs a plain colour pass. Only around the sun's disc, too sharp for the grid, the exact pass
/// runs, held to the disc's box by the scissor. Rolled and oblique views take the exact pass everywhere.
/// </summary>
public sealed partial class RaylibRenderer
{
    private const int SkyGridColumns = 12;
    private const int SkyGridRowsEachSide = 16;

    /// <summary>The sun's disc and its glow's steep part fall below half a display step this far from its centre (radians).</summary>
    private const float SunDiscReach = 0.15f;

    private readonly GpuMesh skyGrid = new();

    /// <summary>
    /// The sky behind what was drawn. Over a view nothing was drawn on, every pixel is sky: it skips the
    /// depth test, which lets the software rasteriser fill whole tiles without reading the depth buffer.
    /// </summary>
    private void SkyPass(Camera cam, VariantOutput output, Vector2 viewportOrigin, bool overNothing)
    {
        var m = clipToWorld;
        var linear = MathF.Abs(m.M14) + MathF.Abs(m.M24) <= 1e-6f * (MathF.Abs(m.M34) + MathF.Abs(m.M44));
        var exact = lightingShader.FindPass(linear ? "sky" : "sky_projective");
        if (!linear || !LevelHorizon(out var horizon))
        {
            LightingPass(cam, exact, output, overNothing: overNothing);
            return;
        }
        LightingPass(cam, lightingShader.FindPass("sky_grid"), output, skyGrid, horizon, overNothing);
        if (SunBox(out var box))
        {
            Rl.Rlgl.EnableScissorTest();
            Rl.Rlgl.Scissor((int)viewportOrigin.X + box.X, (int)viewportOrigin.Y + box.Y, box.Width, box.Height);
            LightingPass(cam, exact, output, overNothing: overNothing);
            Rl.Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// Where the horizon crosses the view, in clip-space height, when it runs level across it (within a
    /// pixel); one off the view is put just beyond its edge. The world height of the view ray is linear
    /// across the screen (the projection is not oblique): level means it does not change along x.
    /// </summary>
    private bool LevelHorizon(out float horizon)
    {
        var centre = RayHeight(0, 0);
        var alongX = RayHeight(1, 0) - centre;
        var alongY = RayHeight(0, 1) - centre;
        horizon = 0f;
        if (MathF.Abs(alongY) < 1e-6f * MathF.Max(MathF.Abs(centre), 1e-6f))
        {
            // Straight up or down (or orthographic): the ray's height hardly changes, the horizon is not in view.
            return MathF.Abs(alongX) < 1e-6f * MathF.Max(MathF.Abs(centre), 1e-6f) || MathF.Abs(alongX) < 1e-9f;
        }
        if (MathF.Abs(alongX / alongY) * 2f > 1f / MathF.Max(targetHeight, 1))
        {
            return false;
        }
        horizon = Math.Clamp(-centre / alongY, -1.05f, 1.05f);
        return true;
    }

    /// <summary>The world height of the view ray through a clip-space point.</summary>
    private float RayHeight(float x, float y)
    {
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), clipToWorld);
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), clipToWorld);
        return (far.Y / far.W) - (near.Y / near.W);
    }

    /// <summary>The target's pixels around the sun's disc, if any of it is in view.</summary>
    private bool SunBox(out (int X, int Y, int Width, int Height) box)
    {
        box = default;
        var light = engine.RenderWorld.MainLight;
        if (light is null)
        {
            return false;
        }
        var sun = -light.Transform.Forward;
        var side = Vector3.Normalize(Vector3.Cross(sun, MathF.Abs(sun.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(sun, side);
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        for (var i = 0; i < 4; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 2f);
            var edge = sun + (((side * cos) + (other * sin)) * MathF.Tan(SunDiscReach) * 1.5f);
            var clip = Vector4.Transform(new Vector4(edge, 0f), viewProjection);
            if (clip.W <= 1e-6f)
            {
                // The disc reaches behind the view plane: take the whole view rather than guess its box.
                var whole = Vector4.Transform(new Vector4(sun, 0f), viewProjection).W > 0f;
                box = (0, 0, targetWidth, targetHeight);
                return whole;
            }
            var p = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (min.X > 1f || min.Y > 1f || max.X < -1f || max.Y < -1f)
        {
            return false;
        }
        var x0 = (int)MathF.Floor((Math.Clamp(min.X, -1f, 1f) + 1f) * 0.5f * targetWidth);
        var y0 = (int)MathF.Floor((Math.Clamp(min.Y, -1f, 1f) + 1f) * 0.5f * targetHeight);
        var x1 = (int)MathF.Ceiling((Math.Clamp(max.X, -1f, 1f) + 1f) * 0.5f * targetWidth);
        var y1 = (int)MathF.Ceiling((Math.Clamp(max.Y, -1f, 1f) + 1f) * 0.5f * targetHeight);
        box = (x0, y0, x1 - x0, y1 - y0);
        return box.Width > 0 && box.Height > 0;
    }

    /// <summary>The grid the sky is computed on: x across the view, y from -1 to 1 (bent towards the horizon by the pass).</summary>
    private static Mesh SkyGridMesh()
    {
        const int rows = 2 * SkyGridRowsEachSide;
        var vertices = new Vector3[(SkyGridColumns + 1) * (rows + 1)];
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= SkyGridColumns; c++)
            {
                vertices[(r * (SkyGridColumns + 1)) + c] = new Vector3((2f * c / SkyGridColumns) - 1f, (2f * r / rows) - 1f, 0f);
            }
        }
        var triangles = new int[SkyGridColumns * rows * 6];
        var t = 0;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < SkyGridColumns; c++)
            {
                var a = (r * (SkyGridColumns + 1)) + c;
                var b = a + SkyGridColumns + 1;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = b + 1;
            }
        }
        return new Mesh("sky grid") { Vertices = vertices, Triangles = triangles };
    }
}

using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>
/// Day and night: the Sun far to the left (x −8) with its glow, the Earth (radius 1, "earth_daynight")
/// under a pivot tilted 23.4°, its axis with N and S, the dashed equator and a "you are here" pin that
/// turns with it; the pole disc (0.8 across, upper right, facing the camera) with a small arrow to the
/// Sun; stars on a far sphere.
/// </summary>
internal static class DayNightModel
{
    public static readonly Vector3 CameraPosition = new(1.4f, 1.0f, -4.6f);
    public static readonly Vector3 CameraTarget = new(-0.9f, 0.15f, 0);

    public static readonly Vector3 SunPosition = new(-8, 0, 0);

    /// <summary>The pole disc's radius.</summary>
    public const float PoleRadius = 0.4f;

    /// <summary>
    /// The "you are here" pin's place (longitude, latitude in degrees): fixed here, since the lesson has
    /// no place of the pupil's to go by.
    /// </summary>
    public static readonly Vector2 PinPlace = new(2.3f, 48.9f);

    /// <summary>The Sun's direction in the Earth's own space while it has not turned: the tilt's frame, seen from the Earth's centre.</summary>
    public static Vector3 SunInEarth => Vector3.Normalize(Vector3.Transform(SunPosition, Quaternion.Inverse(Rotations.FromEuler(0, 0, GlobeModel.Tilt))));

    public static SceneObject Build(LessonMaterials materials)
    {
        var root = Parts.Group(null, "DayNight");
        var sun = Parts.Mesh(root, "Sun", Primitives.Sphere(0.9f, 40, 20), materials.Unlit("Sun", YEL), SunPosition);
        Parts.Mesh(sun, "Glow", MeshShapes.Ring(0, 1.8f, 48), materials.UnlitSeeThrough("SunGlow", YEL, 0.3f), default, Parts.Facing(CameraPosition - sun.Transform.Position) + new Vector3(-90, 0, 0));

        var tilt = Parts.Group(root, "EarthTilt", default, new Vector3(0, 0, GlobeModel.Tilt));
        var earth = Parts.Group(tilt, "Earth");
        var surface = materials.OfShader("earth_daynight", "EarthDayNight", WHT);
        surface.MainTexture = EarthMap.Texture;
        surface.SetFloat("_UseTexture", 1f);
        surface.SetFloat("Vector1_4385052A", 0f);
        surface.SetVector("_SunDirection", new Vector4(SunInEarth, 0));
        Parts.Mesh(earth, "Globe", Primitives.Sphere(1f, 64, 32), surface);
        EarthMap.Pin(materials, earth, PinPlace.X, PinPlace.Y);
        GlobeModel.Axis(materials, tilt, 1.3f, 0.012f);
        Parts.Mesh(tilt, "Equator", MeshShapes.Dashed(MeshShapes.Circle(1.01f, 64), 0.008f, 0.12f, 0.08f, 6), materials.Unlit("Equator", WHT));

        var discAt = InView(3f, 1.6f, 0.35f);
        var disc = Parts.Group(root, "PoleDiscMount", discAt, Parts.Facing(CameraPosition - discAt));
        var pole = materials.OfShader("pole_daynight", "PoleDayNight", WHT);
        pole.SetFloat("Vector1_4385052A", 0f);
        pole.SetFloat("_Radius", PoleRadius);
        pole.MainTexture = EarthMap.Texture;
        // Seen from above the North Pole the Earth's x and z are the disc's x (right) and y (up): the
        // disc takes the Earth's Sun, turned to the way the Sun lies from the disc (to the left).
        var sunAngle = SunAngleOnDisc(discAt, disc.Transform.LocalRotation);
        var c = MathF.Sqrt((SunInEarth.X * SunInEarth.X) + (SunInEarth.Z * SunInEarth.Z));
        pole.SetVector("_SunDirection", new Vector4(c * MathF.Cos(sunAngle), SunInEarth.Y, c * MathF.Sin(sunAngle), 0));
        // The disc lies in its own x–y plane facing −z, so its animated z turn spins it in place.
        Parts.Mesh(disc, "PoleDisc", MeshOps.Transformed(MeshShapes.Disc(PoleRadius, 64), Vector3.Zero, new Vector3(-90, 0, 0)), pole);
        var arrow = MeshShapes.Slab(MeshShapes.ArrowOutline(0.25f, 0.04f, 0.1f, 0.08f), 0.01f);
        Parts.Mesh(disc, "PoleSunArrow", arrow, materials.Unlit("PoleSunArrow", YEL), new Vector3(MathF.Cos(sunAngle), MathF.Sin(sunAngle), 0) * 0.48f, new Vector3(0, 0, sunAngle * Rotations.Rad2Deg));
        Parts.Mesh(root, "Stars", Stars(), materials.Unlit("Stars", WHT));
        return root;
    }

    /// <summary>The angle in the disc's plane (from its x, towards its y) of the way to the Sun from the disc at <paramref name="at"/>.</summary>
    private static float SunAngleOnDisc(Vector3 at, Quaternion facing)
    {
        var toSun = SunPosition - at;
        return MathF.Atan2(Vector3.Dot(toSun, Vector3.Transform(Vector3.UnitY, facing)), Vector3.Dot(toSun, Vector3.Transform(Vector3.UnitX, facing)));
    }

    /// <summary>A point <paramref name="ahead"/> in front of the start camera, moved right and up in its view.</summary>
    private static Vector3 InView(float ahead, float right, float up)
    {
        var forward = Vector3.Normalize(CameraTarget - CameraPosition);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var upward = Vector3.Cross(forward, side);
        return CameraPosition + (forward * ahead) + (side * right) + (upward * up);
    }

    /// <summary>Small points spread over a far sphere round the scene.</summary>
    private static Mesh Stars()
    {
        var star = MeshShapes.Icosphere(0.06f, 0);
        var pieces = new List<Mesh>();
        const int count = 300;
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (2f * (i + 0.5f) / count);
            var r = MathF.Sqrt(1f - (y * y));
            var a = (golden * i) + (Noise.Hash(i, 4, 9) * 0.6f);
            var size = 0.6f + (Noise.Hash(i, 5, 9) * 1.2f);
            pieces.Add(MeshOps.Transformed(star, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r) * 40f, Vector3.Zero, new Vector3(size)));
        }
        return MeshOps.Merge("stars", pieces);
    }
}

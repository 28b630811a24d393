/*
 * Turns hand-entered outlines of longitude and latitude into coloured map textures for globes, and
 * places markers on those globes. Static initialisation converts the outlines to points with
 * bounding boxes; the first read of either texture property then runs Build. Build works row by
 * row: FillRow marks which pixels lie in land and which in inland water, Classify picks a surface
 * for a pixel, and ColorOf gives its colour. Direction applies the same longitude layout in 3D, so
 * a Pin stands on the spot the texture shows; the two must change together.
 */
using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.models;

/// <summary>What covers the Earth at a point.</summary>
public enum EarthSurface
{
    /// <summary>
    /// Whatever lies outside the land outlines or inside a Seas outline, unless the southern ice
    /// rule claims it first.
    /// </summary>
    Ocean,
    Land,
    Desert,
    /// <summary>
    /// In the south this covers land and water alike; in the north only land turns to ice, so the
    /// polar sea there stays Ocean.
    /// </summary>
    Ice,
}

/// <summary>
/// A low-resolution hand-drawn map of the Earth: the continents and large islands as outlines of
/// longitude–latitude points (a few degrees apart), with the great deserts and the ice caps, made into
/// equirectangular textures for the globes. Longitude −180 is at u 0 and grows with u; latitude −90 is
/// at v 0, as the engine's sphere maps its texture.
/// </summary>
public static class EarthMap
{
    /// <summary>
    /// Lazy puts off the per-pixel work until a first read, by which time LandShapes and SeaShapes,
    /// declared further down, are filled. Later reads get the same texture object, so a change made
    /// to it shows wherever it is used.
    /// </summary>
    private static readonly Lazy<Texture2D> PlainTexture = new(() => Build(512, 256, false));
    private static readonly Lazy<Texture2D> GlobeTexture = new(() => Build(1024, 512, true));

    /// <summary>
    /// Each inner array is one outline, written flat as longitude, latitude, longitude, latitude.
    /// The last point joins back to the first, so it need not be repeated, and the winding
    /// direction does not matter. Keep longitudes within −180 to 180: nothing wraps round, and
    /// FillRow cuts off what falls outside. Overlapping outlines simply add up, because each is
    /// filled separately.
    /// </summary>
    private static readonly float[][] Land =
    [
        // North America.
        [-168, 66, -163, 69, -156, 71.3f, -141, 69.7f, -128, 70, -117, 68.8f, -108, 68.5f, -97, 68, -90, 69, -84, 69.5f, -82, 66, -84, 63, -78, 62.5f, -72, 61, -65, 60, -61, 56, -56, 52, -59, 48, -66, 45, -70, 42, -74, 40, -76, 36, -80, 32, -81, 28, -80, 25, -82, 27, -84, 30, -90, 29.5f, -95, 29, -97, 26, -97.5f, 22, -96, 19, -92, 18.5f, -90, 21.5f, -87, 21.5f, -88, 16, -84, 15.5f, -83.5f, 11, -81, 9, -77.5f, 8.5f, -79.5f, 7.5f, -83, 8.5f, -86, 11, -88, 13.5f, -92, 14.5f, -95, 16, -98, 16.5f, -105, 20, -110, 27, -115, 30, -117, 33, -121, 35, -124, 40, -124, 47, -126, 50, -131, 54, -137, 58, -147, 61, -152, 59, -158, 57, -164, 55, -158, 58.5f, -162, 60, -166, 62, -165, 64.5f],
        [-80, 73, -70, 70, -62, 66.5f, -67, 62, -74, 64, -78, 65, -85, 69.5f, -90, 71.5f],
        [-120, 72, -100, 73, -90, 76, -75, 78, -65, 82, -90, 82, -110, 78, -120, 76],
        [-73, 78, -60, 82, -30, 83.5f, -20, 81, -18, 76, -22, 70, -32, 68, -40, 65, -44, 60, -50, 62, -53, 67, -55, 71, -60, 76, -68, 77],
        [-24, 65.5f, -22, 66.5f, -15, 66.5f, -13.5f, 65, -18, 63.4f, -22, 63.8f],
        [-85, 21.8f, -82, 23.2f, -77, 22, -74.2f, 20.2f, -77.5f, 19.8f, -80, 21.5f, -84, 21.8f],
        [-74.4f, 19.9f, -70, 19.8f, -68.4f, 18.6f, -71.5f, 17.7f, -74.3f, 18.3f],
        // South America.
        [-77, 8, -72, 12, -64, 11, -60, 9, -52, 5, -50, 1, -44, -2, -35, -5.5f, -35, -9, -39, -14, -40, -20, -44, -23, -48, -26, -53, -33, -58, -35, -57, -38, -62, -39, -65, -42, -67, -46, -66, -48, -69, -51, -68.5f, -54, -72, -54, -75, -50, -74, -45, -73.5f, -40, -71.5f, -32, -70.5f, -25, -70, -18, -75, -15, -77, -12, -81, -6, -80.5f, -2, -80, 1, -78.5f, 3, -77.5f, 7],
        // Europe and Asia.
        [-9, 37, -9, 43.5f, -1.5f, 43.5f, -1.2f, 46, -4.5f, 48.3f, -1.5f, 49.5f, 1.5f, 50.5f, 4, 51.5f, 6, 53.5f, 9, 54, 10, 54.5f, 14, 54, 19, 54.5f, 21.5f, 57, 24, 57.5f, 24, 59.5f, 28, 60, 30, 60.5f, 33, 66, 41, 67, 44, 68.5f, 53, 68.5f, 60, 69.5f, 68, 69, 73, 72, 80, 73, 88, 75, 100, 77, 105, 78, 113, 74, 128, 73, 140, 72.5f, 150, 71.5f, 160, 70, 170, 70, 180, 69, 180, 65, 178, 64.5f, 173, 60.5f, 164, 60, 163, 56, 162, 54, 158, 51, 156, 51, 156, 57, 160, 61.5f, 154, 59.3f, 143, 59.3f, 137, 54, 141, 52, 140, 48, 135, 43.5f, 130, 42.5f, 129.5f, 40, 128.5f, 36, 126.5f, 34.5f, 126, 37.5f, 124.5f, 40, 121, 39, 119, 37.5f, 120.5f, 36.5f, 122, 31, 121, 28, 119, 25, 116, 22.8f, 110.5f, 21, 108, 21.5f, 106, 20, 106.5f, 18, 109, 15, 109, 11.5f, 105, 8.6f, 103, 10.5f, 100.5f, 13.5f, 100, 9, 103, 5.5f, 104, 1.3f, 101, 2.8f, 98.5f, 8, 98, 10, 98.5f, 15.5f, 97.5f, 16.8f, 94.5f, 16, 94.5f, 19.5f, 92, 21, 90, 22, 87, 21.5f, 85, 19.5f, 80.2f, 15.5f, 80, 10, 77.5f, 8, 76.5f, 9, 74, 15, 72.8f, 20, 72.5f, 21.5f, 70, 22.5f, 68.5f, 23.5f, 66.5f, 25.3f, 61.5f, 25.2f, 57.5f, 25.7f, 56.5f, 27, 54, 26.5f, 51.5f, 27.8f, 50, 30, 48, 30, 47.5f, 29, 48.5f, 28, 50, 26, 51.5f, 24.5f, 54, 24, 56, 25.5f, 56.5f, 24, 59.5f, 22.5f, 58.5f, 21, 57, 19, 55, 17, 52, 16, 49, 14, 45, 13, 43.5f, 12.6f, 42.8f, 14.5f, 41, 16, 39, 21, 37, 25, 35, 28, 34.5f, 29.5f, 34.2f, 31.3f, 35, 32, 35.5f, 34, 36, 36.5f, 32, 36.2f, 29.5f, 36.6f, 27, 37, 26.5f, 39.5f, 26, 40.5f, 24, 40, 23, 38, 21.5f, 37.5f, 21, 39.5f, 19.5f, 41.5f, 18.5f, 42.5f, 16, 43.5f, 14, 45.2f, 13.5f, 45.7f, 12.3f, 45.3f, 12.5f, 44, 14, 42, 16, 41, 18.5f, 40.2f, 16.5f, 38.5f, 15.7f, 38, 16, 39.5f, 15.5f, 40, 12.5f, 41.5f, 10.5f, 43, 8.7f, 44.4f, 7, 43.6f, 4, 43.4f, 3, 42, 0.8f, 41, 0, 39.5f, -0.5f, 38.5f, -2.2f, 36.7f, -4.5f, 36.7f, -6, 36.2f],
        [5, 58, 5, 62, 8, 63.5f, 11, 64.5f, 14, 67, 16, 68.5f, 19, 70, 24, 71, 28, 71, 31, 70, 29, 69, 29.5f, 67, 30, 63, 30.5f, 61, 28, 60.3f, 23, 60, 21.5f, 61, 21.5f, 63.5f, 25, 65, 22, 65.8f, 18, 63, 17, 61.5f, 18.8f, 60, 16.5f, 57, 14, 55.5f, 12.8f, 56, 11.5f, 58.3f, 10, 59, 8, 58, 6, 58],
        [-5.5f, 50, 1.5f, 51, 1.7f, 52.8f, 0, 53.5f, -1.5f, 55, -2, 57.5f, -3.5f, 58.6f, -5, 58.6f, -6, 57, -5.5f, 55.5f, -4.5f, 54.5f, -3, 54, -4.5f, 53.3f, -4, 52, -5.2f, 51.7f, -3.5f, 51.3f],
        [-10, 51.5f, -6, 52, -6, 54, -7.5f, 55.3f, -10, 54.3f],
        [11, 78.5f, 17, 80, 27, 80.2f, 21, 77.5f, 16, 76.6f],
        [52, 71.5f, 56, 74, 61, 76.2f, 68, 76.5f, 58, 73, 54, 71],
        [130, 31, 131.5f, 31.5f, 133, 34, 135, 33.5f, 137, 34.5f, 139.8f, 35, 141, 36, 141, 38.5f, 142, 40, 141.4f, 41.4f, 140, 40.5f, 139.8f, 38.5f, 138.5f, 37.5f, 136.5f, 37, 135.5f, 35.5f, 133, 35.5f, 131, 34.3f, 129.8f, 33.2f],
        [140, 41.5f, 141.5f, 42.5f, 143.5f, 42, 145.5f, 43.3f, 144.5f, 44, 141.8f, 45.4f, 141.2f, 43.2f],
        [120.2f, 23, 121, 25.3f, 122, 25, 121, 22, 120.7f, 22],
        [79.8f, 9.7f, 81.9f, 7.5f, 81, 6, 79.9f, 6.5f],
        [120, 18.5f, 122.3f, 18.5f, 122, 16, 124, 13.7f, 125.5f, 12, 126.5f, 7, 125.5f, 6, 123.5f, 7.5f, 122, 7, 122.5f, 10, 121, 13, 120, 14.8f, 120.5f, 16.5f],
        [95.3f, 5.6f, 98.5f, 3.5f, 103.5f, -1, 106, -3, 106, -5.8f, 104.5f, -5.9f, 101.5f, -3, 99, 0, 97, 2.5f],
        [109, 1.5f, 110.5f, -1.5f, 111, -3, 114.5f, -4, 116.5f, -2.5f, 118, 1, 119, 5, 117.5f, 7, 116, 6.5f, 113, 3.2f, 110, 1.9f],
        [105.2f, -6.7f, 108.5f, -6.5f, 111, -6.5f, 114.5f, -7.7f, 112, -8.3f, 108, -7.8f, 105.5f, -7.3f],
        [120, 1, 125, 1.5f, 121, -1, 123, -4.5f, 121, -5.2f, 120.3f, -2.9f, 119, -0.8f],
        [131, -1, 134, -0.9f, 138, -1.7f, 142, -2.6f, 145.8f, -5, 147.5f, -6.3f, 150, -10.3f, 147, -10.1f, 145, -7.8f, 142, -9.2f, 138, -8.3f, 137.5f, -5, 134.5f, -4, 132, -2.8f],
        // Africa and Madagascar.
        [-6, 35.8f, -2, 35.1f, 3, 36.8f, 10, 37.2f, 11, 35.5f, 10, 34, 11.5f, 33, 15, 32.3f, 20, 30.8f, 22, 32.9f, 25, 31.7f, 29, 30.9f, 32, 31.2f, 34.2f, 31.3f, 33.5f, 28, 35, 24, 37, 19, 38.5f, 17.5f, 39.5f, 15.5f, 41.5f, 13.8f, 43.3f, 12, 44, 10.5f, 48, 11.3f, 51.3f, 11.8f, 51, 10.4f, 48, 5, 45, 1.8f, 41.5f, -1.7f, 39.3f, -5, 39.5f, -8, 40.5f, -11, 40.5f, -15, 37, -18, 35.3f, -22, 35.5f, -24, 32.8f, -26, 32.5f, -28.5f, 30, -31, 27, -33.7f, 22.5f, -34, 20, -34.8f, 18.4f, -34, 18.2f, -32, 17, -29, 15.2f, -27, 14.5f, -22.5f, 12.5f, -19, 11.8f, -16.5f, 13.5f, -12, 13.2f, -9, 12.3f, -6, 9, -1, 9.5f, 3.5f, 8.5f, 4.5f, 6, 4.3f, 4, 6.4f, 1.5f, 6.1f, -2, 4.8f, -4.5f, 5.2f, -7.5f, 4.4f, -9.5f, 5.5f, -11.5f, 7, -13.3f, 8.5f, -15, 10.8f, -16.8f, 12.5f, -17.4f, 14.7f, -16.5f, 16.5f, -16, 19.5f, -17, 21, -15, 24, -13.5f, 27.5f, -10, 29, -9.6f, 30.5f, -8.5f, 33.3f, -6.8f, 34],
        [49.3f, -12, 50.5f, -15.5f, 49.5f, -17, 47.5f, -24.5f, 45, -25.5f, 43.5f, -22, 44.3f, -16.5f, 46, -15.7f, 48, -13.5f],
        // Australia and New Zealand.
        [113.5f, -22, 114, -26.5f, 115, -34, 118, -35, 123, -34, 126, -32.2f, 131, -31.5f, 135, -34.5f, 138, -35.5f, 140, -38, 144, -38.3f, 146.5f, -39, 150, -37.5f, 151.5f, -33, 153.2f, -30, 153.5f, -25.5f, 150.5f, -22.5f, 148, -20, 146, -18.5f, 145.5f, -15, 143.5f, -14, 142.5f, -10.8f, 141.5f, -13, 141.5f, -16.5f, 140, -17.5f, 137, -16, 136, -12.2f, 132.5f, -11.5f, 131, -12.3f, 129.5f, -15, 127, -14, 125, -15, 123.5f, -17, 121, -19.5f, 117, -20.7f],
        [144.6f, -40.7f, 148.3f, -40.9f, 148, -43.2f, 146.8f, -43.6f, 145.3f, -42.3f],
        [172.7f, -34.5f, 175, -36.5f, 178.5f, -37.7f, 177, -39.5f, 175, -41.5f, 173.8f, -39.2f, 174.5f, -37],
        [172.7f, -40.5f, 174.3f, -41.7f, 173, -43.5f, 171, -44.5f, 169, -46.6f, 166.5f, -46, 168, -44, 170.5f, -42.5f],
    ];

    /// <summary>
    /// Water that the Land outlines run straight across, in the same flat form. Build subtracts
    /// these from the land, so a sea outline has an effect only where it overlaps land.
    /// </summary>
    private static readonly float[][] Seas =
    [
        [-95, 59, -92, 57, -87, 55.5f, -82, 53, -79, 55, -77, 60, -78, 63, -85, 64.5f, -90, 64, -94, 61],
        [28, 41.5f, 28.5f, 43.5f, 30, 45.5f, 33, 44.5f, 36, 45.3f, 38, 47, 39.5f, 47, 41.5f, 42, 38, 41, 35, 42, 31, 41.2f],
        [47, 44.5f, 49, 46.5f, 53, 47, 53, 45, 51.5f, 44, 53, 42, 54, 40, 53.5f, 37, 51, 36.6f, 49, 38, 49.5f, 40.5f, 48, 42, 47, 43.5f],
    ];

    // Deserts as boxes of longitude and latitude: west, south, east, north.
    private static readonly float[][] Deserts =
    [
        [-15, 16, 33, 30], [36, 16, 57, 30], [55, 25, 70, 34], [78, 37, 112, 45], [120, -30, 142, -20], [15, -28, 25, -18], [-117, 30, -106, 36],
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this and SeaShapes must stay
    /// below Land and Seas; above them, Prepare would be handed null.
    /// </summary>
    private static readonly (Vector4 Box, Vector2[] Points)[] LandShapes = Prepare(Land);
    private static readonly (Vector4 Box, Vector2[] Points)[] SeaShapes = Prepare(Seas);

    /// <summary>The map with ocean, land, desert and ice colours, 512 × 256 (made once, then shared).</summary>
    public static Texture2D Texture => PlainTexture.Value;

    /// <summary>The globe's map, 1024 × 512, with a black latitude–longitude grid every 30° and a bold dashed equator.</summary>
    public static Texture2D GlobeTextureWithGrid => GlobeTexture.Value;

    /// <summary>
    /// The order of the tests decides the result: southern ice, then ocean, then northern ice, then
    /// desert, with plain land as what remains.
    /// </summary>
    private static EarthSurface Classify(float longitude, float latitude, bool isLand)
    {
        // Tested before isLand because no outline in Land reaches this far south, so the southern
        // cap comes from latitude alone. The second part pushes the ice to −63 in a narrow strip:
        // longitude −60, latitude −64 is ice, while longitude 0 at the same latitude is ocean.
        if (latitude < -66f || (latitude < -63f && longitude > -70f && longitude < -57f))
        {
            return EarthSurface.Ice;
        }
        if (!isLand)
        {
            return EarthSurface.Ocean;
        }
        // Only land gets this far. Besides the general limit of 72°, a box brings ice down to
        // 59.5°: land at longitude −40, latitude 65 is ice, but at longitude −100, latitude 65 it
        // is not.
        if (latitude > 72f || (longitude > -75f && longitude < -12f && latitude > 59.5f))
        {
            return EarthSurface.Ice;
        }
        foreach (var d in Deserts)
        {
            // Inside the box by more than a noisy margin, so the desert's edge wanders.
            var margin = MathF.Min(MathF.Min(longitude - d[0], d[2] - longitude), MathF.Min(latitude - d[1], d[3] - latitude));
            // The margin is the distance in degrees to the nearest edge of the box, negative
            // outside it. At longitude 10, latitude 20 in the first box the distances are 25, 23,
            // 4 and 10, so the margin is 4 and the point is desert if the noise is below 0.35 +
            // 4/7, about 0.92. Where the noise is 0.35 or less, the desert reaches right to the
            // edge of the box.
            if (margin > 0 && margin > 7f * (Noise.Fbm(longitude / 9f, latitude / 9f) - 0.35f))
            {
                return EarthSurface.Desert;
            }
        }
        return EarthSurface.Land;
    }

    /// <summary>
    /// The last arm takes Ice and also any value outside the enum, so a newly added surface comes
    /// out white until it gets an arm of its own.
    /// </summary>
    public static Color ColorOf(EarthSurface surface) => surface switch
    {
        EarthSurface.Ocean => BLU,
        EarthSurface.Land => GRN,
        EarthSurface.Desert => ORA,
        _ => WHT,
    };

    /// <summary>The direction from the centre of a unit sphere to a place, as the engine's sphere lays out its texture.</summary>
    public static Vector3 Direction(float longitude, float latitude)
    {
        // Longitude −180 gives angle 0, the +x direction; longitude 0 gives half a turn, so it
        // points along −x, and longitude 90 along −z. This matches u growing from 0 at −180.
        var theta = (longitude + 180f) / 360f * MathF.Tau;
        var phi = latitude * MathF.PI / 180f;
        return new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
    }

    /// <summary>
    /// A "you are here" pin, a yellow cone standing on its point with a ball on top, standing out of a globe of radius 1 at a
    /// place (degrees), under <paramref name="earth"/> so it turns with the Earth.
    /// </summary>
    public static SceneObject Pin(LessonMaterials materials, SceneObject earth, float longitude, float latitude)
    {
        var at = Direction(longitude, latitude);
        // Built upright along +y with the cone's point at the origin, so placing the origin places
        // the point. The ball's centre at 0.19 less its radius of 0.045 is 0.145, below the cone's
        // wide end at 0.16, so the two overlap without a gap.
        var pin = MeshOps.Merge("pin", [
            // The cone upside down: its point on the ground, the ball on top.
            MeshOps.Transformed(Folio.Platform.Meshes.Primitives.Cone(0.04f, 0.16f, 12), new Vector3(0, 0.08f, 0), new Vector3(180, 0, 0)),
            MeshOps.Moved(MeshShapes.Icosphere(0.045f, 1), new Vector3(0, 0.19f, 0)),
        ]);
        // The factor 0.99 sinks the point 0.01 into the unit globe, so it does not hover where the
        // flat facets of the sphere dip below radius 1.
        return Parts.Mesh(earth, "Pin", pin, materials.Lit("Pin", YEL, 0.5f), at * 0.99f, Parts.AlongAxis(at));
    }

    private static Texture2D Build(int width, int height, bool grid)
    {
        var t = new Texture2D(width, height, grid ? "globe map" : "earth map") { Wrap = TextureWrap.Repeat };
        // One pair of row masks serves the whole image; FillRow clears a mask before filling it,
        // so nothing carries over from the row before.
        var land = new bool[width];
        var sea = new bool[width];
        for (var y = 0; y < height; y++)
        {
            // Sampled at the pixel's centre, hence the half: with 256 rows, row 0 is at about
            // −89.65, not −90. Rows therefore run from south to north.
            var lat = -90f + (180f * (y + 0.5f) / height);
            FillRow(LandShapes, lat, land);
            FillRow(SeaShapes, lat, sea);
            for (var x = 0; x < width; x++)
            {
                var lon = -180f + (360f * (x + 0.5f) / width);
                var c = ColorOf(Classify(lon, lat, land[x] && !sea[x]));
                if (grid)
                {
                    // Nine tenths of a pixel in degrees, about 0.316 at a width of 1024. The
                    // equator's band reaches 2.2 times that, about 0.70°, to either side, which
                    // covers four rows of pixels. Its dashes alternate every 6°: −180 to −174 is
                    // black, −174 to −168 is left open.
                    var line = 360f / width * 0.9f;
                    var onGrid = Near(lon, 30f, line) || Near(lat, 30f, line);
                    var equator = MathF.Abs(lat) < line * 2.2f && ((int)MathF.Floor((lon + 180f) / 6f) % 2 == 0);
                    // Grid lines are kept out of the equator's band, so they cannot fill the gaps
                    // between its dashes.
                    if (equator || (onGrid && MathF.Abs(lat) > line * 2.2f))
                    {
                        c = BLK;
                    }
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;

        static bool Near(float value, float step, float width)
        {
            // Distance to the nearest multiple of step: 59.9 with step 30 rounds to 60 and gives
            // 0.1. The width is that of the whole line, so half of it counts on each side.
            var r = MathF.Abs(value - (MathF.Round(value / step) * step));
            return r < width * 0.5f;
        }
    }

    /// <summary>Marks the pixels of one row of latitude inside any of the shapes (crossings of each outline, filled in pairs).</summary>
    private static void FillRow((Vector4 Box, Vector2[] Points)[] shapes, float latitude, bool[] row)
    {
        Array.Clear(row);
        var width = row.Length;
        var crossings = new List<float>();
        foreach (var (box, pts) in shapes)
        {
            // Skips outlines that this latitude cannot cross; only the south (Y) and north (W)
            // sides of the box matter here.
            if (latitude < box.Y || latitude > box.W)
            {
                continue;
            }
            crossings.Clear();
            // Here j trails i by one and starts at the last point, which closes the outline.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                // Using the same strict comparison for both ends counts a corner lying exactly on
                // the row consistently, so crossings come in even numbers. It also passes over
                // level edges, which would otherwise divide by zero below.
                if ((pts[i].Y > latitude) != (pts[j].Y > latitude))
                {
                    // Longitude where the edge meets the row, by linear interpolation: between
                    // (−6, 35.8) and (−2, 35.1) at latitude 35.45, halfway up, it is −4.
                    crossings.Add(((pts[j].X - pts[i].X) * (latitude - pts[i].Y) / (pts[j].Y - pts[i].Y)) + pts[i].X);
                }
            }
            crossings.Sort();
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                // Takes the pixels whose centres lie between the two crossings. With a width of
                // 512, crossings at −90 and 0 fall at 128 and 256, giving pixels 128 to 255. A
                // span that holds no centre gives from greater than to and marks nothing.
                var from = (int)MathF.Ceiling((((crossings[k] + 180f) / 360f) * width) - 0.5f);
                var to = (int)MathF.Floor((((crossings[k + 1] + 180f) / 360f) * width) - 0.5f);
                for (var x = Math.Max(0, from); x <= Math.Min(width - 1, to); x++)
                {
                    row[x] = true;
                }
            }
        }
    }

    private static (Vector4, Vector2[])[] Prepare(float[][] shapes)
    {
        var result = new (Vector4, Vector2[])[shapes.Length];
        for (var i = 0; i < shapes.Length; i++)
        {
            var pts = new Vector2[shapes[i].Length / 2];
            // Starts inside out, so the first point sets all four sides. An outline with no points
            // keeps this box, and FillRow then skips it.
            var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (var k = 0; k < pts.Length; k++)
            {
                pts[k] = new Vector2(shapes[i][2 * k], shapes[i][(2 * k) + 1]);
                box = new Vector4(MathF.Min(box.X, pts[k].X), MathF.Min(box.Y, pts[k].Y), MathF.Max(box.Z, pts[k].X), MathF.Max(box.W, pts[k].Y));
            }
            result[i] = (box, pts);
        }
        return result;
    }
}

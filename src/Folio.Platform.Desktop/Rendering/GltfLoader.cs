/*
 * Turns a glTF file into one mesh plus a material description for each sub-mesh. Load parses the
 * file and Convert walks the default scene, appending each triangle primitive's vertices to shared
 * lists and adding one index array and one material together, so both keep the same order.
 * ReadMaterial takes the base colour and texture, and Decode unpacks the image; a dictionary made
 * for each conversion lets primitives share decoded textures. Failures that are caught or detected
 * surface as ContentException with the path and the place in the document.
 */
using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Rendering;
using SharpGLTF.Schema2;
using StbImageSharp;
using Mesh = Folio.Platform.Rendering.Mesh;
using Texture2D = Folio.Platform.Rendering.Texture2D;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>The surface of one sub-mesh of a loaded model.</summary>
public sealed record ModelMaterial(string Name, Color BaseColor, Texture2D? BaseColorTexture, bool Transparent);

/// <summary>A model read from a glTF file: one mesh whose sub-meshes match <see cref="Materials"/>.</summary>
public sealed record Model(Mesh Mesh, IReadOnlyList<ModelMaterial> Materials)
{
    /// <summary>Materials of <paramref name="shader"/> with the model's colours and textures, one per sub-mesh.</summary>
    public Folio.Platform.Rendering.Material[] CreateMaterials(Shader shader, Shader? transparentShader = null)
    {
        // Entry i belongs to sub-mesh i, so the order must be kept.
        var result = new Folio.Platform.Rendering.Material[Materials.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var m = Materials[i];
            // Without a transparentShader, transparent entries use the ordinary shader as well.
            result[i] = new Folio.Platform.Rendering.Material(m.Transparent && transparentShader is not null ? transparentShader : shader, m.Name)
            {
                Color = m.BaseColor,
                MainTexture = m.BaseColorTexture,
            };
        }
        return result;
    }
}

/// <summary>
/// Reads glTF 2.0 files (.gltf with its buffers, or .glb) into a <see cref="Mesh"/>: every mesh node of
/// the default scene, placed by its world matrix, each primitive a sub-mesh. glTF is right-handed; z is
/// mirrored into this engine's left-handed world and each triangle's winding is reversed, so that its
/// front stays where the mirror puts it.
/// </summary>
public static class GltfLoader
{
    /// <summary>
    /// Throws ContentException when the file can't be read or parsed, or when its scene yields no
    /// triangles.
    /// </summary>
    public static Model Load(string path)
    {
        ModelRoot root;
        try
        {
            root = ModelRoot.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SharpGLTF.Validation.ModelException or ArgumentException or InvalidOperationException or System.Text.Json.JsonException or NotSupportedException)
        {
            // The cause is kept as the inner exception; exception types outside the filter pass
            // through unchanged.
            throw new ContentException(path, "$", $"not a readable glTF model: {e.Message}", e);
        }
        return Convert(root, path);
    }

    private static Model Convert(ModelRoot root, string path)
    {
        // The four vertex lists grow in step, so one index addresses the same vertex in each.
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<int[]>();
        var materials = new List<ModelMaterial>();
        // Keyed by the texture's logical index in the file.
        var textures = new Dictionary<int, Texture2D?>();
        var scene = root.DefaultScene ?? throw new ContentException(path, "$.scene", "the model has no scene");
        foreach (var node in Node.Flatten(scene))
        {
            if (node.Mesh is null)
            {
                continue;
            }
            var world = node.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            // Normals need the inverse transpose to stay perpendicular under uneven scale: where
            // the world matrix scales x by 2, this one scales it by 0.5.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (var prim in node.Mesh.Primitives)
            {
                // Strips, fans, lines and points are skipped and add neither a sub-mesh nor a
                // material.
                if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                {
                    continue;
                }
                // Positions are required; the other attributes fall back to defaults below.
                var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array()
                    ?? throw new ContentException(path, $"$.meshes[{node.Mesh.LogicalIndex}]", "a primitive has no POSITION");
                var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var uv = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                var col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
                // A primitive's indices count from its own first vertex. After a primitive of 24
                // vertices, index 0 of the next becomes 24.
                var start = positions.Count;
                for (var i = 0; i < pos.Count; i++)
                {
                    positions.Add(Mirror(Vector3.Transform(pos[i], world)));
                    // Normalised again because the matrix can change the length; without normals,
                    // each vertex points up.
                    normals.Add(nrm is null ? Vector3.UnitY : Vector3.Normalize(Mirror(Vector3.TransformNormal(nrm[i], normalMatrix))));
                    // glTF puts v = 0 at the top of the image, while Decode stores the bottom row
                    // first, so 0.25 becomes 0.75. The two flips must change together.
                    uvs.Add(uv is null ? Vector2.Zero : new Vector2(uv[i].X, 1f - uv[i].Y));
                    colors.Add(col is null ? Color.White : new Color(col[i].X, col[i].Y, col[i].Z, col[i].W));
                }
                var indices = new List<int>();
                foreach (var (a, b, c) in prim.GetTriangleIndices())
                {
                    indices.Add(start + a);
                    // The last two corners are swapped to undo the mirror's effect on winding:
                    // with start 24, triangle (0, 1, 2) is stored as 24, 26, 25.
                    indices.Add(start + c);
                    indices.Add(start + b);
                }
                subMeshes.Add([.. indices]);
                materials.Add(ReadMaterial(prim.Material, textures, path));
            }
        }
        // Reached when the scene has no mesh nodes or only primitives of other kinds.
        if (subMeshes.Count == 0)
        {
            throw new ContentException(path, "$.meshes", "the model's scene holds no triangles");
        }
        var mesh = new Mesh(Path.GetFileNameWithoutExtension(path))
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            UV = [.. uvs],
            Colors = [.. colors],
        };
        mesh.SetSubMeshes([.. subMeshes]);
        // Comes after the vertices are assigned, since the bounds depend on them.
        mesh.RecalculateBounds();
        return new Model(mesh, materials);
    }

    private static ModelMaterial ReadMaterial(SharpGLTF.Schema2.Material? material, Dictionary<int, Texture2D?> textures, string path)
    {
        // glTF lets a primitive have no material; it gets opaque white.
        if (material is null)
        {
            return new ModelMaterial("default", Color.White, null, false);
        }
        var color = Color.White;
        Texture2D? texture = null;
        if (material.FindChannel("BaseColor") is { } channel)
        {
            var c = channel.Color;
            // glTF gives the base colour factor in linear light, so the three colour channels are
            // converted; alpha is coverage and stays as it is.
            color = new Color(Color.ToGamma(c.X), Color.ToGamma(c.Y), Color.ToGamma(c.Z), c.W);
            if (channel.Texture is { } t)
            {
                // A null result is stored too, so a texture without an image is looked up only
                // once.
                if (!textures.TryGetValue(t.LogicalIndex, out texture))
                {
                    texture = Decode(t.PrimaryImage, path);
                    textures[t.LogicalIndex] = texture;
                }
            }
        }
        // Only BLEND counts as transparent; alpha-masked materials are treated as opaque. An
        // unnamed material at index 3 is called "material3".
        return new ModelMaterial(material.Name ?? $"material{material.LogicalIndex}", color, texture, material.Alpha == AlphaMode.BLEND);
    }

    /// <summary>
    /// Returns null for a texture without an image, and throws ContentException when the image data
    /// can't be decoded.
    /// </summary>
    private static Texture2D? Decode(SharpGLTF.Schema2.Image? image, string path)
    {
        if (image is null)
        {
            return null;
        }
        try
        {
            using var stream = image.Content.Open();
            // Asking for RGBA gives four bytes a pixel whatever the image holds, which the stride
            // below relies on.
            var decoded = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            var rows = new byte[decoded.Data.Length];
            var stride = decoded.Width * 4;
            // Images are stored top row first; textures here keep the bottom row first.
            for (var y = 0; y < decoded.Height; y++)
            {
                // In an image four rows high, row 0 lands in row 3 and row 1 in row 2.
                Array.Copy(decoded.Data, y * stride, rows, (decoded.Height - 1 - y) * stride, stride);
            }
            return new Texture2D(decoded.Width, decoded.Height, rows, image.Name ?? "texture") { Wrap = TextureWrap.Repeat };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException)
        {
            throw new ContentException(path, $"$.images[{image.LogicalIndex}]", $"the image cannot be decoded: {e.Message}", e);
        }
    }

    /// <summary>
    /// Used for positions and normals alike, so that lighting matches the mirrored surface.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}

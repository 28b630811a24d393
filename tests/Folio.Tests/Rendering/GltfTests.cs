/*
 * Checks the glTF loader on small files written to a temporary folder. One test loads a triangle
 * built in code and checks how position, normal, winding, colour and texture coordinates are
 * converted; the other loads a cut-off file and checks the error.
 */
using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Desktop.Rendering;

namespace Folio.Tests.Rendering;

public sealed class GltfTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so each test has a
    /// folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("folio-gltf").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_model_is_mirrored_into_the_left_handed_world_with_its_fronts_kept()
    {
        var path = Path.Combine(folder, "triangle.gltf");
        File.WriteAllText(path, TriangleModel());
        var model = GltfLoader.Load(path);
        var mesh = model.Mesh;
        Assert.Equal(3, mesh.VertexCount);
        // The node stands 2 along glTF's +z, which is -z here.
        Assert.Equal(new Vector3(1, 0, -2), mesh.Vertices[1]);
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[0]);
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        // Mirroring z turns the normal from +z to -z but leaves these corners, which share one z,
        // in place. In the order 0, 1, 2 their cross product would still point to +z, so the
        // loader has to reverse the winding for face and normal to agree.
        var face = Vector3.Normalize(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]));
        Assert.Equal(mesh.Normals[0], face);
        Assert.Single(model.Materials);
        Assert.Equal("paint", model.Materials[0].Name);
        // The file gives the colour as linear 0.5, which is about 0.735 in sRGB.
        Assert.Equal(0.735f, model.Materials[0].BaseColor.R, 2);
        // The third vertex has v = 0 in the file and 1 after loading, so v is flipped as 1 - v.
        Assert.Equal(1f, mesh.UV[2].Y, 3);
    }

    [Fact]
    public void A_broken_file_is_a_content_error_naming_it()
    {
        var path = Path.Combine(folder, "broken.gltf");
        File.WriteAllText(path, "{ \"asset\": ");
        var e = Assert.Throws<ContentException>(() => GltfLoader.Load(path));
        Assert.Contains("broken.gltf", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes positions, normals, texture coordinates and indices one after another: 36 + 36 + 24 +
    /// 8 = 104 bytes, starting at 0, 36, 72 and 96. The offsets and lengths in the JSON must change
    /// with these arrays. The fourth index is padding and is not part of the accessor, which counts
    /// three.
    /// </summary>
    private static string TriangleModel()
    {
        using var data = new MemoryStream();
        using (var w = new BinaryWriter(data, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            foreach (var f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 })
            {
                w.Write(f);
            }
            foreach (var f in new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 1 })
            {
                w.Write(f);
            }
            foreach (var f in new float[] { 0, 1, 1, 1, 0, 0 })
            {
                w.Write(f);
            }
            foreach (var i in new ushort[] { 0, 1, 2, 0 })
            {
                w.Write(i);
            }
        }
        var uri = "data:application/octet-stream;base64," + Convert.ToBase64String(data.ToArray());
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay literal.
        return $$"""
            {
              "asset": { "version": "2.0" },
              "scene": 0,
              "scenes": [ { "nodes": [ 0 ] } ],
              "nodes": [ { "mesh": 0, "translation": [ 0, 0, 2 ] } ],
              "materials": [ { "name": "paint", "pbrMetallicRoughness": { "baseColorFactor": [ 0.5, 0.5, 0.5, 1 ] } } ],
              "meshes": [ { "primitives": [ { "attributes": { "POSITION": 0, "NORMAL": 1, "TEXCOORD_0": 2 }, "indices": 3, "material": 0 } ] } ],
              "buffers": [ { "byteLength": 104, "uri": "{{uri}}" } ],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
                { "buffer": 0, "byteOffset": 36, "byteLength": 36 },
                { "buffer": 0, "byteOffset": 72, "byteLength": 24 },
                { "buffer": 0, "byteOffset": 96, "byteLength": 6 }
              ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [ 0, 0, 0 ], "max": [ 1, 1, 0 ] },
                { "bufferView": 1, "componentType": 5126, "count": 3, "type": "VEC3" },
                { "bufferView": 2, "componentType": 5126, "count": 3, "type": "VEC2" },
                { "bufferView": 3, "componentType": 5123, "count": 3, "type": "SCALAR" }
              ]
            }
            """;
    }
}

/*
 * Records the same four commands over three rounds, as a renderer does each frame, and checks what
 * the buffer holds at the end. Order, property ids, passes and matrices are read back from the
 * command list, and instance matrices from the separate array that the commands index into.
 */
using System.Numerics;
using Folio.Platform.Meshes;
using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

public class CommandBufferTests
{
    [Fact]
    public void Commands_are_kept_in_recording_order_and_cleared_for_re_recording()
    {
        var mesh = Primitives.Sphere();
        var material = new Material(TestShaders.Lit);
        var buffer = new CommandBuffer("Deferred custom lights");
        var paramsId = Shader.PropertyToID("_CustomLightParams");
        for (var frame = 0; frame < 3; frame++)
        {
            // Without this, the three rounds would add up to 12 commands and 6 instance matrices;
            // the counts below expect those of one round.
            buffer.Clear();
            buffer.SetGlobalVector(paramsId, new Vector4(1, 0.5f, 0.01f, 0));
            buffer.SetGlobalColor("_CustomLightColor", new Color(1, 0.5f, 0.25f, 1));
            buffer.DrawMesh(mesh, Matrix4x4.CreateScale(20), material, 0, 1);
            buffer.DrawMeshInstanced(mesh, 0, material, 0, [Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 0, 0)]);
        }
        var c = buffer.Commands;
        Assert.Equal(4, c.Length);
        Assert.Equal([CommandKind.SetGlobalVector, CommandKind.SetGlobalColor, CommandKind.DrawMesh, CommandKind.DrawMeshInstanced], c.ToArray().Select(x => x.Kind));
        Assert.Equal(paramsId, c[0].PropertyId);
        // The colour is stored as a plain vector with its values unchanged, so any conversion to
        // linear is up to the caller.
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), c[1].Value);
        Assert.Equal(1, c[2].Pass);
        Assert.Equal(20f, c[2].Matrix.M11);
        Assert.Equal(2, c[3].InstanceCount);
        // An instanced draw stores only a start and a count. Start + 1 is its second matrix, whose
        // M41 is the x translation of 1.
        Assert.Equal(1f, buffer.InstanceMatrices[c[3].InstanceStart + 1].M41);
        Assert.Equal(2, buffer.InstanceMatrices.Length);
    }
}

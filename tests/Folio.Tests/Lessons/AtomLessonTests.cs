/*
 * Tests the Atom component, which draws a nucleus of protons and neutrons as instanced spheres
 * that fly in, tremble, collapse and regrow. The first test plays the atom_nucleus lesson through
 * LessonFixture; the others build a bare scene with Rig, where they choose the counts and the
 * parent's scale. Draws steps a host by one frame and returns what the atom queued for rendering.
 * Rig hands its host to the caller, who must dispose it.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons;

public class AtomLessonTests
{
    [Fact]
    public void The_nucleus_grows_in_trembles_in_two_batches_and_the_tour_collapses_it_and_brings_it_back()
    {
        using var lesson = new LessonFixture("atom_nucleus");
        var atom = lesson.Find("AtomScene/AtomPivot/Nucleus").GetComponent<Atom>()!;
        var ring = lesson.Find("AtomScene/AtomPivot/InnerRingPivot/InnerRing").Transform;
        Assert.True(lesson.Find("Sound/Sources/whoosh_in").GetComponent<Folio.Platform.Audio.AudioSource>()!.IsPlaying);
        // The ring must turn by itself before Play is tapped, so its rotation is saved here and
        // compared four seconds later.
        var turn = ring.LocalRotation;
        lesson.Host.Run(4);
        Assert.InRange(atom.atomScale.X, 0.95f, 1f);
        Assert.NotEqual(turn, ring.LocalRotation);
        Assert.Equal([(atom.ProtonMat!, 6), (atom.NeutronMat!, 6)], Draws(lesson.Host, atom));

        lesson.Tap(lesson.Play);
        Assert.Equal("Tour", lesson.Animator("AtomScene").CurrentState.Name);
        Assert.True(lesson.Voice!.IsPlaying);
        // 1.2 seconds into the collapse the scale must be below 0.02. That agrees with the
        // collapse test below, where one second takes it from about 1 to at most 0.011.
        lesson.Host.Run(Folio.lessons.plans.AtomLesson.CollapseAt + 1.2f);
        Assert.True(atom.Collapse);
        Assert.True(atom.atomScale.X < 0.02f);
        Assert.Equal("The nucleus is tiny. If the atom were as big as a stadium, the nucleus would be the size of a pea.", lesson.Caption);
        Assert.True(lesson.RunUntilState("AtomScene", "Hold", 10));
        Assert.False(atom.Collapse);
        Assert.True(atom.atomScale.X > 0.5f);
        Assert.Equal(1f, lesson.Find("AtomScene/AtomPivot/InnerRingPivot").Transform.LocalScale.X, 3);
    }

    /// <summary>The atom's draws in the next frame's queue (material and instances), as the camera sees them.</summary>
    private static List<(Material, int)> Draws(HeadlessHost host, Atom atom)
    {
        var draws = new List<(Material, int)>();
        void Look(Camera camera)
        {
            foreach (var d in host.Engine.Graphics.Draws)
            {
                // Other objects may share the queue, so the atom's draws are picked out by its
                // mesh.
                if (d.Mesh == atom.Mesh)
                {
                    Assert.Equal(Atom.AtomLayer, d.Layer);
                    Assert.False(d.CastShadows || d.ReceiveShadows);
                    draws.Add((d.Material, d.InstanceCount));
                }
            }
        }
        // The handler is attached for one step only, so the list holds a single frame's draws.
        // That step also moves the atom on by a frame.
        host.Engine.Cameras.AfterRender += Look;
        host.Step();
        host.Engine.Cameras.AfterRender -= Look;
        return draws;
    }

    private static (HeadlessHost Host, Atom Atom, SceneObject Parent) Rig(int protons, int neutrons, Vector3? parentScale = null, bool parent = true)
    {
        var host = new HeadlessHost(new CodeSceneSource());
        var scene = host.Scenes.CreateScene("atom");
        scene.CreateObject("Camera").AddComponent<Camera>();
        var holder = scene.CreateObject("Pivot");
        holder.Transform.LocalScale = parentScale ?? Vector3.One;
        var obj = new SceneObject("Nucleus");
        if (parent)
        {
            // Keeping the local transform, not the world one, lets the holder's scale act on the
            // nucleus.
            obj.Transform.SetParent(holder.Transform, worldPositionStays: false);
        }
        else
        {
            // As a root object the nucleus has no parent to take a scale from; the holder is still
            // returned but is not connected to it.
            scene.Add(obj);
        }
        var atom = new Atom
        {
            NumProtons = protons,
            NumNeutrons = neutrons,
            Mesh = AtomModel.NucleonMesh(),
            ProtonMat = AtomModel.ProtonMaterial(TestShaders.Materials),
            NeutronMat = AtomModel.NeutronMaterial(TestShaders.Materials),
            Random = new Random(7),
        };
        // Added last: the atom fills its arrays as it is added, and tests read them before any
        // step, so the counts and the seeded Random must already be set.
        obj.AddComponent(atom);
        return (host, atom, holder);
    }

    [Fact]
    public void Protons_come_first_each_sphere_takes_its_rotation_and_the_nucleons_start_on_the_ball_five_radii_out()
    {
        var (host, atom, _) = Rig(2, 3);
        using var running = host;
        // No step has run yet, so these are the values set when the component was added: targets
        // at radius 1, nucleons at radius 5 and both scales at their smallest.
        Assert.All(atom.nucleusTargetPositions!, t => Assert.Equal(1f, t.Length(), 4));
        Assert.All(atom.nucleusCurrentPositions!, c => Assert.Equal(5f, c.Length(), 4));
        Assert.Equal(0.001f, atom.atomScale.X);
        Assert.Equal(0.01f, atom.Transform.LocalScale.X);
        var draws = Draws(host, atom);
        Assert.Equal([(atom.ProtonMat!, 2), (atom.NeutronMat!, 3)], draws);
        Assert.Equal(2, atom.protonMatrixes!.Length);
        Assert.Equal(3, atom.neutronMatrixes!.Length);
        // Nucleon 4 is neutron 2 and takes rotation 4: its placement's rotation part is that rotation at the final scale.
        Matrix4x4.Decompose(atom.neutronMatrixes[2], out _, out var rotation, out _);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, atom.randomRotations![4])) > 0.9999f);
    }

    /// <summary>
    /// Two ways to keep the targets still: a full hold of 1 with nudges still possible, or a half
    /// hold with nudge odds of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.5f, 0f)]
    public void Targets_hold_still_when_the_shape_is_held_or_never_nudged(float hold, float odds)
    {
        var (host, atom, _) = Rig(4, 4);
        using var running = host;
        atom.NucleusHoldShape = hold;
        atom.NucleusChangeSpeedOdds = odds;
        // A clone, since comparing the live array with itself would pass even after the targets
        // had moved.
        var before = (Vector3[])atom.nucleusTargetPositions!.Clone();
        host.Run(1);
        Assert.Equal(before, atom.nucleusTargetPositions);
    }

    [Fact]
    public void Nudged_targets_stay_inside_the_ball_and_without_jitter_or_nudges_the_picture_settles()
    {
        var (host, atom, _) = Rig(6, 6);
        using var running = host;
        // The harshest setting: no hold and nudge odds of 1. The limit of 1.0001 leaves room for
        // rounding at the unit radius.
        atom.NucleusHoldShape = 0;
        atom.NucleusChangeSpeedOdds = 1;
        host.Run(1);
        Assert.All(atom.nucleusTargetPositions!, t => Assert.True(t.Length() <= 1.0001f));

        atom.NucleusJitter = 0;
        atom.NucleusChangeSpeedOdds = 0;
        host.Run(5);
        // Matrix4x4 is a struct, so this keeps the old value while the next step updates the atom.
        var settled = atom.protonMatrixes![0];
        host.Step();
        Assert.True(Vector3.Distance(settled.Translation, atom.protonMatrixes[0].Translation) < 1e-4f);
    }

    [Fact]
    public void A_change_of_the_counts_rebuilds_the_nucleus_and_it_flies_in_again()
    {
        var (host, atom, _) = Rig(4, 2);
        using var running = host;
        // Gives the first nucleus time to move inwards, so that a distance of 4 to 5 after the
        // change shows a fresh start from radius 5 with one frame of travel.
        host.Run(3);
        atom.NumProtons = 2;
        host.Step();
        Assert.Equal(2, atom.protonMatrixes!.Length);
        Assert.Equal(4, atom.nucleusCurrentPositions!.Length);
        Assert.All(atom.nucleusCurrentPositions, c => Assert.InRange(c.Length(), 4f, 5f));
    }

    /// <summary>
    /// A count of -3 acts as 0 and must queue no draw at all, since a draw needs at least one
    /// instance. The 1100 protons are summed over their draws, so the total holds however they are
    /// split.
    /// </summary>
    [Theory]
    [InlineData(-3, 2, 0, 2)]
    [InlineData(1100, 0, 1100, 0)]
    public void Negative_counts_draw_nothing_and_counts_past_one_draw_go_out_in_several(int protons, int neutrons, int drawnProtons, int drawnNeutrons)
    {
        var (host, atom, _) = Rig(protons, neutrons);
        using var running = host;
        var draws = Draws(host, atom);
        Assert.All(draws, d => Assert.InRange(d.Item2, 1, GraphicsQueue.MaxInstances));
        Assert.Equal(drawnProtons, draws.Where(d => d.Item1 == atom.ProtonMat).Sum(d => d.Item2));
        Assert.Equal(drawnNeutrons, draws.Where(d => d.Item1 == atom.NeutronMat).Sum(d => d.Item2));
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Contains(nameof(Atom)));
    }

    [Fact]
    public void A_scale_of_two_along_x_doubles_the_spread_and_without_a_scale_source_the_scale_is_one()
    {
        var (wide, wideAtom, _) = Rig(6, 6, new Vector3(2, 1, 1));
        var (plain, plainAtom, _) = Rig(6, 6, parent: false);
        using (wide)
        using (plain)
        {
            wide.Run(8);
            plain.Run(8);
            // Dividing by the growth factor atomScale.X leaves the scale that came from the
            // parent: (2, 1, 1) for the wide rig, and one for the rig without a parent.
            Assert.Equal(new Vector3(2, 1, 1), wideAtom.finalScale / wideAtom.atomScale.X, new Vector3Comparer(1e-3f));
            Assert.Equal(Vector3.One, plainAtom.finalScale / plainAtom.atomScale.X, new Vector3Comparer(1e-3f));
        }
    }

    [Fact]
    public void Collapsing_at_full_size_closes_all_but_a_hundredth_in_a_second_and_enabling_again_regrows()
    {
        var (host, atom, _) = Rig(6, 6);
        using var running = host;
        host.Run(12);
        atom.Collapse = true;
        host.Run(1);
        // With a hundredth of the 0.999 gap left above the floor of 0.001, the scale is at most
        // 0.01099. The transform's floor is 0.01, so its limit is 0.01 + 0.0099 = 0.0199.
        Assert.InRange(atom.atomScale.X, 0.001f, 0.001f + (0.999f * 0.01f));
        Assert.InRange(atom.Transform.LocalScale.X, 0.01f, 0.01f + (0.99f * 0.01f));
        // Collapse is cleared first so that the atom grows again. Switching it off and on then
        // resets the scale at once, without a step.
        atom.Collapse = false;
        atom.Enabled = false;
        atom.Enabled = true;
        Assert.Equal(0.001f, atom.atomScale.X);
        host.Run(1);
        Assert.InRange(atom.atomScale.X, 0.55f, 0.7f);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which only
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

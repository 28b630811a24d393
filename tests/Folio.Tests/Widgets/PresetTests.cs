/*
 * Checks Preset, which keeps a copy of a component's settings on a holder object and writes them
 * to components of the same type, and TransferValuesFrom, which copies between two components
 * directly. The small component types at the top each supply members that the copying must treat
 * differently: inherited, obsolete, read-only, failing or mesh. A typical test puts a source into
 * the scene, captures it with Preset.From, changes the source and then applies the preset, so that
 * restored values can only have come from the copy.
 */
using System.ComponentModel;
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Scenes;
using Folio.presets;
using Folio.widgets.activities;

namespace Folio.Tests.Widgets;

public class Dial : Folio.Platform.Scenes.Component
{
    /// <summary>
    /// Starts at 1, not 0, so a target that was left alone can be told from one that received a
    /// zero.
    /// </summary>
    public float level = 1;

    public string caption = "";

    /// <summary>
    /// A reference type, used to show that a copy shares the list instead of duplicating it.
    /// </summary>
    public List<int> marks = [];

    public readonly int fixedSize = 3;

    public static int Shared { get; set; }

    public int Steps { get; set; }

    /// <summary>
    /// Has no setter, so it cannot be copied; on a target it follows from the copied Steps.
    /// </summary>
    public int ReadOnly => Steps * 2;

    [Obsolete("kept for old content")]
    public int OldStyle { get; set; }

    /// <summary>
    /// The tests expect this property to be left out of a copy even though the state is Always: a
    /// source with 5 leaves the target at 0.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Always)]
    public int Hidden { get; set; }

    /// <summary>Counts the creation steps that ran, to show a copy never runs live.</summary>
    public int created;

    protected internal override void OnCreate() => created++;
}

/// <summary>
/// Adds one field and one property of its own, so tests can tell declared members from inherited
/// ones.
/// </summary>
public sealed class FineDial : Dial
{
    public float fine;

    public string Unit { get; set; } = "";
}

/// <summary>
/// Has both mesh and sharedMesh: copying must go through the shared one and leave the target's own
/// mesh as it was.
/// </summary>
public sealed class MeshHolder : Folio.Platform.Scenes.Component
{
    public string mesh { get; set; } = "own copy";

    public string sharedMesh { get; set; } = "";

    public int Size { get; set; }
}

/// <summary>
/// Has a mesh but no sharedMesh, so that one property cannot be copied while Size still can.
/// </summary>
public sealed class LoneMesh : Folio.Platform.Scenes.Component
{
    public string mesh { get; set; } = "";

    public int Size { get; set; }
}

/// <summary>
/// The getter of B throws and C is declared after it, so a copied C proves that the copying went on
/// past the failure.
/// </summary>
public sealed class Brittle : Folio.Platform.Scenes.Component
{
    public int A { get; set; }

    public int B
    {
        get => throw new InvalidOperationException("cannot read B");
        set { }
    }

    public int C { get; set; }
}

public sealed class PresetTests : IDisposable
{
    private readonly HeadlessHost host = new(new CodeSceneSource());
    private readonly Scene scene;

    public PresetTests()
    {
        host.Step();
        scene = host.Scenes.CreateScene("presets");
    }

    public void Dispose() => host.Dispose();

    private T On<T>(string name, T component) where T : Folio.Platform.Scenes.Component => scene.CreateObject(name).AddComponent(component);

#pragma warning disable CS0618 // the obsolete member is set to show it is not copied
    [Fact]
    public void A_preset_captures_public_fields_and_writable_properties_and_applies_them_later()
    {
        var source = On("source", new Dial { level = 7, caption = "loud", Steps = 4, OldStyle = 9, Hidden = 5 });
        var preset = Preset.From(source);
        // Clearing the source after the capture proves that the preset holds values of its own and
        // does not read the source again.
        source.level = 0;
        source.Steps = 0;
        var target = On("target", new Dial());

        Assert.True(preset.ApplyTo(target));

        Assert.Equal((7f, "loud", 4), (target.level, target.caption, target.Steps));
        // Only the reference is copied, so a change to the list through one component is seen by
        // the other.
        Assert.Same(source.marks, target.marks);
        Assert.Equal(0, target.OldStyle);
        Assert.Equal(0, target.Hidden);
        Assert.Equal("target", target.SceneObject.Name);
        Assert.Equal(typeof(Dial), preset.ComponentType);
        Assert.Equal(("Dial", "Folio.Tests.Widgets.Dial"), (preset.GetTargetTypeName(), preset.GetTargetFullTypeName()));
    }
#pragma warning restore CS0618

    [Theory]
    // A round trip through a preset, which always takes base classes in: inherited settings come back too.
    [InlineData(false)]
    [InlineData(true)]
    public void A_round_trip_restores_every_setting_and_leaves_the_targets_identity_and_enabled_flag_alone(bool subclass)
    {
        var source = On("source", subclass ? new FineDial { fine = 0.5f, Unit = "mm" } : new Dial());
        source.level = 7;
        source.Steps = 4;
        source.caption = "loud";
        // The variable is typed as Dial even when it holds a FineDial, so getting fine and Unit
        // back shows that the capture goes by the object's actual type.
        var preset = Preset.From(source);
        source.level = 0;
        source.Steps = 0;
        source.caption = "";
        if (source is FineDial fine)
        {
            fine.fine = 0;
            fine.Unit = "";
        }
        // Switched off after the capture. Had the flag been part of the preset, applying it would
        // switch the component on again.
        source.Enabled = false;

        Assert.True(preset.ApplyTo(source));

        Assert.Equal((7f, 4, "loud"), (source.level, source.Steps, source.caption));
        if (source is FineDial restored)
        {
            Assert.Equal((0.5f, "mm"), (restored.fine, restored.Unit));
        }
        Assert.Equal(("source", false), (source.SceneObject.Name, source.Enabled));
        Assert.Same(scene, source.SceneObject.Scene);
    }

    [Fact]
    public void The_copy_sits_on_an_inactive_holder_and_never_runs_its_creation_step()
    {
        var source = On("source", new Dial());
        var preset = Preset.From(source);
        // Two frames are enough for a live component to run its creation step, so an unchanged
        // count means that the holder was passed over.
        host.Step(2);

        var copy = Assert.IsType<Dial>(preset.TargetComponent);
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Same(scene, copy.SceneObject.Scene);
        Assert.StartsWith("tmp_", copy.SceneObject.Name, StringComparison.Ordinal);
        // The count is copied from the live one (1); the copy's own creation would have made it 2.
        Assert.Equal(1, copy.created);
        // Preset and copy share one holder object, so destroying that object removes both.
        Assert.Same(preset.SceneObject, copy.SceneObject);
    }

    [Theory]
    // With base classes the inherited members go too; without, only those the type declares.
    [InlineData(true, 7f, 4, 0.5f, "mm")]
    [InlineData(false, 1f, 0, 0.5f, "mm")]
    public void Base_class_members_are_copied_only_when_asked_for(bool considerBaseClasses, float level, int steps, float fine, string unit)
    {
        var source = On("source", new FineDial { level = 7, Steps = 4, fine = 0.5f, Unit = "mm" });
        var target = On("target", new FineDial());

        // Without base classes only fine and Unit, declared by FineDial itself, are taken; level
        // and Steps keep their starting values of 1 and 0.
        var result = target.TransferValuesFrom(source, considerBaseClasses);

        // Success hands back the target itself; a mismatch of types gives null.
        Assert.Same(target, result);
        Assert.Equal((level, steps, fine, unit), (target.level, target.Steps, target.fine, target.Unit));
    }

    [Fact]
    public void Members_are_taken_base_first_in_declaration_order_and_read_only_ones_are_left_out()
    {
        // ReadOnly, OldStyle and Hidden are still listed here, although a copy leaves them out, so
        // the list alone does not say what is copied. The static Shared is absent.
        Assert.Equal(["Steps", "ReadOnly", "OldStyle", "Hidden", "Unit"], ComponentExtensions.Properties(typeof(FineDial), true).Select(p => p.Name));
        // The readonly fixedSize is already missing from this list, unlike the read-only property
        // in the one above.
        Assert.Equal(["level", "caption", "marks", "created", "fine"], ComponentExtensions.Fields(typeof(FineDial), true).Select(f => f.Name));
        Assert.Equal(["fine"], ComponentExtensions.Fields(typeof(FineDial), false).Select(f => f.Name));
    }

    [Theory]
    [InlineData(typeof(Dial), typeof(FineDial))]
    [InlineData(typeof(FineDial), typeof(Dial))]
    public void Nothing_is_copied_between_a_type_and_its_subclass_or_base(Type captured, Type other)
    {
        var source = On("source", (Dial)Activator.CreateInstance(captured)!);
        source.level = 9;
        var target = On("target", (Dial)Activator.CreateInstance(other)!);
        var preset = Preset.From(source);

        // The types must be exactly the same. Inheritance in either direction is not enough,
        // whether applying, updating or transferring.
        Assert.False(preset.CanBeAppliedTo(target));
        Assert.False(preset.ApplyTo(target));
        Assert.False(preset.UpdateFrom(target));
        Assert.Null(target.TransferValuesFrom(source, true));
        Assert.Equal(1f, target.level);
    }

    [Fact]
    public void Applying_to_a_row_stops_at_the_first_target_of_another_type()
    {
        var preset = Preset.From(On("source", new Dial { level = 5 }));
        var first = On("first", new Dial());
        var second = On("second", new FineDial());
        var third = On("third", new Dial());

        // Not all or nothing: the first target keeps the 5 it received, the second is refused, and
        // the third is never reached.
        Assert.False(preset.ApplyTo([first, second, third]));

        Assert.Equal((5f, 1f, 1f), (first.level, second.level, third.level));
        // An empty row succeeds, since no target in it was refused.
        Assert.True(preset.ApplyTo(Array.Empty<object>()));
        Assert.False(preset.ApplyTo("not a component"));
    }

    [Fact]
    public void A_mesh_property_is_copied_from_its_shared_stand_in_and_a_missing_stand_in_is_one_logged_failure()
    {
        var holder = On("mesh", new MeshHolder { mesh = "instance", sharedMesh = "shared asset", Size = 3 });
        var copy = On("copy", new MeshHolder());
        copy.TransferValuesFrom(holder, true);
        // The shared stand-in is written, the component's own copy is left alone.
        Assert.Equal(("own copy", "shared asset", 3), (copy.mesh, copy.sharedMesh, copy.Size));

        var lone = On("lone", new LoneMesh { mesh = "instance", Size = 4 });
        var other = On("other", new LoneMesh());
        other.TransferValuesFrom(lone, true);

        // The mesh keeps its empty text, and Size is copied in spite of the failure before it.
        Assert.Equal(("", 4), (other.mesh, other.Size));
        Assert.Single(host.Engine.Log.Recent, line => line.StartsWith("LoneMesh.mesh not copied", StringComparison.Ordinal));
    }

    [Fact]
    public void A_property_that_fails_is_logged_and_the_others_are_still_copied()
    {
        var source = On("source", new Brittle { A = 1, C = 3 });
        var target = On("target", new Brittle());

        target.TransferValuesFrom(source, true);

        Assert.Equal((1, 3), (target.A, target.C));
        // The line carries the getter's own message, not that of the exception reflection would
        // wrap around it.
        Assert.True(host.Engine.Log.Contains("Brittle.B not copied: cannot read B"));
    }

    [Fact]
    public void Updating_recaptures_and_freeing_destroys_the_holder_once()
    {
        var source = On("source", new Dial { level = 2 });
        var preset = Preset.From(source);
        source.level = 6;
        // Captures again into the same preset, so the 6 replaces the 2 it was made with.
        Assert.True(preset.UpdateFrom(source));
        var target = On("target", new Dial());
        preset.ApplyTo(target);
        Assert.Equal(6f, target.level);
        // Kept in a variable so that the holder can still be examined after the preset has been
        // freed.
        var holder = preset.SceneObject;

        Assert.True(preset.Free());
        // A frame is run before the check, so that the destruction has taken effect.
        host.Step();

        Assert.True(holder.IsDestroyed);
        // A freed preset stays usable but empty: freeing again, applying and updating return
        // false, and the type names are empty texts.
        Assert.False(preset.Free());
        Assert.Equal(("", "", null), (preset.GetTargetTypeName(), preset.GetTargetFullTypeName(), preset.ComponentType));
        Assert.False(preset.ApplyTo(target));
        Assert.False(preset.UpdateFrom(source));
    }

    [Fact]
    public void A_preset_of_a_component_in_no_scene_cannot_be_destroyed_but_still_forgets_its_copy()
    {
        // The object is never added to a scene, so the holder made for its preset has no scene
        // either.
        var loose = new SceneObject("loose").AddComponent(new Dial { level = 4 });
        var preset = Preset.From(loose);

        Assert.Null(preset.SceneObject.Scene);
        // False here means that the holder could not be destroyed, not that nothing happened: the
        // copy is forgotten all the same.
        Assert.False(preset.Free());
        Assert.Null(preset.TargetComponent);
        Assert.False(preset.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_name_plate_is_put_back_where_it_was_made_with_its_mark_cleared()
    {
        var canvas = scene.Add(new SceneObject("canvas", new Folio.Platform.UI.RectTransform()));
        var obj = new SceneObject("plate", new Folio.Platform.UI.RectTransform());
        // With worldPositionStays false the plate keeps its local placement under the canvas
        // instead of being adjusted to hold its world position.
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var plate = obj.AddComponent(new NamePlate { label = "Aorta" });
        plate.Place = new Vector2(10, 20);
        var preset = Preset.From(plate);
        // The place, target and mark all change after the capture, as they would when a plate is
        // dropped on a wrong spot.
        plate.Place = new Vector2(400, 300);
        plate.placedOn = 2;
        plate.mark = PlateMark.Wrong;

        Assert.True(preset.ApplyTo(plate));

        // -1 is the value for a plate that lies on nothing, so placedOn and mark must both return
        // to the state before the drop.
        Assert.Equal((new Vector2(10, 20), -1, PlateMark.None, "Aorta"), (plate.Place, plate.placedOn, plate.mark, plate.label));
        // The transform is checked as well, because restoring Place must really move the plate and
        // not just store the value.
        Assert.Equal(new Vector2(10, 20), ((Folio.Platform.UI.RectTransform)plate.Transform).AnchoredPosition);
    }
}

/*
 * Checks how animation tracks turn keys into values and where those values land. The curve tests
 * build a clip and sample its first track directly; the others play a clip on an AnimationStage,
 * run it for a set time and read the scene back. The stage steps 0.25 seconds a frame by default,
 * so run times are multiples of that. Objects and components are made before Play, as the animator
 * binds to what exists when it is added.
 */
using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Mathematics;
using Folio.Platform.Scenes;

namespace Folio.Tests.Animation;

public class AnimationTrackTests
{
    /// <summary>
    /// The smooth row follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, so the curve
    /// is flat at the first and last key. A step key holds its own value until the next key, hence
    /// 0 at 0.75. The last two rows sample outside the keys, where the nearest key's value holds.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 0.25f)]
    [InlineData(KeyInterpolation.Step, 0.75f, 0f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 0.15625f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 5f, 1f)]
    public void Keys_interpolate_linearly_smoothly_or_in_steps_and_hold_outside(KeyInterpolation mode, float time, float expected)
    {
        var clip = new AnimationClipBuilder("curve", 5f).Float("Dial.Level", Key.At(0f, 0f, mode), Key.At(1f, 1f)).Build();

        Assert.Equal(expected, clip.Tracks[0].Sample(time).X, 5);
    }

    /// <summary>
    /// The middle key's slope is that of the line between its neighbours, (3 - 0) / (3 - 0) = 1,
    /// though the stretches beside it rise by 2 and by 0.5 a second. The same slope on both sides
    /// keeps the motion from jerking at the key.
    /// </summary>
    [Fact]
    public void Smooth_keys_pass_through_every_key_with_the_slope_of_their_neighbours_on_both_sides()
    {
        var clip = new AnimationClipBuilder("curve", 3f)
            .Float("Dial.Level", Key.At(0f, 0f, KeyInterpolation.Smooth), Key.At(1f, 2f, KeyInterpolation.Smooth), Key.At(3f, 3f))
            .Build();
        var track = clip.Tracks[0];
        const float h = 1e-3f;

        Assert.Equal(2f, track.Sample(1f).X, 5);
        // Differences over h only come near the true slope, so one decimal place is compared.
        var slopeBefore = (track.Sample(1f).X - track.Sample(1f - h).X) / h;
        var slopeAfter = (track.Sample(1f + h).X - track.Sample(1f).X) / h;
        Assert.Equal(1f, slopeBefore, 1);
        Assert.Equal(1f, slopeAfter, 1);
    }

    [Fact]
    public void Path_tracks_move_the_descendant_they_name_and_nothing_else()
    {
        using var stage = new AnimationStage();
        var ribs = stage.Child("Ribs");
        var rib2 = stage.Child("Ribs/Rib2");
        var rib3 = stage.Child("Ribs/Rib3");
        // At a quarter of the clip the turn is 360 × 0.25 = 90 degrees and the scale 1 + 2 × 0.25
        // = 1.5. The full turn shows that Euler keys blend as angles: as rotations both keys are
        // the same and nothing would move. The empty path is the animator's own object.
        var lift = new AnimationClipBuilder("lift", 1f)
            .Position("Ribs/Rib3", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(0, 1, 0)))
            .Euler("Ribs/Rib3", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(0, 360, 0)))
            .Scale("", Key.At(0f, Vector3.One), Key.At(1f, new Vector3(3, 3, 3)))
            .Build();
        stage.Play(lift);

        stage.Run(0.25);

        AnimationStage.Near(new Vector3(0, 0.25f, 0), rib3.Transform.LocalPosition);
        AnimationStage.Near(new Vector3(0, 90, 0), rib3.Transform.LocalEulerAngles, 1e-2f);
        AnimationStage.Near(new Vector3(1.5f), stage.Model.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, rib2.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, ribs.Transform.LocalPosition);
    }

    [Fact]
    public void Quaternion_keys_turn_the_short_way_by_slerp()
    {
        var clip = new AnimationClipBuilder("turn", 1f)
            .Rotation("", Key.At(0f, Quaternion.Identity), Key.At(1f, Rotations.FromEuler(0, 90, 0)))
            .Build();

        // The long way round would give -135 degrees here instead of 45.
        var half = AnimationTrackQuaternion(clip, 0.5f);

        AnimationStage.Near(new Vector3(0, 45, 0), Rotations.ToEuler(half), 1e-2f);
    }

    /// <summary>
    /// Both clips are past their 1 second end, at x = 1, before the test moves the object to 5. The
    /// next frame then tells them apart: the once clip leaves the 5, the clamped one writes 1 over
    /// it.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 5f)]
    [InlineData(WrapMode.ClampForever, 1f)]
    public void Past_its_end_a_once_clip_stops_writing_and_a_clamped_one_keeps_its_end_pose(WrapMode wrap, float x)
    {
        using var stage = new AnimationStage();
        var slide = new AnimationClipBuilder("slide", 1f, wrap).Position("", Key.At(0f, Vector3.Zero), Key.At(1f, Vector3.UnitX)).Build();
        stage.Play(slide);
        stage.Run(1.5);
        Assert.Equal(1f, stage.Model.Transform.LocalPosition.X, 4);

        stage.Model.Transform.LocalPosition = new Vector3(5, 0, 0);
        stage.Step();

        Assert.Equal(x, stage.Model.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Active_tracks_switch_descendants_off_and_back_on()
    {
        using var stage = new AnimationStage();
        var blood = stage.Child("Blood");
        blood.SetActive(false);
        var hint = stage.Child("Hint");
        // The checks fall at 0.25, 0.75, 1.25 and 1.75 seconds, between keys, so none depends on
        // what happens exactly on a key.
        var clip = new AnimationClipBuilder("flags", 2f)
            .Active("Blood", Key.At(0f, false), Key.At(0.5f, true))
            .Active("Hint", Key.At(0f, true), Key.At(1f, false), Key.At(1.5f, true))
            .Build();
        stage.Play(clip);

        stage.Run(0.25);
        Assert.False(blood.ActiveSelf);
        Assert.True(hint.ActiveSelf);

        stage.Run(0.5);
        Assert.True(blood.ActiveSelf);

        stage.Run(0.5);
        Assert.False(hint.ActiveSelf);

        stage.Run(0.5);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void Member_tracks_write_public_fields_and_properties_and_animatable_values()
    {
        using var stage = new AnimationStage();
        var dial = stage.Child("Gauge").AddComponent<Dial>();
        var lamp = stage.Child("Lamp").AddComponent<Glow>();
        // A target is an object path, a colon, then Component.Member or the member alone, as in
        // Gauge:Collapse. The Lamp names are not members of Glow, so they arrive through its
        // IAnimatableProperties methods. At 0.75 Level is 4 × 0.75 = 3.
        var clip = new AnimationClipBuilder("members", 1f)
            .Float("Gauge:Dial.Level", Key.At(0f, 0f), Key.At(1f, 4f))
            .Bool("Gauge:Collapse", Key.At(0f, false), Key.At(0.5f, true))
            .Vector4("Gauge:Dial.Tint", Key.At(0f, Vector4.Zero), Key.At(1f, Vector4.One))
            .Vector3("Gauge:Dial.Offset", Key.At(0f, Vector3.Zero), Key.At(1f, new Vector3(2, 0, 0)))
            .Float("Lamp:Glow._Emission", Key.At(0f, 0f), Key.At(1f, 1f))
            .Vector4("Lamp:_Color", Key.At(0f, Vector4.Zero), Key.At(1f, new Vector4(1, 0, 0, 1)))
            .Build();
        stage.Play(clip);

        stage.Run(0.75);

        Assert.Equal(3f, dial.Level, 4);
        Assert.True(dial.Collapse);
        Assert.Equal(new Vector4(0.75f), dial.Tint);
        Assert.Equal(1.5f, dial.Offset.X, 4);
        Assert.Equal(0.75f, lamp.Floats["_Emission"], 4);
        Assert.Equal(new Vector4(0.75f, 0, 0, 0.75f), lamp.Vectors["_Color"]);
    }

    [Fact]
    public void A_track_whose_target_is_missing_is_reported_at_bind_and_the_others_still_play()
    {
        using var stage = new AnimationStage();
        var lid = stage.Child("Lid");
        // The two broken tracks come first, so Lid reaching halfway shows that a failed track does
        // not stop the ones after it.
        var clip = new AnimationClipBuilder("partial", 1f)
            .Position("Gone", Key.At(0f, Vector3.Zero), Key.At(1f, Vector3.One))
            .Float("Lid:Dial.Level", Key.At(0f, 1f))
            .Position("Lid", Key.At(0f, Vector3.Zero), Key.At(1f, Vector3.One))
            .Build();
        stage.Play(clip);

        stage.Run(0.5);

        AnimationStage.Near(new Vector3(0.5f), lid.Transform.LocalPosition);
        Assert.True(stage.Log.Contains("finds no object 'Gone'"));
        Assert.True(stage.Log.Contains("'Lid' has no Dial with a public Single 'Level'"));
    }

    private static Quaternion AnimationTrackQuaternion(AnimationClip clip, float time)
    {
        // A sampled rotation comes back as plain numbers in x, y, z, w order.
        var v = clip.Tracks[0].Sample(time);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    private sealed class Dial : Component
    {
        /// <summary>
        /// Starts below every value the keys give, so a track that never wrote would be noticed.
        /// </summary>
        public float Level = -1f;
        public Vector4 Tint = new(-1f);

        public bool Collapse { get; set; }

        public Vector3 Offset { get; set; }
    }

    private sealed class Glow : Component, IAnimatableProperties
    {
        public Dictionary<string, float> Floats { get; } = [];

        public Dictionary<string, Vector4> Vectors { get; } = [];

        public bool TrySetFloat(string name, float value)
        {
            Floats[name] = value;
            return true;
        }

        public bool TrySetVector(string name, Vector4 value)
        {
            Vectors[name] = value;
            return true;
        }
    }
}

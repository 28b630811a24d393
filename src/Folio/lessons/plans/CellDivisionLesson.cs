using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Events;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons.models;
using Folio.scenes;
using static Folio.lessons.models.CellDivisionModel;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "Cell division in five stages": a button per stage plays that stage alone (the others
/// hide until it ends, its button pulses); Play starts the narration, which walks through all five.
/// </summary>
internal static class CellDivisionLesson
{
    /// <summary>The digit and the word on each stage's button, and each stage's length.</summary>
    private static readonly (string Word, float Seconds)[] Stages = [("Copy", 8), ("Coil", 8), ("Line up", 7), ("Pull apart", 7), ("Split", 9)];

    /// <summary>A stage button's size on screen at its authored scale.</summary>
    private static readonly Vector2 ButtonSize = new(136, 60);

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "cell_division",
        Title = "Cell division in five stages",
        Book = Books.LifeSciences,
        RootName = "CellDivision",
        Camera = CameraStyle.Fixed,
        // Back far enough, and a little low, that the cell sits between the title and the stage buttons.
        CameraPosition = new(0, -0.2f, -3.4f),
        CameraTarget = new(0, -0.2f, 0),
        Model = CellDivisionModel.Build,
        Narration = "cell_division",
        Loops = ["lab_hum"],
        Sounds = ["pop"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var cell = kit.Model;
        var controller = cell.AddComponent(new ANimationStart());
        var clips = Clips();
        var models = new SceneObject?[Stages.Length];
        var animators = new Animator?[Stages.Length];
        var buttons = new SceneObject?[Stages.Length];
        for (var k = 0; k < Stages.Length; k++)
        {
            var stage = kit.Part($"Stage{k + 1}");
            models[k] = stage;
            animators[k] = kit.Animate(stage, StageController(k, clips[k]));
            stage.AddComponent(new State { script = controller });
            buttons[k] = StageButton(kit, k, cell).SceneObject;
        }
        kit.ClipSounds(models[4]!, "pop");
        controller.devision = models;
        controller.devision_cellulaire = animators;
        controller.Buttons = buttons;
    }

    /// <summary>
    /// The stage's button: a pill with the stage's digit in a disc and its word. The button is at the stage
    /// buttons' authored scale, which the pulse and rest act on; its face undoes that scale, so the pill,
    /// the digit and the word are drawn at their own sizes.
    /// </summary>
    private static Button StageButton(LessonKit kit, int stage, SceneObject cell)
    {
        var scale = ButtonFeedback.StageRestScale;
        var obj = Ui.At(kit.Ui.Row.Transform, $"StageBtn{stage + 1}", new Vector2(0.5f, 0.5f), ButtonSize / scale);
        obj.Transform.LocalScale = new Vector3(scale);
        Ui.Image(obj, null, new Vector4(1, 1, 1, 0));
        var face = Ui.At(obj.Transform, "Face", new Vector2(0.5f, 0.5f), ButtonSize);
        face.Transform.LocalScale = new Vector3(1 / scale);
        var pill = Ui.Image(face, kit.Sprite("button_pill"), Ui.Blue);
        pill.RaycastTarget = false;
        var button = obj.AddComponent(new Button { TargetGraphic = pill });
        var disc = Ui.At(face.Transform, "Digit", new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(30, 0));
        Ui.Image(disc, kit.Sprite("circle"), Ui.White).RaycastTarget = false;
        Ui.Text(Ui.Fill(disc.Transform, "Label"), $"{stage + 1}", 26, Ui.Blue, bold: true);
        var word = Ui.Rect(face.Transform, "Word", Vector2.Zero, Vector2.One, new Vector2(-64, 0), new Vector2(26, 0));
        Ui.Text(word, Stages[stage].Word, 19, Ui.White, bold: true);
        button.OnClick.Persistent.Add(new PersistentListener(cell, nameof(ANimationStart), nameof(ANimationStart.StartAnimation), stage));
        kit.Ui.AddToRow(obj);
        return button;
    }

    /// <summary>
    /// Ready → Play → Done when "Start" is set, and back to Ready from anywhere on "Reset", so a stage
    /// pressed again plays from its start.
    /// </summary>
    private static AnimatorController StageController(int stage, AnimationClip play) =>
        new AnimatorControllerBuilder($"Stage{stage + 1}")
            .Trigger("Reset").Bool("Start")
            .State("Ready")
            .State("Play", play)
            .State("Done")
            .AnyStateTransition("Ready", When.Triggered("Reset"))
            .Transition("Ready", "Play", When.True("Start"))
            .ExitTransition("Play", "Done")
            .Build();

    public static AnimationClip[] Clips() => [Copy(), Coil(), LineUp(), PullApart(), Split()];

    private static AnimationClipBuilder StageClip(int stage)
    {
        var seconds = Stages[stage].Seconds;
        return new AnimationClipBuilder($"Stage{stage + 1}", seconds)
            .Event(0f, "Alert", "Started")
            .Event(seconds - 0.05f, "Alert", "Ended");
    }

    /// <summary>Stage 1 (interphase): each thread grows a twin along itself; the cell grows a little.</summary>
    private static AnimationClip Copy()
    {
        var clip = StageClip(0);
        Grow(clip, "Membrane", Vector3.One, new Vector3(Grown), 0.5f, 7f);
        Grow(clip, "Cytoplasm", Vector3.One, new Vector3(Grown), 0.5f, 7f);
        for (var i = 0; i < Chromosomes; i++)
        {
            for (var k = 0; k < 6; k++)
            {
                clip.Active($"Copies/Copy{i + 1}/Piece{k + 1}", Key.At(0f, false), Key.At(1f + k + (0.2f * i), true));
            }
        }
        return clip.Build();
    }

    /// <summary>Stage 2 (prophase): the doubled threads coil into X chromosomes; the nucleus fades; the centrioles move to the poles.</summary>
    private static AnimationClip Coil()
    {
        var clip = StageClip(1);
        for (var i = 0; i < Chromosomes; i++)
        {
            var thread = $"Threads/Thread{i + 1}";
            var x = $"Chromosomes/Chromosome{i + 1}";
            Grow(clip, thread, Vector3.One, new Vector3(0.15f), 1f, 5.5f);
            clip.Active(thread, Key.At(0f, true), Key.At(5.5f, false));
            clip.Active(x, Key.At(0f, false), Key.At(1f, true));
            Grow(clip, x, Vector3.Zero, Vector3.One, 1f, 5.5f);
            clip.Euler(x, Key.At(1f, new Vector3(0, 0, CoiledTurn(i) - 180f), KeyInterpolation.Smooth), Key.At(5.5f, new Vector3(0, 0, CoiledTurn(i))));
        }
        clip.Float("Nucleus:StageFade.Opacity", Key.At(3f, 1f, KeyInterpolation.Smooth), Key.At(7f, 0f));
        MoveCentrioles(clip, NearPoleX, PoleX, 1f, 7f);
        return clip.Build();
    }

    /// <summary>Stage 3 (metaphase): the chromosomes line up on the middle guide, held by fibres from both poles.</summary>
    private static AnimationClip LineUp()
    {
        var clip = StageClip(2);
        clip.Active("MiddleGuide", Key.At(0f, false), Key.At(0.5f, true));
        for (var i = 0; i < Chromosomes; i++)
        {
            var index = i;
            Vector3 At(float t) => Vector3.Lerp(CoiledAt(index), LinedUpAt(index), StageKeys.Ease(t, 0.5f, 5f));
            var x = $"Chromosomes/Chromosome{i + 1}";
            clip.Position(x, Key.At(0.5f, CoiledAt(i), KeyInterpolation.Smooth), Key.At(5f, LinedUpAt(i)));
            clip.Euler(x, Key.At(0.5f, new Vector3(0, 0, CoiledTurn(i)), KeyInterpolation.Smooth), Key.At(5f, Vector3.Zero));
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var pole = new Vector3(side * PoleX, 0, 0);
                Fibres(clip, $"Spindle/{FibreName(i, side)}", 7f, _ => pole, At, t => 0.01f + (0.99f * StageKeys.Ease(t, 1f, 5.5f)));
            }
        }
        return clip.Build();
    }

    /// <summary>Stage 4 (anaphase): each X comes apart and fibres pull the two copies to opposite poles; the cell stretches.</summary>
    private static AnimationClip PullApart()
    {
        var clip = StageClip(3);
        var grown = new Vector3(Grown);
        var stretched = new Vector3(Stretched, Grown, Grown);
        Grow(clip, "Membrane", grown, stretched, 1f, 6f);
        Grow(clip, "Cytoplasm", grown, stretched, 1f, 6f);
        MoveCentrioles(clip, PoleX, StretchedPoleX, 1f, 6f);
        Vector3 Pole(float t, float side) => new(side * float.Lerp(PoleX, StretchedPoleX, StageKeys.Ease(t, 1f, 6f)), 0, 0);
        for (var i = 0; i < Chromosomes; i++)
        {
            foreach (var (name, side) in new[] { ($"Chromosome{i + 1}", 1f), ($"Copy{i + 1}", -1f) })
            {
                var index = i;
                var from = LinedUpAt(i) + new Vector3(side * SisterOffset, 0, 0);
                Vector3 At(float t) => Vector3.Lerp(from, InGroup(index, side), StageKeys.Ease(t, 1f, 6f));
                clip.Position($"Chromosomes/{name}", Key.At(1f, from, KeyInterpolation.Smooth), Key.At(6f, InGroup(i, side)));
                clip.Euler($"Chromosomes/{name}", Key.At(1f, new Vector3(0, 0, side * SisterTilt), KeyInterpolation.Smooth), Key.At(6f, new Vector3(0, 0, side * GroupTurn(i))));
                Fibres(clip, $"Spindle/{FibreName(i, side)}", 7f, t => Pole(t, side), At, _ => 1f);
            }
        }
        return clip.Build();
    }

    /// <summary>Stage 5 (telophase, cytokinesis): new nuclei round each group, the cell pinches in two, the chromosomes loosen.</summary>
    private static AnimationClip Split()
    {
        var clip = StageClip(4);
        clip.Active("Spindle", Key.At(0f, true), Key.At(1f, false));
        clip.Active("MiddleGuide", Key.At(0f, true), Key.At(6f, false));
        for (var k = 0; k < PinchFrames; k++)
        {
            var from = 0.6f * k;
            clip.Active($"Pinch/Frame{k + 1}", k == 0 ? [Key.At(0f, true), Key.At(0.6f, false)] : [Key.At(0f, false), Key.At(from, true), Key.At(from + 0.6f, false)]);
        }
        clip.Event(6f, "PlaySound", "pop");
        foreach (var (name, side) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var cell = $"Cell{name}";
            clip.Active(cell, Key.At(0f, false), Key.At(0.6f * PinchFrames, true));
            clip.Position(cell, Key.At(6f, new Vector3(side * PartedX, 0, 0), KeyInterpolation.Smooth), Key.At(8.5f, new Vector3(side * ApartX, 0, 0)));
            var group = $"Group{name}";
            clip.Position(group, Key.At(4f, new Vector3(side * GroupX, 0, 0), KeyInterpolation.Smooth), Key.At(8.5f, new Vector3(side * ApartX, 0, 0)));
            clip.Float($"{group}/Nucleus:StageFade.Opacity", Key.At(1f, 0f, KeyInterpolation.Smooth), Key.At(4f, 1f));
            Grow(clip, $"{group}/Threads", Vector3.Zero, Vector3.One, 4f, 8f);
            for (var i = 0; i < Chromosomes; i++)
            {
                Grow(clip, $"{group}/Chromatid{i + 1}", Vector3.One, new Vector3(0.2f), 4f, 8f);
                clip.Active($"{group}/Chromatid{i + 1}", Key.At(0f, true), Key.At(8f, false));
            }
            var centrioles = $"Centrioles{name}";
            clip.Position(centrioles, Key.At(4f, new Vector3(side * StretchedPoleX, 0, 0), KeyInterpolation.Smooth), Key.At(8.5f, new Vector3(side * (ApartX + 0.38f), 0, 0)));
        }
        return clip.Build();
    }

    private static void Grow(AnimationClipBuilder clip, string path, Vector3 from, Vector3 to, float start, float end) =>
        clip.Scale(path, Key.At(start, from, KeyInterpolation.Smooth), Key.At(end, to));

    private static void MoveCentrioles(AnimationClipBuilder clip, float from, float to, float start, float end)
    {
        clip.Position("CentriolesLeft", Key.At(start, new Vector3(-from, 0, 0), KeyInterpolation.Smooth), Key.At(end, new Vector3(-to, 0, 0)));
        clip.Position("CentriolesRight", Key.At(start, new Vector3(from, 0, 0), KeyInterpolation.Smooth), Key.At(end, new Vector3(to, 0, 0)));
    }

    /// <summary>
    /// A fibre kept on the line from its pole to a moving chromosome, at <paramref name="share"/> of the
    /// way there, sampled through the clip.
    /// </summary>
    private static void Fibres(AnimationClipBuilder clip, string path, float seconds, Func<float, Vector3> pole, Func<float, Vector3> end, Func<float, float> share)
    {
        var positions = new List<Key<Vector3>>();
        var turns = new List<Key<Vector3>>();
        var scales = new List<Key<Vector3>>();
        var samples = (int)MathF.Round(seconds / StageKeys.Sample);
        for (var n = 0; n <= samples; n++)
        {
            var t = MathF.Min(n * StageKeys.Sample, seconds);
            var (turn, length) = Fibre(pole(t), end(t));
            positions.Add(Key.At(t, pole(t)));
            turns.Add(Key.At(t, new Vector3(0, 0, turn)));
            scales.Add(Key.At(t, new Vector3(1, length * share(t), 1)));
        }
        clip.Position(path, [.. positions]).Euler(path, [.. turns]).Scale(path, [.. scales]);
    }
}

using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.lessons.models;
using static Folio.lessons.models.Palette;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "The life of a butterfly": the first press plays the 36 s life cycle from the egg on a leaf
/// (hatching, eating and moulting, the chrysalis, the butterfly coming out and laying eggs), the next
/// rewinds it to the egg. The stage's icon on the cycle ring grows while that stage plays.
/// </summary>
internal static class ButterflyLesson
{
    private static readonly string[] IconPaths = ["CycleRing/EggIcon", "CycleRing/CaterpillarIcon", "CycleRing/ChrysalisIcon", "CycleRing/ButterflyIcon"];
    private static readonly string[] Wings = ["Butterfly/ForewingRight", "Butterfly/HindwingRight", "Butterfly/ForewingLeft", "Butterfly/HindwingLeft"];

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "butterfly_life_cycle",
        Title = "The life of a butterfly",
        Book = Books.LifeSciences,
        RootName = "ButterflyCycle",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(-0.7f, 1.45f, -2.9f),
        CameraTarget = new(0.55f, 1.0f, 0),
        Model = ButterflyModel.Build,
        Narration = "butterfly_life_cycle",
        Loops = ["leaves"],
        Sounds = ["flutter"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var cycle = kit.Model;
        var worm = kit.Part("Worm");
        var opaque = worm.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var transparent = kit.Materials.SeeThrough("WormTransparent", WHT, 1f);
        MaterialTint.On(worm, transparent);

        var animator = kit.Animate(cycle, Controller(Poses.Of(kit)));
        cycle.AddComponent(new Animate_betterFly
        {
            BetterFly_Animator = animator,
            button = kit.Ui.PlayImage,
            Opaque = opaque,
            Transparent = transparent,
            Worm = worm,
        });
        kit.ClipSounds(cycle, "flutter");
        kit.PlayCalls(cycle, nameof(Animate_betterFly), nameof(Animate_betterFly.Animate));
    }

    /// <summary>Where the clips take the caterpillar and the butterfly, read from the model as built.</summary>
    internal readonly record struct Poses(
        Vector3 Egg, Vector3 EggTurn, Vector3 Hang, Vector3 Butterfly, Vector3 ButterflyTurn, Vector3 Laying)
    {
        public static Poses Of(LessonKit kit)
        {
            var egg = kit.Part("Eggs/Egg1").Transform;
            var fly = kit.Part("Butterfly").Transform;
            return new Poses(
                egg.LocalPosition, egg.LocalEulerAngles, kit.Part("Chrysalis").Transform.LocalPosition,
                fly.LocalPosition, fly.LocalEulerAngles, kit.Part("Eggs/Egg3").Transform.LocalPosition);
        }
    }

    /// <summary>Idle (the egg) → LifeCycle (36 s) → EndHold when "Start" → Rewind (3 s) → Idle when "Start" is cleared.</summary>
    public static AnimatorController Controller(Poses poses)
    {
        var rest = StartPose(new AnimationClipBuilder("Rest", 1f)).Build();
        var endHold = new AnimationClipBuilder("EndHold", 1f, WrapMode.Loop).Active("Butterfly", Key.At(0f, false)).Build();
        var rewind = new AnimationClipBuilder("Rewind", 3f)
            .Active("Butterfly", Key.At(0f, false))
            .Scale("Eggs/Egg2", Key.At(0f, Vector3.One), Key.At(1.2f, Vector3.Zero))
            .Scale("Eggs/Egg3", Key.At(0f, Vector3.One), Key.At(1.2f, Vector3.Zero))
            .Scale("Eggs/Egg4", Key.At(0f, Vector3.One), Key.At(1.2f, Vector3.Zero))
            .Active("Eggs/Egg1", Key.At(0f, false), Key.At(1.5f, true))
            .Scale("Eggs/Egg1", Key.At(1.5f, Vector3.Zero), Key.At(2.8f, Vector3.One))
            .Active("Plant/Leaf3/EatenLeaf/LeafEaten", Key.At(0f, true), Key.At(1.5f, false))
            .Active("Plant/Leaf3/EatenLeaf/LeafWhole", Key.At(0f, false), Key.At(1.5f, true))
            .Icons((0f, 3), (2.5f, 0))
            .Event(0f, "Alert", "Started")
            .Event(2.9f, "Alert", "OP")
            .Event(2.95f, "Alert", "Ended")
            .Build();
        return new AnimatorControllerBuilder("ButterflyCycle")
            .Bool("Start")
            .State("Idle", rest)
            .State("LifeCycle", LifeCycle(poses))
            .State("EndHold", endHold)
            .State("Rewind", rewind)
            .Transition("Idle", "LifeCycle", When.True("Start"))
            .ExitTransition("LifeCycle", "EndHold")
            .Transition("EndHold", "Rewind", When.False("Start"))
            .ExitTransition("Rewind", "Idle")
            .Build();
    }

    private static AnimationClip LifeCycle(Poses p)
    {
        var down = new Vector3(0, 0, -90);
        var hanging = p.Hang - new Vector3(0, 0.32f, 0);
        var inChrysalis = p.Hang - new Vector3(0, 0.15f, 0);
        var out1 = p.Hang - new Vector3(0, 0.36f, 0.02f);
        var headUp = new Vector3(-90, p.ButterflyTurn.Y, 0);
        var onLeaf = p.Laying + new Vector3(0, 0.035f, 0);
        var away = new Vector3(1.2f, 2.4f, -0.6f);
        var clip = new AnimationClipBuilder("LifeCycle", 36f)
            // 0–4 the egg; it hatches at 4.5.
            .Active("Eggs/Egg1", Key.At(0f, true), Key.At(4.5f, false))
            // 4–13 the caterpillar comes out, eats the leaf, grows and moults twice; 13–18 it climbs to the
            // leaf above and hangs head down.
            .Active("Worm", Key.At(0f, false), Key.At(4f, true), Key.At(21f, false))
            .Position("Worm", WormPath(p, hanging))
            .Euler("Worm", Key.At(0f, p.EggTurn), Key.At(13f, p.EggTurn, KeyInterpolation.Smooth), Key.At(16f, p.EggTurn + new Vector3(0, 0, -45)), Key.At(17.5f, down))
            .Scale("Worm", Key.At(4f, new Vector3(0.4f)), Key.At(13f, Vector3.One), Key.At(18f, Vector3.One), Key.At(21f, new Vector3(0.5f)))
            .Active("Plant/Leaf3/EatenLeaf/LeafWhole", Key.At(0f, true), Key.At(7f, false))
            .Active("Plant/Leaf3/EatenLeaf/LeafNibbled", Key.At(0f, false), Key.At(7f, true), Key.At(10.5f, false))
            .Active("Plant/Leaf3/EatenLeaf/LeafEaten", Key.At(0f, false), Key.At(10.5f, true))
            .Active("Worm/OldSkin1", Key.At(0f, false), Key.At(9f, true), Key.At(13f, false))
            .Active("Worm/OldSkin2", Key.At(0f, false), Key.At(11f, true), Key.At(13f, false))
            // 18–21 the chrysalis grows round it while the caterpillar fades inside.
            .Float("Worm:MaterialTint.Alpha", Key.At(18f, 1f), Key.At(21f, 0f))
            .Active("Chrysalis", Key.At(0f, false), Key.At(18f, true), Key.At(31.5f, false))
            .Scale("Chrysalis", Key.At(18f, new Vector3(0.2f)), Key.At(21f, Vector3.One))
            // 21–26 it sways; from 24 the case goes see-through and the butterfly shows inside.
            .Euler("Chrysalis", Key.At(21f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(22.2f, new Vector3(0, 0, 7), KeyInterpolation.Smooth), Key.At(23.4f, new Vector3(0, 0, -7), KeyInterpolation.Smooth), Key.At(24.6f, new Vector3(0, 0, 5), KeyInterpolation.Smooth), Key.At(26f, Vector3.Zero))
            .Float("Chrysalis:MaterialTint.Alpha", Key.At(0f, 1f), Key.At(24f, 1f), Key.At(26f, 0.35f))
            // 26–31 the halves open, the butterfly comes out and its wings unfold and dry.
            .Euler("Chrysalis/ChrysalisLeft", Key.At(0f, Vector3.Zero), Key.At(26f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(27.5f, new Vector3(0, 0, 35)))
            .Euler("Chrysalis/ChrysalisRight", Key.At(0f, Vector3.Zero), Key.At(26f, Vector3.Zero, KeyInterpolation.Smooth), Key.At(27.5f, new Vector3(0, 0, -35)))
            .Active("Butterfly", Key.At(0f, false), Key.At(24f, true))
            .Position("Butterfly", Key.At(24f, inChrysalis), Key.At(27f, inChrysalis, KeyInterpolation.Smooth), Key.At(29f, out1), Key.At(31f, out1, KeyInterpolation.Smooth), Key.At(33f, onLeaf), Key.At(34f, onLeaf, KeyInterpolation.Smooth), Key.At(36f, away))
            .Euler("Butterfly", Key.At(24f, headUp), Key.At(31f, headUp, KeyInterpolation.Smooth), Key.At(32.5f, p.ButterflyTurn))
            .Scale("Butterfly", Key.At(24f, new Vector3(0.45f)), Key.At(27f, new Vector3(0.45f), KeyInterpolation.Smooth), Key.At(30f, Vector3.One))
            // 31–34 it flies to a leaf and lays three eggs; 34–36 it flies off.
            .Active("Eggs/Egg2", Key.At(0f, false), Key.At(33.2f, true))
            .Active("Eggs/Egg3", Key.At(0f, false), Key.At(33.5f, true))
            .Active("Eggs/Egg4", Key.At(0f, false), Key.At(33.8f, true))
            .Scale("Eggs/Egg2", Key.At(0f, Vector3.One))
            .Scale("Eggs/Egg3", Key.At(0f, Vector3.One))
            .Scale("Eggs/Egg4", Key.At(0f, Vector3.One))
            .Icons((0f, 0), (4f, 1), (18f, 2), (26f, 3), (33.2f, 0))
            .Event(0f, "Alert", "Started")
            .Event(0.1f, "Alert", "OP")
            .Event(18f, "Alert", "Transparent")
            .Event(26f, "PlaySound", "flutter")
            .Event(35.95f, "Alert", "Ended");
        foreach (var wing in Wings)
        {
            clip.Euler(wing, WingKeys(wing.Contains("Right", StringComparison.Ordinal) ? 1 : -1));
        }
        return clip.Build();
    }

    /// <summary>Folded up inside the chrysalis, unfolding from 28 to 31 s, flapping ±60° in flight from 31 s.</summary>
    private static Key<Vector3>[] WingKeys(int side)
    {
        var keys = new List<Key<Vector3>>
        {
            Key.At(0f, new Vector3(0, 0, side * 80)),
            Key.At(28f, new Vector3(0, 0, side * 80), KeyInterpolation.Smooth),
            Key.At(31f, new Vector3(0, 0, side * -10)),
        };
        var up = true;
        for (var t = 31.25f; t < 36f; t += 0.25f)
        {
            // Resting on the leaf while it lays, wings held half open.
            var angle = t is > 33f and < 34f ? 20 : (up ? 60 : -60);
            keys.Add(Key.At(t, new Vector3(0, 0, side * angle), KeyInterpolation.Smooth));
            up = !up;
        }
        return [.. keys];
    }

    /// <summary>The start: one egg on a whole leaf, every later stage hidden, the egg's icon large.</summary>
    private static AnimationClipBuilder StartPose(AnimationClipBuilder clip) => clip
        .Active("Eggs/Egg1", Key.At(0f, true))
        .Scale("Eggs/Egg1", Key.At(0f, Vector3.One))
        .Active("Eggs/Egg2", Key.At(0f, false))
        .Active("Eggs/Egg3", Key.At(0f, false))
        .Active("Eggs/Egg4", Key.At(0f, false))
        .Active("Worm", Key.At(0f, false))
        .Float("Worm:MaterialTint.Alpha", Key.At(0f, 1f))
        .Active("Chrysalis", Key.At(0f, false))
        .Float("Chrysalis:MaterialTint.Alpha", Key.At(0f, 1f))
        .Active("Butterfly", Key.At(0f, false))
        .Active("Plant/Leaf3/EatenLeaf/LeafWhole", Key.At(0f, true))
        .Active("Plant/Leaf3/EatenLeaf/LeafNibbled", Key.At(0f, false))
        .Active("Plant/Leaf3/EatenLeaf/LeafEaten", Key.At(0f, false))
        .Icons((0f, 0));

    /// <summary>
    /// The cycle ring follows the stages: from each time of <paramref name="schedule"/>, the icon of its stage
    /// is drawn at 1.2 and the others at 1.
    /// </summary>
    private static AnimationClipBuilder Icons(this AnimationClipBuilder clip, params (float At, int Stage)[] schedule)
    {
        for (var i = 0; i < IconPaths.Length; i++)
        {
            var keys = new Key<Vector3>[schedule.Length];
            for (var k = 0; k < schedule.Length; k++)
            {
                keys[k] = Key.At(schedule[k].At, new Vector3(schedule[k].Stage == i ? 1.2f : 1f), KeyInterpolation.Step);
            }
            clip.Scale(IconPaths[i], keys);
        }
        return clip;
    }

    /// <summary>
    /// The caterpillar's way: from the egg it inches along the leaf while it eats (a small step forward and
    /// back each second), then climbs to the leaf above and hangs there.
    /// </summary>
    private static Key<Vector3>[] WormPath(Poses p, Vector3 hanging)
    {
        var forward = Vector3.Transform(Vector3.UnitX, Rotations.FromEuler(p.EggTurn));
        var keys = new List<Key<Vector3>> { Key.At(0f, p.Egg) };
        for (var t = 5f; t < 13f; t += 1f)
        {
            keys.Add(Key.At(t, p.Egg, KeyInterpolation.Smooth));
            keys.Add(Key.At(t + 0.5f, p.Egg + (forward * 0.02f), KeyInterpolation.Smooth));
        }
        keys.Add(Key.At(13f, p.Egg, KeyInterpolation.Smooth));
        keys.Add(Key.At(17.5f, hanging));
        return [.. keys];
    }
}

using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Physics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.lessons.models;
using Folio.widgets;

namespace Folio.lessons.plans;

/// <summary>
/// The lesson "How a thermometer works": "Warm water" and "Ice" bring their dish up to the bulb and take
/// it away again; the thermometer's trigger round the bulb feels them by their tags, so the column climbs
/// towards 48 °C, falls towards −10 °C, hovers between with both, and settles back to 20 °C without them.
/// </summary>
internal static class ThermometerLesson
{
    /// <summary>How long a dish takes to come to the bulb or go back.</summary>
    public const float MoveSeconds = 2f;

    /// <summary>From the window's edge to a dish button's centre on a wide window (the spinning pill's reach is about 94).</summary>
    private const float EdgeGap = 130;

    /// <summary>How far under the window's middle the dish buttons stand on a wide window: level with the dishes.</summary>
    private const float DishLevel = 90;

    /// <summary>The lesson row's height over the bottom edge on a tall window, under the view and over the captions.</summary>
    private const float TallRowHeight = 290;

    public static LessonRecord Record { get; } = new()
    {
        SceneName = "thermometer",
        Title = "How a thermometer works",
        Book = Books.PhysicsChemistry,
        RootName = "Thermometer",
        Camera = CameraStyle.Fixed,
        CameraPosition = new(0, 0.6f, -3.1f),
        CameraTarget = new(0, 0.55f, 0),
        Model = ThermometerModel.Build,
        Narration = "thermometer",
        Loops = ["tick"],
        Sounds = ["clink"],
        Teach = Teach,
    };

    private static void Teach(LessonKit kit)
    {
        var thermometer = kit.Model;
        thermometer.AddComponent(new SphereCollider { Radius = ThermometerModel.BulbTriggerRadius, IsTrigger = true });
        thermometer.AddComponent(new Thermometer { mercry = kit.Part("Column") });
        Dish(kit, "HotBowl", "hot", "Warm water", ThermometerModel.HotBowlSize, ThermometerModel.HotBowlAway, ThermometerModel.HotBowlAtBulb, "Bowl", -1);
        Dish(kit, "IceTray", "cold", "Ice", ThermometerModel.IceTraySize, ThermometerModel.IceTrayAway, ThermometerModel.IceTrayAtBulb, "IceCubes", 1);
    }

    /// <summary>
    /// A dish with its tag and collider, its animator, its toggle and its own button, on the dish's
    /// <paramref name="side"/> (−1 left, +1 right).
    /// </summary>
    private static void Dish(LessonKit kit, string name, string tag, string label, Vector3 size, Vector3 away, Vector3 atBulb, string look, int side)
    {
        var dish = kit.Part(name);
        dish.Tag = tag;
        dish.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0), IsTrigger = false });
        var animator = kit.Animate(dish, DishController(name, away, atBulb));
        kit.ClipSounds(dish, "clink");
        var button = kit.Ui.RowButton(name + "Button", label, dish, nameof(Animate_betterFly), nameof(Animate_betterFly.Animate));
        BesideTheView(kit, button.SceneObject, side);
        dish.AddComponent(new Animate_betterFly
        {
            BetterFly_Animator = animator,
            button = button.GetComponent<Folio.Platform.UI.Image>(),
            Worm = kit.Part($"{name}/{look}"),
        });
    }

    /// <summary>
    /// On a wide window the button stands at the window's edge beside its dish, level with the dishes, where
    /// neither it nor its spin while the dish moves reaches the room, the labels or the title; on a tall
    /// one the view fills the width, so the two stand side by side under it, where the row would put them.
    /// </summary>
    private static void BesideTheView(LessonKit kit, SceneObject button, int side)
    {
        var size = ((RectTransform)button.Transform).SizeDelta;
        button.Transform.SetParent(kit.Ui.Area.Transform, worldPositionStays: false);
        button.AddComponent(new OrientationPlacement
        {
            wide = Placement.At(new Vector2(side < 0 ? 0 : 1, 0.5f), size, new Vector2(-side * EdgeGap, -DishLevel)),
            tall = Placement.At(new Vector2(0.5f, 0), size, new Vector2(side * ((size.X / 2) + 8), TallRowHeight)),
        });
    }

    /// <summary>
    /// Away → BringIn (2 s: along the table, then up to the bulb; it reaches the bulb's trigger at about
    /// 1.6 s, with a clink) → AtBulb when "Start"; AtBulb → TakeAway (2 s) → Away when not.
    /// </summary>
    public static AnimatorController DishController(string name, Vector3 away, Vector3 atBulb)
    {
        // Slide in on the table to below the bulb's side, then lift.
        var below = new Vector3(float.Lerp(away.X, atBulb.X, 0.65f), away.Y, float.Lerp(away.Z, atBulb.Z, 0.5f));
        var bringIn = new AnimationClipBuilder("BringIn", MoveSeconds)
            .Position("", Key.At(0f, away, KeyInterpolation.Smooth), Key.At(1f, below), Key.At(MoveSeconds, atBulb))
            .Event(0f, "Alert", "Started")
            .Event(1.6f, "PlaySound", "clink")
            .Event(MoveSeconds - 0.05f, "Alert", "Ended")
            .Build();
        var takeAway = new AnimationClipBuilder("TakeAway", MoveSeconds)
            .Position("", Key.At(0f, atBulb), Key.At(1f, below, KeyInterpolation.Smooth), Key.At(MoveSeconds, away))
            .Event(0f, "Alert", "Started")
            .Event(MoveSeconds - 0.05f, "Alert", "Ended")
            .Build();
        var hold = new AnimationClipBuilder("AtBulb", 1f, WrapMode.Loop).Position("", Key.At(0f, atBulb)).Build();
        return new AnimatorControllerBuilder(name)
            .Bool("Start")
            .State("Away")
            .State("BringIn", bringIn)
            .State("AtBulb", hold)
            .State("TakeAway", takeAway)
            .Transition("Away", "BringIn", When.True("Start"))
            .ExitTransition("BringIn", "AtBulb")
            .Transition("AtBulb", "TakeAway", When.False("Start"))
            .ExitTransition("TakeAway", "Away")
            .Build();
    }
}

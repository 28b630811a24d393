using System.Numerics;
using Folio.Platform;
using Folio.Platform.Physics;
using Folio.Platform.Scenes;
using Folio.lessons;
using Folio.lessons.models;

namespace Folio.Tests.Lessons;

public class ThermometerLessonTests
{
    private static float Column(LessonFixture lesson) => lesson.Find("Thermometer/Column").Transform.LocalScale.Y;

    [Fact]
    public void The_dishes_take_the_reading_to_hot_and_cold_and_without_them_it_settles_at_room_level()
    {
        using var lesson = new LessonFixture("thermometer");
        var thermometer = lesson.Find("Thermometer").GetComponent<Thermometer>()!;
        var hot = lesson.Button("HotBowlButton");
        var ice = lesson.Button("IceTrayButton");
        var bowl = lesson.Find("Thermometer/HotBowl");
        var clink = lesson.Find("Sound/Sources/clink").GetComponent<Folio.Platform.Audio.AudioSource>()!;

        lesson.Tap(lesson.Play);
        lesson.Host.Run(1);
        Assert.Equal("A thermometer measures temperature.", lesson.Caption);
        Assert.Equal(0.7f, Column(lesson), 3);

        // Warm water: the dish spins its button while it comes, touches the bulb at about 1.6 s with a clink.
        lesson.Tap(hot);
        lesson.Host.Run(1);
        Assert.True(bowl.GetComponent<Animate_betterFly>()!.Started);
        Assert.NotEqual(0f, hot.Transform.LocalEulerAngles.Z);
        Assert.False(thermometer.temp);
        Assert.True(lesson.Host.RunUntil(() => thermometer.temp, 60));
        Assert.True(clink.IsPlaying);
        lesson.Host.Run(10);
        Assert.InRange(ThermometerModel.Celsius(Column(lesson)), 47.5f, 48.01f);

        // Away again: back to 20 °C in about ten seconds, ending within a frame's step of it.
        lesson.Tap(hot);
        Assert.True(lesson.Host.RunUntil(() => !thermometer.temp, 120));
        var left = Column(lesson);
        lesson.Host.Run(5);
        Assert.True(Column(lesson) > 0.7f + ((left - 0.7f) * 0.45f) && Column(lesson) < 0.7f + ((left - 0.7f) * 0.55f), $"{left} → {Column(lesson)}");
        lesson.Host.Run(6);
        Assert.Equal(0.7f, Column(lesson), 2);

        // Ice: down to −10 °C.
        lesson.Tap(ice);
        Assert.True(lesson.Host.RunUntil(() => thermometer.temp, 150));
        lesson.Host.Run(10);
        Assert.InRange(ThermometerModel.Celsius(Column(lesson)), -10f, -9.5f);

        // Both at the bulb: the reading hovers between the two.
        lesson.Tap(hot);
        lesson.Host.Run(14);
        Assert.InRange(ThermometerModel.Celsius(Column(lesson)), -5f, 45f);
        var hovering = Column(lesson);
        lesson.Host.Run(2);
        Assert.Equal(hovering, Column(lesson), 1);
    }

    /// <summary>A thermometer with its trigger at the origin, its column at (1, 0.7, 1) and a collider object for each tag that can come and go.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(params string[] tags)
        {
            Host = new HeadlessHost(new CodeSceneSource());
            var scene = Host.Scenes.CreateScene("bench");
            var column = scene.CreateObject("Column");
            column.Transform.LocalScale = new Vector3(3, 0.7f, 2);
            var body = scene.CreateObject("Thermometer");
            body.AddComponent(new SphereCollider { Radius = 0.14f });
            Thermometer = body.AddComponent(new Thermometer { mercry = column });
            Column = column;
            foreach (var tag in tags)
            {
                var dish = scene.CreateObject(tag);
                dish.Tag = tag;
                dish.Transform.Position = new Vector3(5, 0, 0);
                dish.AddComponent(new BoxCollider { IsTrigger = false, Size = new Vector3(0.2f) });
                Dishes[tag] = dish;
            }
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public Thermometer Thermometer { get; }

        public SceneObject Column { get; }

        public Dictionary<string, SceneObject> Dishes { get; } = [];

        public float Level => Column.Transform.LocalScale.Y;

        public void Bring(string tag) => Dishes[tag].Transform.Position = Vector3.Zero;

        public void Take(string tag) => Dishes[tag].Transform.Position = new Vector3(5, 0, 0);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("hot", Thermometer.HotLevel)]
    [InlineData("cold", Thermometer.ColdLevel)]
    public void A_tagged_object_at_the_bulb_moves_the_column_a_growing_share_towards_its_level(string tag, float target)
    {
        using var rig = new Rig(tag);
        rig.Bring(tag);
        rig.Host.Step();
        Assert.True(rig.Thermometer.temp);
        // The first steps move 1 % of the way each; x and z are written as 1 whatever the scene had.
        var first = rig.Level;
        Assert.InRange(MathF.Abs(first - 0.7f), 0.0009f, 0.0025f * 2);
        Assert.Equal(1f, rig.Column.Transform.LocalScale.X);
        Assert.Equal(1f, rig.Column.Transform.LocalScale.Z);
        Assert.Equal(MathF.Sign(target - 0.7f), MathF.Sign(first - 0.7f));
        rig.Host.Run(10);
        Assert.Equal(target, rig.Level, 2);
    }

    [Fact]
    public void An_untagged_object_changes_nothing_at_the_bulb_but_its_leaving_starts_the_return_even_beside_a_hot_one()
    {
        using var rig = new Rig("Untagged", "hot");
        rig.Bring("Untagged");
        rig.Host.Run(1);
        Assert.False(rig.Thermometer.temp);
        Assert.Equal(0.7f, rig.Level);

        rig.Bring("hot");
        rig.Host.Run(5);
        var warm = rig.Level;
        Assert.True(warm > 0.8f);
        rig.Take("Untagged");
        rig.Host.Step();
        // The exit starts the return, but the hot dish's next contact sets the flag again and the return
        // stops after its first step.
        Assert.True(rig.Level < warm);
        rig.Host.Run(1);
        Assert.True(rig.Thermometer.temp);
        Assert.InRange(rig.Level, warm - 0.002f, Thermometer.HotLevel);
    }

    [Fact]
    public void After_hot_a_cold_object_starts_from_where_the_return_has_brought_the_column_at_the_first_rate()
    {
        using var rig = new Rig("hot", "cold");
        rig.Bring("hot");
        rig.Host.Run(11);
        Assert.Equal(Thermometer.HotLevel, rig.Level, 2);
        rig.Take("hot");
        rig.Host.Run(3);
        var returning = rig.Level;
        Assert.InRange(returning, 0.75f, 0.95f);
        Assert.Equal(0.01f, rig.Thermometer.time);

        rig.Bring("cold");
        rig.Host.Step();
        // A frame has one or two physics steps, each 1 % of the way; the column starts from where it was.
        Assert.True(returning - rig.Level > 0.009f * (returning - 0.4f) && returning - rig.Level < 0.0205f * (returning - 0.4f), $"{returning} → {rig.Level}");
    }

    [Fact]
    public void With_hot_and_cold_at_the_bulb_the_reading_rests_between_them_however_long_they_stay()
    {
        using var rig = new Rig("hot", "cold");
        rig.Bring("hot");
        rig.Bring("cold");
        for (var second = 0; second < 20; second++)
        {
            rig.Host.Run(1);
            Assert.InRange(rig.Level, Thermometer.ColdLevel + 0.1f, Thermometer.HotLevel - 0.1f);
        }
    }
}

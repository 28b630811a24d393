/*
 * Opens whole lessons through LessonFixture and works them as a pupil would, by tapping buttons,
 * moving the pointer and letting frames pass, then reads the state of the scene objects. A theory
 * checks the labels and the Labels button across many lessons; the other tests cover what is
 * particular to the heart, the globe, the element tiles and the scenes with moving surfaces. Each
 * test opens its own fixture and disposes of it. Where a test compares before and after, the first
 * state is copied into a list or asserted before the first tap.
 */
using Folio.lessons;
using Folio.lessons.labels;
using Folio.Platform.UI;

namespace Folio.Tests.Lessons.Labels;

/// <summary>Every lesson's labels as a pupil meets them: all there, and the Labels button hiding and showing (or swapping) them.</summary>
public class LessonLabelsTests
{
    /// <summary>Each lesson, and labels its plan names that must be among its plates.</summary>
    public static TheoryData<string, string[]> Lessons => new()
    {
        { "heart", ["aorta (to the body)", "right atrium", "heart's right side (your left)"] },
        { "eye", ["cornea", "lens", "retina", "optic nerve"] },
        { "butterfly_life_cycle", ["egg", "caterpillar (larva)", "chrysalis (pupa)", "butterfly (adult)"] },
        { "stomach", ["oesophagus", "ring of muscle", "small intestine"] },
        { "breathing_lungs", ["windpipe", "diaphragm", "oxygen in"] },
        { "cell_division", ["cell membrane", "spindle fibres", "middle of the cell", "copy"] },
        { "fertilisation", ["egg cell", "sperm cell", "zygote", "lining of the womb"] },
        { "water_dam", ["reservoir (stored water)", "turbine", "generator", "homes"] },
        { "circuit_heating_coil", ["battery", "heating coil", "glass tube"] },
        { "circuit_two_lamps", ["lamp 1", "lamp 2", "switch"] },
        { "boat_friction", ["boat", "motion arrow", "friction arrow"] },
        { "wood_slide", ["wooden block", "ice", "friction arrow"] },
        { "metro_exploded", ["pantograph", "bogie", "inverter (controls the motors)"] },
        { "thermometer", ["bulb", "scale", "ice (about -10 °C)"] },
        { "atom_nucleus", ["proton (+)", "neutron (no charge)", "electron (-)", "not to scale"] },
        { "water_cycle", ["evaporation", "condensation", "precipitation", "collection", "groundwater"] },
        { "moon_phases", ["new moon", "first quarter", "full moon", "last quarter", "what we see from Earth"] },
        { "day_and_night", ["North Pole", "equator", "sunrise here", "sunset here"] },
        { "globe", ["crust", "mantle", "outer core (liquid metal)", "inner core (solid metal)"] },
        { "volcano", ["crater", "vent", "magma chamber", "steam and gases"] },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void The_lesson_has_its_labels_and_the_Labels_button_hides_and_shows_them(string sceneName, string[] texts)
    {
        using var lesson = new LessonFixture(sceneName);
        // Inactive plates are included, because a lesson that swaps two sets of labels starts with
        // one set hidden.
        var plates = lesson.Scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<LabelPlate>(includeInactive: true)).ToList();

        // A recent log line starting with "labels:" fails the test even when the wanted texts are
        // present.
        Assert.DoesNotContain(lesson.Host.Engine.Log.Recent, line => line.StartsWith("labels:", StringComparison.Ordinal));
        Assert.All(texts, text => Assert.Contains(text, plates.Select(p => p.text.Value)));
        // The button acts on groups, so the plates are reduced to their distinct parent objects.
        var groups = plates.Select(p => p.SceneObject.Transform.Parent!.SceneObject).Distinct().ToList();
        // ToList fixes the flags before any tap; a lazy query would read them afterwards and
        // always agree with itself.
        var before = groups.Select(g => g.ActiveSelf).ToList();

        // On a printed page the lesson's canvas sits under the page's root.
        var labels = lesson.Scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<Button>()).Single(b => b.SceneObject.Name == "Labels");
        Assert.True(labels.SceneObject.ActiveInHierarchy);
        lesson.Tap(labels);
        // Only some group has to change. A lesson may hide one group, swap two, or leave a group
        // showing throughout, as the heart does with its side tags.
        var toggled = groups.Where((g, i) => g.ActiveSelf != before[i]).ToList();
        Assert.NotEmpty(toggled);
        // The second tap must restore each group to its own first state, not merely show them all.
        lesson.Tap(labels);
        Assert.Equal(before, groups.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void The_heart_swaps_its_outside_labels_for_its_inside_ones_and_back()
    {
        using var lesson = new LessonFixture("heart");
        var outside = lesson.Part(LabelKit.CanvasName + "/OutsideLabels");
        var inside = lesson.Part(LabelKit.CanvasName + "/InsideLabels");
        // The outside labels show first. Each tap must flip both groups together, so that they are
        // never both shown or both hidden after it.
        Assert.Equal((true, false), (outside.ActiveSelf, inside.ActiveSelf));

        lesson.Tap(lesson.Button("Labels"));
        Assert.Equal((false, true), (outside.ActiveSelf, inside.ActiveSelf));
        // The side tags apply to both views, so the swap must leave them showing.
        Assert.True(lesson.Part(LabelKit.CanvasName + "/SideTags").ActiveSelf);
        lesson.Tap(lesson.Button("Labels"));
        Assert.Equal((true, false), (outside.ActiveSelf, inside.ActiveSelf));
    }

    [Fact]
    public void The_globe_names_each_layer_only_while_the_sweeping_cut_has_opened_it()
    {
        using var lesson = new LessonFixture("globe");
        var crust = lesson.Scene.GetRootObjects().SelectMany(r => r.GetComponentsInChildren<LabelPlate>()).Single(p => p.text.Value == "crust");
        // The plate refers to the dissolving object that covers its feature, and the height of the
        // cut is read from that object's material.
        var cut = crust.uncoveredBy!;

        var seen = new HashSet<bool>();
        // 480 frames are eight seconds at sixty frames a second, the length of one full sweep of
        // the cut. Sampling after each ten frames gives 48 readings.
        for (var frame = 0; frame < 8 * 60; frame += 10)
        {
            lesson.Host.Step(10);
            // A layer counts as opened while its feature point lies above the cut height.
            var open = crust.feature!.Position.Y > cut.material!.GetFloat(DissolveObject.CutoffHeight);
            // The label is either fully there or gone at each reading, with no partial fade.
            Assert.Equal(open ? 1 : 0, crust.fade!.Alpha);
            seen.Add(open);
        }
        // Both states must have come up; a cut that stood still could satisfy the check in the
        // loop without testing anything.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_tile_table_lays_out_on_its_four_buttons_with_a_whoosh_and_its_Key_shows_and_hides_the_legend_with_a_click()
    {
        using var lesson = new LessonFixture("element_tiles");
        var legend = lesson.Part("ElementTiles/Legend");
        var layout = lesson.Part("ElementTiles/TableParent/Tiles").GetComponent<Folio.Platform.Layout.ObjectCollectionLayout>()!;
        var sounds = lesson.Part("ElementTiles").GetComponent<Folio.audio.ClipSounds>()!;
        // Single throws when no source, or more than one, has the name, so a missing sound fails
        // the test instead of counting as silent.
        bool Playing(string name) => sounds.sources.Single(s => s!.SceneObject.Name == name)!.IsPlaying;

        // This lesson has a Key button for its legend and must not carry a Labels button as well.
        Assert.Null(lesson.Scene.Find("LessonCanvas/SafeArea/Labels"));
        // Authored in the flat layout: choosing it first changes nothing.
        var authored = layout.Transform.GetChildren().Select(t => t.LocalPosition).ToList();
        lesson.Tap(lesson.Button("Flat"));
        Assert.Equal(20, layout.Transform.ChildCount);
        Assert.Equal(authored, layout.Transform.GetChildren().Select(t => t.LocalPosition));
        // The table is flat at this point, so the order starts with Fan and ends with Flat to make
        // each tap a real change of surface.
        foreach (var (button, surface) in new[] { ("Fan", Folio.Platform.Layout.LayoutSurface.Radial), ("Ball", Folio.Platform.Layout.LayoutSurface.Sphere), ("Cylinder", Folio.Platform.Layout.LayoutSurface.Cylinder), ("Flat", Folio.Platform.Layout.LayoutSurface.Plane) })
        {
            lesson.Tap(lesson.Button(button));
            Assert.Equal(surface, layout.Surface);
            Assert.True(Playing("whoosh"), button);
        }
        // The legend starts out shown, so the first tap on Key hides it and the second brings it
        // back.
        lesson.Tap(lesson.Button("Key"));
        Assert.False(legend.ActiveSelf);
        Assert.True(Playing("tile_click"));
        lesson.Tap(lesson.Button("Key"));
        Assert.True(legend.ActiveSelf);
    }

    [Theory]
    [InlineData("Flat")]
    [InlineData("Ball")]
    [InlineData("Cylinder")]
    public void Pointing_at_a_tile_names_it_in_the_interface_font_and_pointing_away_hides_the_name(string layout)
    {
        using var lesson = new LessonFixture("element_tiles");
        lesson.Tap(lesson.Button(layout));
        var camera = lesson.Scene.FindComponent<Folio.Platform.Rendering.Camera>()!;
        var card = lesson.Scene.FindComponent<TileNameCard>()!;
        // The card's text sits inside a plate, and it is the plate that is hidden or shown, so
        // visibility is read there.
        var plate = card.label.SceneObject.GetComponentInParent<LabelPlate>()!;

        // The pointer goes straight from one tile to the next, so the card must also replace a
        // name that it is already showing.
        foreach (var (tile, name) in new[] { ("O", "Oxygen · O · 8 · non-metal"), ("Ca", "Calcium · Ca · 20 · metal") })
        {
            // The tile's place is projected after the layout button was tapped, so the pointer
            // finds the tile wherever that layout has put it.
            var at = camera.WorldToScreenPoint(lesson.Part($"ElementTiles/TableParent/Tiles/{tile}").Transform.Position);
            lesson.Host.PointerMove(new System.Numerics.Vector2(at.X, at.Y));
            // Two frames pass before the card is read, as its text and visibility follow the
            // pointer while the host steps.
            lesson.Host.Step(2);
            Assert.True(plate.SceneObject.ActiveInHierarchy, $"{layout}: {tile} is not named");
            Assert.Equal(name, card.label.Value);
        }
        // This point near the left edge of the screen must be clear of the tiles in the three
        // layouts tested.
        lesson.Host.PointerMove(new System.Numerics.Vector2(20, 400));
        lesson.Host.Step(2);
        Assert.False(plate.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Moving_surfaces_sit_on_the_parts_that_carry_their_shaders()
    {
        (string Scene, string Part, float Speed)[] scrolls = [("water_dam", "WaterDam/Reservoir", 0.02f), ("water_dam", "WaterDam/River", 0.1f), ("boat_friction", "BoatFriction/Water", 0.05f), ("water_cycle", "WaterCycle/Sea", 0.03f), ("water_cycle", "WaterCycle/River", 0.2f)];
        // Each row opens its lesson afresh, so the two surfaces of one scene are tested
        // independently.
        foreach (var (scene, part, speed) in scrolls)
        {
            using var lesson = new LessonFixture(scene);
            var water = lesson.Part(part);
            Assert.Equal(speed, water.GetComponent<RotateTextureOffset>()!.scrollSpeed);
            // The speed alone does not prove movement, so the lesson runs on and the u offset on
            // the renderer's material must have left zero.
            lesson.Host.Run(1);
            Assert.NotEqual(0, water.GetComponent<Folio.Platform.Rendering.Renderer>()!.SharedMaterial!.GetTextureOffset("_BaseMap").X);
        }
        // The block closes the globe before the next lesson is opened.
        using (var globe = new LessonFixture("globe"))
        {
            var skin = globe.Part("Globe/EarthTilt/Earth/EarthSkin").GetComponent<DissolveObject>()!;
            Assert.Equal((2f, 0.25f), (skin.objectHeight, skin.noiseStrength));
            Assert.Equal("dissolve_cut", skin.material!.Shader.Name);
        }
        using var metro = new LessonFixture("metro_exploded");
        var sign = metro.Part("Metro/Cab/DestinationSign/Pages").GetComponent<animatedTexture>()!;
        // Two pictures at a rate of 1 alternate 0, 1, 0, 1 as the seconds pass.
        Assert.Equal((2, 1), (sign.frames.Length, sign.framesPerSecond));
    }
}

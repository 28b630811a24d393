/*
 * Checks transition_slider, which passes a slider's value to an animator parameter and shows a
 * matching icon on the handle. Build sets up an animator, slider, handle and component, then runs
 * one frame so the component has started before a test changes the value. The value chooses one of
 * five equal ranges; its icon goes to the handle and is remembered in previousSprite, which is
 * shown when the range has no icon of its own. Three groups of sprites tell the outcomes apart:
 * the knob icons, the one set as previousSprite, and the one the handle began with.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Animation;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.Tests.Core;
using Folio.menu;

namespace Folio.Tests.Transitions;

/// <summary>A slider that scrubs a clip through the animator's "time" and puts a fifth's icon on its handle.</summary>
public sealed class SliderIconTests : IDisposable
{
    private const float ClipLength = 4f;

    private readonly HeadlessHost host;
    private readonly Scene scene;
    /// <summary>
    /// Separate instances, because the tests compare sprites by reference.
    /// </summary>
    private readonly Sprite[] icons = [.. Enumerable.Range(0, 5).Select(i => Icon($"knob{i}"))];
    private readonly Sprite sceneSet = Icon("scene-set");
    private readonly Sprite authored = Icon("authored");

    public SliderIconTests() => (host, scene) = TestScenes.Live();

    public void Dispose() => host.Dispose();

    private static Sprite Icon(string name) => new(new Texture2D(4, 4, name));

    /// <summary>The slider (resting at 0.37, so 0 is a change), its handle showing <see cref="authored"/>, and a clip moving "Moon" 10 along x.</summary>
    private (Slider Slider, Image Handle, transition_slider Component, SceneObject Moon) Build(List<ChangeIcon?> knobs)
    {
        var root = scene.CreateObject("Explorer");
        var moon = new SceneObject("Moon");
        moon.Transform.SetParent(root.Transform);
        // Two keys move the Moon evenly from 0 to 10, so its x is ten times the slider value: 0.25
        // gives 2.5.
        var clip = new AnimationClipBuilder("Orbit", ClipLength)
            .Position("Moon", Key.At(0f, Vector3.Zero), Key.At(ClipLength, new Vector3(10, 0, 0)))
            .Build();
        // The state takes its time from the parameter, not from the clock, so the clip moves only
        // when the slider does.
        var controller = new AnimatorControllerBuilder("Scrub").Float(transition_slider.TimeParameter).State("Orbit", clip, timeParameter: transition_slider.TimeParameter).Build();
        root.AddComponent(new Animator { Controller = controller });

        var sliderObject = scene.CreateObject("Slider");
        var slider = sliderObject.AddComponent(new Slider());
        slider.SetValueWithoutNotify(0.37f);
        var handle = scene.CreateObject("Handle").AddComponent(new Image { Sprite = authored });
        // Goes on the same object as the animator, which is where the component finds it.
        var component = root.AddComponent(new transition_slider { slider = slider, knobs = knobs, Handle = handle, previousSprite = sceneSet });
        host.Step();
        return (slider, handle, component, moon);
    }

    private List<ChangeIcon?> FiveKnobs() => [.. icons.Select((s, i) => new ChangeIcon { time = i * 0.2f, knob = s })];

    /// <summary>Expected: a knob index, -1 for the previous sprite as the scene set it.</summary>
    [Theory]
    [InlineData(new[] { 0f }, 0)]
    [InlineData(new[] { 0.19999f }, 0)]
    [InlineData(new[] { 0.2f }, 1)]
    [InlineData(new[] { 0.4f }, 2)]
    [InlineData(new[] { 0.6f }, 3)]
    [InlineData(new[] { 0.8f }, 4)]
    [InlineData(new[] { 0.99f }, 4)]
    [InlineData(new[] { 0.5f, 1f }, 2)]
    [InlineData(new[] { 0.9f, 1f }, 4)]
    [InlineData(new[] { 0.1f, 0.3f, 0f }, 0)]
    [InlineData(new[] { 1f }, -1)]
    public void The_handle_shows_the_icon_of_the_fifth_the_value_is_in(float[] values, int expected)
    {
        var (slider, handle, component, _) = Build(FiveKnobs());
        // No frame runs between the changes or before the checks, so the icon must follow each
        // change at once. Earlier values matter: 0.5 then 1 keeps icon 2, while 1 alone has no
        // earlier icon and shows the sprite the scene set.
        foreach (var v in values)
        {
            slider.Value = v;
        }
        var wanted = expected < 0 ? sceneSet : icons[expected];
        Assert.Same(wanted, handle.Sprite);
        Assert.Same(wanted, component.previousSprite);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void The_value_scrubs_the_clip_through_the_time_parameter(float value)
    {
        var (slider, _, component, moon) = Build(FiveKnobs());
        Assert.Same(component.SceneObject.GetComponent<Animator>(), component.animator);

        slider.Value = value;
        host.Step();

        Assert.Equal(value, component.animator!.GetFloat(transition_slider.TimeParameter));
        Assert.Equal(10 * value, moon.Transform.LocalPosition.X, 3);
        // Five more frames must not move the Moon, since the clip's time stands still while the
        // value does.
        host.Step(5);
        Assert.Equal(10 * value, moon.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// Knob lists with too few entries, or with entry 1 empty (null, or without an icon); expected as
    /// above, -2 for the sprite the handle was authored with.
    /// </summary>
    [Theory]
    [InlineData(3, null, new[] { 0.7f }, -2)]
    [InlineData(3, null, new[] { 0.5f, 0.7f }, 2)]
    [InlineData(5, null, new[] { 0.5f, -0.5f }, 2)]
    [InlineData(5, null, new[] { 0.5f, 1.5f }, 2)]
    [InlineData(5, "null", new[] { 0.1f, 0.3f }, 0)]
    [InlineData(5, "no icon", new[] { 0.1f, 0.3f }, 0)]
    [InlineData(5, "no icon", new[] { 0.3f }, -1)]
    public void A_fifth_without_an_entry_leaves_the_handle_and_an_empty_entry_shows_the_last_icon(int count, string? emptyEntry, float[] values, int expected)
    {
        var knobs = FiveKnobs().Take(count).ToList();
        if (emptyEntry is not null)
        {
            // Entry 1 serves values from 0.2 up to 0.4, so 0.3 meets the empty entry and falls
            // back to the icon of 0.1, or to the scene's sprite when no icon came before.
            knobs[1] = emptyEntry == "null" ? null : new ChangeIcon { time = 0.2f };
        }
        var (slider, handle, component, _) = Build(knobs);
        // Widens the range from -1 to 2, so that -0.5 and 1.5 reach the component instead of being
        // clamped.
        slider.MinValue = -1f;
        slider.MaxValue = 2f;
        foreach (var v in values)
        {
            slider.Value = v;
        }
        // The animator gets the raw value even when it lies outside 0 to 1 or has no icon.
        Assert.Equal(values[^1], component.animator!.GetFloat(transition_slider.TimeParameter));
        // With three entries, 0.7 falls in the fourth range, which has none. The handle is then
        // not touched: it keeps its authored sprite, or icon 2 if 0.5 came first.
        Assert.Same(expected switch { -2 => authored, -1 => sceneSet, _ => icons[expected] }, handle.Sprite);
    }
}

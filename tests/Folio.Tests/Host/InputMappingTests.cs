/*
 * Pins down how raw window input becomes engine input: positions, keys, typed characters, taps,
 * tilt and safe area. Most tests call a mapping or parser directly with plain numbers, so no
 * window is opened. The tap and tilt tests instead feed one object a series of updates, because
 * its answer depends on what it was given before. Vectors that come out of trigonometry or
 * interpolation are compared through AssertNear.
 */
using System.Numerics;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;
using Raylib_cs;

namespace Folio.Tests.Host;

public class InputMappingTests
{
    /// <summary>
    /// Window y runs down and engine y runs up, so y becomes height - y: 700 in a window 720 high
    /// gives 20. The way back must return the starting point.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 720, 0, 720)]
    [InlineData(100, 700, 720, 100, 20)]
    [InlineData(5, 720, 720, 5, 0)]
    [InlineData(640, 300, 600, 640, 300)]
    public void Window_positions_turn_to_bottom_left_origin(float x, float y, int height, float ex, float ey)
    {
        var engine = InputMapping.FromWindow(new Vector2(x, y), height);
        Assert.Equal(new Vector2(ex, ey), engine);
        Assert.Equal(new Vector2(x, y), InputMapping.ToWindow(engine, height));
    }

    [Fact]
    public void Every_engine_key_has_its_own_window_key()
    {
        var keys = InputMapping.Keys;
        var seen = new HashSet<KeyboardKey>();
        // The array is indexed by the engine key's number. Entry 0 is left out, so a new key
        // without a mapping, or with one already used, fails by name.
        for (var k = 1; k < keys.Length; k++)
        {
            Assert.True(keys[k] != KeyboardKey.Null, $"{(Key)k} has no window key");
            Assert.True(seen.Add(keys[k]), $"{(Key)k} shares {keys[k]} with another key");
        }
        Assert.Equal(KeyboardKey.W, InputMapping.ToRaylib(Key.W));
        Assert.Equal(KeyboardKey.Seven, InputMapping.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F11, InputMapping.ToRaylib(Key.F11));
    }

    /// <summary>
    /// A code point above 0xFFFF takes two chars, as the emoji does. Backspace (0x08), delete
    /// (0x7F), a lone surrogate (0xD800) and a value past the last code point, 0x10FFFF, must add
    /// nothing and not throw.
    /// </summary>
    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0xE9, "é")]
    [InlineData(0x0151, "ő")]
    [InlineData(0x1F600, "😀")]
    [InlineData(0x08, "")]
    [InlineData(0x7F, "")]
    [InlineData(0xD800, "")]
    [InlineData(0x110000, "")]
    public void Typed_code_points_become_utf16_and_controls_are_dropped(int codepoint, string expected)
    {
        var typed = new List<char>();
        InputMapping.AppendTyped(typed, codepoint);
        Assert.Equal(expected, new string([.. typed]));
    }

    /// <summary>
    /// Time counts from press to press: 250 ms apart continues the series, while 360 ms starts a
    /// new one even though the button was up for only 10 ms.
    /// </summary>
    public static TheoryData<string, int[]> TapScripts => new()
    {
        // (time in ms, down) pairs, and the tap count reported on each press.
        { "0:1 100:0", [1] },
        { "0:1 100:0 250:1 300:0", [1, 2] },
        { "0:1 100:0 250:1 300:0 500:1 550:0", [1, 2, 3] },
        { "0:1 100:0 400:1 450:0", [1, 1] },
        { "0:1 350:0 360:1", [1, 1] },
    };

    [Theory]
    [MemberData(nameof(TapScripts))]
    public void Presses_close_in_time_count_as_more_taps(string script, int[] expected)
    {
        var touch = new MouseTouch();
        var counts = new List<int>();
        foreach (var step in script.Split(' '))
        {
            var parts = step.Split(':');
            // Update returns true on the frame of a press, which is when TapCount is read; the
            // script's milliseconds become seconds.
            if (touch.Update(parts[1] == "1", new Vector2(50, 50), int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) / 1000.0))
            {
                counts.Add(touch.TapCount);
            }
        }
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void A_second_press_far_away_starts_a_new_series()
    {
        var touch = new MouseTouch();
        touch.Update(true, new Vector2(10, 10), 0);
        touch.Update(false, new Vector2(10, 10), 0.05);
        // This press comes 0.1 s after the first, well within the tap time, so only the 290 pixels
        // between them can reset the count.
        touch.Update(true, new Vector2(300, 10), 0.1);
        Assert.Equal(1, touch.TapCount);
    }

    [Fact]
    public void The_simulated_accelerometer_starts_in_the_neutral_hold_until_tilted_and_holds_its_tilt()
    {
        var tilt = new SimulatedAccelerometer();
        // With no key held the tilt stays as it is, so this reads the starting pose: 30° from
        // flat, sin 30° = 0.5 and cos 30° = 0.866.
        AssertNear(new Vector3(0, -0.5f, -0.8660254f), tilt.Update(false, false, false, false, 0.5f));
        // Up for 0.5 s at 60°/s: back to lying flat, screen up.
        AssertNear(new Vector3(0, 0, -1), tilt.Update(false, false, true, false, 0.5f));
        // Right for 1.5 s at 60°/s: the right edge 90° down, gravity along +x.
        for (var i = 0; i < 3; i++)
        {
            tilt.Update(false, true, false, false, 0.5f);
        }
        AssertNear(new Vector3(1, 0, 0), tilt.Update(false, false, false, false, 0.5f));
        // Ten more seconds would add 600°, but roll stops at 90°.
        tilt.Update(false, true, false, false, 10f);
        Assert.Equal(90f, tilt.Roll);
        AssertNear(new Vector3(0, 0.5f, -0.8660254f), SimulatedAccelerometer.Gravity(0, 30));
    }

    [Fact]
    public void A_recording_interpolates_and_holds_its_ends()
    {
        // The header, the comment and the blank line are not samples. Times are rebased to the
        // first sample, so At(0.5) lies midway between the rows at 1.0 and 2.0, and times outside
        // the recording give the nearest end.
        var recording = AccelerometerRecording.Parse("time,x,y,z\n# a comment\n1.0,0,0,-1\n2.0,1,0,0\n\n3,1,1,0\n", "tilt.csv");
        Assert.Equal(3, recording.Count);
        AssertNear(new Vector3(0, 0, -1), recording.At(-5));
        AssertNear(new Vector3(0.5f, 0, -0.5f), recording.At(0.5));
        AssertNear(new Vector3(1, 0, 0), recording.At(1));
        AssertNear(new Vector3(1, 1, 0), recording.At(99));
    }

    /// <summary>
    /// NaN parses as a float, so it needs its own refusal. Line numbers in the messages count from
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("", "tilt.csv: no samples (lines of time,x,y,z)")]
    [InlineData("0,0,0,-1\n0.5,0,0\n", "tilt.csv line 2: expected four numbers 'time,x,y,z', got '0.5,0,0'")]
    [InlineData("0,0,0,-1\n0.5,a,b,c\n", "tilt.csv line 2: expected four numbers 'time,x,y,z', got '0.5,a,b,c'")]
    [InlineData("1,0,0,-1\n0.5,0,0,-1\n", "tilt.csv line 2: time 0.5 comes before the line above")]
    [InlineData("0,0,0,NaN\n", "tilt.csv line 1: expected four numbers 'time,x,y,z', got '0,0,0,NaN'")]
    public void A_bad_recording_names_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => AccelerometerRecording.Parse(text, "tilt.csv"));
        Assert.Equal(expected, e.Message);
    }

    /// <summary>
    /// The origin is bottom left, so y is the bottom inset: top 40 and bottom 20 leave y = 20 and
    /// height 720 - 60 = 660. Insets larger than the window give 0, not a negative height.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 1280, 720)]
    [InlineData(40, 0, 20, 10, 10, 20, 1270, 660)]
    [InlineData(800, 0, 0, 0, 0, 0, 1280, 0)]
    public void Safe_area_insets_shrink_the_window_from_its_edges(int top, int right, int bottom, int left, float x, float y, float w, float h)
    {
        var area = new SafeAreaInsets(top, right, bottom, left).Within(1280, 720);
        Assert.Equal(new PixelRect(x, y, w, h), area);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/*
 * Checks where FreePlace puts a box among the controls on screen, with y counted from the bottom
 * edge. Find searches for a place and IsFree judges a single one, and the first test holds the two
 * against each other.
 */
using System.Numerics;
using Folio.Platform.Desktop.Host;
using Folio.Platform.Input;
using Folio.Platform.UI;

namespace Folio.Tests.Host;

public class FreePlaceTests
{
    private static InterfaceDrawItem Shown(float x, float y, float width, float height) => new()
    {
        Kind = InterfaceDrawKind.Image,
        Quad = ScreenQuad.Of(new PixelRect(x, y, width, height)),
        Bounds = new PixelRect(x, y, width, height),
    };

    // An AR lesson's controls at 1280 × 720: Home bottom left, captions bottom centre, Stop and Play bottom
    // right, the title and its buttons along the top, and the camera's picture behind everything.
    private static readonly InterfaceDrawItem[] Lesson =
    [
        Shown(0, 0, 1280, 720),
        Shown(28, 28, 92, 92),
        Shown(248, 10, 784, 132),
        Shown(1046, 34, 76, 76),
        Shown(1152, 32, 96, 96),
        Shown(196, 624, 700, 76),
        Shown(24, 624, 72, 72),
    ];

    /// <summary>
    /// The 100 wide box fits between Home, which ends at x = 120, and the captions at 248. The 330
    /// wide one fits no gap in the bottom row and goes above the captions, whose top is at 142. The
    /// 1200 × 600 box has no free place and ends up centred at the bottom, (1280 - 1200) / 2 = 40,
    /// so IsFree is not asked about it.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 132, 12)]
    [InlineData(330, 114, 12, 148)]
    [InlineData(1200, 600, 40, 12)]
    public void A_box_takes_the_lowest_free_place_leftmost_first_clear_of_every_control(float width, float height, float x, float y)
    {
        var place = FreePlace.Find(new Vector2(width, height), Lesson, 1280, 720, 12);
        Assert.Equal(new PixelRect(x, y, width, height), place);
        if (width < 1000)
        {
            Assert.True(FreePlace.IsFree(place, Lesson, 1280, 720));
        }
    }

    [Fact]
    public void A_place_off_the_screen_or_on_a_control_is_not_free_and_a_clipped_control_counts_only_where_it_shows()
    {
        Assert.False(FreePlace.IsFree(new PixelRect(1200, 600, 100, 100), [], 1280, 720));
        // The box starts 4 pixels right of Home without touching it, which is still too close.
        Assert.False(FreePlace.IsFree(new PixelRect(124, 12, 100, 60), Lesson, 1280, 720));
        // Just the square from 300 to 400 shows, so a box at 10 is free although it lies within
        // the control's bounds.
        var clipped = Shown(0, 0, 400, 400) with { IsClipped = true, ClipRect = new PixelRect(300, 300, 100, 100) };
        Assert.True(FreePlace.IsFree(new PixelRect(10, 10, 100, 100), [clipped], 1280, 720));
        Assert.False(FreePlace.IsFree(new PixelRect(250, 250, 100, 100), [clipped], 1280, 720));
    }
}

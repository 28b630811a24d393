using System.Numerics;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.UI;

namespace Folio.Tests.Host;

public class FocusOutlineTests
{
    /// <summary>A sprite of <paramref name="width"/> × <paramref name="height"/> whose opaque part is a rounded rectangle <paramref name="margin"/> in from its edges.</summary>
    private static Sprite Rounded(int width, int height, int margin, float radius, Vector4 border = default)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rounded rectangle, measured from pixel centres.
                var px = x + 0.5f;
                var py = y + 0.5f;
                var cx = Math.Clamp(px, margin + radius, width - margin - radius);
                var cy = Math.Clamp(py, margin + radius, height - margin - radius);
                var inside = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) <= radius
                    && px >= margin && px <= width - margin && py >= margin && py <= height - margin;
                texture.SetPixel(x, y, 255, 255, 255, (byte)(inside ? 255 : 0));
            }
        }
        return new Sprite(texture, border: border);
    }

    [Theory]
    [InlineData(64, 64, 0, 32f)]
    [InlineData(120, 60, 4, 12f)]
    [InlineData(40, 40, 3, 0f)]
    [InlineData(200, 80, 0, 40f)]
    public void A_sprite_shape_is_its_opaque_box_and_the_radius_of_its_corners(int width, int height, int margin, float radius)
    {
        var shape = SpriteShape.Measure(Rounded(width, height, margin, radius));
        Assert.Equal(new Vector4(margin), shape.Inset);
        Assert.InRange(shape.Radius, radius - 2f, radius + 2f);
    }

    [Fact]
    public void The_outline_follows_the_graphic_on_screen_stretched_or_sliced()
    {
        var circle = Rounded(64, 64, 0, 32);
        var round = FocusOutline.Of(Item(circle, ImageType.Simple, new PixelRect(100, 50, 128, 128), 1f), SpriteShape.Measure(circle));
        Assert.Equal(new PixelRect(100, 50, 128, 128), round.Rect);
        Assert.InRange(round.Radius, 62f, 64f);
        for (var i = 0; i < FocusOutline.Points; i++)
        {
            // A round button's ring is a circle 3 px out from its edge.
            Assert.InRange(Vector2.Distance(round.Point(i, 3), new Vector2(164, 114)), round.Radius + 2.5f, 64 + 3.5f);
        }

        // A sliced card keeps its corners' size on screen: texture pixels × 2 at a pixel scale of 2.
        var card = Rounded(60, 60, 4, 12, border: new Vector4(20));
        var framed = FocusOutline.Of(Item(card, ImageType.Sliced, new PixelRect(0, 0, 300, 200), 2f), SpriteShape.Measure(card));
        Assert.Equal(8f, framed.Rect.X, 0.01f);
        Assert.Equal(300f - 16f, framed.Rect.Width, 0.01f);
        Assert.InRange(framed.Radius, 20f, 28f);

        // Without a sprite the ring is the graphic's rectangle.
        var plain = Item(null, ImageType.Simple, new PixelRect(10, 10, 50, 20), 1f);
        Assert.Equal(new FocusOutline(new PixelRect(10, 10, 50, 20), 0), FocusOutline.Of(plain, null));
    }

    private static InterfaceDrawItem Item(Sprite? sprite, ImageType type, PixelRect rect, float pixelScale) => new()
    {
        Kind = InterfaceDrawKind.Image,
        Sprite = sprite,
        ImageType = type,
        Quad = ScreenQuad.Of(rect),
        Bounds = rect,
        PixelScale = pixelScale,
    };
}

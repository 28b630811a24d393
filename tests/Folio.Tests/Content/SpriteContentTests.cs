using System.Buffers.Binary;
using System.Text.Json;
using StbImageSharp;

namespace Folio.Tests.Content;

/// <summary>
/// Checks the committed interface sprites under content/sprites against their manifest sprites.json:
/// every file is there at its stated size, and the pixels suit how the app draws them (9-slice
/// stretching, tinting).
/// </summary>
public sealed class SpriteContentTests
{
    private const int PixelsPerUnit = 100;

    // Largest difference (0–255, any channel) allowed along a stretched band: room for rendering noise,
    // far below what a corner arc or shadow curve inside the band produces.
    private const int BandTolerance = 3;

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly string SpriteRoot = Path.Combine(Repository.Root, "content", "sprites");
    private static readonly JsonSerializerOptions ManifestJson = new(JsonSerializerDefaults.Web);
    private static readonly Manifest Sprites = ReadManifest();

    public static TheoryData<string> AllSprites => Names(_ => true);

    public static TheoryData<string> NineSliceSprites => Names(s => s.Border != Insets.None);

    public static TheoryData<string> TintableSprites => Names(s => s.Tintable);

    [Fact]
    public void Manifest_lists_each_sprite_once_and_every_picture_in_the_folder()
    {
        Assert.NotEmpty(Sprites.Sprites);
        var listed = Sprites.Sprites.Select(s => s.File).ToArray();
        Assert.Equal(listed.Length, listed.Distinct().Count());
        Assert.Equal(Sprites.Sprites.Length, Sprites.Sprites.Select(s => s.Name).Distinct().Count());

        var inFolder = Directory.GetFiles(SpriteRoot, "*.png").Select(Path.GetFileName).Order();
        Assert.Equal(listed.Order(), inFolder);
    }

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Sprite_is_a_png_of_its_stated_size_and_its_regions_fit_inside_it(string name)
    {
        var sprite = Find(name);
        var path = Path.Combine(SpriteRoot, sprite.File);
        Assert.True(File.Exists(path), $"{name}: missing {path}");

        var (width, height, bitDepth) = ReadPngHeader(path);
        Assert.Equal((sprite.Width, sprite.Height), (width, height));
        Assert.Equal(8, bitDepth);
        Assert.Equal(PixelsPerUnit, sprite.PixelsPerUnit);

        AssertLeavesRoom(name, "border", sprite.Border, width, height);
        if (sprite.Padding is { } padding)
        {
            AssertLeavesRoom(name, "padding", padding, width, height);
        }
        if (sprite.TitleArea is { } title)
        {
            AssertLeavesRoom(name, "titleArea", title, width, height);
        }
    }

    /// <summary>
    /// A 9-slice draw stretches the rows between the top and bottom borders and the columns between
    /// the left and right borders. Those bands must not change along the stretch, or a corner (an arc,
    /// a shadow's curve) reaching into them is smeared when the sprite is drawn larger.
    /// </summary>
    [Theory]
    [MemberData(nameof(NineSliceSprites))]
    public void Nine_slice_stretch_bands_are_uniform_so_corners_stay_whole(string name)
    {
        var sprite = Find(name);
        var image = Decode(sprite);
        var border = sprite.Border;
        // Image rows run top-down; the manifest's bottom border counts from the bottom edge.
        var firstRow = border.Top;
        var endRow = sprite.Height - border.Bottom;
        var firstColumn = border.Left;
        var endColumn = sprite.Width - border.Right;

        for (var x = 0; x < sprite.Width; x++)
        {
            var spread = Spread(image, sprite.Width, x, firstRow, x + 1, endRow);
            Assert.True(spread <= BandTolerance,
                $"{name}: column {x} changes by {spread} across the stretched rows {firstRow}..{endRow - 1}: the top or bottom border is too small");
        }
        for (var y = 0; y < sprite.Height; y++)
        {
            var spread = Spread(image, sprite.Width, firstColumn, y, endColumn, y + 1);
            Assert.True(spread <= BandTolerance,
                $"{name}: row {y} changes by {spread} across the stretched columns {firstColumn}..{endColumn - 1}: the left or right border is too small");
        }
    }

    /// <summary>The app multiplies a tintable sprite by a colour; any hue in it would shift that colour.</summary>
    [Theory]
    [MemberData(nameof(TintableSprites))]
    public void Tintable_sprite_is_grey_with_white_as_its_lightest_part(string name)
    {
        var sprite = Find(name);
        var image = Decode(sprite);
        var lightest = 0;
        for (var i = 0; i < image.Length; i += 4)
        {
            if (image[i + 3] == 0)
            {
                continue;
            }
            var (r, g, b) = (image[i], image[i + 1], image[i + 2]);
            Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 1,
                $"{name}: pixel {i / 4 % sprite.Width},{i / 4 / sprite.Width} is coloured ({r}, {g}, {b})");
            lightest = Math.Max(lightest, r);
        }
        Assert.Equal(255, lightest);
    }

    private static void AssertLeavesRoom(string name, string what, Insets insets, int width, int height)
    {
        Assert.True(insets.Left >= 0 && insets.Bottom >= 0 && insets.Right >= 0 && insets.Top >= 0,
            $"{name}: {what} {insets} has a negative side");
        Assert.True(insets.Left + insets.Right < width, $"{name}: {what} {insets} leaves no width of {width} px");
        Assert.True(insets.Bottom + insets.Top < height, $"{name}: {what} {insets} leaves no height of {height} px");
    }

    /// <summary>Reads width, height and bit depth from the IHDR chunk, which a PNG file must start with.</summary>
    private static (int Width, int Height, int BitDepth) ReadPngHeader(string path)
    {
        Span<byte> head = stackalloc byte[25];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(head);
        }
        Assert.True(head[..8].SequenceEqual(PngSignature), $"{path} does not start with the PNG signature");
        Assert.True(head[12..16].SequenceEqual("IHDR"u8), $"{path} does not start with an IHDR chunk");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..20]), BinaryPrimitives.ReadInt32BigEndian(head[20..24]), head[24]);
    }

    private static byte[] Decode(Sprite sprite)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(SpriteRoot, sprite.File)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((sprite.Width, sprite.Height), (image.Width, image.Height));
        return image.Data;
    }

    /// <summary>The largest range any RGBA channel covers over the pixels of the rectangle [x0, x1) × [y0, y1).</summary>
    private static int Spread(byte[] rgba, int width, int x0, int y0, int x1, int y1)
    {
        var spread = 0;
        for (var channel = 0; channel < 4; channel++)
        {
            int low = 255, high = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var value = rgba[(y * width + x) * 4 + channel];
                    low = Math.Min(low, value);
                    high = Math.Max(high, value);
                }
            }
            spread = Math.Max(spread, high - low);
        }
        return spread;
    }

    private static TheoryData<string> Names(Func<Sprite, bool> which)
    {
        var names = new TheoryData<string>();
        foreach (var sprite in Sprites.Sprites.Where(which))
        {
            names.Add(sprite.Name);
        }
        return names;
    }

    private static Sprite Find(string name) => Sprites.Sprites.Single(s => s.Name == name);

    private static Manifest ReadManifest()
    {
        var path = Path.Combine(SpriteRoot, "sprites.json");
        return JsonSerializer.Deserialize<Manifest>(File.ReadAllText(path), ManifestJson)
            ?? throw new InvalidDataException($"{path} holds no manifest");
    }


    private sealed record Manifest(Sprite[] Sprites);

    private sealed record Sprite(
        string Name, string File, int Width, int Height, Insets Border, int PixelsPerUnit, bool Tintable,
        Insets? Padding, Insets? TitleArea);

    private sealed record Insets(int Left, int Bottom, int Right, int Top)
    {
        public static readonly Insets None = new(0, 0, 0, 0);
    }
}

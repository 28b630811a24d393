using System.Numerics;

namespace Folio.Platform.Tracking;

/// <summary>
/// How a camera image covers a viewport: scaled with its aspect kept until it fills the viewport, centred,
/// the overflow cropped. The renderer draws the visible part behind the scene, the tracking camera's field
/// of view spans exactly that part, and pointer positions map back to image pixels through it.
/// </summary>
public readonly record struct CameraImageFit
{
    private CameraImageFit(int imageWidth, int imageHeight, float viewWidth, float viewHeight)
    {
        ImageWidth = imageWidth;
        ImageHeight = imageHeight;
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        Scale = MathF.Max(viewWidth / imageWidth, viewHeight / imageHeight);
        UvSize = new Vector2(viewWidth / Scale / imageWidth, viewHeight / Scale / imageHeight);
        UvOffset = (Vector2.One - UvSize) * 0.5f;
    }

    public int ImageWidth { get; }

    public int ImageHeight { get; }

    public float ViewWidth { get; }

    public float ViewHeight { get; }

    /// <summary>Viewport pixels per image pixel.</summary>
    public float Scale { get; }

    /// <summary>Texture coordinates (v up) of the visible part's bottom-left corner.</summary>
    public Vector2 UvOffset { get; }

    /// <summary>Size of the visible part in texture coordinates: one along the axis that fits, less along the cropped one.</summary>
    public Vector2 UvSize { get; }

    /// <summary>The fit of an image of the given size into a viewport of the given size (both positive).</summary>
    public static CameraImageFit Cover(int imageWidth, int imageHeight, float viewWidth, float viewHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(imageWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(imageHeight);
        return new CameraImageFit(imageWidth, imageHeight, MathF.Max(viewWidth, 1f), MathF.Max(viewHeight, 1f));
    }

    /// <summary>
    /// The vertical field of view, in degrees, across the visible part of an image that spans
    /// <paramref name="imageVerticalFieldOfView"/> degrees from its top edge to its bottom edge.
    /// </summary>
    public float VerticalFieldOfView(float imageVerticalFieldOfView)
    {
        var halfTangent = MathF.Tan(imageVerticalFieldOfView * MathF.PI / 360f) * UvSize.Y;
        return MathF.Atan(halfTangent) * 360f / MathF.PI;
    }

    /// <summary>
    /// A point of the viewport (pixels from its bottom-left corner) in image pixels as a camera numbers them:
    /// from the centre of the top-left pixel, y down.
    /// </summary>
    public Vector2 ViewToImage(Vector2 view) => new(
        ((view.X - (ViewWidth * 0.5f)) / Scale) + (ImageWidth * 0.5f) - 0.5f,
        (((ViewHeight * 0.5f) - view.Y) / Scale) + (ImageHeight * 0.5f) - 0.5f);

    /// <summary>The inverse of <see cref="ViewToImage"/>.</summary>
    public Vector2 ImageToView(Vector2 image) => new(
        ((image.X + 0.5f - (ImageWidth * 0.5f)) * Scale) + (ViewWidth * 0.5f),
        (ViewHeight * 0.5f) - ((image.Y + 0.5f - (ImageHeight * 0.5f)) * Scale));
}

using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.UI;
using Raylib_cs;

namespace Folio.Platform.Desktop.Interface;

/// <summary>
/// Draws the interface's draw list over the cameras' image: images (plain, sprites, nine-slice, tiled,
/// filled horizontally, vertically or radially), raw images, text with the interface fonts, clip
/// rectangles as scissors, and a focus ring on the control the keyboard moved to.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    /// <summary>Gap between a focused control and its ring, and the ring's thickness, in pixels.</summary>
    public const float FocusGap = 3f;

    public const float FocusThickness = 3f;

    private const int MaxTiles = 4096;

    private static readonly Color FocusColor = new(255, 196, 0, 255);
    private static readonly Color FocusEdge = new(20, 20, 20, 255);

    private readonly InterfaceFonts fonts;
    private readonly InterfaceTextures textures = new();
    private readonly TextLabels labels = new();
    private readonly Vector2[] fan = new Vector2[ImageFill.MaxRadialPoints];
    private readonly Vector2[] fanUv = new Vector2[ImageFill.MaxRadialPoints];
    private readonly Dictionary<Sprite, SpriteShape> shapes = [];
    private int screenHeight;
    private bool scissor;
    private PixelRect scissorRect;
    private long draws;
    private long releaseAt = -1;

    public InterfaceRenderer(InterfaceFonts fonts) => this.fonts = fonts;

    /// <summary>Labels laid out and kept for drawing.</summary>
    public int LabelCount => labels.Count;

    /// <summary>GPU copies of the textures interface images showed.</summary>
    public int TextureCount => textures.Count;

    /// <summary>
    /// A scene went: the labels and texture copies the next draw does not use are let go after it, so a
    /// closed lesson's pictures (and, through its labels, the lesson itself) are not kept. Not the draw of
    /// the frame it went in: that frame's draw list was made while it was still there.
    /// </summary>
    public void SceneWent() => releaseAt = draws + 1;

    /// <summary>Draws <paramref name="items"/> in order onto a screen of the given size (pixels, origin bottom-left in the items).</summary>
    public void Draw(ReadOnlySpan<InterfaceDrawItem> items, int width, int height)
    {
        screenHeight = height;
        // Lay out changed labels first, so the glyphs they need are made before anything is drawn.
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Kind == InterfaceDrawKind.Text)
            {
                LayOut(items[i]);
            }
        }
        fonts.Rasterise();
        BeginInterface(width, height);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            Clip(item.IsClipped, item.ClipRect);
            switch (item.Kind)
            {
                case InterfaceDrawKind.Text:
                    DrawText(item);
                    break;
                case InterfaceDrawKind.RawImage:
                    Quad(item.Texture is null ? textures.White : textures.Get(item.Texture), item.Quad, 0, 0, 1, 1, item.Uv, ToColor(item.Color));
                    break;
                default:
                    DrawImage(item);
                    break;
            }
        }
        Clip(false, default);
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].Focused)
            {
                DrawFocusRing(items[i]);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (releaseAt >= 0 && draws >= releaseAt)
        {
            releaseAt = -1;
            labels.ForgetUnusedThisFrame();
            textures.ReleaseUnusedThisDraw();
            // Measured again when next focused: kept, a closed scene's sprites (and their pictures) would stay.
            shapes.Clear();
        }
        draws++;
        labels.EndFrame();
        textures.EndDraw();
    }

    /// <summary>Back to plain 2D drawing over the whole window, whatever the cameras left set.</summary>
    private static void BeginInterface(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // The window's render size: rlgl's own framebuffer size keeps the size the window opened with.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void Clip(bool clipped, in PixelRect rect)
    {
        if (clipped == scissor && (!clipped || rect == scissorRect))
        {
            return;
        }
        if (scissor)
        {
            Raylib.EndScissorMode();
        }
        scissor = clipped;
        scissorRect = rect;
        if (clipped)
        {
            var x = (int)MathF.Floor(rect.X);
            var top = (int)MathF.Floor(screenHeight - rect.YMax);
            var w = (int)MathF.Ceiling(rect.XMax) - x;
            var h = (int)MathF.Ceiling(screenHeight - rect.Y) - top;
            Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
        }
    }

    private void DrawImage(in InterfaceDrawItem item)
    {
        var color = ToColor(item.Color);
        var sprite = item.Sprite;
        if (sprite is null || item.Texture is null)
        {
            Quad(textures.White, item.Quad, 0, 0, 1, 1, new Vector4(0, 0, 1, 1), color);
            return;
        }
        var texture = textures.Get(item.Texture);
        switch (item.ImageType)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(item, sprite, texture, color);
                break;
            case ImageType.Tiled:
                DrawTiled(item, sprite, texture, color);
                break;
            case ImageType.Filled:
                DrawFilled(item, texture, color);
                break;
            default:
                Quad(texture, item.Quad, 0, 0, 1, 1, item.Uv, color);
                break;
        }
    }

    private void DrawSliced(in InterfaceDrawItem item, Sprite sprite, uint texture, Color color)
    {
        var q = item.Quad;
        var width = q.Width;
        var height = q.Height;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        // Borders are texture pixels; on screen they are canvas units at the sprite's density, times the element's scale.
        var toScreen = Sprite.ReferencePixelsPerUnit / sprite.PixelsPerUnit * item.PixelScale;
        var border = sprite.Border * toScreen;
        var shrinkX = border.X + border.Z > width ? width / (border.X + border.Z) : 1f;
        var shrinkY = border.Y + border.W > height ? height / (border.Y + border.W) : 1f;
        Span<float> xs = [0f, border.X * shrinkX / width, 1f - (border.Z * shrinkX / width), 1f];
        Span<float> ys = [0f, border.Y * shrinkY / height, 1f - (border.W * shrinkY / height), 1f];
        var uv = item.Uv;
        var tw = (float)item.Texture!.Width;
        var th = (float)item.Texture.Height;
        Span<float> us = [uv.X, uv.X + (sprite.Border.X / tw), uv.Z - (sprite.Border.Z / tw), uv.Z];
        Span<float> vs = [uv.Y, uv.Y + (sprite.Border.Y / th), uv.W - (sprite.Border.W / th), uv.W];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !item.FillCenter)
                {
                    continue;
                }
                Quad(texture, q, xs[col], ys[row], xs[col + 1], ys[row + 1], new Vector4(us[col], vs[row], us[col + 1], vs[row + 1]), color);
            }
        }
    }

    private void DrawTiled(in InterfaceDrawItem item, Sprite sprite, uint texture, Color color)
    {
        var q = item.Quad;
        var tile = sprite.NativeSize * item.PixelScale;
        if (q.Width <= 0 || q.Height <= 0 || tile.X <= 0 || tile.Y <= 0)
        {
            return;
        }
        var across = (int)MathF.Ceiling(q.Width / tile.X);
        var up = (int)MathF.Ceiling(q.Height / tile.Y);
        if ((long)across * up > MaxTiles)
        {
            // A tiny tile over a big rectangle: stretch instead of drawing thousands of tiles.
            Quad(texture, q, 0, 0, 1, 1, item.Uv, color);
            return;
        }
        var uv = item.Uv;
        for (var j = 0; j < up; j++)
        {
            var t0 = j * tile.Y / q.Height;
            var t1 = MathF.Min(1f, (j + 1) * tile.Y / q.Height);
            var vPart = (t1 - t0) * q.Height / tile.Y;
            for (var i = 0; i < across; i++)
            {
                var s0 = i * tile.X / q.Width;
                var s1 = MathF.Min(1f, (i + 1) * tile.X / q.Width);
                var uPart = (s1 - s0) * q.Width / tile.X;
                var cell = new Vector4(uv.X, uv.Y, uv.X + ((uv.Z - uv.X) * uPart), uv.Y + ((uv.W - uv.Y) * vPart));
                Quad(texture, q, s0, t0, s1, t1, cell, color);
            }
        }
    }

    private void DrawFilled(in InterfaceDrawItem item, uint texture, Color color)
    {
        if (ImageFill.TryLinear(item, out var part, out var uv))
        {
            Quad(texture, part, 0, 0, 1, 1, uv, color);
            return;
        }
        var count = item.FillMethod == FillMethod.Radial360 ? ImageFill.Radial(item, fan, fanUv) : 0;
        if (count < 3)
        {
            return;
        }
        // Each triangle of the fan goes as a quad with its last corner twice: the batch keeps a texture
        // only for quads (starting triangles would switch it back to the default one).
        Rlgl.CheckRenderBatchLimit((count - 2) * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i < count - 1; i++)
        {
            FanVertex(0);
            FanVertex(i);
            FanVertex(i + 1);
            FanVertex(i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void FanVertex(int i)
    {
        Rlgl.TexCoord2f(fanUv[i].X, fanUv[i].Y);
        Vertex(fan[i]);
    }

    private void DrawText(in InterfaceDrawItem item)
    {
        var text = item.Text;
        if (string.IsNullOrEmpty(text) || !Legible(item))
        {
            return;
        }
        var q = item.Quad;
        var metrics = fonts.Face(item.FontStyle, item.Font).Metrics;
        var em = item.FontSize * item.PixelScale;
        var label = labels.For(item.Graphic);
        var font = label.Font;
        var glyphs = font.Raster.Font;
        var lineHeight = FontTextMeasurer.LineHeight(metrics, em, item.LineSpacing);
        var blockHeight = label.Lines.Count * lineHeight;
        var (column, row) = ((int)item.Alignment % 3, (int)item.Alignment / 3);
        var top = row switch
        {
            0 => 0f,
            1 => (q.Height - blockHeight) * 0.5f,
            _ => q.Height - blockHeight,
        };
        // Glyphs hang from the top of the face's ascent; centre that box in each line's height.
        top += (lineHeight - ((metrics.Ascent + metrics.Descent) * em)) * 0.5f;
        var color = ToColor(item.Color);
        // Draw in the label's own frame: origin at its top-left corner, x along its top edge, y down.
        var origin = ToWindow(q.TopLeft);
        var axisAligned = q.IsAxisAligned;
        if (axisAligned)
        {
            origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        if (!axisAligned)
        {
            Rlgl.Rotatef(-q.RotationDegrees, 0, 0, 1);
        }
        for (var l = 0; l < label.Lines.Count; l++)
        {
            var (first, count, width) = label.Lines[l];
            var x = column switch
            {
                0 => 0f,
                1 => (q.Width - width) * 0.5f,
                _ => q.Width - width,
            };
            var y = MathF.Round(top + (l * lineHeight));
            for (var g = first; g < first + count; g++)
            {
                var codepoint = label.Codepoints[g];
                if (codepoint != ' ')
                {
                    Raylib.DrawTextCodepoint(glyphs, codepoint, new Vector2(MathF.Round(x + label.X[g]), y), font.DrawSize, color);
                }
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>Makes sure the label's layout fits its text, style, size and width, asking for its glyphs when it changes.</summary>
    private void LayOut(in InterfaceDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || !Legible(item))
        {
            return;
        }
        var face = fonts.Face(item.FontStyle, item.Font);
        var em = item.FontSize * item.PixelScale;
        var wrapWidth = item.Wrap ? item.Quad.Width : 0f;
        var label = labels.For(item.Graphic);
        if (!label.Matches(item.TextVersion, em, wrapWidth, item.FontStyle, item.LineSpacing))
        {
            label.Build(item.Text, face.Metrics, em, face.At(em), item.TextVersion, wrapWidth, item.FontStyle, item.LineSpacing);
        }
    }

    /// <summary>A label scaled below a pixel (one that a transition shrinks away) is not drawn, not even as a speck.</summary>
    private static bool Legible(in InterfaceDrawItem item) => item.FontSize > 0 && item.FontSize * item.PixelScale >= 1f;

    private void DrawFocusRing(in InterfaceDrawItem item)
    {
        var outline = FocusOutline.Of(item, ShapeOf(item));
        // A dark edge around the bright ring keeps it visible on light and dark backgrounds alike.
        Ring(outline, FocusGap - 1f, FocusGap + FocusThickness + 1f, FocusEdge);
        Ring(outline, FocusGap, FocusGap + FocusThickness, FocusColor);
    }

    /// <summary>What shows of a stretched or sliced sprite, measured once per sprite; null for other graphics.</summary>
    private SpriteShape? ShapeOf(in InterfaceDrawItem item)
    {
        if (item.Kind != InterfaceDrawKind.Image || item.Sprite is not { } sprite || item.ImageType == ImageType.Tiled)
        {
            return null;
        }
        if (!shapes.TryGetValue(sprite, out var shape))
        {
            shape = SpriteShape.Measure(sprite);
            shapes[sprite] = shape;
        }
        return shape;
    }

    /// <summary>The band between the outline grown by <paramref name="inner"/> and by <paramref name="outer"/> pixels.</summary>
    private void Ring(in FocusOutline outline, float inner, float outer, Color color)
    {
        var white = new Vector4(0, 0, 1, 1);
        for (var i = 0; i < FocusOutline.Points; i++)
        {
            var next = (i + 1) % FocusOutline.Points;
            var band = new ScreenQuad(outline.Point(i, inner), outline.Point(i, outer), outline.Point(next, outer), outline.Point(next, inner));
            Quad(textures.White, band, 0, 0, 1, 1, white, color);
        }
    }

    /// <summary>The part (s0..s1 across, t0..t1 up, fractions of the quad) of a quad, textured with <paramref name="uv"/> (left, bottom, right, top).</summary>
    private void Quad(uint texture, in ScreenQuad q, float s0, float t0, float s1, float t1, Vector4 uv, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Vertex(At(q, s0, t1));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Vertex(At(q, s0, t0));
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Vertex(At(q, s1, t0));
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Vertex(At(q, s1, t1));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The point at fractions (s across, t up) of a quad, in screen pixels with the origin bottom-left.</summary>
    private static Vector2 At(in ScreenQuad q, float s, float t) =>
        q.BottomLeft + ((q.BottomRight - q.BottomLeft) * s) + ((q.TopLeft - q.BottomLeft) * t);

    private void Vertex(Vector2 screen) => Rlgl.Vertex2f(screen.X, screenHeight - screen.Y);

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, screenHeight - screen.Y);

    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    public void Dispose() => textures.Dispose();
}

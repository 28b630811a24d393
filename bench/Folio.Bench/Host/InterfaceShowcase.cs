/*
 * Fills a scene with a camera and one canvas laid out for 1280 by 720: a panel of text, badges and
 * buttons on the left, and fills, a scroll view, a slider and a translucent group on the right.
 * Build makes each element by calling Add for a placed object, then Image or Label to put a
 * graphic on it, so a parent has to exist before its children. Positions count from the parent's
 * lower-left corner with y going up. The three textures are computed here pixel by pixel, and
 * their sprites are shared by all the images.
 */
using System.Numerics;
using Folio.Platform.Input;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.Bench.Host;

/// <summary>
/// An interface of about 200 graphics using every kind of drawing: sliced panels, sprites, radial and
/// bar fills, text from 14 to 48 px with European accents, buttons in each state, a clipped scroll view,
/// a slider and a half-transparent canvas group. The interface benchmark draws it; it is also a page to
/// look at for checking the drawing.
/// </summary>
public static class InterfaceShowcase
{
    /// <summary>
    /// Drawn at 14, 18, 24 and 32 px, so a font that lacks one of these letters shows it at several
    /// sizes; the 48 px line has its own short text.
    /// </summary>
    public const string Accents = "Příliš žluťoučký kůň — Łódź, Ærøskøbing, Größe, Őszi szél, Șosea, Ça déçoit, Ñandú";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>();
        var canvasObject = scene.Add(new SceneObject("Canvas", new RectTransform()));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent(new CanvasScaler { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        var root = canvasObject.Transform;

        // The 16 px border has to be at least the 14 px corner radius: the curves then lie wholly
        // in the corner slices, and only the plain 16 px middle of the 48 is stretched.
        var rounded = new Sprite(RoundedRect(48, 14), border: new Vector4(16, 16, 16, 16), name: "rounded");
        var disc = new Sprite(Disc(64), name: "disc");
        var checker = new Sprite(Checker(16), name: "checker");

        var panel = Add(root, "Panel", new PixelRect(20, 20, 600, 680));
        Image(panel, rounded, ImageType.Sliced, new Vector4(0.16f, 0.2f, 0.28f, 1));

        var sizes = new[] { 14, 18, 24, 32, 48 };
        // gaps[n] is the drop from line n to the next, so the bottoms fall at 610, 564, 502, 422
        // and 272. It needs one entry per size; the last is subtracted after the final line and
        // moves nothing.
        var gaps = new[] { 46f, 62f, 80f, 150f, 0f };
        var y = 610f;
        for (var n = 0; n < sizes.Length; n++)
        {
            var size = sizes[n];
            var line = Add(panel.Transform, $"Text {size}", new PixelRect(20, y, 560, size * 1.5f));
            Label(line, size == 48 ? "Folio 48 px Ág" : $"{size} px: {Accents}", size, size >= 32, wrap: size < 48);
            y -= gaps[n];
        }

        // A strip of badges with numbers (white, so their tints show).
        for (var i = 0; i < 36; i++)
        {
            // Twelve columns by three rows, rows going up. A step of 47 leaves 5 px between
            // badges: badge 13 is column 1, row 1, at (67, 177).
            var (cx, cy) = (i % 12, i / 12);
            var badge = Add(panel.Transform, $"Badge {i}", new PixelRect(20 + (cx * 47), 130 + (cy * 47), 42, 42));
            // Red drops by row (0.9, 0.7, 0.5) and green rises by column from 0.45 to 0.89, so
            // each badge has its own tint.
            Image(badge, i % 2 == 0 ? disc : rounded, ImageType.Simple, new Vector4(0.9f - (cy * 0.2f), 0.45f + (cx * 0.04f), 0.3f, 1));
            var text = Add(badge.Transform, "N", new PixelRect(0, 0, 42, 42));
            // The remainder starts the alphabet again after Z: badge 25 shows Z, badge 26 shows A
            // and badge 35 shows J.
            Label(text, ((char)('A' + (i % 26))).ToString(), 20, bold: true, wrap: false, TextAnchor.MiddleCenter);
        }

        // The flag becomes the button's Interactable, so only the second one uses the disabled
        // colour.
        var states = new[] { ("Normal", true), ("Disabled", false), ("Another", true) };
        for (var i = 0; i < states.Length; i++)
        {
            var (label, enabled) = states[i];
            var button = Add(panel.Transform, $"Button {label}", new PixelRect(20 + (i * 190), 40, 170, 56));
            Image(button, rounded, ImageType.Sliced, Vector4.One);
            var b = button.AddComponent<Button>();
            // Finds the image added just above, so the image has to come first.
            b.TargetGraphic = button.GetComponent<Image>();
            b.Colors.Normal = new Vector4(0.25f, 0.55f, 0.95f, 1);
            b.Colors.Disabled = new Vector4(0.5f, 0.5f, 0.55f, 0.6f);
            b.Interactable = enabled;
            var text = Add(button.Transform, "Label", new PixelRect(0, 0, 170, 56));
            Label(text, label, 22, bold: true, wrap: false, TextAnchor.MiddleCenter);
        }

        // Radial fills in each quarter, and a bar.
        for (var i = 0; i < 4; i++)
        {
            var fill = Add(root, $"Radial {i}", new PixelRect(660 + (i * 110), 590, 96, 96));
            var image = Image(fill, disc, ImageType.Filled, new Vector4(1f, 0.75f - (i * 0.12f), 0.2f + (i * 0.15f), 1));
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = i;
            // Gives 0.15, 0.40, 0.65 and 0.90: each fill ends inside a different quarter of the
            // circle, never on a boundary between quarters.
            image.FillAmount = 0.25f * (i + 1) - 0.1f;
        }
        var bar = Add(root, "Bar", new PixelRect(660, 550, 420, 20));
        Image(bar, rounded, ImageType.Sliced, new Vector4(1, 1, 1, 0.2f));
        // Has the same rectangle as the faint bar, which serves as its track; the fill amount, not
        // the width, shortens it to about 260 of the 420 px.
        var barFill = Add(root, "Bar fill", new PixelRect(660, 550, 420, 20));
        var barImage = Image(barFill, checker, ImageType.Filled, new Vector4(0.3f, 0.9f, 0.5f, 1));
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = 0.62f;

        // A scroll view clipped to its viewport, scrolled part way.
        var view = Add(root, "Scroll view", new PixelRect(660, 200, 280, 320));
        Image(view, rounded, ImageType.Sliced, new Vector4(0.1f, 0.12f, 0.18f, 1));
        var viewport = Add(view.Transform, "Viewport", new PixelRect(8, 8, 264, 304));
        viewport.AddComponent<RectMask2D>();
        // The content's top sits at -566 + 1000 = 434, which is 130 above the viewport's top of
        // 304. Rows 1 to 3 are therefore hidden, row 4 is cut at the top edge and row 11 at the
        // bottom, which exercises clipping at both ends.
        var content = Add(viewport.Transform, "Content", new PixelRect(0, 304 - 1000 + 130, 264, 1000));
        for (var i = 0; i < 25; i++)
        {
            // Counts down from the content's top, so row 0 is uppermost; 25 rows of 40 px fill the
            // 1000 px exactly, and a change to either number needs the other changed too.
            var row = Add(content.Transform, $"Row {i}", new PixelRect(4, 1000 - ((i + 1) * 40), 256, 36));
            Image(row, rounded, ImageType.Sliced, i % 2 == 0 ? new Vector4(0.22f, 0.3f, 0.42f, 1) : new Vector4(0.18f, 0.24f, 0.34f, 1));
            var text = Add(row.Transform, "Text", new PixelRect(12, 0, 240, 36));
            Label(text, $"Lesson {i + 1}: Élément n° {i + 1}", 18, bold: false, wrap: false, TextAnchor.MiddleLeft);
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform as RectTransform;
        scroll.Content = content.Transform as RectTransform;
        scroll.Horizontal = false;

        // A slider.
        var slider = Add(root, "Slider", new PixelRect(960, 480, 280, 28));
        Image(slider, rounded, ImageType.Sliced, new Vector4(1, 1, 1, 0.25f));
        // The slider spans the fill and places the handle by their anchors; sizes add to those.
        var fillArea = Add(slider.Transform, "Fill", new PixelRect(0, 0, 0, 0));
        Image(fillArea, rounded, ImageType.Sliced, new Vector4(0.95f, 0.6f, 0.2f, 1));
        // With anchors spanning the slider's 28 px height, the extra 12 makes the handle 40 by 40,
        // which keeps the disc round.
        var handle = Add(slider.Transform, "Handle", new PixelRect(0, 0, 40, 12));
        ((RectTransform)handle.Transform).Pivot = new Vector2(0.5f, 0.5f);
        Image(handle, disc, ImageType.Simple, Vector4.One);
        var s = slider.AddComponent<Slider>();
        s.FillRect = fillArea.Transform as RectTransform;
        s.HandleRect = handle.Transform as RectTransform;
        s.TargetGraphic = handle.GetComponent<Image>();
        s.Value = 0.4f;

        // A half-transparent group with a grid of small tiles and labels: the bulk of the 200 elements.
        var group = Add(root, "Group", new PixelRect(960, 20, 300, 440));
        group.AddComponent<CanvasGroup>().Alpha = 0.6f;
        for (var i = 0; i < 48; i++)
        {
            var (cx, cy) = (i % 6, i / 6);
            // Six columns by eight rows, filled from the top: tile 0 is at (0, 386) and tile 47 at
            // (250, 8).
            var tile = Add(group.Transform, $"Tile {i}", new PixelRect(cx * 50, 440 - ((cy + 1) * 54), 46, 50));
            // Six columns divide evenly by three, so the tiled checkers form whole columns, 0 and
            // 3, and the other four are sliced.
            Image(tile, i % 3 == 0 ? checker : rounded, i % 3 == 0 ? ImageType.Tiled : ImageType.Sliced, new Vector4(0.4f + (cx * 0.1f), 0.5f, 1f - (cy * 0.1f), 1));
            var text = Add(tile.Transform, "N", new PixelRect(0, 0, 46, 50));
            Label(text, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, bold: true, wrap: false, TextAnchor.MiddleCenter);
        }
    }

    /// <summary>
    /// Makes an object whose rectangle is given in the parent's units from its lower-left corner.
    /// The object joins the scene through its parent, so no separate scene.Add is needed.
    /// </summary>
    private static SceneObject Add(Transform parent, string name, PixelRect rect)
    {
        var t = new RectTransform();
        var obj = new SceneObject(name, t);
        t.SetParent(parent, worldPositionStays: false);
        // Both anchors on one point make SizeDelta the plain size; with the anchors apart it would
        // be added to the span between them. The zero pivot makes the position that of the
        // lower-left corner.
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(rect.Width, rect.Height);
        t.AnchoredPosition = new Vector2(rect.X, rect.Y);
        return obj;
    }

    /// <summary>
    /// Returns the component so that callers can go on to set the fill method, origin and amount.
    /// </summary>
    private static Image Image(SceneObject obj, Sprite sprite, ImageType type, Vector4 color)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        return image;
    }

    private static void Label(SceneObject obj, string value, int size, bool bold, bool wrap, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = bold;
        text.Wrap = wrap;
        text.Alignment = alignment;
        text.Color = new Vector4(0.95f, 0.96f, 1f, 1);
    }

    private static Texture2D RoundedRect(int size, float radius)
    {
        var t = new Texture2D(size, size, "rounded");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance of the pixel's centre beyond the square inset by the radius, zero along
                // the straight part. For size 48 and radius 14, columns 0 and 47 both give 13.5
                // and columns 14 to 33 give 0.
                var dx = MathF.Max(0, MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (size - radius)));
                var dy = MathF.Max(0, MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (size - radius)));
                // Alpha fades over one pixel across the arc. A mid-edge pixel gives 14 - 13.5 +
                // 0.5 = 1, a pixel exactly 14 away gives 0.5, and the corner pixel, about 19.1
                // away, is clamped to 0.
                var coverage = Math.Clamp(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, 255, 255, 255, (byte)(coverage * 255));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size, "disc");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - r, 2) + MathF.Pow(y + 0.5f - r, 2));
                // The fade lies wholly inside the radius, so the rim is not cut hard at the
                // texture's edge. For size 64, alpha is full up to 31 from the centre and zero
                // from 32; the pixel at (0, 31) is about 31.5 away and gets 126.
                t.SetPixel(x, y, 255, 255, 255, (byte)(Math.Clamp(r - d, 0f, 1f) * 255));
            }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Checker(int size)
    {
        var t = new Texture2D(size, size, "checker");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Integer division splits each axis in two, giving a 2 by 2 pattern: for size 16,
                // (3, 3) is white and (8, 3) is grey. The size should be even, since an odd one
                // leaves a third, one-pixel strip, and a size of 1 divides by zero.
                var on = ((x / (size / 2)) + (y / (size / 2))) % 2 == 0;
                t.SetPixel(x, y, on ? (byte)255 : (byte)170, on ? (byte)255 : (byte)170, on ? (byte)255 : (byte)170);
            }
        }
        t.Apply();
        return t;
    }
}

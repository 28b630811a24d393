using System.Numerics;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.Input;
using Folio.Platform.Tracking;
using Folio.Platform.UI;
using Raylib_cs;

namespace Folio.Platform.Desktop.Host;

/// <summary>
/// What the host shows of the tracking service over everything else: while a real camera is capturing, a
/// red dot with "Camera on" in the top-left corner (drawn even without the interface, so capturing is
/// never hidden); while a camera worked from the keyboard and mouse is in use, its controls in a small
/// box in the lowest free place (<see cref="FreePlace"/>), clear of the lesson's captions, title and buttons.
/// </summary>
internal sealed class TrackingOverlay
{
    public const string CameraOn = "Camera on";

    private const float FontSize = 15f;
    private const float Margin = 12f;
    private const float Padding = 6f;
    // Widest the controls box grows before its lines wrap, at the 720-pixel-high scale.
    private const float HelpWidth = 380f;
    private static readonly Vector4 Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Vector4 LabelColor = new(1, 1, 1, 1);
    private static readonly Color Dot = new(230, 40, 30, 255);

    private readonly InterfaceDrawItem[] items = new InterfaceDrawItem[4];
    // Stand-alone graphics: the interface renderer keys its laid-out labels by them.
    private readonly Text markText = new() { Value = CameraOn };
    private readonly Text helpText = new();
    private readonly UI.Image markBackdrop = new();
    private readonly UI.Image helpBackdrop = new();
    private Vector2 markSize;
    private Vector2 helpSize;
    private float measuredAt;
    private float helpWrap;
    private string? measuredHelp;
    private PixelRect? helpPlace;

    /// <summary>Whether the mark was drawn in the last frame (tests and diagnostics).</summary>
    public bool ShowedMark { get; private set; }

    /// <summary>The controls line drawn in the last frame, or null.</summary>
    public string? ShowedHelp { get; private set; }

    /// <summary>Where the controls box was drawn in the last frame (window pixels, origin bottom-left), or null.</summary>
    public PixelRect? ShowedHelpAt => ShowedHelp is null ? null : helpPlace;

    /// <summary>
    /// Draws over the finished frame; <paramref name="showHelp"/> is false when the interface is hidden.
    /// <paramref name="shown"/> is what the interface drew, which the controls box keeps clear of.
    /// </summary>
    public void Draw(InterfaceRenderer renderer, TrackingService tracking, ITextMeasurer measurer, int width, int height, float interfaceScale, bool showHelp, ReadOnlySpan<InterfaceDrawItem> shown = default)
    {
        var mark = tracking.IsCapturing;
        var help = showHelp && tracking.IsRunning ? tracking.Feed?.ControlsHelp : null;
        ShowedMark = mark;
        ShowedHelp = help;
        if (!mark && help is null)
        {
            return;
        }
        // Sized by the screen's shorter side, as the interface's canvases are, so a tall window keeps the same text size.
        var scale = Math.Clamp(Math.Min(width, height) / 720f, 0.75f, 2f) * interfaceScale;
        var size = MathF.Round(FontSize * scale);
        Measure(measurer, help, size, MathF.Min(HelpWidth * scale, width - (2 * Margin * scale)));
        var count = 0;
        var pad = Padding * scale;
        var dotRadius = size * 0.4f;
        var markAt = new Vector2(Margin * scale, height - (Margin * scale) - markSize.Y - (2 * pad));
        if (mark)
        {
            var box = new PixelRect(markAt.X, markAt.Y, markSize.X + (4 * pad) + (2 * dotRadius), markSize.Y + (2 * pad));
            items[count++] = Box(markBackdrop, box);
            items[count++] = Label(markText, new PixelRect(box.X + (3 * pad) + (2 * dotRadius), box.Y + pad, markSize.X + 1, markSize.Y), (int)size);
        }
        if (help is not null)
        {
            var boxSize = new Vector2(helpSize.X + (2 * pad), helpSize.Y + (2 * pad));
            if (helpPlace is not { } placed || placed.Width != boxSize.X || placed.Height != boxSize.Y || !FreePlace.IsFree(placed, shown, width, height))
            {
                helpPlace = FreePlace.Find(boxSize, shown, width, height, Margin * scale);
            }
            var box = helpPlace.Value;
            items[count++] = Box(helpBackdrop, box);
            items[count++] = Label(helpText, new PixelRect(box.X + pad, box.Y + pad, helpSize.X + 1, helpSize.Y), (int)size, wrap: true);
        }
        renderer.Draw(items.AsSpan(0, count), width, height);
        if (mark)
        {
            // Window pixels run top-down here.
            var centre = new Vector2(markAt.X + (2 * pad) + dotRadius, height - (markAt.Y + pad + (markSize.Y * 0.5f)));
            Raylib.DrawCircleV(centre, dotRadius, Dot);
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>Sizes the two labels again only when the help text, the size or the room changes.</summary>
    private void Measure(ITextMeasurer measurer, string? help, float size, float room)
    {
        if (size == measuredAt && ReferenceEquals(help, measuredHelp) && room == helpWrap)
        {
            return;
        }
        measuredAt = size;
        measuredHelp = help;
        helpWrap = room;
        var style = new TextStyle((int)size, FontStyle.Normal, 1f, null);
        markSize = measurer.Measure(CameraOn, style, 0);
        helpText.Value = help ?? "";
        helpSize = help is null ? Vector2.Zero : measurer.Measure(help, style, room);
    }

    private static InterfaceDrawItem Box(Graphic graphic, in PixelRect r) => new()
    {
        Kind = InterfaceDrawKind.Image,
        Graphic = graphic,
        Quad = ScreenQuad.Of(r),
        Bounds = r,
        Color = Backdrop,
        PixelScale = 1f,
    };

    private static InterfaceDrawItem Label(Text text, in PixelRect r, int size, bool wrap = false) => new()
    {
        Kind = InterfaceDrawKind.Text,
        Graphic = text,
        Quad = ScreenQuad.Of(r),
        Bounds = r,
        Color = LabelColor,
        PixelScale = 1f,
        Text = text.Value,
        FontSize = size,
        Alignment = TextAnchor.MiddleLeft,
        Wrap = wrap,
        LineSpacing = 1f,
        TextVersion = text.Version,
    };
}

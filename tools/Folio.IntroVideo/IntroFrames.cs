/*
 * Builds each picture of the intro from its time in seconds. The constructor prepares the still
 * parts once: backdrop, logo and one picture per letter. At then stacks them back to front on a
 * new copy of the backdrop, so a later draw covers an earlier one. No animation state is kept here
 * between calls, but frame, layer and scaledLogo are shared scratch pictures, so one instance
 * can't serve two calls at once.
 */
using OpenCvSharp;

namespace Folio.IntroVideo;

/// <summary>
/// Draws the intro frame by frame: the sky, doodles drifting in, the logo popping in with a bounce,
/// the word "Folio" and then the line "Science you can explore" fading in letter by letter.
/// </summary>
internal sealed class IntroFrames : IDisposable
{
    public const string Title = "Folio";
    public const string Tagline = "Science you can explore";

    private const int LogoSize = 280;
    /// <summary>
    /// Top of the strip the letters were rendered in, not of the letters themselves. The title's
    /// baseline lies 150 down its strip, so it stands on row 352 + 150 = 502; the tagline stands on
    /// 536 + 54 = 590.
    /// </summary>
    private const double TitleTop = 352;
    private const double TaglineTop = 536;
    private const double LetterRise = 18;

    private static readonly Point2d LogoCentre = new(Timeline.Width / 2.0, 200);

    private readonly Mat backdrop;
    private readonly Mat logo;
    private readonly IReadOnlyList<Glyph> title;
    private readonly IReadOnlyList<Glyph> tagline;
    private readonly Mat frame = new();
    private readonly Mat layer = new();
    private readonly Mat scaledLogo = new();

    public IntroFrames(string logoFile, string workFolder)
    {
        logo = Cv2.ImRead(logoFile, ImreadModes.Unchanged);
        // ImRead returns an empty picture instead of throwing, and Layers.Over reads four bytes
        // per pixel, so both cases must stop here.
        if (logo.Empty() || logo.Channels() != 4)
        {
            throw new ToolProblem($"the logo {logoFile} is missing or has no transparency");
        }
        backdrop = Backdrop.Paint(LogoCentre, 340);
        title = Lettering.Render(Title, new LineStyle(150, 800, [Colours.Blue, Colours.Orange, Colours.Green, Colours.Vermilion, Colours.Purple], Colours.Ink, 9, 200, 150), workFolder);
        tagline = Lettering.Render(Tagline, new LineStyle(42, 600, [Colours.Ink], null, 0, 80, 54), workFolder);
    }

    /// <summary>The picture at <paramref name="t"/> seconds (BGR; reused by the next call).</summary>
    public Mat At(double t)
    {
        backdrop.CopyTo(frame);
        DrawDoodles(t);
        DrawLogo(t);
        DrawLine(title, TitleTop, t, Timeline.TitleIn, Timeline.TitleLetterGap, Timeline.TitleLetterFade);
        DrawLine(tagline, TaglineTop, t, Timeline.TaglineIn, Timeline.TaglineLetterGap, Timeline.TaglineLetterFade);
        return frame;
    }

    public void Dispose()
    {
        backdrop.Dispose();
        logo.Dispose();
        frame.Dispose();
        layer.Dispose();
        scaledLogo.Dispose();
        foreach (var g in title.Concat(tagline))
        {
            g.Picture.Dispose();
        }
    }

    private void DrawDoodles(double t)
    {
        var fade = Timeline.Smooth(Timeline.Progress(t, Timeline.DoodlesIn, Timeline.DoodlesFade));
        if (fade <= 0)
        {
            return;
        }
        // The doodles are drawn on a copy and mixed in as a whole, so they fade together and end
        // at 80 % strength.
        frame.CopyTo(layer);
        foreach (var doodle in Doodle.Scattered)
        {
            doodle.Draw(layer, t);
        }
        Layers.Mix(frame, layer, 0.8 * fade);
    }

    private void DrawLogo(double t)
    {
        var pop = Timeline.Progress(t, Timeline.LogoIn, Timeline.LogoPop);
        var scale = Timeline.Bounce(pop);
        var size = (int)Math.Round(LogoSize * scale);
        // Before LogoIn the scale is 0, and Resize can't make a picture of size 0.
        if (size < 2)
        {
            return;
        }
        // Once settled, the logo floats gently up and down.
        var settled = Timeline.Smooth(Timeline.Progress(t, Timeline.LogoIn + Timeline.LogoPop, 0.8));
        // Swings 5 pixels either way every 2.5 s. Sine and settled are both 0 when the pop ends at
        // 1.2 s, so the logo doesn't jump.
        var bob = 5 * settled * Math.Sin(2 * Math.PI * 0.4 * (t - Timeline.LogoIn - Timeline.LogoPop));
        Cv2.Resize(logo, scaledLogo, new Size(size, size), 0, 0, size < logo.Width ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        var x = (int)Math.Round(LogoCentre.X - (size / 2.0));
        var y = (int)Math.Round(LogoCentre.Y - (size / 2.0) + bob);
        Layers.Over(frame, scaledLogo, x, y, Math.Min(1, pop * 5));
    }

    private void DrawLine(IReadOnlyList<Glyph> glyphs, double top, double t, double start, double gap, double fade)
    {
        for (var i = 0; i < glyphs.Count; i++)
        {
            // Spaces have no glyph and so take no time: the fifth title letter starts at 1.15 + 4
            // × 0.14 = 1.71 s and is solid at 2.11 s.
            var p = Timeline.Progress(t, start + (i * gap), fade);
            if (p <= 0)
            {
                continue;
            }
            var rise = LetterRise * (1 - Timeline.EaseOutCubic(p));
            var g = glyphs[i];
            Layers.Over(frame, g.Picture, g.Offset.X, (int)Math.Round(top + g.Offset.Y + rise), Timeline.Smooth(p));
        }
    }
}

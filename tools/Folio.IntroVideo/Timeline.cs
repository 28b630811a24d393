namespace Folio.IntroVideo;

/// <summary>When each part of the intro happens, in seconds, and the curves it moves along.</summary>
internal static class Timeline
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int FrameRate = 25;
    public const double Length = 5.0;
    public const int FrameCount = (int)(Length * FrameRate);

    public const double DoodlesIn = 0.0;
    public const double DoodlesFade = 0.8;

    public const double LogoIn = 0.3;
    public const double LogoPop = 0.9;

    public const double TitleIn = 1.15;
    public const double TitleLetterGap = 0.14;
    public const double TitleLetterFade = 0.4;

    public const double TaglineIn = 2.2;
    public const double TaglineLetterGap = 0.05;
    public const double TaglineLetterFade = 0.3;

    /// <summary>0 before <paramref name="start"/>, 1 after start + <paramref name="duration"/>, linear between.</summary>
    public static double Progress(double t, double start, double duration) => Math.Clamp((t - start) / duration, 0, 1);

    public static double Smooth(double p) => p * p * (3 - (2 * p));

    /// <summary>Overshoots to about 1.1, dips under 1 and settles: the logo's bounce.</summary>
    public static double Bounce(double p)
    {
        if (p <= 0)
        {
            return 0;
        }
        if (p >= 1)
        {
            return 1;
        }
        return 1 - (Math.Exp(-6 * p) * Math.Cos(2.6 * Math.PI * p));
    }

    public static double EaseOutCubic(double p) => 1 - Math.Pow(1 - p, 3);
}

/*
 * Turns a tween's linear progress into an eased value, statelessly, so calls need no order.
 * Evaluate settles both ends itself and sends the open range between them to one formula per
 * curve. The power curves share In, Out and InOut, while the back, elastic and bounce "in" forms
 * mirror their "out" helper as 1 - f(1 - t). The private helpers don't clamp, so they rely on
 * Evaluate's range check.
 */
namespace Folio.Platform.Tweening;

/// <summary>The easing curves as pure functions of progress.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// An angular factor: applied to 10t it completes a swing every 3 units, or 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The eased value of progress <paramref name="t"/>, clamped to [0, 1]. Curves that overshoot
    /// (back, elastic, spring) leave [0, 1] in between but start on 0 and end exactly on 1.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated test so that NaN also gives 0.
        if (!(t > 0f))
        {
            return 0f;
        }
        // Some formulas only come near their end value: OutExpo would give 1 - 2^-10, about 0.999,
        // at 1.
        if (t >= 1f)
        {
            return ease == Ease.Punch ? 0f : 1f;
        }
        // An undefined ease throws only here, for progress strictly between 0 and 1.
        return ease switch
        {
            Ease.Linear => t,
            Ease.Smooth => t * t * (3f - 2f * t),
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InBack => 1f - OutBack(1f - t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => 1f - OutElastic(1f - t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.Spring => 1f - MathF.Cos(4.5f * MathF.PI * t) * MathF.Exp(-5f * t) * (1f - t),
            Ease.Punch => MathF.Sin(3f * MathF.PI * t) * (1f - t),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve"),
        };
    }

    private static float In(float t, int power) => Power(t, power);

    private static float Out(float t, int power) => 1f - Power(1f - t, power);

    /// <summary>
    /// The halves meet at 0.5. With power 2, progress 0.25 gives 2 * 0.0625 = 0.125 and 0.75 gives
    /// 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Power(2f, power - 1) * Power(t, power) : 1f - Power(2f - 2f * t, power) / 2f;

    /// <summary>
    /// Needs n of at least 1; for 0 it would return x, not 1.
    /// </summary>
    private static float Power(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
        {
            r *= x;
        }
        return r;
    }

    /// <summary>
    /// Peaks at about 1.1 near t = 0.58, then falls back to 1.
    /// </summary>
    private static float OutBack(float t)
    {
        var u = t - 1f;
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }

    /// <summary>
    /// Both halves give 0.5 at the middle, where u is 1 and v is -1.
    /// </summary>
    private static float InOutBack(float t)
    {
        const float c = BackInOutOvershoot;
        if (t < 0.5f)
        {
            var u = 2f * t;
            return u * u * ((c + 1f) * u - c) / 2f;
        }
        var v = 2f * t - 2f;
        return (v * v * ((c + 1f) * v + c) + 2f) / 2f;
    }

    /// <summary>
    /// The 0.75 shift makes the sine -1 at t = 0, so the curve starts on 0.
    /// </summary>
    private static float OutElastic(float t) =>
        MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;

    /// <summary>
    /// The 11.125 shift makes the sine -1 at t = 0.5, so both halves give 0.5 there.
    /// </summary>
    private static float InOutElastic(float t) => t < 0.5f
        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;

    /// <summary>
    /// Four parabolas that touch 1 where they join. As n is d squared, the first reaches 1 at t = 1
    /// / d; the second dips to 0.75 at 1.5 / d and is back at 1 at 2 / d.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

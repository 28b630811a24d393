namespace Folio.Platform.Vision.Tracking;

/// <summary>
/// One-Euro low-pass filter for one value: a low cutoff while the value is still (no jitter) that
/// rises with its speed (no lag when it moves).
/// </summary>
public sealed class OneEuroFilter
{
    private readonly double minCutoff;
    private readonly double beta;
    private readonly double derivativeCutoff;
    private bool started;
    private double value;
    private double derivative;

    /// <param name="minCutoff">Cutoff frequency (Hz) when still; lower means smoother.</param>
    /// <param name="beta">How fast the cutoff rises with speed; higher means less lag.</param>
    /// <param name="derivativeCutoff">Cutoff of the speed estimate (Hz).</param>
    public OneEuroFilter(double minCutoff = 1.0, double beta = 0.05, double derivativeCutoff = 1.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(minCutoff);
        ArgumentOutOfRangeException.ThrowIfNegative(beta);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(derivativeCutoff);
        this.minCutoff = minCutoff;
        this.beta = beta;
        this.derivativeCutoff = derivativeCutoff;
    }

    /// <summary>Filters a sample taken <paramref name="dt"/> seconds after the previous one.</summary>
    public double Filter(double x, double dt)
    {
        if (!started || dt <= 0)
        {
            started = true;
            this.value = x;
            derivative = 0;
            return x;
        }
        var dx = (x - this.value) / dt;
        derivative += Alpha(this.derivativeCutoff, dt) * (dx - derivative);
        var cutoff = this.minCutoff + (this.beta * Math.Abs(derivative));
        this.value += Alpha(cutoff, dt) * (x - this.value);
        return this.value;
    }

    public void Reset() => started = false;

    private static double Alpha(double cutoff, double dt)
    {
        var tau = 1 / (2 * Math.PI * cutoff);
        return 1 / (1 + (tau / dt));
    }
}

/// <summary>One-Euro filtering of the four page corners (eight values).</summary>
public sealed class CornerFilter
{
    private readonly OneEuroFilter[] filters;

    public CornerFilter(double minCutoff = 1.0, double beta = 0.05, double derivativeCutoff = 1.0)
    {
        filters = Enumerable.Range(0, 8).Select(_ => new OneEuroFilter(minCutoff, beta, derivativeCutoff)).ToArray();
    }

    public Quad Filter(Quad corners, double dt)
    {
        OpenCvSharp.Point2d F(int i)
        {
            var p = corners[i];
            return new OpenCvSharp.Point2d(filters[2 * i].Filter(p.X, dt), filters[(2 * i) + 1].Filter(p.Y, dt));
        }
        return new Quad(F(0), F(1), F(2), F(3));
    }

    public void Reset()
    {
        foreach (var f in filters)
        {
            f.Reset();
        }
    }
}

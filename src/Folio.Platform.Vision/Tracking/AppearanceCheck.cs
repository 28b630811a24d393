using System.Runtime.Intrinsics;
using OpenCvSharp;

namespace Folio.Platform.Vision.Tracking;

/// <summary>One cell of the appearance check: band contrasts of frame and reference, and their correlations.</summary>
internal readonly record struct CellStats(bool InFrame, double FineRef, double FineFrame, double FineNcc, double CoarseRef, double CoarseFrame, double CoarseNcc, byte State);

/// <summary>Counts of an appearance check: cells that match, disagree or are covered, and the decision.</summary>
public readonly record struct AppearanceVerdict(int Cells, int Matched, int Conflicting, int Unexplained, int Covered, int Judged, bool Accepted)
{
    /// <summary>Matching cells as a share of all cells of the page.</summary>
    public double MatchedShare => Cells == 0 ? 0 : Matched / (double)Cells;

    /// <summary>Disagreeing cells as a share of the judged (textured, in view) cells.</summary>
    public double ConflictShare => Judged == 0 ? 0 : Conflicting / (double)Judged;

    /// <summary>
    /// Disagreeing cells that no compact covering explains, plus matching cells such a covering
    /// would hide, as a share of the judged cells.
    /// </summary>
    public double UnexplainedShare => Judged == 0 ? 0 : Unexplained / (double)Judged;
}

/// <summary>What the appearance check allows, for the coarse (12 × 8) and the fine (24 × 16) grid: shares as in <see cref="AppearanceVerdict"/>.</summary>
internal readonly record struct AppearanceLimits(double MinMatchedShare, double MaxUnexplainedCoarse, double MaxConflictCoarse, double MaxUnexplainedFine, double MaxConflictFine);

/// <summary>
/// Compares the page rectified from the frame with its reference, cell by cell. Not thread-safe.
/// </summary>
internal sealed unsafe class AppearanceCheck : IDisposable
{
    public const byte CellMatched = 1;
    public const byte CellConflict = 2;
    public const byte CellCovered = 3;

    /// <summary>Band contrast (grey levels) below which the reference has no detail worth judging in that band.</summary>
    private const double MinFineDetail = 3;
    private const double MinCoarseDetail = 2;

    /// <summary>Compact coverings (a hand, an object) the check allows for at once.</summary>
    private const int Coverings = 2;

    /// <summary>
    /// What a matching cell inside a covering costs, against one disagreeing cell it explains: an
    /// opaque object leaves nothing of the page inside its outline, so matches there argue against it.
    /// </summary>
    private const int MatchInsideCost = 2;

    private readonly Mat check = new();
    private readonly Mat fine = new();
    private readonly Mat coarse = new();
    private readonly Mat scratch = new();
    private readonly Mat h = new(3, 3, MatType.CV_64FC1);
    private readonly CellStats[] stats = new CellStats[TargetModel.MaxCells];
    private int cellsX;
    private int cellsY;

    public void Dispose()
    {
        this.check.Dispose();
        this.fine.Dispose();
        this.coarse.Dispose();
        scratch.Dispose();
        this.h.Dispose();
    }

    /// <summary>Rectifies the page from <paramref name="src"/> (a frame pyramid level, <paramref name="levelScale"/> frame pixels per pixel) and fills the cell statistics.</summary>
    public void Measure(TargetModel m, TargetModel.CheckLevel check, Matrix3d h, Mat src, int levelScale, int frameWidth, int frameHeight)
    {
        double k = m.Width / (double)check.Width, f = levelScale;
        var checkToModel = Matrix3d.Translation((k - 1) / 2, (k - 1) / 2) * Matrix3d.Scale(k, k);
        (Matrix3d.Scale(1 / f, 1 / f) * h * checkToModel).CopyTo(this.h);
        NativeCv.WarpPerspective(src.CvPtr, this.check.CvPtr, this.h.CvPtr, new Size(check.Width, check.Height), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        GC.KeepAlive(src);
        TargetModel.BandPass(this.check, this.fine, this.coarse, scratch);

        cellsX = check.CellsX;
        cellsY = check.CellsY;
        int cw = check.Width / cellsX, ch = check.Height / cellsY;
        var full = h * checkToModel;
        var frameFine = Band.Of(this.fine);
        var refFine = Band.Of(check.Fine);
        var frameCoarse = Band.Of(this.coarse);
        var refCoarse = Band.Of(check.Coarse);
        for (var cy = 0; cy < cellsY; cy++)
        {
            for (var cx = 0; cx < cellsX; cx++)
            {
                int x0 = cx * cw, y0 = cy * ch;
                if (!CellInFrame(full, x0, y0, cw, ch, frameWidth, frameHeight))
                {
                    stats[(cy * cellsX) + cx] = default;
                    continue;
                }
                var (fine, fineFrame, fineRef) = CellNcc(frameFine, refFine, x0, y0, cw, ch);
                var (coarse, coarseFrame, coarseRef) = CellNcc(frameCoarse, refCoarse, x0, y0, cw, ch);
                stats[(cy * cellsX) + cx] = new CellStats(true, fineRef, fineFrame, fine, coarseRef, coarseFrame, coarse, 0);
            }
        }
    }

    /// <summary>
    /// Classifies the measured cells and decides whether they show the page. A cell is judged on
    /// its fine band when the reference has fine detail there and the frame kept it, otherwise on
    /// its coarse band; it matches when that band correlates, disagrees when the frame shows other
    /// texture, and is covered when the frame is flat there. Something lying on the page or a hand
    /// reaching in hides one or two compact regions; another page differs all over. So the
    /// disagreeing cells are explained by at most two rectangles of the cell grid, chosen to
    /// leave the fewest disagreeing cells outside and matching cells inside, and what stays
    /// unexplained is what counts against the page.
    /// </summary>
    public AppearanceVerdict Decide(AppearanceLimits limits)
    {
        var cells = cellsX * cellsY;
        for (var i = 0; i < cells; i++)
        {
            stats[i] = stats[i] with { State = Classify(stats[i]) };
        }
        Span<int> conflict = stackalloc int[cells];
        Span<int> matchedCells = stackalloc int[cells];
        int matched = 0, conflicts = 0, covered = 0;
        for (var cy = 0; cy < cellsY; cy++)
        {
            for (var cx = 0; cx < cellsX; cx++)
            {
                var i = (cy * cellsX) + cx;
                var st = stats[i].State;
                if (st == CellMatched)
                {
                    matched++;
                    matchedCells[i] = 1;
                }
                else if (st == CellCovered)
                {
                    covered++;
                }
                else if (st == CellConflict && !NextToCovered(cx, cy))
                {
                    // Cells on the edge of a covering hand or object disagree without being evidence of another page.
                    conflicts++;
                    conflict[i] = 1;
                }
            }
        }
        var unexplained = conflicts;
        for (var pass = 0; pass < Coverings && unexplained > 0; pass++)
        {
            var (x0, y0, x1, y1, gain) = BestRectangle(conflict, matchedCells, cellsX, cellsY);
            if (gain <= 0)
            {
                break;
            }
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * cellsX) + x;
                    unexplained += matchedCells[i] - conflict[i];
                    conflict[i] = 0;
                    matchedCells[i] = 0;
                }
            }
        }
        var judged = matched + conflicts;
        var fine = cellsX > 12;
        var accepted = matched >= limits.MinMatchedShare * cells
            && unexplained <= (fine ? limits.MaxUnexplainedFine : limits.MaxUnexplainedCoarse) * judged
            && conflicts <= (fine ? limits.MaxConflictFine : limits.MaxConflictCoarse) * judged;
        return new AppearanceVerdict(cells, matched, conflicts, unexplained, covered, judged, accepted);
    }

    private static byte Classify(CellStats c)
    {
        if (!c.InFrame)
        {
            return 0;
        }
        var fineDetail = c.FineRef >= MinFineDetail;
        if (!fineDetail && c.CoarseRef < MinCoarseDetail)
        {
            return 0;
        }
        // A sharp view must agree in fine detail; where the reference has none, or the lens or
        // motion took it from the frame, the cell is judged on the coarse band.
        var sharp = fineDetail && c.FineFrame > 0.5 * c.FineRef;
        var ncc = sharp ? c.FineNcc : c.CoarseNcc;
        if (ncc >= 0.5)
        {
            return CellMatched;
        }
        return sharp || c.CoarseFrame > 0.35 * c.CoarseRef ? CellConflict : CellCovered;
    }

    /// <summary>
    /// The rectangle of the cell grid that removes the most disagreeing cells for the fewest
    /// matching ones (gain = disagreeing inside − weighted matching inside), by prefix sums over every rectangle.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1, int Gain) BestRectangle(ReadOnlySpan<int> conflict, ReadOnlySpan<int> matched, int w, int h)
    {
        Span<int> sum = stackalloc int[(w + 1) * (h + 1)];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = conflict[(y * w) + x] - (MatchInsideCost * matched[(y * w) + x]);
                sum[((y + 1) * (w + 1)) + x + 1] = v + sum[(y * (w + 1)) + x + 1] + sum[((y + 1) * (w + 1)) + x] - sum[(y * (w + 1)) + x];
            }
        }
        var best = (0, 0, 0, 0, 0);
        for (var y0 = 0; y0 < h; y0++)
        {
            for (var y1 = y0 + 1; y1 <= h; y1++)
            {
                for (var x0 = 0; x0 < w; x0++)
                {
                    for (var x1 = x0 + 1; x1 <= w; x1++)
                    {
                        var g = sum[(y1 * (w + 1)) + x1] - sum[(y0 * (w + 1)) + x1] - sum[(y1 * (w + 1)) + x0] + sum[(y0 * (w + 1)) + x0];
                        if (g > best.Item5)
                        {
                            best = (x0, y0, x1, y1, g);
                        }
                    }
                }
            }
        }
        return best;
    }

    private bool NextToCovered(int cx, int cy)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if (x >= 0 && y >= 0 && x < cellsX && y < cellsY && stats[(y * cellsX) + x].State == CellCovered)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool CellInFrame(Matrix3d full, int x0, int y0, int w, int hh, int width, int height)
    {
        for (var i = 0; i < 4; i++)
        {
            double x = x0 + ((i & 1) * w), y = y0 + ((i >> 1) * hh);
            var p = full.Apply(x, y);
            if (full.W(x, y) <= 0 || p.X < 0 || p.Y < 0 || p.X > width - 1 || p.Y > height - 1)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Correlation of one cell of two band-passed pictures, and the contrast of each. Rows are
    /// summed eight floats at a time; each row's sums (at most 18 terms) go on in double.
    /// </summary>
    private static (double Ncc, double StdA, double StdB) CellNcc(Band a, Band b, int x0, int y0, int w, int h)
    {
        double ma = 0, mb = 0, maa = 0, mbb = 0, mab = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            var ra = (float*)(a.Data + (y * a.Step)) + x0;
            var rb = (float*)(b.Data + (y * b.Step)) + x0;
            var sa = Vector256<float>.Zero;
            var sb = Vector256<float>.Zero;
            var saa = Vector256<float>.Zero;
            var sbb = Vector256<float>.Zero;
            var sab = Vector256<float>.Zero;
            var x = 0;
            for (; x + 8 <= w; x += 8)
            {
                var va = Vector256.Load(ra + x);
                var vb = Vector256.Load(rb + x);
                sa += va;
                sb += vb;
                saa += va * va;
                sbb += vb * vb;
                sab += va * vb;
            }
            double rowA = Vector256.Sum(sa), rowB = Vector256.Sum(sb), rowAa = Vector256.Sum(saa), rowBb = Vector256.Sum(sbb), rowAb = Vector256.Sum(sab);
            for (; x < w; x++)
            {
                double va = ra[x], vb = rb[x];
                rowA += va;
                rowB += vb;
                rowAa += va * va;
                rowBb += vb * vb;
                rowAb += va * vb;
            }
            ma += rowA;
            mb += rowB;
            maa += rowAa;
            mbb += rowBb;
            mab += rowAb;
        }
        double n = w * h;
        var cov = (mab / n) - (ma * mb / (n * n));
        var va2 = Math.Max(0, (maa / n) - (ma * ma / (n * n)));
        var vb2 = Math.Max(0, (mbb / n) - (mb * mb / (n * n)));
        var ncc = cov / Math.Sqrt(Math.Max(1e-9, va2 * vb2));
        return (ncc, Math.Sqrt(va2), Math.Sqrt(vb2));
    }

    /// <summary>A float picture's first byte and row step, read once per check rather than per cell.</summary>
    private readonly struct Band(byte* data, long step)
    {
        public byte* Data => data;

        public long Step => step;

        public static Band Of(Mat m) => new((byte*)m.Data, m.Step());
    }
}

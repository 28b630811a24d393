using OpenCvSharp;

namespace Folio.Platform.Vision;

/// <summary>A 3×3 double matrix, row-major: homographies, rotations and camera matrices.</summary>
public readonly record struct Matrix3d(double M00, double M01, double M02, double M10, double M11, double M12, double M20, double M21, double M22)
{
    public static Matrix3d Identity => new(1, 0, 0, 0, 1, 0, 0, 0, 1);

    public static Matrix3d Scale(double sx, double sy) => new(sx, 0, 0, 0, sy, 0, 0, 0, 1);

    public static Matrix3d Translation(double tx, double ty) => new(1, 0, tx, 0, 1, ty, 0, 0, 1);

    public static Matrix3d RotationX(double rad) => new(1, 0, 0, 0, Math.Cos(rad), -Math.Sin(rad), 0, Math.Sin(rad), Math.Cos(rad));

    public static Matrix3d RotationY(double rad) => new(Math.Cos(rad), 0, Math.Sin(rad), 0, 1, 0, -Math.Sin(rad), 0, Math.Cos(rad));

    public static Matrix3d RotationZ(double rad) => new(Math.Cos(rad), -Math.Sin(rad), 0, Math.Sin(rad), Math.Cos(rad), 0, 0, 0, 1);

    public static Matrix3d operator *(Matrix3d a, Matrix3d b) => new(
        (a.M00 * b.M00) + (a.M01 * b.M10) + (a.M02 * b.M20), (a.M00 * b.M01) + (a.M01 * b.M11) + (a.M02 * b.M21), (a.M00 * b.M02) + (a.M01 * b.M12) + (a.M02 * b.M22),
        (a.M10 * b.M00) + (a.M11 * b.M10) + (a.M12 * b.M20), (a.M10 * b.M01) + (a.M11 * b.M11) + (a.M12 * b.M21), (a.M10 * b.M02) + (a.M11 * b.M12) + (a.M12 * b.M22),
        (a.M20 * b.M00) + (a.M21 * b.M10) + (a.M22 * b.M20), (a.M20 * b.M01) + (a.M21 * b.M11) + (a.M22 * b.M21), (a.M20 * b.M02) + (a.M21 * b.M12) + (a.M22 * b.M22));

    public double Determinant =>
        (M00 * ((M11 * M22) - (M12 * M21))) - (M01 * ((M10 * M22) - (M12 * M20))) + (M02 * ((M10 * M21) - (M11 * M20)));

    public Matrix3d Inverse()
    {
        var d = Determinant;
        return new Matrix3d(
            ((M11 * M22) - (M12 * M21)) / d, ((M02 * M21) - (M01 * M22)) / d, ((M01 * M12) - (M02 * M11)) / d,
            ((M12 * M20) - (M10 * M22)) / d, ((M00 * M22) - (M02 * M20)) / d, ((M02 * M10) - (M00 * M12)) / d,
            ((M10 * M21) - (M11 * M20)) / d, ((M01 * M20) - (M00 * M21)) / d, ((M00 * M11) - (M01 * M10)) / d);
    }

    /// <summary>Scales so that M22 is one (homographies are defined up to scale).</summary>
    public Matrix3d Normalized() => Math.Abs(M22) < 1e-15 ? this : new(M00 / M22, M01 / M22, M02 / M22, M10 / M22, M11 / M22, M12 / M22, M20 / M22, M21 / M22, 1);

    public Point2d Apply(Point2d p) => Apply(p.X, p.Y);

    public Point2d Apply(double x, double y)
    {
        var w = (M20 * x) + (M21 * y) + M22;
        return new Point2d(((M00 * x) + (M01 * y) + M02) / w, ((M10 * x) + (M11 * y) + M12) / w);
    }

    /// <summary>Projective depth term of a point: positive when the point is in front.</summary>
    public double W(double x, double y) => (M20 * x) + (M21 * y) + M22;

    public double[] ToArray() => [M00, M01, M02, M10, M11, M12, M20, M21, M22];

    /// <summary>Writes into an existing 3×3 CV_64F Mat (no allocation).</summary>
    public void CopyTo(Mat m)
    {
        var s = m.AsSpan<double>();
        s[0] = M00;
        s[1] = M01;
        s[2] = M02;
        s[3] = M10;
        s[4] = M11;
        s[5] = M12;
        s[6] = M20;
        s[7] = M21;
        s[8] = M22;
    }

    public static Matrix3d FromMat(Mat m)
    {
        var s = m.AsSpan<double>();
        return new Matrix3d(s[0], s[1], s[2], s[3], s[4], s[5], s[6], s[7], s[8]);
    }

    /// <summary>The local scale (pixels out per pixel in) of the homography near a point.</summary>
    public double LocalScale(double x, double y)
    {
        var p = Apply(x, y);
        var px = Apply(x + 1, y);
        var py = Apply(x, y + 1);
        var j = ((px.X - p.X) * (py.Y - p.Y)) - ((px.Y - p.Y) * (py.X - p.X));
        return Math.Sqrt(Math.Abs(j));
    }
}

/// <summary>The four corners of a page in an image: top-left, top-right, bottom-right, bottom-left as printed.</summary>
public readonly record struct Quad(Point2d TopLeft, Point2d TopRight, Point2d BottomRight, Point2d BottomLeft)
{
    public Point2d this[int i] => i switch
    {
        0 => TopLeft,
        1 => TopRight,
        2 => BottomRight,
        3 => BottomLeft,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    public static Quad FromHomography(Matrix3d h, double width, double height) =>
        new(h.Apply(0, 0), h.Apply(width, 0), h.Apply(width, height), h.Apply(0, height));

    /// <summary>Root mean square of the four corner distances.</summary>
    public double RmsDistance(Quad other)
    {
        double s = 0;
        for (var i = 0; i < 4; i++)
        {
            double dx = this[i].X - other[i].X, dy = this[i].Y - other[i].Y;
            s += (dx * dx) + (dy * dy);
        }
        return Math.Sqrt(s / 4);
    }

    /// <summary>Signed area (positive for the printed corner order in image coordinates, y down).</summary>
    public double Area
    {
        get
        {
            double a = 0;
            for (var i = 0; i < 4; i++)
            {
                var p = this[i];
                var q = this[(i + 1) % 4];
                a += (p.X * q.Y) - (q.X * p.Y);
            }
            return a / 2;
        }
    }

    /// <summary>True when every turn has the same sign: a convex quadrilateral that is not folded or mirrored.</summary>
    public bool IsConvexClockwise
    {
        get
        {
            for (var i = 0; i < 4; i++)
            {
                var a = this[i];
                var b = this[(i + 1) % 4];
                var c = this[(i + 2) % 4];
                var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
                if (cross <= 0)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Rect Bounds()
    {
        var x0 = Math.Min(Math.Min(TopLeft.X, TopRight.X), Math.Min(BottomRight.X, BottomLeft.X));
        var y0 = Math.Min(Math.Min(TopLeft.Y, TopRight.Y), Math.Min(BottomRight.Y, BottomLeft.Y));
        var x1 = Math.Max(Math.Max(TopLeft.X, TopRight.X), Math.Max(BottomRight.X, BottomLeft.X));
        var y1 = Math.Max(Math.Max(TopLeft.Y, TopRight.Y), Math.Max(BottomRight.Y, BottomLeft.Y));
        return new Rect((int)Math.Floor(x0), (int)Math.Floor(y0), (int)Math.Ceiling(x1 - x0) + 1, (int)Math.Ceiling(y1 - y0) + 1);
    }
}

/// <summary>Pinhole camera intrinsics in pixels (no lens distortion).</summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy, int Width, int Height)
{
    /// <summary>A camera of the given horizontal field of view, principal point at the image centre.</summary>
    public static CameraIntrinsics FromFieldOfView(int width, int height, double horizontalFovDeg)
    {
        var f = width / 2.0 / Math.Tan(horizontalFovDeg * Math.PI / 360);
        return new CameraIntrinsics(f, f, (width - 1) / 2.0, (height - 1) / 2.0, width, height);
    }

    public Matrix3d Matrix => new(Fx, 0, Cx, 0, Fy, Cy, 0, 0, 1);
}

/// <summary>
/// Pose of a page in the camera frame (x right, y down, z forward), metres. The page frame has its
/// origin at the page centre, x to the right along the print, y up along the print, z out of the
/// printed side.
/// </summary>
public readonly record struct PagePose(Matrix3d Rotation, double Tx, double Ty, double Tz)
{
    /// <summary>
    /// A page facing the camera at <paramref name="distance"/> metres, then tilted about the camera's
    /// x axis (top edge away), turned about its y axis, rolled about the optical axis, and shifted.
    /// </summary>
    public static PagePose Facing(double distance, double tiltDeg = 0, double rollDeg = 0, double yawDeg = 0, double offsetX = 0, double offsetY = 0)
    {
        const double d2r = Math.PI / 180;
        var facing = new Matrix3d(1, 0, 0, 0, -1, 0, 0, 0, -1);
        var r = Matrix3d.RotationZ(rollDeg * d2r) * Matrix3d.RotationX(-tiltDeg * d2r) * Matrix3d.RotationY(yawDeg * d2r) * facing;
        return new PagePose(r, offsetX, offsetY, distance);
    }

    /// <summary>Homography from page metres (x right, y up, origin at centre) to image pixels.</summary>
    public Matrix3d MetricHomography(CameraIntrinsics k) =>
        k.Matrix * new Matrix3d(Rotation.M00, Rotation.M01, Tx, Rotation.M10, Rotation.M11, Ty, Rotation.M20, Rotation.M21, Tz);

    /// <summary>Distance from the camera centre to the page centre.</summary>
    public double Distance => Math.Sqrt((Tx * Tx) + (Ty * Ty) + (Tz * Tz));
}

/// <summary>Conversions between reference image pixels, page millimetres and page metres.</summary>
public static class PageGeometry
{
    /// <summary>Reference pixels (origin top-left, y down) to page metres (origin centre, y up).</summary>
    public static Matrix3d ReferenceToMetric(double pageWidthM, double pageHeightM, int refWidthPx, int refHeightPx)
    {
        double sx = pageWidthM / refWidthPx, sy = pageHeightM / refHeightPx;
        return new Matrix3d(sx, 0, -pageWidthM / 2, 0, -sy, pageHeightM / 2, 0, 0, 1);
    }
}

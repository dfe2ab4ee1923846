using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// The projective map of the unit square onto a screen quadrilateral. A flat rectangle seen by an
/// affine or a pinhole camera maps exactly this way, so inverting it turns screen points into
/// the rectangle's plane without knowing more of the camera than where it puts four points.
/// </summary>
internal readonly struct Homography
{
    // Rows of the 3x3 matrix mapping (u, v, 1) to homogeneous screen coordinates.
    private readonly double a, b, c, d, e, f, g, h;

    private Homography(double a, double b, double c, double d, double e, double f, double g, double h)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
        this.e = e;
        this.f = f;
        this.g = g;
        this.h = h;
    }

    /// <summary>Corners in the order (0,0), (1,0), (1,1), (0,1). False for a degenerate or unprojectable quad.</summary>
    public static bool TryFromUnitSquare(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, out Homography homography)
    {
        homography = default;
        if (!IsFinite(p0) || !IsFinite(p1) || !IsFinite(p2) || !IsFinite(p3))
        {
            return false;
        }

        double x0 = p0.X, y0 = p0.Y, x1 = p1.X, y1 = p1.Y, x2 = p2.X, y2 = p2.Y, x3 = p3.X, y3 = p3.Y;

        // Thinner than a thousandth of a pixel on screen: the plane is seen edge-on.
        var area = Math.Abs(((x0 * y1) - (x1 * y0) + (x1 * y2) - (x2 * y1) + (x2 * y3) - (x3 * y2) + (x3 * y0) - (x0 * y3)) / 2.0);
        var longest = Math.Max(Math.Max(Distance(x0, y0, x1, y1), Distance(x1, y1, x2, y2)), Math.Max(Distance(x2, y2, x3, y3), Distance(x3, y3, x0, y0)));
        if (longest == 0 || area / longest < 1e-3)
        {
            return false;
        }

        var dx1 = x1 - x2;
        var dx2 = x3 - x2;
        var dx3 = x0 - x1 + x2 - x3;
        var dy1 = y1 - y2;
        var dy2 = y3 - y2;
        var dy3 = y0 - y1 + y2 - y3;
        double g = 0, h = 0;
        var scale = Math.Max(1.0, Math.Max(Math.Abs(dx1) + Math.Abs(dy1), Math.Abs(dx2) + Math.Abs(dy2)));
        if (Math.Abs(dx3) > 1e-9 * scale || Math.Abs(dy3) > 1e-9 * scale)
        {
            var det = (dx1 * dy2) - (dx2 * dy1);
            if (Math.Abs(det) <= 1e-12 * scale * scale)
            {
                return false;
            }

            g = ((dx3 * dy2) - (dx2 * dy3)) / det;
            h = ((dx1 * dy3) - (dx3 * dy1)) / det;
        }

        homography = new Homography(
            x1 - x0 + (g * x1), x3 - x0 + (h * x3), x0,
            y1 - y0 + (g * y1), y3 - y0 + (h * y3), y0,
            g, h);
        return true;
    }

    /// <summary>The unit-square point that lands on <paramref name="screen"/>; false on the plane's far side or edge-on.</summary>
    public bool TryInverseMap(Vector2 screen, out Vector2 unit)
    {
        unit = default;

        // Adjugate of [[a b c] [d e f] [g h 1]]; dividing by the determinant is folded into the last step.
        var i00 = e - (f * h);
        var i01 = (c * h) - b;
        var i02 = (b * f) - (c * e);
        var i10 = (f * g) - d;
        var i11 = a - (c * g);
        var i12 = (c * d) - (a * f);
        var i20 = (d * h) - (e * g);
        var i21 = (b * g) - (a * h);
        var i22 = (a * e) - (b * d);
        var det = (a * i00) + (b * i10) + (c * i20);
        var size = (Math.Abs(a) + Math.Abs(b)) * (Math.Abs(d) + Math.Abs(e));
        if (size == 0 || Math.Abs(det) <= 1e-9 * size)
        {
            return false;
        }

        double x = screen.X, y = screen.Y;
        var u = ((i00 * x) + (i01 * y) + i02) / det;
        var v = ((i10 * x) + (i11 * y) + i12) / det;
        var w = ((i20 * x) + (i21 * y) + i22) / det;

        // w is 1 / (g u + h v + 1): positive on the visible side of the plane's horizon.
        if (w <= 1e-9 || !double.IsFinite(w))
        {
            return false;
        }

        unit = new Vector2((float)(u / w), (float)(v / w));
        return true;
    }

    private static double Distance(double ax, double ay, double bx, double by) => Math.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));

    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}

/*
 * Builds a PDF of five numbered objects in memory and then writes it to disk in one go. The byte
 * position of each object is noted as it is written, and the cross-reference table at the end is
 * made from those positions. Numbers follow the writing order, so fixed references such as 4 0 R
 * break if objects are reordered.
 */
using System.Globalization;
using System.Text;

namespace Folio.TargetArt;

/// <summary>
/// Writes a one-page PDF that shows a JPEG at a given physical size. The JPEG is embedded as is
/// (DCTDecode), so the page prints at 100 % scale without any PDF library.
/// </summary>
internal static class PdfWriter
{
    private const double PointsPerMm = 72 / 25.4;

    public static void WriteJpegPage(string path, byte[] jpeg, int pixelWidth, int pixelHeight, double widthMm, double heightMm)
    {
        var w = (widthMm * PointsPerMm).ToString("0.###", CultureInfo.InvariantCulture);
        var h = (heightMm * PointsPerMm).ToString("0.###", CultureInfo.InvariantCulture);
        // The matrix stretches the unit-square image over the page; 210 mm becomes 595.276 points.
        var content = $"q {w} 0 0 {h} 0 0 cm /Im0 Do Q\n";
        using var ms = new MemoryStream();
        var offsets = new List<long>();
        void Ascii(string s)
        {
            var bytes = Encoding.ASCII.GetBytes(s);
            ms.Write(bytes, 0, bytes.Length);
        }
        void Obj(string body)
        {
            offsets.Add(ms.Position);
            Ascii($"{offsets.Count} 0 obj\n{body}\nendobj\n");
        }
        Ascii("%PDF-1.4\n%\u00e2\u00e3\u00cf\u00d3\n");
        Obj("<< /Type /Catalog /Pages 2 0 R >>");
        Obj("<< /Type /Pages /Kids [3 0 R] /Count 1 >>");
        Obj($"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 {w} {h}] /Resources << /XObject << /Im0 4 0 R >> >> /Contents 5 0 R >>");
        // Raw JPEG bytes cannot pass through Obj's string, so this object records its own offset
        // to keep the numbering in step.
        offsets.Add(ms.Position);
        Ascii($"4 0 obj\n<< /Type /XObject /Subtype /Image /Width {pixelWidth} /Height {pixelHeight} /ColorSpace /DeviceRGB /BitsPerComponent 8 /Filter /DCTDecode /Length {jpeg.Length} >>\nstream\n");
        ms.Write(jpeg, 0, jpeg.Length);
        Ascii("\nendstream\nendobj\n");
        Obj($"<< /Length {content.Length} >>\nstream\n{content}endstream");
        var xref = ms.Position;
        // Entry 0 heads the free list, so five objects give a count of 6.
        Ascii($"xref\n0 {offsets.Count + 1}\n0000000000 65535 f \n");
        foreach (var o in offsets)
        {
            Ascii($"{o.ToString("D10", CultureInfo.InvariantCulture)} 00000 n \n");
        }
        Ascii($"trailer\n<< /Size {offsets.Count + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        File.WriteAllBytes(path, ms.ToArray());
    }
}

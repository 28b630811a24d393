namespace Folio.Platform.Vision.Targets;

/// <summary>
/// A rectangular area of a page that acts as a button when covered. Millimetres from the page centre,
/// x to the right and y up, as an author measures on the printed page.
/// </summary>
public sealed record VirtualButtonDefinition(string Name, double CenterXMm, double CenterYMm, double WidthMm, double HeightMm)
{
    /// <summary>The area in page millimetres from the top-left corner, y down (image orientation).</summary>
    public (double X, double Y, double W, double H) PageRectMm(double pageWidthMm, double pageHeightMm) =>
        ((pageWidthMm / 2) + CenterXMm - (WidthMm / 2), (pageHeightMm / 2) - CenterYMm - (HeightMm / 2), WidthMm, HeightMm);
}

/// <summary>One image target: a printed page the tracker looks for.</summary>
public sealed record TargetDefinition
{
    /// <summary>Name lessons use to refer to the page.</summary>
    public required string Name { get; init; }

    /// <summary>Full path of the reference image.</summary>
    public required string ImagePath { get; init; }

    /// <summary>Printed width of the page in metres.</summary>
    public required double WidthMetres { get; init; }

    /// <summary>Printed height, from the width and the image's aspect ratio.</summary>
    public required double HeightMetres { get; init; }

    public required int ImageWidthPx { get; init; }

    public required int ImageHeightPx { get; init; }

    public IReadOnlyList<VirtualButtonDefinition> Buttons { get; init; } = [];

    public double WidthMm => WidthMetres * 1000;

    public double HeightMm => HeightMetres * 1000;
}

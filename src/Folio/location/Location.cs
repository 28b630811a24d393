using System.Globalization;

namespace Folio.location;

/// <summary>A place on the Earth: degrees north, degrees east, metres above the sea.</summary>
public readonly record struct Location(float latitude, float longitude, float altitude)
{
    /// <summary>"LAT,LON" in degrees (invariant culture, a dot for decimals); false for anything else or a place off the globe.</summary>
    public static bool TryParse(string? text, out Location location)
    {
        location = default;
        var parts = text?.Split(',') ?? [];
        if (parts.Length != 2
            || !float.TryParse(parts[0].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var latitude)
            || !float.TryParse(parts[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var longitude)
            || latitude is < -90 or > 90 || longitude is < -180 or > 180 || float.IsNaN(latitude) || float.IsNaN(longitude))
        {
            return false;
        }
        location = new Location(latitude, longitude, 0);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{latitude},{longitude}");
}

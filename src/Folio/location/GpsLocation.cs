using Folio.Platform.Scenes;

namespace Folio.location;

/// <summary>Holds a place as data: where the device was found, for what shows it.</summary>
public sealed class GpsLocation : Component
{
    private Location position;

    public Location Position => position;

    /// <summary>Keeps <paramref name="where"/> as the held place.</summary>
    public void Hold(Location where) => position = where;
}

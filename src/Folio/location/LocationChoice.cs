using Folio.Hosting;
using Folio.Platform;

namespace Folio.location;

/// <summary>Where "you are here" comes from: the device (GeoClue), a fixed place, or nowhere.</summary>
public readonly record struct LocationChoice(LocationSource Source, Location Place)
{
    public static readonly LocationChoice Device = new(LocationSource.Device, default);

    public static readonly LocationChoice None = new(LocationSource.None, default);

    /// <summary>A fixed place given with <c>--location</c>; it wins over the settings for this run.</summary>
    public static LocationChoice? CommandLine { get; set; }

    /// <summary>"device", "none" or "LAT,LON" (any case, spaces allowed); false for anything else.</summary>
    public static bool TryParse(string? text, out LocationChoice choice)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "device":
                choice = Device;
                return true;
            case "none":
                choice = None;
                return true;
        }
        if (Location.TryParse(text, out var place))
        {
            choice = new LocationChoice(LocationSource.Fixed, place);
            return true;
        }
        choice = None;
        return false;
    }

    /// <summary>
    /// The command line's place, else the choice of the settings kept for <paramref name="engine"/> (or,
    /// when none are kept, of the settings file beside its preferences), else the device.
    /// </summary>
    public static LocationChoice For(Engine engine)
    {
        if (CommandLine is { } given)
        {
            return given;
        }
        if (SettingsKeeper.Of(engine) is { } kept)
        {
            return kept.Current.Location;
        }
        return SettingValues.PathOf(engine) is { } path ? UserSettings.Read(path, engine.Log).Location : Device;
    }

    /// <summary>The service that gives this choice's place.</summary>
    public ILocationService Service() => Source switch
    {
        LocationSource.Device => new GeoClueLocationService(),
        LocationSource.Fixed => new FixedLocationService(Place),
        _ => new NoLocationService(),
    };
}

public enum LocationSource
{
    None,
    Device,
    Fixed,
}

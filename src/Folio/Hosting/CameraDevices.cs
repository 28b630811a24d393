using System.Globalization;

namespace Folio.Hosting;

/// <summary>A camera found on the machine: the number <c>--camera</c> takes, and the name the system gives it.</summary>
public readonly record struct CameraDevice(int Number, string Name);

/// <summary>The cameras the system lists (<c>/sys/class/video4linux</c>), for the settings panel to offer.</summary>
public static class CameraDevices
{
    public const string SystemFolder = "/sys/class/video4linux";

    /// <summary>
    /// The capture devices under <paramref name="folder"/> in number order. A camera often lists a second
    /// node for its metadata (its <c>index</c> is not 0): that one gives no picture and is left out.
    /// </summary>
    public static List<CameraDevice> Find(string folder = SystemFolder)
    {
        var found = new List<CameraDevice>();
        try
        {
            foreach (var device in Directory.EnumerateDirectories(folder, "video*"))
            {
                if (int.TryParse(Path.GetFileName(device)["video".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                    && Attribute(device, "index") is null or "0")
                {
                    found.Add(new CameraDevice(number, Shown(Attribute(device, "name")) ?? $"camera {number}"));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No such folder, or it cannot be listed: no camera to offer.
        }
        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        return found;
    }

    /// <summary>The name without the driver's repeat of it after a colon ("Integrated Camera: Integrated C").</summary>
    private static string? Shown(string? name)
    {
        var colon = name?.IndexOf(": ", StringComparison.Ordinal) ?? -1;
        return colon > 0 ? name![..colon] : name;
    }

    private static string? Attribute(string device, string name)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(device, name)).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

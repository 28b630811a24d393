using Folio.Platform.Content;

namespace Folio.Platform.Audio;

/// <summary>Reads .ogg and .wav content files into audio clips named after the file; OGG samples decode in the background.</summary>
internal static class AudioClipFiles
{
    public static readonly string[] Extensions = [".ogg", ".wav"];

    public static AudioClip Read(AssetFile file)
    {
        var name = Path.GetFileNameWithoutExtension(file.ContentPath);
        if (Path.GetExtension(file.ContentPath).Equals(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            // The clip's decoder owns the stream from here and closes it when done.
            return AudioClip.OpenOgg(file.OpenRead(), name, file.ContentPath);
        }
        using var stream = file.OpenRead();
        return AudioClip.DecodeWav(stream, name, file.ContentPath);
    }
}

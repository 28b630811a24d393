using Folio.Platform.Content;

namespace Folio.Platform.Audio;

/// <summary>Reads .ogg and .wav content files into audio clips named after the file.</summary>
internal static class AudioClipFiles
{
    public static readonly string[] Extensions = [".ogg", ".wav"];

    public static AudioClip Read(AssetFile file)
    {
        var name = Path.GetFileNameWithoutExtension(file.ContentPath);
        using var stream = file.OpenRead();
        return Path.GetExtension(file.ContentPath).Equals(".ogg", StringComparison.OrdinalIgnoreCase)
            ? AudioClip.DecodeOgg(stream, name, file.ContentPath)
            : AudioClip.DecodeWav(stream, name, file.ContentPath);
    }
}

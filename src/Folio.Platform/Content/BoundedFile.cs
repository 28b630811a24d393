namespace Folio.Platform.Content;

/// <summary>Whole-file reads with a ceiling, so a huge or endless file (a device, a stray dump) is refused instead of filling memory.</summary>
public static class BoundedFile
{
    /// <summary>The bytes of <paramref name="path"/>; a file longer than <paramref name="maxBytes"/> throws <see cref="FileTooLargeException"/> after reading at most one byte past the limit.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(maxBytes + 1, 81920)];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                throw new FileTooLargeException(path, maxBytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>"2 MiB", "512 KiB": a limit as a person reads it.</summary>
    public static string Describe(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";
}

/// <summary>A file longer than its reader accepts; an <see cref="IOException"/>, so it is handled wherever an unreadable file is.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long limit)
        : base($"{path} is larger than {BoundedFile.Describe(limit)}, the most this file may hold")
    {
        Limit = limit;
    }

    public FileTooLargeException()
    {
    }

    public FileTooLargeException(string message)
        : base(message)
    {
    }

    public FileTooLargeException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public long Limit { get; }
}

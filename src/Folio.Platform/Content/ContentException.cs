namespace Folio.Platform.Content;

/// <summary>Bad content: names the file, the place inside it (a JSON path) and the problem.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string path, string problem, Exception? inner = null)
        : base($"{file}: {path}: {problem}", inner)
    {
        File = file;
        JsonPath = path;
        Problem = problem;
    }

    public ContentException()
        : this("?", "$", "bad content")
    {
    }

    public ContentException(string message)
        : this("?", "$", message)
    {
    }

    public ContentException(string message, Exception inner)
        : this("?", "$", message, inner)
    {
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Problem { get; }
}

namespace Folio.Platform.Vision.Targets;

/// <summary>A target database or one of its images is unusable; the message names the file and the problem.</summary>
public sealed class TargetDatabaseException : Exception
{
    public TargetDatabaseException()
    {
    }

    public TargetDatabaseException(string message)
        : base(message)
    {
    }

    public TargetDatabaseException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public TargetDatabaseException(string file, string problem)
        : base($"{file}: {problem}")
    {
        File = file;
        Problem = problem;
    }

    public string? File { get; }

    public string? Problem { get; }
}

using System.Diagnostics;

namespace Folio.IntroVideo;

/// <summary>Why the intro couldn't be made; the message says what to do.</summary>
internal sealed class ToolProblem(string message) : Exception(message);

/// <summary>The programs the intro is made with, found on the path and run.</summary>
internal static class Tools
{
    /// <summary>Stops with the install line when <paramref name="program"/> isn't on the path.</summary>
    public static void Require(string program, string package)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator))
        {
            if (File.Exists(Path.Combine(folder, program)))
            {
                return;
            }
        }
        throw new ToolProblem($"{program} is not installed; as root: apt-get install {package}");
    }

    /// <summary>Stops with the install line when the Inter font isn't installed.</summary>
    public static void RequireInterFont()
    {
        var families = Run("fc-list", [":", "family"], "listing the installed fonts");
        foreach (var line in families.Split('\n'))
        {
            if (line.Split(',').Contains("Inter"))
            {
                return;
            }
        }
        throw new ToolProblem("the Inter font is not installed; as root: apt-get install fonts-inter");
    }

    /// <summary>Runs a program to its end and returns what it printed; stops naming <paramref name="doing"/> if it fails.</summary>
    public static string Run(string program, IReadOnlyList<string> arguments, string doing)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new ToolProblem($"{program} could not be started while {doing}");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new ToolProblem($"{program} failed while {doing} (exit code {process.ExitCode}): {errors.Result.Trim()}");
        }
        return output;
    }
}

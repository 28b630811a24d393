/*
 * Command line entry of the intro tool: it settles the content and output folders, hands them to
 * IntroMaker.Make and turns the outcome into an exit code, 0 for success and 1 for a reported
 * problem.
 */
using System.CommandLine;
using Folio.IntroVideo;
using Folio.Platform.Content;
using OpenCvSharp;

var output = new Option<DirectoryInfo?>("--out") { Description = "Folder for intro.mp4 and intro.ogg (default: the video folder of the content folder at or above the working folder)" };
var stills = new Option<DirectoryInfo?>("--stills") { Description = "Also write a few frames read back from the video as PNG here, for review" };
var root = new RootCommand("Makes the intro video of Folio (content/video/intro.mp4) and its sound (intro.ogg).") { output, stills };
root.SetAction(result =>
{
    try
    {
        // Needed even when --out is given, because the logo is read from the content folder. The
        // working folder is tried first, then the program's own location.
        var content = ContentLocation.Find(Environment.CurrentDirectory) ?? ContentLocation.OfProgram()
            ?? throw new ToolProblem("run the tool inside the Folio repository (no content folder with fonts at or above the working folder)");
        var folder = result.GetValue(output)?.FullName ?? Path.Combine(content, "video");
        IntroMaker.Make(content, folder, result.GetValue(stills)?.FullName);
        return 0;
    }
    catch (ToolProblem e)
    {
        Console.Error.WriteLine($"intro video: {e.Message}");
        return 1;
    }
    catch (OpenCVException e)
    {
        // OpenCV's own errors get the same one-line report; other exceptions aren't caught here.
        Console.Error.WriteLine($"intro video: OpenCV failed: {e.Message}");
        return 1;
    }
});
return root.Parse(args).Invoke();

using System.CommandLine;
using Folio.IntroVideo;
using OpenCvSharp;

var output = new Option<DirectoryInfo?>("--out") { Description = "Folder for intro.mp4 and intro.ogg (default: content/video of this repository)" };
var stills = new Option<DirectoryInfo?>("--stills") { Description = "Also write a few frames read back from the video as PNG here, for review" };
var root = new RootCommand("Makes the intro video of Folio (content/video/intro.mp4) and its sound (intro.ogg).") { output, stills };
root.SetAction(result =>
{
    try
    {
        var repository = Repository.Root();
        var folder = result.GetValue(output)?.FullName ?? Path.Combine(repository, "content", "video");
        IntroMaker.Make(repository, folder, result.GetValue(stills)?.FullName);
        return 0;
    }
    catch (ToolProblem e)
    {
        Console.Error.WriteLine($"intro video: {e.Message}");
        return 1;
    }
    catch (OpenCVException e)
    {
        Console.Error.WriteLine($"intro video: OpenCV failed: {e.Message}");
        return 1;
    }
});
return root.Parse(args).Invoke();

namespace Folio.Platform.Content;

/// <summary>
/// Decodes, on a worker thread, the pictures of <paramref name="library"/> that nothing has shown yet,
/// from the second frame on: the first frame decodes only what it shows, and what the next screens show
/// is ready before them. A picture found damaged is named in the log once and shows clear.
/// </summary>
public sealed class PictureDecoding(ContentLibrary library, Log log) : IFrameSystem
{
    private bool firstFrameDone;

    public void Advance(float deltaTime)
    {
        if (firstFrameDone)
        {
            library.DecodePicturesInBackground();
        }
        firstFrameDone = true;
        while (library.TakePictureProblem() is { } line)
        {
            log.Error(line);
        }
    }
}

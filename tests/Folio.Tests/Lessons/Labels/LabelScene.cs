using Folio.Platform;
using Folio.Platform.Desktop.Interface;
using Folio.Platform.Scenes;
using Folio.platform;

namespace Folio.Tests.Lessons.Labels;

/// <summary>
/// One lesson scene of the real scene list in a window of a chosen size, headless, with text measured by
/// the interface's own fonts so plates take the room they take on screen.
/// </summary>
internal sealed class LabelScene : IDisposable
{
    private static readonly Lazy<InterfaceFonts> SharedFonts = new(() => new InterfaceFonts(Path.Combine(Repository.Content, "fonts"), new Log()));

    public LabelScene(string sceneName, int width = 1280, int height = 720, int frames = 3)
    {
        Host = new HeadlessHost(FolioContent.Scenes(Repository.Content));
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.Engine.Interface.TextMeasurer = new FontTextMeasurer(Fonts);
        Host.Step();
        Scene = Host.Scenes.LoadScene(sceneName) ?? throw new InvalidOperationException(string.Join("\n", Host.Engine.Log.Recent));
        Host.Step(frames);
    }

    public static InterfaceFonts Fonts => SharedFonts.Value;

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public void Dispose() => Host.Dispose();
}

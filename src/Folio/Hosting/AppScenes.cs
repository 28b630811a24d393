using Folio.Platform;
using Folio.Platform.Scenes;

namespace Folio.Hosting;

/// <summary>The application's scene list; build index 0 is the scene it starts in.</summary>
public static class AppScenes
{
    public const string Home = "home";

    public const string Showcase = "showcase";

    public static ISceneSource Create() => new CodeSceneSource()
        .Add(Home, PlaceholderHome.Build)
        .Add(Showcase, PlaceholderHome.Build);
}

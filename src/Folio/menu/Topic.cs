using Folio.Platform.UI;

namespace Folio.menu;

/// <summary>One topic of a menu: its thumbnail, its name and the lesson scene it opens.</summary>
public struct Topic
{
    public Sprite? TopicImage;

    public string TopicName;

    public SceneField Scene;

    /// <summary>A topic can be opened when its scene name is not the empty string (blanks count).</summary>
    public readonly bool IsPlayable => Scene is not null && Scene.SceneName != "";
}

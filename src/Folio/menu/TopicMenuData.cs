using Folio.Platform.Content;

namespace Folio.menu;

/// <summary>One menu of the catalogue: its title and its topics in display order.</summary>
public sealed class TopicMenuData : DataAsset
{
    public string TopicTitle = "";

    public Topic[] Topics = [];
}

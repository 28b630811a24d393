namespace Folio.Platform.Content;

/// <summary>
/// Base of the application's data assets: JSON files under <c>content/data/</c> whose fields are read
/// like a component's (numbers, text, sprites, nested records…). A file names its class by alias:
/// <c>{ "format": 1, "type": "TopicMenuData", "fields": { … } }</c>. Loaded once per content path and
/// shared through the engine's asset store.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The content path the asset was read from ("data/life_sciences.json"); empty for one made by code.</summary>
    public string ContentPath { get; internal set; } = "";
}

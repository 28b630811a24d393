using Folio.Platform.Content;
using Folio.Platform.Rendering;

namespace Folio.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// The content folder the scenes come from, for loading data assets and prefabs at run time;
    /// null when the scenes are built by code only. Its asset store is <see cref="Assets"/>.
    /// </summary>
    public ContentLibrary? Content { get; }

    /// <summary>The shaders of <see cref="Content"/>; null when the scenes are built by code only.</summary>
    public ShaderLibrary? Shaders => Content?.Shaders;
}

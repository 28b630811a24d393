using Folio.Platform.Content;

namespace Folio.Tests;

/// <summary>The content folder the tests read, found as the program finds its own, and the checkout holding it.</summary>
internal static class Repository
{
    public static string Content { get; } = ContentLocation.Require();

    /// <summary>The source checkout: the folder holding the content folder (and the projects and tools).</summary>
    public static string Root => Path.GetDirectoryName(Content)!;
}

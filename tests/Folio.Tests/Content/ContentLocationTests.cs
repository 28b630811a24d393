using Folio.Platform.Content;

namespace Folio.Tests.Content;

/// <summary>The program finds its content folder beside it or in a folder above, by the fonts it holds.</summary>
public sealed class ContentLocationTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("folio-location-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // A checkout: the program runs from its build output, the content sits at the top.
    [InlineData("content/fonts", "src/app/bin", "content")]
    // A published folder: the content sits beside the program.
    [InlineData("app/content/fonts", "app", "app/content")]
    // A folder named content without fonts is someone else's: the search goes on above it.
    [InlineData("content/fonts;app/content/other", "app/bin", "content")]
    // The nearest one wins.
    [InlineData("content/fonts;app/content/fonts", "app/bin", "app/content")]
    public void The_nearest_content_folder_with_fonts_at_or_above_the_start_is_found(string folders, string start, string expected)
    {
        foreach (var folder in folders.Split(';'))
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }
        Directory.CreateDirectory(Path.Combine(root, start));

        Assert.Equal(Path.Combine(root, expected), ContentLocation.Find(Path.Combine(root, start)));
    }

    [Fact]
    public void No_content_folder_gives_null()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "shaders"));
        Assert.Null(ContentLocation.Find(root));
    }
}

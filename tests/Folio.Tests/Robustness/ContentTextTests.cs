/*
 * Feeds the content library files that are well-formed enough to get past a first look but hold
 * broken Unicode, too many bytes, an absurd field name or a scene list at odds with the code. The
 * tests write into a temporary content folder and then call the library or ContentSceneSource on
 * it. Bad files must end in a ContentException that names the file or the spot; a mismatch between
 * list and builders is only collected in Problems, and the engine still starts.
 */
using System.Text;
using Folio.Platform.Content;
using Folio.Platform.Scenes;
using Folio.Tests.Content;

namespace Folio.Tests.Robustness;

/// <summary>Content whose text, size or names a parser lets through must still end in one content error.</summary>
public sealed class ContentTextTests : IDisposable
{
    /// <summary>
    /// Neither byte can occur anywhere in UTF-8, so no decoder can turn them into a character.
    /// </summary>
    private static readonly byte[] InvalidUtf8 = [0xFF, 0xFE];

    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, byte[], string> NotText => new()
    {
        { "scenes/s.json", Bytes("""{"format":1,"objects":[{"name":"\ud800"}]}"""), "line 1, column 32" },
        { "scenes/s.json", Bytes("{\"format\":1,\n\"objects\":[{\"name\":\"", InvalidUtf8, "\"}]}"), "line 2, column 20" },
        { "scenes/s.json", Bytes("""{"format":1,"objects":[{"name":"A","components":[{"type":"Blinker","fields":{"label":"x\udfff"}}]}]}"""), "a string" },
        { "scenes/s.json", Bytes("{\"format\":1,\"", InvalidUtf8, "\":[]}"), "a key" },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_scene_file_with_text_that_is_not_unicode_is_a_content_error_naming_the_line(string path, byte[] bytes, string where)
    {
        Directory.CreateDirectory(Path.Combine(folder.Root, "scenes"));
        File.WriteAllBytes(Path.Combine(folder.Root, path), bytes);

        var e = Assert.Throws<ContentException>(() => folder.Library.PrepareScene(path, cancel: TestContext.Current.CancellationToken));

        Assert.Equal(path, e.File);
        Assert.Contains("is not valid text", e.Problem, StringComparison.Ordinal);
        Assert.True(e.Problem.Contains(where, StringComparison.Ordinal), e.Problem);

    }

    [Fact]
    public void A_data_asset_and_a_scene_list_with_a_lone_surrogate_are_content_errors()
    {
        folder.Write("data/menu.json", """{"format":1,"type":"Menu","fields":{"title":"\udc00"}}""");
        var data = Assert.Throws<ContentException>(() => folder.Library.Load<Folio.Tests.Content.Menu>("data/menu.json"));
        Assert.Equal("data/menu.json", data.File);

        folder.Write(ContentSceneSource.SceneListPath, """{"format":1,"scenes":[{"name":"\ud800","code":true}]}""");
        // The constructor reads the list, so the error comes before any scene is asked for.
        var list = Assert.Throws<ContentException>(() => new ContentSceneSource(folder.Library));
        Assert.Equal(ContentSceneSource.SceneListPath, list.File);
        Assert.Contains("is not valid text", list.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_content_file_larger_than_the_limit_is_refused_without_reading_it_all()
    {
        var full = Path.Combine(folder.Root, "scenes", "huge.json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var file = File.Create(full))
        {
            // Setting the length gives the size without writing content; one byte over the limit
            // is the smallest size that must be refused.
            file.SetLength(ContentFile.MaxBytes + 1L);
        }

        var e = Assert.Throws<ContentException>(() => folder.Library.PrepareScene("scenes/huge.json", cancel: TestContext.Current.CancellationToken));

        Assert.Contains("larger than 8 MiB", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_very_long_misspelt_name_gets_no_hint_and_a_short_message()
    {
        // Two million bytes stay below the 8 MiB limit, so the file gets past the size check and
        // fails on the unknown field.
        var name = new string('q', 2_000_000);
        // Three dollar signs make only triple braces a hole, so the double closing braces of the
        // JSON stay literal.
        folder.Write("scenes/s.json", $$$"""{"format":1,"objects":[{"name":"A","components":[{"type":"Blinker","fields":{"{{{name}}}":1}}]}]}""");

        var e = Assert.Throws<ContentException>(() => folder.Library.PrepareScene("scenes/s.json", cancel: TestContext.Current.CancellationToken));

        Assert.Contains("has no field 'qqqq", e.Problem, StringComparison.Ordinal);
        Assert.Contains("(2000000 characters)", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("did you mean", e.Problem, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 1000, $"{e.Message.Length} characters");
    }

    [Fact]
    public void A_builder_for_a_scene_the_list_leaves_out_or_gives_a_file_is_one_line_and_the_engine_starts()
    {
        folder.Write("scenes/home.json", """{"format":1,"objects":[{"name":"FromFile"}]}""")
            .WriteSceneList([("home", "scenes/home.json"), ("heart", null)]);

        // Three cases: home is listed with a file, lungs is not listed, and heart is listed
        // without a file. Only heart agrees with its builder, which leaves two problems.
        var source = new ContentSceneSource(folder.Library)
            .AddBuilder("home", s => s.CreateObject("FromCode"))
            .AddBuilder("lungs", _ => { })
            .AddBuilder("heart", s => s.CreateObject("Heart"));
        using var host = new HeadlessHost(source);

        Assert.Equal(2, source.Problems.Count);
        Assert.Contains(source.Problems, p => p.StartsWith("scenes/scenes.json: $.scenes[0]: scene 'home' is built by code but listed with the file 'scenes/home.json'", StringComparison.Ordinal));
        Assert.Contains(source.Problems, p => p.StartsWith("scenes/scenes.json: $.scenes: scene 'lungs' is built by code but not listed", StringComparison.Ordinal));
        // The listed file wins over the builder of the same name.
        Assert.NotNull(host.Scenes.LoadScene("home")!.Find("FromFile"));
        Assert.NotNull(host.Scenes.LoadScene("heart")!.Find("Heart"));
        // A builder alone does not make a scene: what the list leaves out cannot be prepared.
        var unknown = Assert.Throws<ContentException>(() => source.Prepare("lungs", null, TestContext.Current.CancellationToken));
        Assert.Contains("there is no scene 'lungs'", unknown.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins strings, encoded as UTF-8, and byte arrays, copied as they are, so that invalid bytes
    /// can sit inside otherwise good JSON. A part of another type fails on the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var p in parts)
        {
            bytes.AddRange(p is byte[] b ? b : Encoding.UTF8.GetBytes((string)p));
        }
        return [.. bytes];
    }
}

/*
 * Checks that the preference store keeps values on disk and copes with a missing or unreadable
 * file. Each test points a store at a path in its own temporary folder, then opens further stores
 * on the same path to see what was really written, since the first store could answer from memory.
 */
using Folio.Platform.Preferences;

namespace Folio.Tests.Core;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// file.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("folio-prefs").FullName;

    /// <summary>
    /// The "folio" subfolder does not exist at first, so the first successful Save also shows that
    /// the store creates it.
    /// </summary>
    private string PathOf => System.IO.Path.Combine(dir, "folio", "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_new_store()
    {
        var log = new Log();
        var prefs = new PreferenceStore(PathOf, log);
        Assert.False(prefs.HasKey("DONT_PLAY_INTRO"));
        prefs.SetInt("DONT_PLAY_INTRO", 1);
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("menu", "list");
        Assert.True(prefs.Save());

        var again = new PreferenceStore(PathOf, log);
        Assert.Equal(1, again.GetInt("DONT_PLAY_INTRO"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal("list", again.GetString("menu"));
        // A missing key gives the caller's fallback, not an error.
        Assert.Equal(7, again.GetInt("missing", 7));
        again.DeleteKey("DONT_PLAY_INTRO");
        again.Save();
        Assert.False(new PreferenceStore(PathOf, log).HasKey("DONT_PLAY_INTRO"));
        // Saving must leave no temporary file beside the real one.
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    /// <summary>
    /// Valid JSON of the wrong shape, such as an array, counts as unreadable just like broken text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_gives_defaults_a_log_line_and_stays_until_the_next_save(string content)
    {
        // No store has saved yet, so the folder must be made by hand before the file is planted.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PathOf)!);
        File.WriteAllText(PathOf, content);
        var log = new Log();

        var prefs = new PreferenceStore(PathOf, log);

        Assert.False(prefs.HasKey("DONT_PLAY_INTRO"));
        Assert.True(log.Contains("unreadable"));
        // Opening must not overwrite the file: its content stays available until something is
        // saved.
        Assert.Equal(content, File.ReadAllText(PathOf));
        prefs.SetInt("DONT_PLAY_INTRO", 1);
        prefs.Save();
        Assert.Equal(1, new PreferenceStore(PathOf, log).GetInt("DONT_PLAY_INTRO"));
    }

    [Fact]
    public void A_missing_file_is_no_error()
    {
        var log = new Log();
        var prefs = new PreferenceStore(PathOf, log);
        // A first run has no file yet, so nothing may be logged, unlike the unreadable case.
        Assert.Empty(log.Recent);
        Assert.Equal(0, prefs.GetInt("DONT_PLAY_INTRO"));
    }
}

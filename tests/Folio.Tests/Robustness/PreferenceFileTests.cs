/*
 * Checks how PreferenceStore and AppSettings.ReadMenu cope with files that are damaged, oversized,
 * read-only or hold values the application does not know. Each test writes raw bytes or text to a
 * path in its own temporary folder, opens the reader on it, and looks at the values, the log and,
 * after Save, the bytes on disk. Damage must cost no more than the entry it touches, or give
 * defaults when the whole file is refused. Unix file modes are used, hence the platform attribute
 * on the class.
 */
using System.Text;
using Folio.Hosting;
using Folio.Platform.Preferences;
using Folio.scenes;

namespace Folio.Tests.Robustness;

/// <summary>Preference and settings files a user or another program may leave behind.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("folio-prefs-robust").FullName;

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    private string SettingsPath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        // The settings tests never create this file, and setting the mode of a missing file
        // throws.
        if (File.Exists(PrefsPath))
        {
            File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// File, key to look up and its value as text, where an empty text means the key must be
    /// absent. Of two equal keys the last wins, so "a" is 2. The bytes C3 28 are a lead byte
    /// without its continuation byte, and 1e400 is beyond the range of a double.
    /// </summary>
    public static TheoryData<byte[], string, string> Hostile => new()
    {
        { Encoding.UTF8.GetBytes("""{"a":1,"a":2,"volume":0.5}"""), "a", "2" },
        { Encoding.UTF8.GetBytes("""{"a":"\ud800","volume":0.5}"""), "a", "" },
        { [.. "{\"a\":\""u8, 0xC3, 0x28, .. "\",\"volume\":0.5}"u8], "a", "" },
        { Encoding.UTF8.GetBytes("""{"\udc00":1,"volume":0.5}"""), "a", "" },
        { Encoding.UTF8.GetBytes("""{"a":1e400,"volume":0.5}"""), "a", "" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Repeated_keys_lone_surrogates_and_invalid_text_neither_crash_nor_hide_the_rest(byte[] file, string key, string expected)
    {
        File.WriteAllBytes(PrefsPath, file);

        var prefs = new PreferenceStore(PrefsPath, new Log());

        // The good entry after the bad one must still be read; 0.5 is exact in binary, so
        // comparing floats for equality is sound here.
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        // An integer never formats to an empty text, so the empty text can stand for a missing
        // key.
        Assert.Equal(expected, prefs.HasKey(key) ? prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    [Fact]
    public void Values_the_app_does_not_use_are_written_back_byte_for_byte()
    {
        // Built from pieces because FF FE cannot be written in a UTF-8 literal. The line break
        // before a closing delimiter is not part of a raw literal, so the two bytes directly
        // follow the opening quote of "odd".
        byte[] original = [.. """
            {
              "window": {"x": 10, "y": [1, 2, {"z": null}]},
              "muted": true,
              "recent": ["heart", "eye"],
              "nothing": null,
              "volume": 0.25,
              "odd": "
            """u8, 0xFF, 0xFE, .. """
            ",
              "big": 123456789012345678901234567890
            }
            """u8];
        File.WriteAllBytes(PrefsPath, original);

        var prefs = new PreferenceStore(PrefsPath, new Log());
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        // Adding a key of its own makes the store write the file anew, with the foreign entries
        // carried along.
        prefs.SetInt("DONT_PLAY_INTRO", 1);
        Assert.True(prefs.Save());

        var saved = File.ReadAllBytes(PrefsPath);
        // The spacing inside "window" and the 30 digits of "big" would change if the values were
        // parsed and formatted again; a double keeps only about 17 digits.
        string[] untouched =
        [
            "\"window\": {\"x\": 10, \"y\": [1, 2, {\"z\": null}]}",
            "\"muted\": true",
            "\"recent\": [\"heart\", \"eye\"]",
            "\"nothing\": null",
            "\"volume\": 0.25",
            "\"big\": 123456789012345678901234567890",
        ];
        foreach (var kept in untouched)
        {
            // The search runs on bytes because the saved file still holds invalid UTF-8, which
            // decoding would replace.
            Assert.True(saved.AsSpan().IndexOf(Encoding.UTF8.GetBytes(kept)) >= 0, kept);
        }
        byte[] odd = [.. "\"odd\": \""u8, 0xFF, 0xFE, (byte)'"'];
        Assert.True(saved.AsSpan().IndexOf(odd) >= 0);
        var again = new PreferenceStore(PrefsPath, new Log());
        Assert.Equal(1, again.GetInt("DONT_PLAY_INTRO"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        // Loading and saving without a change must give the same bytes, so repeated runs do not
        // alter the file.
        Assert.True(again.Save());
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_read_only_file_is_left_alone_and_said_once()
    {
        File.WriteAllText(PrefsPath, """{"volume":0.5}""");
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        var log = new Log();
        var prefs = new PreferenceStore(PrefsPath, log);

        prefs.SetFloat("volume", 1f);
        Assert.False(prefs.Save());
        // The second call fails like the first but must not log again.
        Assert.False(prefs.Save());

        Assert.Equal("""{"volume":0.5}""", File.ReadAllText(PrefsPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead, File.GetUnixFileMode(PrefsPath));
        Assert.Single(log.Recent, line => line.Contains("read-only", StringComparison.Ordinal));
        // The new value lives on in memory for this run although it could not be stored.
        Assert.Equal(1f, prefs.GetFloat("volume"));
    }

    [Fact]
    public void A_huge_preference_file_gives_defaults_without_reading_it_all()
    {
        using (var file = File.Create(PrefsPath))
        {
            file.SetLength(PreferenceStore.MaxFileBytes + 1L);
        }
        var log = new Log();

        var prefs = new PreferenceStore(PrefsPath, log);

        Assert.False(prefs.HasKey("volume"));
        Assert.Contains(log.Recent, line => line.Contains("larger than 1 MiB", StringComparison.Ordinal));
    }

    /// <summary>
    /// File and the text the log must contain. The last row is all zero bytes, which are not JSON
    /// either, yet the size is what has to be reported.
    /// </summary>
    public static TheoryData<byte[], string> BadSettings => new()
    {
        { Encoding.UTF8.GetBytes("""{"menu":"\ud800"}"""), "not valid Unicode" },
        { Encoding.UTF8.GetBytes("""{"\ud800":"list"}"""), "not valid Unicode" },
        { [.. "{\"menu\":\""u8, 0xFF, .. "\"}"u8], "not valid Unicode" },
        { new byte[AppSettings.MaxFileBytes + 1], "larger than 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_settings_file_with_bad_text_or_size_gives_the_carousel_and_one_line(byte[] file, string said)
    {
        File.WriteAllBytes(SettingsPath, file);
        var log = new Log();

        Assert.Equal(HomeMenu.Carousel, AppSettings.ReadMenu(SettingsPath, log));
        Assert.Contains(log.Recent, line => line.Contains(said, StringComparison.Ordinal));
    }
}

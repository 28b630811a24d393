/*
 * Checks that PhoneCall turns a telephone number into a tel: address, that DesktopOpener passes it
 * on as one unchanged argument, and that other texts are never opened. StandInOpener puts a
 * recording script first on the search path; Recorded then waits for the file it writes. Because
 * the search path belongs to the whole process, the tests sit in a collection of their own and
 * Dispose puts the old value back.
 */
using System.Numerics;
using Folio.Hosting;
using Folio.Platform.Input;
using Folio.Platform.Preferences;
using Folio.Tests.UI;
using Folio.widgets;

namespace Folio.Tests.Widgets;

/// <summary>
/// Without parallel runs, no test of another collection can start a program while the search path
/// is changed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SearchPathCollection
{
    /// <summary>Tests that put a stand-in program on the search path, which the whole process shares.</summary>
    public const string Name = "search path";
}

[Collection(SearchPathCollection.Name)]
public sealed class PhoneCallTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("folio-phone");
    /// <summary>
    /// Read when the test object is built, before a test can change it.
    /// </summary>
    private readonly string? path = Environment.GetEnvironmentVariable("PATH");
    private readonly InterfaceFixture ui = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", path);
        ui.Dispose();
        folder.Delete(recursive: true);
    }

    private string Record => Path.Combine(folder.FullName, "argv.txt");

    /// <summary>An "xdg-open" first on the search path that writes its argument count and arguments, one a line.</summary>
    private void StandInOpener()
    {
        var bin = Directory.CreateDirectory(Path.Combine(folder.FullName, "bin"));
        var script = Path.Combine(bin.FullName, DesktopOpener.DefaultCommand);
        // The count tells one argument with spaces from several: "tel:1 2" passed whole records 1,
        // passed split it records 2. Writing to a .part file and renaming it means the record is
        // complete as soon as it exists.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{Record}.part' && mv '{Record}.part' '{Record}'\n");
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute permission the script could not be started as a program.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Built from the saved path, so the rest of the search path still works and the script can
        // find mv.
        Environment.SetEnvironmentVariable("PATH", bin.FullName + Path.PathSeparator + path);
    }

    private string[]? Recorded()
    {
        // The opener is a separate process and may write after the call has returned, hence the
        // wait of up to 10 s. Null means that it never wrote.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !File.Exists(Record))
        {
            Thread.Sleep(20);
        }
        return File.Exists(Record) ? File.ReadAllLines(Record) : null;
    }

    /// <summary>
    /// The number is set before the component is added, and one frame is run, so the button has
    /// settled whether it shows by the time this returns.
    /// </summary>
    private PhoneCall Button(string number)
    {
        var image = ui.Image("ContactSchool", ui.Root, new PixelRect(100, 100, 200, 60));
        var call = image.SceneObject.AddComponent(new PhoneCall { contactNumber = number });
        ui.Frame();
        return call;
    }

    [Fact]
    public void A_press_starts_the_desktop_opener_with_the_tel_address_as_its_one_argument_and_no_shell()
    {
        StandInOpener();
        // Spaces, brackets and a hash: a shell given this line would split it and take the rest as a comment.
        var call = Button("+41 (0)44 123 45 67 #2");

        // The point lies inside the 200 by 60 image placed at 100, 100. Press and release get a
        // frame each, so that both are seen.
        ui.Host.PointerDown(new Vector2(150, 130));
        ui.Frame();
        ui.Host.PointerUp();
        ui.Frame();

        Assert.True(call.SceneObject.ActiveSelf);
        // The spaces are dropped, the plus and brackets stay, and the hash becomes %23, so "#2"
        // ends as "%232".
        Assert.Equal(["1", "tel:+41(0)441234567%232"], Recorded() ?? []);
    }

    [Theory]
    // What a shell would split, expand or run: started directly, the opener gets each as one argument, unchanged.
    [InlineData("tel:044 123 45 67")]
    [InlineData("tel:044;touch PWNED")]
    [InlineData("tel:$(touch PWNED)`touch PWNED`")]
    [InlineData("tel:'044' \"123\" *")]
    public void The_opener_is_started_directly_with_the_address_as_its_one_argument(string address)
    {
        StandInOpener();
        var work = Directory.CreateDirectory(Path.Combine(folder.FullName, "work"));
        var before = Environment.CurrentDirectory;
        // If a shell ran one of the touch commands, its file would land in this empty folder,
        // where the check below would find it.
        Environment.CurrentDirectory = work.FullName;
        try
        {
            Assert.True(new DesktopOpener().Open(address, ui.Engine.Log));

            Assert.Equal(["1", address], Recorded() ?? []);
            Assert.Empty(work.GetFiles());
        }
        finally
        {
            Environment.CurrentDirectory = before;
        }
    }

    /// <summary>
    /// Spaces, plus, minus, dots, brackets, star and hash may stand among the digits, but at least
    /// one digit is needed. A line break, full-width digits and an overlong number are refused.
    /// </summary>
    [Theory]
    [InlineData("044 123 45 67", true)]
    [InlineData("+41-44-123.45.67", true)]
    [InlineData("*31#0441234567", true)]
    [InlineData("(044) 123 4567", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("+ - ( ) .", false)]
    [InlineData("044 123; rm -rf ~", false)]
    [InlineData("044 123 && reboot", false)]
    [InlineData("$(reboot)", false)]
    [InlineData("044`id`", false)]
    [InlineData("https://example.org", false)]
    [InlineData("044\n123", false)]
    [InlineData("０４４", false)]
    [InlineData("0441234567890123456789012345678901234567890", false)]
    public void Only_a_telephone_number_is_one(string number, bool valid) => Assert.Equal(valid, PhoneCall.IsPhoneNumber(number));

    [Theory]
    [InlineData("044 123; rm -rf ~")]
    [InlineData("--help")]
    [InlineData("file:///etc/passwd")]
    public void A_setting_that_is_no_number_hides_the_button_and_is_never_opened(string number)
    {
        StandInOpener();
        var call = Button(number);

        Assert.False(call.SceneObject.ActiveSelf);
        // Calling directly must fail too, so that safety does not rest on the button being hidden.
        Assert.False(call.Call());
        // Something that must not happen cannot be waited for, so an opener started by mistake is
        // given a moment to write its record.
        Thread.Sleep(200);
        Assert.False(File.Exists(Record));
        Assert.True(ui.Engine.Log.Contains("not a telephone number"));
    }

    [Theory]
    [InlineData("""{"contactNumber": "044 123 45 67"}""", true)]
    [InlineData("""{"menu": "list"}""", false)]
    [InlineData("""{"contactNumber": 441234567}""", false)]
    [InlineData(null, false)]
    public void The_button_shows_only_with_a_number_in_the_settings_beside_the_preferences(string? settings, bool shown)
    {
        // Must come before the button is made, because the settings file is looked for in the
        // folder of the preferences.
        ui.Engine.Preferences = new PreferenceStore(Path.Combine(folder.FullName, "prefs.json"), ui.Engine.Log);
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(folder.FullName, AppSettings.FileName), settings);
        }

        var call = Button("");

        Assert.Equal(shown, call.SceneObject.ActiveSelf);
        // A number written without quotes in the settings counts as none, and the button stays
        // hidden.
        Assert.Equal(shown ? "044 123 45 67" : "", call.contactNumber);
    }

    [Fact]
    public void An_opener_that_is_missing_is_one_log_line()
    {
        var opener = new DesktopOpener(Path.Combine(folder.FullName, "no-such-opener"));

        // A failed start is reported by the return value and the log, not by an exception.
        Assert.False(opener.Open("tel:0441234567", ui.Engine.Log));
        Assert.Single(ui.Engine.Log.Recent, line => line.StartsWith("Cannot open tel:0441234567", StringComparison.Ordinal));
    }
}

/*
 * Checks how CommandLine.Parse turns the --location option into a Location or a one-line error,
 * splitting each test string on spaces and passing the pieces with a fixed list of scene names.
 */
using Folio.Hosting;
using Folio.location;

namespace Folio.Tests.Widgets;

public class LocationOptionTests
{
    private static readonly string[] Scenes = ["ui_final_safe_area", "globe"];

    [Theory]
    [InlineData("--location 47.37,8.54", 47.37f, 8.54f)]
    [InlineData("--location -33.92,18.42", -33.92f, 18.42f)]
    [InlineData("--location=0,0", 0f, 0f)]
    public void A_place_on_the_command_line_is_read_in_degrees(string args, float latitude, float longitude)
    {
        // The split gives option and value as two arguments, or as one when an equals sign joins
        // them, so both spellings are covered.
        var outcome = CommandLine.Parse(args.Split(' '), Scenes);

        Assert.Null(outcome.Error);
        // The option has no altitude, so the third value must be 0.
        Assert.Equal(new Location(latitude, longitude, 0), outcome.Location);
    }

    [Theory]
    [InlineData("--location 47,37,8", "--location must be a latitude and a longitude in degrees, like 47.37,8.54 (-90 to 90, -180 to 180), not '47,37,8'")]
    [InlineData("--location 95,8", "--location must be a latitude and a longitude in degrees, like 47.37,8.54 (-90 to 90, -180 to 180), not '95,8'")]
    [InlineData("--location here", "--location must be a latitude and a longitude in degrees, like 47.37,8.54 (-90 to 90, -180 to 180), not 'here'")]
    public void A_bad_place_is_one_line_naming_it(string args, string expected)
    {
        var outcome = CommandLine.Parse(args.Split(' '), Scenes);

        Assert.Equal($"folio: {expected}", outcome.Error);
    }

    [Fact]
    public void Without_the_option_the_settings_choose()
    {
        // Null, not a Location of zeros, because 0,0 is itself a valid place.
        Assert.Null(CommandLine.Parse([], Scenes).Location);
    }
}

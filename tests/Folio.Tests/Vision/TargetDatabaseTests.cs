/*
 * Loads the shipped target list and checks its pages and buttons, then feeds the loader broken
 * lists and checks the errors. Each broken list is written to a temporary folder beside one real
 * page image and one junk file, so a row can choose which image it refers to. Errors must be a
 * TargetDatabaseException whose message starts with the file's path.
 */
using Folio.Platform.Vision.Targets;

namespace Folio.Tests.Vision;

public class TargetDatabaseTests
{
    [Fact]
    public void Shipped_database_lists_three_A4_pages_with_their_buttons()
    {
        var db = TargetDatabase.Load(Path.Combine(VisionFixture.ContentDir, "targets.json"));

        // The order is checked as well as the names.
        Assert.Equal(["breathing_lungs", "volcano", "water_cycle_page"], db.Targets.Select(t => t.Name));
        foreach (var t in db.Targets)
        {
            Assert.Equal(0.297, t.WidthMetres, 6);
            // Compared to three decimals, whole millimetres, whereas the width must agree to six.
            Assert.Equal(0.210, t.HeightMetres, 3);
            Assert.True(File.Exists(t.ImagePath));
        }
        var lungs = db.Find("breathing_lungs")!.Buttons.Single();
        Assert.Equal(("vb_look_inside", 90.0, -35.0, 80.0, 80.0), (lungs.Name, lungs.CenterXMm, lungs.CenterYMm, lungs.WidthMm, lungs.HeightMm));
        var (x, y, w, h) = lungs.PageRectMm(297, 210);
        // Button centres are measured from the page centre with y pointing up, while the rectangle
        // starts at the top left with y pointing down: x = 148.5 + 90 - 40 = 198.5 and y = 105 +
        // 35 - 40 = 100.
        Assert.Equal((198.5, 100.0, 80.0, 80.0), (x, y, w, h));
        Assert.Equal("vb_listen", db.Find("volcano")!.Buttons.Single().Name);
        Assert.Equal("vb_rain", db.Find("water_cycle_page")!.Buttons.Single().Name);
    }

    /// <summary>
    /// Columns are a label, the file's text and a fragment of the expected message. The button in
    /// the "outside the page" row reaches 140 + 20 = 160 mm from the centre, past the edge at 148.5
    /// mm.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "not json", "{ targets: ", "not valid JSON" },
        { "no targets array", "{ \"pages\": [] }", "\"targets\" array" },
        { "empty targets", "{ \"targets\": [] }", "empty" },
        { "missing image", Db("\"image\": \"missing.png\", \"widthMetres\": 0.297"), "image" },
        { "zero width", Db("\"image\": \"page.png\", \"widthMetres\": 0"), "widthMetres 0 is not between" },
        { "width not a number", Db("\"image\": \"page.png\", \"widthMetres\": \"A4\""), "\"widthMetres\" must be a number" },
        { "no name", "{ \"targets\": [ { \"image\": \"page.png\", \"widthMetres\": 0.297 } ] }", "\"name\" must be a non-empty string" },
        { "button outside the page", Db("\"image\": \"page.png\", \"widthMetres\": 0.297, \"buttons\": [ { \"name\": \"b\", \"centerMm\": [140, 0], \"sizeMm\": [40, 40] } ]"), "button 'b' lies outside" },
        { "button with negative size", Db("\"image\": \"page.png\", \"widthMetres\": 0.297, \"buttons\": [ { \"name\": \"b\", \"centerMm\": [0, 0], \"sizeMm\": [-4, 40] } ]"), "sizeMm must be positive" },
        { "button centre not a pair", Db("\"image\": \"page.png\", \"widthMetres\": 0.297, \"buttons\": [ { \"name\": \"b\", \"centerMm\": [1], \"sizeMm\": [4, 4] } ]"), "\"centerMm\" must be an array of two numbers" },
        { "image that is not an image", Db("\"image\": \"junk.png\", \"widthMetres\": 0.297"), "could not be read as an image" },
        { "duplicate target", "{ \"targets\": [ { \"name\": \"p\", \"image\": \"page.png\", \"widthMetres\": 0.297 }, { \"name\": \"p\", \"image\": \"page.png\", \"widthMetres\": 0.297 } ] }", "listed twice" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_database_is_rejected_with_the_file_and_the_problem(string what, string json, string expected)
    {
        using var dir = new TempDir();
        // A real image lets the rows about widths and buttons fail on their own fault; missing.png
        // is deliberately never created.
        File.Copy(Path.Combine(VisionFixture.ContentDir, "volcano.png"), dir.File("page.png"));
        File.WriteAllText(dir.File("junk.png"), "not a png");
        var path = dir.File("targets.json");
        File.WriteAllText(path, json);

        var e = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load(path));

        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The label only tells the rows apart in the test results and has no part in the check.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Missing_database_file_is_named()
    {
        var e = Assert.Throws<TargetDatabaseException>(() => TargetDatabase.Load("/nonexistent/targets.json"));
        Assert.Equal("/nonexistent/targets.json: file not found", e.Message);
    }

    /// <summary>
    /// Wraps the fields in a list with one target named "page"; doubled braces come out as single
    /// ones. Rows that need no name, or two entries, have to spell out the whole text.
    /// </summary>
    private static string Db(string fields) => $"{{ \"targets\": [ {{ \"name\": \"page\", {fields} }} ] }}";
}

/*
 * Gives the content library broken scene, prefab and data JSON and checks the ContentException it
 * answers with. The folder field writes the supporting files; each row of Cases brings its own
 * scene text, which the test method writes as scenes/s.json before it asks the library to prepare
 * that scene. The Blinker and Switch helpers wrap a few fields in a one-object scene, so a row can
 * show just the faulty part. xUnit makes a new instance for each row, so rows share no files and
 * Dispose removes the folder after each one.
 */
using Folio.Platform.Content;

namespace Folio.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Writing only stores text, so the broken files cause no error until a row's scene names them.
    /// heart.png and ok.json are valid on purpose: rows that use them must fail on the reference or
    /// the override under test and not on the file itself.
    /// </summary>
    private readonly ContentFolder folder = new ContentFolder()
        .WritePng("sprites/heart.png", 2, 2)
        .Write("prefabs/ok.json", """{"format":1,"object":{"name":"Button","children":[{"name":"Label"}]}}""")
        .Write("prefabs/bad.json", """{"format":1,"object":{"name":"P","components":[{"type":"Switch","fields":{"presses":"many"}}]}}""")
        .Write("prefabs/self.json", """{"format":1,"assets":["prefabs/self.json"],"object":{"prefab":"prefabs/self.json"}}""")
        .Write("data/bad.json", """{"format":1,"type":"Menu","fields":{"topics":[{"size":[1]}]}}""");

    /// <summary>
    /// Columns are the scene text, the file to be blamed, the JSON path and a part of the problem.
    /// The blamed file is not the scene when the fault sits in something the scene pulls in: a
    /// Blinker whose menu is data/bad.json reaches a topic size of [1], so the error names
    /// data/bad.json and $.fields.topics[0].size, not the menu field in the scene. A missing key is
    /// reported at the path it would have had, as with $.format.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { """{"format":1,"objects":[{"name":"A",}]}""", "scenes/s.json", "$", "malformed JSON at line 1" },
        { """{"format":2,"objects":[]}""", "scenes/s.json", "$.format", "format 2 is not known; this build reads format 1" },
        { """{"objects":[]}""", "scenes/s.json", "$.format", "missing" },
        { """{"format":1,"objects":[{"name":"A","chldren":[]}]}""", "scenes/s.json", "$.objects[0].chldren", "unknown key 'chldren' (did you mean 'children'?)" },
        { """{"format":1,"objects":[{"name":"A","components":[{"type":"Blinkr"}]}]}""", "scenes/s.json", "$.objects[0].components[0].type", "unknown component type 'Blinkr' (did you mean 'Blinker'?)" },
        { """{"format":1,"objects":[{"name":"A"},{"name":"B","components":[{"type":"Switch"},{"type":"Blinker","fields":{"dealy":1}}]}]}""", "scenes/s.json", "$.objects[1].components[1].fields.dealy", "Blinker has no field 'dealy' (did you mean 'delay'?)" },
        { Blinker("\"delay\":\"soon\""), "scenes/s.json", "$.objects[0].components[0].fields.delay", "expected a number, found the string \"soon\"" },
        { Blinker("\"offset\":[1,2]"), "scenes/s.json", "$.objects[0].components[0].fields.offset", "expected [x, y, z], found an array of 2" },
        { Blinker("\"pace\":\"Medium\""), "scenes/s.json", "$.objects[0].components[0].fields.pace", "expected one of Slow, Fast" },
        { Blinker("\"picture\":\"sprites/nope.png\"", "sprites/nope.png"), "scenes/s.json", "$.objects[0].components[0].fields.picture", "missing asset file 'sprites/nope.png'" },
        { Blinker("\"picture\":\"sprites/heart.png\""), "scenes/s.json", "$.objects[0].components[0].fields.picture", "'sprites/heart.png' is not in this file's asset table" },
        { Blinker("\"target\":\"A/Nope\""), "scenes/s.json", "$.objects[0].components[0].fields.target", "dangling reference 'A/Nope': no object under 'A' is called 'Nope'" },
        { Blinker("\"other\":\"A\""), "scenes/s.json", "$.objects[0].components[0].fields.other", "'A' has no Switch component" },
        { Blinker("\"onDone\":[{\"target\":\"A\",\"component\":\"Switch\",\"method\":\"Press\"}]"), "scenes/s.json", "$.objects[0].components[0].fields.onDone[0].component", "'A' has no component Switch" },
        { Switch("\"presses\":1,\"onDone\":2"), "scenes/s.json", "$.objects[0].components[0].fields.onDone", "Switch has no field 'onDone'" },
        { """{"format":1,"objects":[{"name":"A","components":[{"type":"Blinker","fields":{"onDone":[{"target":"A","component":"Switch","method":"Pres"}]}},{"type":"Switch"}]}]}""", "scenes/s.json", "$.objects[0].components[0].fields.onDone[0].method", "Switch has no public method 'Pres' (did you mean 'Press'?)" },
        { """{"format":1,"objects":[{"id":"x","name":"A"},{"id":"x","name":"B"}]}""", "scenes/s.json", "$.objects[1].id", "duplicate id 'x' (first given at $.objects[0].id)" },
        { """{"format":1,"assets":["prefabs/ok.json"],"objects":[{"prefab":"prefabs/ok.json","overrides":[{"path":"Lable","active":false}]}]}""", "scenes/s.json", "$.objects[0].overrides[0].path", "prefab 'prefabs/ok.json' has no object at 'Lable'" },
        { """{"format":1,"assets":["prefabs/bad.json"],"objects":[{"prefab":"prefabs/bad.json"}]}""", "prefabs/bad.json", "$.object.components[0].fields.presses", "expected a whole number, found the string \"many\"" },
        { """{"format":1,"assets":["prefabs/self.json"],"objects":[{"prefab":"prefabs/self.json"}]}""", "prefabs/self.json", "$.object.prefab", "prefab 'prefabs/self.json' contains itself" },
        { Blinker("\"menu\":\"data/bad.json\"", "data/bad.json"), "data/bad.json", "$.fields.topics[0].size", "expected [x, y], found an array of 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_names_the_file_the_json_path_and_the_problem(string scene, string file, string path, string problem)
    {
        // The fixed name matters: it is the value of the file column in the rows where the scene
        // itself is at fault.
        folder.Write("scenes/s.json", scene);

        // No host is made and no scene is opened, so preparation alone has to find these faults,
        // including dangling references and event methods that don't exist. Assert.Throws accepts
        // this exact exception type only, not a derived one.
        var e = Assert.Throws<ContentException>(() => folder.Library.PrepareScene("scenes/s.json", cancel: TestContext.Current.CancellationToken));

        Assert.Equal(file, e.File);
        Assert.Equal(path, e.JsonPath);
        // A row needs to give only a part of the text, so wording before or after it, such as a
        // longer position in the malformed JSON message, doesn't break the test.
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // Pins the order and separators of the full message, for example "scenes/s.json: $.format:
        // " followed by the problem.
        Assert.StartsWith($"{file}: {path}: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>One object "A" with a Blinker whose fields are <paramref name="fields"/>.</summary>
    private static string Blinker(string fields, string? asset = null) =>
        "{\"format\":1," + (asset is null ? "" : $"\"assets\":[\"{asset}\"],")
        + "\"objects\":[{\"name\":\"A\",\"components\":[{\"type\":\"Blinker\",\"fields\":{" + fields + "}}]}]}";

    /// <summary>
    /// The text goes between the braces of "fields" unchanged, so it must be the inside of a JSON
    /// object, such as "presses":1. No asset table is written.
    /// </summary>
    private static string Switch(string fields) =>
        "{\"format\":1,\"objects\":[{\"name\":\"A\",\"components\":[{\"type\":\"Switch\",\"fields\":{" + fields + "}}]}]}";

    public void Dispose() => folder.Dispose();
}

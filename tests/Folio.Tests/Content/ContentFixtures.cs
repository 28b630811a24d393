/*
 * Supplies the component and data types that the content tests name in their JSON, and a temporary
 * folder to hold that JSON. ContentFolder registers the three components and Menu with its
 * library, while Stage, Topic and Pace are reached through the fields that hold them. The write
 * methods return the folder, so a test can chain its files and then load them through Library,
 * which reads from the same Root. Loading has to come before Dispose, which deletes the files.
 */
using System.Numerics;
using Folio.Platform;
using Folio.Platform.Content;
using Folio.Platform.Events;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;
using StbImageWriteSharp;

namespace Folio.Tests.Content;

/// <summary>
/// Content gives these by name, as in "pace": "Fast", so renaming a member breaks the test JSON.
/// </summary>
public enum Pace
{
    Slow,
    Fast,
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Blinker : Component
{
    public float delay = 0.5f;
    public int count;
    public double weight;
    public bool loop;
    public string? label;
    public Pace pace;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 tint = Vector4.One;
    public Quaternion turn = Quaternion.Identity;
    public int[]? steps;
    public List<string>? words;
    public SceneObject? target;
    public Transform? anchor;
    public Switch? other;
    public List<SceneObject>? group;
    public Stage[]? stages;
    public SceneEvent onDone = new();
    public SceneEvent<int> onCount = new();
    public Texture2D? picture;
    public Menu? menu;

    /// <summary>
    /// The attribute lets content set a private field: HeartScene gives "hidden": 4 and its test
    /// reads the 4 through the property below.
    /// </summary>
    [Serialized]
    private float hidden;

    public float Hidden { get => hidden; set => hidden = value; }
}

/// <summary>A nested record, here holding a reference, which is set once the objects exist.</summary>
public sealed class Stage
{
    public string name = "";
    /// <summary>
    /// The writer leaves out a field that still has its starting value: in HeartScene the stage
    /// "fill" has no seconds, while "pump" is written with 2.5.
    /// </summary>
    public float seconds = 1f;
    public SceneObject? focus;
}

public sealed class Switch : Component
{
    public int presses;

    public int Created { get; private set; }

    public void Press() => presses++;

    public void Add(int amount) => presses += amount;

    /// <summary>
    /// A count rather than a flag, so a second call on the same component would show up as 2.
    /// </summary>
    protected internal override void OnCreate() => Created++;
}

/// <summary>
/// Registered like the others, so its name is accepted and the failure comes only when an instance
/// is created.
/// </summary>
public sealed class Exploding : Component
{
    public Exploding() => throw new InvalidOperationException("no spare parts");
}

public sealed class Menu : DataAsset
{
    public string title = "";
    public List<Topic> topics = [];
}

/// <summary>
/// A struct without initializers, so keys left out of the JSON leave a zero size and a null icon.
/// </summary>
public struct Topic
{
    public string name;
    public Vector2 size;
    public Texture2D? icon;
}

/// <summary>A content folder in a temporary directory, with a library that knows the test classes.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("folio-content-").FullName;
        Library = new ContentLibrary(Root);
        // Content can use only registered type names; "Nope", for one, is reported as an unknown
        // component type.
        Library.Types.Register<Blinker>().Register<Switch>().Register<Exploding>().Register<Menu>();
    }

    public string Root { get; }

    public ContentLibrary Library { get; }

    public ContentFolder Write(string contentPath, string text)
    {
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>A PNG of <paramref name="width"/>×<paramref name="height"/> whose top-left pixel is red and the rest blue.</summary>
    public ContentFolder WritePng(string contentPath, int width, int height)
    {
        // Four bytes per pixel in red, green, blue, alpha order, top row first, so index 0 is the
        // top-left pixel; a 2×3 image takes 24 bytes.
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = i == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
        }
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return this;
    }

    /// <summary>A scene list with the given scene files (name → file) and scenes built by code.</summary>
    public ContentFolder WriteSceneList(IEnumerable<(string Name, string? File)> scenes)
    {
        // A null file marks a scene built by code. Names and files are inserted without escaping,
        // so they must not hold quotes or backslashes.
        var entries = scenes.Select(s => s.File is null
            ? $$"""    { "name": "{{s.Name}}", "code": true }"""
            : $$"""    { "name": "{{s.Name}}", "file": "{{s.File}}" }""");
        return Write(ContentSceneSource.SceneListPath, $$"""
            {
              "format": 1,
              "scenes": [
            {{string.Join(",\n", entries)}}
              ]
            }
            """);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

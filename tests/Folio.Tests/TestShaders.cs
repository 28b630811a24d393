using Folio.Platform.Rendering;
using Folio.lessons.models;

namespace Folio.Tests;

/// <summary>The application's shader assets, for tests that build materials outside a content scene list.</summary>
internal static class TestShaders
{
    public static ShaderLibrary Library { get; } = new(Path.Combine(Repository.Content, "shaders"));

    /// <summary>Lesson materials of <see cref="Library"/>, as a scene list hands them to the lesson models.</summary>
    public static LessonMaterials Materials { get; } = new(Library);

    public static Shader Lit => Library.Load("lit");

    public static string ContentRoot => Repository.Content;
}

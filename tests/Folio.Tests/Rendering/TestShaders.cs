using Folio.Platform.Rendering;

namespace Folio.Tests.Rendering;

/// <summary>The application's shader assets, for tests.</summary>
internal static class TestShaders
{
    public static Shader Lit => ShaderLibrary.Shared.Load("lit");

    public static string ContentRoot => Repository.Content;
}

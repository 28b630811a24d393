namespace Folio.Tests.Host;

/// <summary>
/// Tests that open the application's own window. Raylib has one window per process, so they run alone,
/// one after another, never beside the renderer's shared test window.
/// </summary>
[CollectionDefinition("app window", DisableParallelization = true)]
public sealed class AppWindowCollection
{
}

namespace Folio.menu;

/// <summary>A reference to a lesson scene by the name the scene list knows it under.</summary>
public sealed class SceneField
{
    /// <summary>The scene as the author picked it; only the authoring tools read it.</summary>
    public object? m_SceneAsset;

    public string m_SceneName = "";

    public string SceneName => m_SceneName;
}

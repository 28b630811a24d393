namespace Folio.Platform.Desktop.Rendering;

/// <summary>The steps of a camera's frame, in the order the renderer runs them.</summary>
public enum RenderStage
{
    Shadows,
    BeforeGBuffer,
    GBuffer,
    Lighting,
    AfterLighting,
    ForwardOpaque,
    AfterForwardOpaque,
    BeforeForwardAlpha,
    Transparent,
    AfterForwardAlpha,
    Composite,
    Lines,
}

/// <summary>What the last frame cost.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Instances;
    public int Cameras;
    public int ShadowCasters;
}

using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Flips the main texture of its renderer's own material copy through <see cref="frames"/>. The running
/// time is cut to whole seconds before it is multiplied, so the picture changes once a second, jumping by
/// <see cref="framesPerSecond"/> pictures. With no pictures it does nothing; a negative rate counts back
/// through the list instead of reaching outside it.
/// </summary>
public sealed class animatedTexture : Component
{
    public Texture[] frames = [];

    public int framesPerSecond = 10;

    private OwnMaterial own;

    /// <summary>The picture shown at <paramref name="time"/> seconds of running time.</summary>
    public static int FrameAt(double time, int framesPerSecond, int count)
    {
        var whole = (long)Math.Floor(time);
        var index = framesPerSecond * whole % count;
        return (int)(index < 0 ? index + count : index);
    }

    protected override void OnUpdate()
    {
        if (frames.Length == 0)
        {
            return;
        }
        // Looked up every frame: the renderer may come and go with the object's parts.
        if (own.Take(GetComponent<Renderer>()) is { } material)
        {
            material.MainTexture = frames[FrameAt(Engine.Clock.Time, framesPerSecond, frames.Length)];
        }
    }

    protected override void OnDestroy() => own.Release();
}

using Folio.Platform.Rendering;

namespace Folio.lessons;

/// <summary>
/// Switches the glow of a renderer on or off. It works on the renderer's own material copies, so a lamp
/// lights alone and starts dark on the next visit, however many objects share its authored material.
/// </summary>
internal static class Emission
{
    public const string Keyword = "_EMISSION";

    public static void Set(Renderer? renderer, bool on)
    {
        if (renderer is null)
        {
            return;
        }
        foreach (var material in renderer.Materials)
        {
            if (on)
            {
                material?.EnableKeyword(Keyword);
            }
            else
            {
                material?.DisableKeyword(Keyword);
            }
        }
    }
}

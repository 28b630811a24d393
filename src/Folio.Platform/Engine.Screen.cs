using Folio.Platform.Input;

namespace Folio.Platform;

public sealed partial class Engine
{
    private ScreenControl? screen;

    /// <summary>The screen's orientation, read and asked for; the host carries out what is asked.</summary>
    public ScreenControl Screen => screen ??= new ScreenControl(Input);
}

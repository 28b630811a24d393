using Folio.Platform.UI;

namespace Folio.Platform;

public sealed partial class Engine
{
    private InterfaceSystem? interfaceSystem;

    /// <summary>The 2D interface: canvases, pointer and keyboard events, layout and the draw list. Made on first use.</summary>
    public InterfaceSystem Interface => interfaceSystem ??= new InterfaceSystem(this);
}

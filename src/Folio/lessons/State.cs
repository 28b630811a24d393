using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>Sits on a stage model and passes its clip's "Started" and "Ended" on to the cell-division controller.</summary>
public sealed class State : Component
{
    public ANimationStart? script;

    public void Alert(string message)
    {
        if (message is "Started" or "Ended")
        {
            script?.Alert(message);
        }
    }
}

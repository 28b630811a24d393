using Folio.Platform.Animation;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>Starts the lesson's clip once; the play button pulses from "Started" and rests at "Ended".</summary>
public sealed class stomachPLay : Component
{
    public Animator? Stomach_Animator;
    public Image? button;

    public void StartAnimate() => Stomach_Animator?.SetBool("Start", true);

    public void Alert(string message)
    {
        if (message == "Ended")
        {
            ButtonFeedback.Rest(this, button);
        }
        else if (message == "Started")
        {
            ButtonFeedback.Pulse(this, button);
        }
    }
}

using Folio.Platform.Animation;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// The eye: accepted presses cycle in threes — see the light ("Start" true), the iris ("Start" false),
/// back to the start ("return" true). A press while a clip runs is refused; the button pulses and spins.
/// </summary>
public sealed class Animate_eye : Component
{
    public Animator? BetterFly_Animator;
    public Image? button;
    public bool reverse;
    public bool Started;

    /// <summary>Accepted presses in the current cycle of three.</summary>
    public int i;

    public void Animate()
    {
        if (Started)
        {
            return;
        }
        i++;
        if (i == 3)
        {
            BetterFly_Animator?.SetBool("return", true);
            Engine.Log.Debug("shoud be false now");
            i = 0;
            return;
        }
        reverse = !reverse;
        BetterFly_Animator?.SetBool("Start", reverse);
        BetterFly_Animator?.SetBool("return", false);
    }

    public void Alert(string message)
    {
        if (message == "Ended")
        {
            Started = false;
            ButtonFeedback.Rest(this, button);
        }
        else if (message == "Started")
        {
            Started = true;
            ButtonFeedback.Pulse(this, button);
        }
    }

    protected override void OnUpdate() => ButtonFeedback.Spin(this, button, Started, -60f);
}

using Folio.Platform.Animation;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons;

/// <summary>
/// The heart: the first press opens it, later presses close and reopen it in turn; a press while a clip
/// runs is refused. The button shows its playing picture and spins while a clip runs.
/// </summary>
public sealed class Animate_Cardio : Component
{
    public Animator? Cardio_Animator;
    public Image? button;
    public Sprite? normal;
    public Sprite? playing;
    public bool reverse;
    public bool FirsTime = true;
    public bool Started;

    public void Animate()
    {
        if (Started)
        {
            return;
        }
        if (FirsTime)
        {
            Cardio_Animator?.SetBool("Start", true);
            FirsTime = false;
            return;
        }
        reverse = !reverse;
        Cardio_Animator?.SetBool("Reverse", reverse);
    }

    public void Alert(string message)
    {
        if (message == "Ended")
        {
            button?.Sprite = normal;
            Started = false;
        }
        else if (message == "Started")
        {
            button?.Sprite = playing;
            Started = true;
        }
    }

    protected override void OnUpdate() => ButtonFeedback.Spin(this, button, Started, -30f);
}

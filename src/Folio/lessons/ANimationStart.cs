using System.Numerics;
using Folio.Platform.Animation;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// Cell division in five stages, one stage model, animator and button each: pressing a stage's button
/// shows that stage alone and plays it; while it plays its button pulses and the other buttons hide.
/// </summary>
public sealed class ANimationStart : Component
{
    private const int Stages = 5;

    public Animator?[] devision_cellulaire = [];
    public SceneObject?[] devision = [];
    public SceneObject?[] Buttons = [];
    public SceneObject? TargetButton;
    public bool Started;

    public void StartAnimation(int WichOne)
    {
        if (Started)
        {
            return;
        }
        if (WichOne < 0 || WichOne >= Stages || devision_cellulaire.Length < Stages || devision.Length < Stages || Buttons.Length < Stages)
        {
            // Refused whole, so no stage is left half hidden.
            Engine.Log.Warning($"ANimationStart on '{SceneObject.Name}': no stage {WichOne} (stages 0 to {Stages - 1}, with five animators, models and buttons)");
            return;
        }
        if (devision_cellulaire[WichOne] is { Enabled: false })
        {
            // Stop froze this stage's animator for the visit: its clip would never end, so the other
            // stage buttons, hidden below, would never come back.
            Engine.Log.Warning($"ANimationStart on '{SceneObject.Name}': stage {WichOne + 1} is stopped; it does not play again in this visit");
            return;
        }
        Engine.Log.Debug("pressed");
        devision_cellulaire[WichOne]?.SetTrigger("Reset");
        TargetButton = Buttons[WichOne];
        devision[WichOne]?.SetActive(true);
        for (var k = 0; k < Stages; k++)
        {
            if (k != WichOne)
            {
                devision[k]?.SetActive(false);
                Buttons[k]?.SetActive(false);
            }
        }
        devision_cellulaire[WichOne]?.SetBool("Start", true);
    }

    public void Alert(string message)
    {
        if (message == "Started")
        {
            ButtonFeedback.Pulse(this, TargetButton, new Vector3(0.3f, 0.3f, 0));
            Started = true;
            Engine.Log.Debug("startedAlertAlert");
        }
        else if (message == "Ended")
        {
            ButtonFeedback.Rest(this, TargetButton, ButtonFeedback.StageRestScale);
            foreach (var stageButton in Buttons)
            {
                stageButton?.SetActive(true);
            }
            Started = false;
            Engine.Log.Debug("end reached");
        }
    }
}

using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// The parts of the boat's course that do not ride with the boat but that its clips switch: the hatch
/// of imaginary frictionless water and the "…and on for ever" tag. It sits on the boat, beside its
/// animator, so the clips reach these parts through its two flags.
/// </summary>
public sealed class BoatCourse : Component
{
    public SceneObject? IdealOverlay;
    public SceneObject? ForeverTag;

    /// <summary>The water shows as imaginary water without friction.</summary>
    public bool Ideal
    {
        get => IdealOverlay?.ActiveSelf ?? false;
        set => IdealOverlay?.SetActive(value);
    }

    /// <summary>The tag saying the boat goes on for ever shows.</summary>
    public bool Forever
    {
        get => ForeverTag?.ActiveSelf ?? false;
        set => ForeverTag?.SetActive(value);
    }
}

using System.Numerics;
using Folio.lessons;

namespace Folio.widgets.activities;

/// <summary>The eye's labelling, on what faces the pupil at the start: the pupil, the iris, the white and the brain behind.</summary>
public static class EyeLabels
{
    /// <summary>Points in the eye's own space (its front along +z; +x shows to the pupil's left at the start), on the near surfaces, spread so their plates stand apart.</summary>
    public static readonly LabelTarget[] Targets =
    [
        new("Pupil", "PupilRing", new Vector3(-0.06f, -0.04f, 0.5f)),
        new("Iris", "Iris", new Vector3(0.17f, 0.15f, 0.5f)),
        new("White of the eye", "TopHalf", new Vector3(-0.3f, 0.32f, 0.27f)),
        new("Brain", "Brain", new Vector3(0, 0.78f, -2.2f)),
    ];

    public static LabellingActivity? Add(LessonKit kit) => LabellingActivity.Add(kit, Targets);
}

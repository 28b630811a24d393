using System.Numerics;
using Folio.lessons;

namespace Folio.widgets.activities;

/// <summary>The eye's labelling, on what faces the pupil at the start: the pupil, the iris, the white and the brain behind.</summary>
public static class EyeLabels
{
    /// <summary>Points in the eye's own space (its front along +z), on the near surfaces.</summary>
    public static readonly LabelTarget[] Targets =
    [
        new("Pupil", "PupilRing", new Vector3(0, 0, 0.5f)),
        new("Iris", "Iris", new Vector3(0, 0.2f, 0.5f)),
        new("White of the eye", "TopHalf", new Vector3(0, 0.38f, 0.3f)),
        new("Brain", "Brain", new Vector3(0, 0.78f, -2.2f)),
    ];

    public static LabellingActivity? Add(LessonKit kit) => LabellingActivity.Add(kit, Targets);
}

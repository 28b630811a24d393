using System.Numerics;
using Folio.lessons;

namespace Folio.widgets.activities;

/// <summary>The heart's labelling: the great vessels and the muscle wall, as the lesson names them.</summary>
public static class HeartLabels
{
    /// <summary>Points on the vessels' near sides in the heart's start pose (model space).</summary>
    public static readonly LabelTarget[] Targets =
    [
        new("Aorta", "Aorta", new Vector3(0.22f, 0.9f, 0.2f)),
        new("Pulmonary artery", "PulmonaryArtery", new Vector3(-0.04f, 0.5f, -0.28f)),
        new("Vena cava", "VenaCavaSuperior", new Vector3(-0.4f, 0.85f, 0.0f)),
        new("Pulmonary veins", "PulmonaryVeins", new Vector3(0.72f, 0.52f, 0.18f)),
        new("Heart muscle", "FrontWall", new Vector3(0.3f, -0.3f, -0.45f)),
    ];

    public static LabellingActivity? Add(LessonKit kit) => LabellingActivity.Add(kit, Targets);
}

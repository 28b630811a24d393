using System.Numerics;

namespace Folio.lessons.labels;

/// <summary>The eye seen from its side: the parts light passes on its way to the brain.</summary>
internal static class EyeLabels
{
    public static void Add(LabelKit kit) =>
        kit.Group("EyeLabels")
            .Pin("cornea", "Cornea", offset: Toward.UpRight)
            .Pin("iris and pupil", "Iris", new Vector3(0, 0.22f, 0), Toward.Far(Toward.Up))
            .Pin("lens", "Lens", offset: Toward.DownRight)
            .Pin("retina", "BottomHalf/Retina", new Vector3(0, -0.4f, -0.35f), Toward.DownLeft)
            .Pin("optic nerve", "OpticNerve", offset: Toward.Down)
            .Pin("brain", "Brain", offset: Toward.UpLeft)
            .Pin("light rays", "TopRay/Outside", offset: Toward.Up)
            .Pin("image (upside down)", "RetinaImage", offset: Toward.Far(Toward.UpLeft));
}

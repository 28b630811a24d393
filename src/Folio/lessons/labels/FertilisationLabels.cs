/*
 * Pins the names for fertilisation and early growth onto the model's parts, in two groups that the
 * Labels button flips together because both start shown.
 */
namespace Folio.lessons.labels;

/// <summary>Egg, sperm and each stage after them, named while they show.</summary>
internal static class FertilisationLabels
{
    public static void Add(LabelKit kit)
    {
        kit.Group("Fertilisation")
            .Pin("egg cell", "EggCell", new(0.3f, 0.45f, -0.2f), Toward.UpRight)
            .Pin("nucleus", "EggNucleus", offset: Toward.Far(Toward.DownRight))
            .Pin("outer layer", "OuterLayer", new(0.5f, -0.35f, -0.2f), Toward.DownRight)
            .Pin("sperm cell", "SpermCells/Sperm1/Head", offset: Toward.UpLeft)
            .Pin("zygote", "Zygote", offset: Toward.Far(Toward.Right));
        // Needs a group of its own: PinOn throws past eight pins, and the two sets make ten. Pins
        // given no point sit at the middle of their part's meshes.
        kit.Group("Growth")
            .Pin("2 cells", "Embryo2", offset: Toward.Far(Toward.Right))
            .Pin("4 cells", "Embryo4", offset: Toward.Far(Toward.Right))
            .Pin("8 cells", "Embryo8", offset: Toward.Far(Toward.Right))
            .Pin("ball of cells", "BallOfCells", offset: Toward.Far(Toward.Right))
            .Pin("lining of the womb", "WombLining", new(-0.9f, -1.05f, -0.3f), Toward.Left);
    }
}

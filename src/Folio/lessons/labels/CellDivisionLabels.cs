/*
 * Splits the pins into two groups, Stage1 and Stage2 in one and Stage3 to Stage5 in the other;
 * names repeat because each pin belongs to a single stage's own part.
 */
namespace Folio.lessons.labels;

/// <summary>The parts of each stage, named while that stage shows.</summary>
internal static class CellDivisionLabels
{
    public static void Add(LabelKit kit)
    {
        // The membrane points lie up and to the left, the same way as their offsets: (-0.57, 0.57)
        // is about 0.81 from the origin.
        kit.Group("EarlyStages")
            .Pin("cell membrane", "Stage1/Membrane", new(-0.57f, 0.57f, 0), Toward.UpLeft)
            .Pin("cytoplasm", "Stage1/Cytoplasm", new(0.4f, -0.4f, -0.3f), Toward.DownRight)
            .Pin("nucleus", "Stage1/Nucleus", new(0.2f, 0.2f, -0.1f), Toward.UpRight)
            .Pin("chromosome", "Stage1/Threads/Thread3", offset: Toward.DownLeft)
            .Pin("cell membrane", "Stage2/Membrane", new(-0.57f, 0.6f, 0), Toward.UpLeft)
            .Pin("nucleus", "Stage2/Nucleus", new(0.2f, 0.2f, -0.1f), Toward.UpRight)
            .Pin("chromosome and its copy", "Stage2/Chromosomes/Chromosome3", offset: Toward.DownLeft);
        // Stage5 pins "copy" twice, on Chromatid1 of the left and of the right group, with offsets
        // to opposite sides.
        kit.Group("LateStages")
            .Pin("spindle fibres", "Stage3/Spindle", new(0.35f, 0.04f, 0), Toward.UpRight)
            .Pin("chromosome", "Stage3/Chromosomes/Chromosome1", offset: Toward.UpLeft)
            .Pin("middle of the cell", "Stage4/MiddleGuide", new(0, 0.6f, 0), Toward.Up)
            .Pin("spindle fibres", "Stage4/Spindle", new(0.35f, 0.2f, 0), Toward.UpRight)
            .Pin("chromosome", "Stage4/Chromosomes/Chromosome1", offset: Toward.DownLeft)
            .Pin("copy", "Stage5/GroupLeft/Chromatid1", offset: Toward.DownLeft)
            .Pin("copy", "Stage5/GroupRight/Chromatid1", offset: Toward.DownRight)
            .Pin("cell membrane", "Stage5/Pinch", new(0, 0.5f, 0), Toward.Up);
    }
}

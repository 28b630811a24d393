/*
 * Pins the circuit's parts in one group and adds a key as a tag, which names no part.
 */
namespace Folio.lessons.labels;

/// <summary>The two-lamp loop: its parts and what one path makes it.</summary>
internal static class TwoLampsLabels
{
    /// <summary>
    /// Paths run through nested parts, as for the switch's handle, so renaming any step means
    /// changing it here.
    /// </summary>
    public static void Add(LabelKit kit) =>
        kit.Group("CircuitLabels")
            .Pin("battery", "Battery/Cells", offset: Toward.DownLeft)
            .Pin("switch", "SwitchMetal/SwitchBlade/Handle", offset: Toward.UpLeft)
            .Pin("lamp 1", "Lamp1", offset: Toward.Right)
            .Pin("lamp 2", "Lamp2", offset: Toward.UpRight)
            .Pin("wire", "Wires/Wire3", offset: Toward.Down)
            .Tag("key: one path round = a series circuit", new(0.5f, 0.04f));
}

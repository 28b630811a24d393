namespace Folio.lessons.labels;

/// <summary>The heating-coil circuit and the key to its moving charges.</summary>
internal static class HeatingCoilLabels
{
    public static void Add(LabelKit kit)
    {
        var group = kit.Group("CircuitLabels")
            .Pin("battery", "BatteryPack/Cells", offset: Toward.DownLeft)
            .Pin(SwitchStateText.Open, "Switch/SwitchBlade/Handle", offset: Toward.UpLeft)
            .Pin("wire", "Wires/WireMinus", offset: Toward.Down)
            .Pin("heating coil", "HeaterCoil", offset: Toward.Far(Toward.Up))
            .Pin("glass tube", "GlowTube", new(0.25f, 0.05f, 0), Toward.Right)
            .Tag("key: •  moving charge     »  current, from + round to -", new(0.5f, 0.04f));
        // The switch's label says whether it is open or closed as the pupil works it.
        group.Object.AddComponent(new SwitchStateText { model = kit.Lesson.Model, text = group.TextOf(SwitchStateText.Open) });
    }
}

using System.Numerics;
using Folio.Platform.Scenes;
using Folio.Platform.UI;

namespace Folio.lessons.labels;

/// <summary>
/// One label on screen: a plate with the name and, for a pinned label, a dot on the point it names and a
/// leader line to the plate, kept on the layer under every plate.
/// </summary>
public sealed class LabelPlate : Component
{
    /// <summary>Room round the text inside the plate, in canvas units.</summary>
    public static readonly Vector2 Padding = new(12, 6);

    public RectTransform plate = null!;

    public Text text = null!;

    /// <summary>The dot and leader line, on the layer under the plates; none for a fixed tag.</summary>
    public RectTransform? lines;

    /// <summary>Shows and hides <see cref="lines"/>.</summary>
    public CanvasGroup? linesFade;

    public RectTransform? leader;

    public RectTransform? halo;

    /// <summary>Where the plate's pivot sits from the dot, in canvas units, before it is kept in the free area.</summary>
    public Vector2 offset;

    /// <summary>For a point on a round part: the part's centre; the label fades while its point is on the far side.</summary>
    public Transform? facingCentre;

    public Transform? feature;

    /// <summary>For a point inside a part whose skin a dissolve cuts away: the label shows only while the cut lies below it.</summary>
    public DissolveObject? uncoveredBy;

    /// <summary>The callouts that place this label, whose camera tells which way the point faces.</summary>
    public CalloutText? callout;

    public CanvasGroup? fade;

    private Vector2 shown = new(float.NaN);

    /// <summary>The plate's size in canvas units: its text and the padding.</summary>
    public Vector2 Fit()
    {
        var size = text.Measure(float.PositiveInfinity) + (2 * Padding);
        if (plate.SizeDelta != size)
        {
            plate.SizeDelta = size;
        }
        return size;
    }

    /// <summary>Puts the plate at <paramref name="place"/> (canvas units from the dot) with the leader reaching it.</summary>
    public void Place(Vector2 place)
    {
        if (lines is not null && lines.Position != Transform.Position)
        {
            lines.Position = Transform.Position;
        }
        ShowLines(true);
        if (place == shown)
        {
            return;
        }
        shown = place;
        plate.AnchoredPosition = place;
        Stretch(leader, place);
        Stretch(halo, place);
    }

    /// <summary>Whether the dot and leader show.</summary>
    public bool LinesShown => linesFade is { Alpha: > 0 };

    /// <summary>
    /// Shows or hides the dot and leader with the plate, by their group's alpha: switching the layer's
    /// objects on and off would cost an allocation each time a label comes and goes.
    /// </summary>
    public void ShowLines(bool show)
    {
        if (linesFade is { } group && group.Alpha > 0 != show)
        {
            group.Alpha = show ? 1 : 0;
        }
    }

    private static void Stretch(RectTransform? line, Vector2 to)
    {
        if (line is null)
        {
            return;
        }
        line.SizeDelta = new Vector2(to.Length(), line.SizeDelta.Y);
        line.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(to.Y, to.X));
    }
}

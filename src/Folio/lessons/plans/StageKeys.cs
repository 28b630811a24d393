namespace Folio.lessons.plans;

/// <summary>What the stage lessons (cell division, fertilisation) share to key motions the clips cannot ease on their own.</summary>
internal static class StageKeys
{
    /// <summary>Seconds between the keys of a sampled motion (fibres following chromosomes, swimming sperm).</summary>
    public const float Sample = 0.25f;

    /// <summary>
    /// How far a smooth move from <paramref name="start"/> to <paramref name="end"/> has got at
    /// <paramref name="t"/>, 0 to 1: the curve of two smooth keys, so sampled parts keep up with keyed ones.
    /// </summary>
    public static float Ease(float t, float start, float end)
    {
        var u = Math.Clamp((t - start) / (end - start), 0f, 1f);
        return u * u * (3f - (2f * u));
    }
}

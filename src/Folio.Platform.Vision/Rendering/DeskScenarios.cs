namespace Folio.Platform.Vision.Rendering;

/// <summary>One rendered test frame: which page, how it is shot, and a label for reports.</summary>
public sealed record DeskScenario(string Group, string Case, int Target, DeskShot Shot);

/// <summary>
/// Fixed-seed banks of desk shots with one degradation at a time, shared by the benchmark and the
/// regression tests so that both measure the same thing.
/// </summary>
public static class DeskScenarios
{
    /// <summary>Distance at which an A4 page spans about 60 % of a 60° frame's width.</summary>
    public const double BaseDistance = 0.42;

    public static CameraIntrinsics Camera { get; } = CameraIntrinsics.FromFieldOfView(640, 480, 60);

    /// <summary>Degradation groups and their steps.</summary>
    public static IReadOnlyList<(string Group, double[] Steps)> Groups { get; } =
    [
        ("distance", [1, 1.5, 2, 3, 4, 5]),
        ("tilt", [0, 20, 40, 55, 65, 72, 78]),
        ("roll", [0, 45, 90, 135, 180]),
        ("blur", [0, 1, 2, 3, 4]),
        ("noise", [0, 4, 8, 12]),
        ("contrast", [1, 0.6, 0.4, 0.25]),
        ("occlusion", [0, 0.2, 0.4, 0.6]),
    ];

    /// <summary>
    /// <paramref name="perStep"/> frames for each step of each group, cycling through the targets,
    /// each with a small random offset and turn so no two frames are the same.
    /// </summary>
    public static IEnumerable<DeskScenario> SingleDegradations(int targets, int perStep, int seed = 1234)
    {
        var rng = new Random(seed);
        var n = 0;
        foreach (var (group, steps) in Groups)
        {
            foreach (var step in steps)
            {
                for (var i = 0; i < perStep; i++, n++)
                {
                    double ox = (rng.NextDouble() - 0.5) * 0.04, oy = (rng.NextDouble() - 0.5) * 0.03;
                    double yaw = (rng.NextDouble() - 0.5) * 16, roll = (rng.NextDouble() - 0.5) * 20, tilt = 10 + (rng.NextDouble() * 15);
                    var distance = BaseDistance * (0.95 + (rng.NextDouble() * 0.1));
                    var shot = new DeskShot { Pose = PagePose.Facing(distance, tilt, roll, yaw, ox, oy), Camera = Camera, Seed = seed + n };
                    shot = group switch
                    {
                        "distance" => shot with { Pose = PagePose.Facing(BaseDistance * step, tilt, roll, yaw, ox * step, oy * step) },
                        "tilt" => shot with { Pose = PagePose.Facing(distance, step, roll, yaw * 0.3, ox, oy) },
                        "roll" => shot with { Pose = PagePose.Facing(distance, tilt, step + roll, yaw, ox, oy) },
                        "blur" => shot with { BlurSigma = Math.Max(0.01, step) },
                        "noise" => shot with { NoiseSigma = step },
                        "contrast" => shot with { Contrast = step },
                        "occlusion" => shot with { Occluders = Cover(step, rng) },
                        _ => shot,
                    };
                    yield return new DeskScenario(group, step.ToString(System.Globalization.CultureInfo.InvariantCulture), n % targets, shot);
                }
            }
        }
    }

    /// <summary>A rectangle over the given fraction of an A4 page, from a random side.</summary>
    public static IReadOnlyList<Occluder> Cover(double fraction, Random rng)
    {
        if (fraction <= 0)
        {
            return [];
        }
        const double w = 297, h = 210;
        return rng.Next(4) switch
        {
            0 => [new Occluder(0, 0, w * fraction, h)],
            1 => [new Occluder(w * (1 - fraction), 0, w * fraction, h)],
            2 => [new Occluder(0, 0, w, h * fraction)],
            _ => [new Occluder(0, h * (1 - fraction), w, h * fraction)],
        };
    }
}

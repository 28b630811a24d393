/*
 * Renders benchmark frames with known truth, either as a batch spread over threads or singly on
 * the caller's thread. Both ways go through Renderer, which keeps a cache per thread, so a
 * renderer is not shared between threads and page images are loaded once per thread, target and
 * kind. The caller owns the Mats that are filled. Dispose must wait until rendering has ended,
 * since it releases the renderers of all threads.
 */
using Folio.Platform.Vision.Rendering;
using Folio.Platform.Vision.Targets;
using OpenCvSharp;

namespace Folio.Bench.Vision;

/// <summary>Which page a benchmark frame shows: a real target, its altered look-alike, its mirror image, or none.</summary>
internal enum PageKind
{
    Target,
    Altered,
    Mirrored,
    None,
}

/// <summary>A frame to render: page, kind and shot.</summary>
internal readonly record struct FrameSpec(int Target, PageKind Kind, DeskShot Shot);

/// <summary>Renders frames on all cores (one renderer set per thread); tracking is then timed on one thread.</summary>
internal sealed class FrameFactory : IDisposable
{
    private readonly TargetDatabase db;
    private readonly string contentDir;
    /// <summary>
    /// Values are tracked so that Dispose, which runs on one thread, can reach the renderers made
    /// by the others.
    /// </summary>
    private readonly ThreadLocal<Dictionary<(int, PageKind), DeskRenderer>> renderers;

    public FrameFactory(TargetDatabase db, string contentDir)
    {
        this.db = db;
        this.contentDir = contentDir;
        renderers = new ThreadLocal<Dictionary<(int, PageKind), DeskRenderer>>(() => [], trackAllValues: true);
    }

    /// <summary>
    /// Frame i and truth i belong to spec i whatever order the threads finish in. The target array
    /// needs at least as many Mats as there are specs.
    /// </summary>
    public DeskTruth[] Render(IReadOnlyList<FrameSpec> specs, Mat[] into)
    {
        var truths = new DeskTruth[specs.Count];
        // One core is left free, but at least one worker runs even on a single-core machine.
        Parallel.For(0, specs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, i =>
        {
            var s = specs[i];
            // A bare desk uses the target's normal renderer with the page hidden, so None never
            // becomes a cache key.
            var shot = s.Kind == PageKind.None ? s.Shot with { ShowPage = false } : s.Shot;
            truths[i] = Renderer(s.Target, s.Kind == PageKind.None ? PageKind.Target : s.Kind).Render(shot, into[i]);
        });
        return truths;
    }

    /// <summary>
    /// Safe to call from parallel loops as long as each caller passes its own Mat, since the
    /// renderer comes from the calling thread's cache.
    /// </summary>
    public DeskTruth RenderOne(FrameSpec s, Mat into)
    {
        var shot = s.Kind == PageKind.None ? s.Shot with { ShowPage = false } : s.Shot;
        return Renderer(s.Target, s.Kind == PageKind.None ? PageKind.Target : s.Kind).Render(shot, into);
    }

    public void Dispose()
    {
        foreach (var d in renderers.Values)
        {
            foreach (var r in d.Values)
            {
                r.Dispose();
            }
        }
        renderers.Dispose();
    }

    private DeskRenderer Renderer(int target, PageKind kind)
    {
        var map = renderers.Value!;
        if (map.TryGetValue((target, kind), out var r))
        {
            return r;
        }
        var t = this.db.Targets[target];
        var path = kind == PageKind.Altered ? Path.Combine(this.contentDir, "lookalikes", t.Name + "_altered.png") : t.ImagePath;
        using var page = Cv2.ImRead(path, ImreadModes.Color);
        if (kind == PageKind.Mirrored)
        {
            // Flipping about the vertical axis swaps left and right, as in a mirror.
            Cv2.Flip(page, page, FlipMode.Y);
        }
        // The desk seed depends on the target alone, so the target, altered and mirrored versions
        // get the same seed.
        r = new DeskRenderer(page, t.WidthMetres, t.HeightMetres, deskSeed: 1 + target);
        map[(target, kind)] = r;
        return r;
    }
}

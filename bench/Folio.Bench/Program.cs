using BenchmarkDotNet.Running;

namespace Folio.Bench;

internal static class Program
{
    /// <summary>Plain runners that need a window or a whole pipeline come first; everything else is BenchmarkDotNet.</summary>
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            Rendering.RenderBench.Run(args[1..]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

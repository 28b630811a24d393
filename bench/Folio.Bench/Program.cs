using BenchmarkDotNet.Running;

namespace Folio.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["startup", .. var startup])
        {
            return Host.StartupRunner.Run(startup);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

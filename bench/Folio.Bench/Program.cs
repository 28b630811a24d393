namespace Folio.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "tracker" runs the tracker's accuracy/latency table; anything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "tracker")
        {
            Vision.TrackerBench.Run(args[1..]);
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/*
 * Passes the arguments and console streams to TrackCommand, whose result becomes the exit code.
 */
namespace Folio.Track;

internal static class Program
{
    private static int Main(string[] args) => TrackCommand.Run(args, Console.Out, Console.Error);
}

/*
 * Hands the arguments and console writers to App.Run, whose result becomes the exit code.
 */
using Folio.Hosting;

namespace Folio;

internal static class Program
{
    private static int Main(string[] args) => App.Run(args, Console.Out, Console.Error);
}

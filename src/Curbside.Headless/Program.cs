/*
 * Passes the arguments and console writers to HeadlessRunner.Run, whose result becomes the process
 * exit code.
 */
namespace Curbside.Headless;

public static class Program
{
    public static int Main(string[] args) => HeadlessRunner.Run(args, Console.Out, Console.Error);
}

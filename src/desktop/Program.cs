/*
 * Hands the arguments and console streams to the host, whose result becomes the exit code.
 */
namespace SilentMission.Desktop;

public static class Program
{
    public static int Main(string[] args) => HostProgram.Run(args, Console.Out, Console.Error);
}

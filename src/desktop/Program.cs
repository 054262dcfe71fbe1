/*
 * Marks startup, then returns HostProgram.Run's result as the exit code.
 */
namespace SilentMission.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimes.Mark("main");
        return HostProgram.Run(args, Console.Out, Console.Error);
    }
}

namespace Linewright;

/// <summary>The game in a window.</summary>
public static class WindowedGame
{
    public static int Run(CommandLine cmd)
    {
        Console.Error.WriteLine("the window build is not wired yet");
        return 1;
    }
}

/// <summary>Starts the windowed game; options are parsed here.</summary>
public static class GameLauncher
{
    public const string Usage = "--data-dir DIR   keep saves and settings in DIR";

    public static int Run(string[] args)
    {
        Console.WriteLine("Hexfront: the game window is not built yet.");
        return 0;
    }
}

namespace Valence;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Valence: the desktop window is not wired up yet.");
        return 0;
    }
}

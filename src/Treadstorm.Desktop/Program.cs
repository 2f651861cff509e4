namespace Treadstorm.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Treadstorm.Game.GameInfo.Title);
        return 0;
    }
}

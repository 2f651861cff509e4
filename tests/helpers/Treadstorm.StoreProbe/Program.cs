using Treadstorm.Host;

// Usage: Treadstorm.StoreProbe <data folder> [keys]
// Each round writes every key with the round number, one save per frame, and prints the round once
// it is on disk. A file that holds a mix of two rounds, or no file at all, is a broken save.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Treadstorm.StoreProbe <data folder> [keys]");
    return 2;
}
int keys = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
World world;
try
{
    world = new World(new WorldOptions { DataDirectory = args[0] });
}
catch (DataFolderException ex)
{
    Console.Out.WriteLine($"refused: {ex.Message}");
    return 2;
}
using var _ = world;
var store = world.Settings;
int round = store.GetInt("round");
Console.Out.WriteLine($"resumed {round}");
Console.Out.Flush();
while (true)
{
    round++;
    store.SetInt("round", round);
    for (int k = 0; k < keys; k++) store.SetInt($"key{k:D5}", round);
    store.SaveNow();
    world.RunFrame(1f / 60);
    world.WaitForSaves(); // written off the game thread; the round is printed once it is on disk
    Console.Out.WriteLine(round);
    Console.Out.Flush();
}

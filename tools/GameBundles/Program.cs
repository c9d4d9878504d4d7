using GameBundles;

// Writes the games' bundles into "LocalAssets/GamesBundles/" of a data folder: the one given with --data-dir, or
// the program's default data folder. The program only reads them.
string? dataDir = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
    else if (args[i] is "--help" or "-h")
    {
        Console.WriteLine("GameBundles [--data-dir DIR]: writes the games' bundles into DIR/LocalAssets/GamesBundles/ (default: the program's data folder)");
        return 0;
    }
    else
    {
        Console.Error.WriteLine("unknown option " + args[i]);
        return 2;
    }
}
dataDir ??= DataFolder.Default();
var path = LabirinthBundle.Write(dataDir);
Console.WriteLine("wrote " + path);
return 0;

using GameBundles;

// Writes the games' bundles: into a folder given with --out (the build puts them beside the program, in
// assets/GamesBundles/, whence the program installs them into its data folder at start), or into
// "LocalAssets/GamesBundles/" of a data folder given with --data-dir.
string? dataDir = null, outDir = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
    else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (args[i] is "--help" or "-h")
    {
        Console.WriteLine("GameBundles --out DIR | --data-dir DIR: writes the games' bundles into DIR, or into DIR/LocalAssets/GamesBundles/ of a data folder");
        return 0;
    }
    else
    {
        Console.Error.WriteLine("unknown option " + args[i]);
        return 2;
    }
}
if ((dataDir == null) == (outDir == null))
{
    Console.Error.WriteLine("give one of --out DIR or --data-dir DIR");
    return 2;
}
foreach (var write in new Func<string, string>[] { LabirinthBundle.WriteTo, MonstersBundle.WriteTo, UnlockerBundle.WriteTo, ColorsBundle.WriteTo, CarsBundle.WriteTo, WaterBundle.WriteTo, BallsBundle.WriteTo, ConstellationBundle.WriteTo, ClawcraneBundle.WriteTo, RabbitBundle.WriteTo })
    Console.WriteLine("wrote " + write(outDir ?? DataFolder.Bundles(dataDir!)));
return 0;

namespace Kestrune.SaveStress;

/// <summary>
/// The save fault tools. Every command keeps its files in the data folder named by KESTRUNE_DATA_DIR (or a fresh
/// temporary one where it says so).
/// <code>
/// dotnet Kestrune.SaveStress.dll [slots] [slot length]   save the store in a loop until killed (the child of the kill tests)
/// dotnet Kestrune.SaveStress.dll play                    win level 1 over and over with the store on disk (a child)
/// dotnet Kestrune.SaveStress.dll kill [N] [--parallel P] [--seed S]
///                                                        N kills (default 1000) of playing, saving children at random
///                                                        moments, on the result screen and in the middle of saves;
///                                                        prints the figures, exits 1 when anything was lost
/// dotnet Kestrune.SaveStress.dll stores                  damaged and hostile stores: every case opens, nothing hangs
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            switch (args[0])
            {
                case "play": return PlayLoop.Run();
                case "kill": return KillRun.Run(args[1..]);
                case "stores": return HostileStores.Run(args[1..]);
            }
        }
        return SaveLoop.Run(args);
    }
}

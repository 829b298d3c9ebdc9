using System.Globalization;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;

namespace Kestrune.SaveStress;

/// <summary>
/// Saves the preference store in a loop until it is killed, to prove that a save cut off at any moment
/// never costs the last completed one.
/// <code>dotnet Kestrune.SaveStress.dll [slots] [slot length]</code>
/// Opens the store in the data folder (set KESTRUNE_DATA_DIR), carries on from the stored "counter", and
/// then for ever: writes the next counter into "counter" and into every "slot_i" key, saves, and prints the
/// counter on a line of its own once the save is complete. The first line is "open COUNTER SOURCE".
/// </summary>
internal static class SaveLoop
{
    public static int Run(string[] args)
    {
        int slots = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        int slotLength = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1500;
        Log.AddSink((level, message) => Console.Error.WriteLine($"[{level}] {message}"));

        var store = CPlayerPrefs.OpenDiskStore();
        int counter = CPlayerPrefs.GetInt("counter", 0);
        Console.Out.WriteLine($"open {counter} {store.LoadedFrom}");
        string filler = new('r', slotLength);
        while (true)
        {
            counter++;
            string text = counter.ToString(CultureInfo.InvariantCulture);
            CPlayerPrefs.SetInt("counter", counter);
            for (int i = 0; i < slots; i++) CPlayerPrefs.SetString("slot_" + i.ToString(CultureInfo.InvariantCulture), text + ":" + filler);
            if (!store.Save())
            {
                Console.Error.WriteLine("save failed");
                return 2;
            }
            Console.Out.WriteLine(text);
            Console.Out.Flush();
        }
    }
}

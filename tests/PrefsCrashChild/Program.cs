using System.Globalization;
using AirtimeRush.Engine;

// Writes preferences and then waits to be killed. Each line on stdout is printed only after the
// writes it reports have been committed, so the parent knows what must survive the kill.
//   write <file> <key> <int>   writes <key> as an int, <key>_f as a float, <key>_s as a string, prints "written"
//   coins <file> <price>       buys items until the balance runs out, printing "saved N" after each purchase
//   race <file> loop           wins races and spends the coins through the game's own code (see RaceResultsLoop)
//   shop <file> loop           wins, buys vehicles, upgrades and packs and uses items in the race (see ShopLoop)
Log.ToConsole = false;
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: PrefsCrashChild write <file> <key> <int> | coins <file> <price> | race <file> loop | shop <file> loop");
    return 2;
}

var store = SqlitePrefsStore.Open(args[1]);
if (!store.IsOnDisk)
{
    Console.WriteLine("no file");
    return 1;
}
Prefs.Store = store;

switch (args[0])
{
    case "write":
    {
        string key = args[2];
        int value = int.Parse(args[3], CultureInfo.InvariantCulture);
        Prefs.SetInt(key, value);
        Prefs.SetFloat(key + "_f", value / 10f);
        Prefs.SetString(key + "_s", "v" + args[3]);
        Console.WriteLine("written");
        break;
    }
    case "coins":
    {
        int price = int.Parse(args[2], CultureInfo.InvariantCulture);
        Console.WriteLine("ready");
        while (true)
        {
            int bought = 0;
            Prefs.Transaction(() =>
            {
                int balance = Prefs.GetInt("total_coins");
                if (balance < price) return;
                int n = Prefs.GetInt("item_count") + 1;
                Prefs.SetInt("item_" + n.ToString(CultureInfo.InvariantCulture), 1);
                Prefs.SetInt("item_count", n);
                Prefs.SetInt("total_coins", balance - price);
                bought = n;
            });
            if (bought == 0) break;
            Console.WriteLine("saved " + bought.ToString(CultureInfo.InvariantCulture));
        }
        Console.WriteLine("broke");
        break;
    }
    case "race":
        AirtimeRush.PrefsCrashChild.RaceResultsLoop.Run();
        break;
    case "shop":
        AirtimeRush.PrefsCrashChild.ShopLoop.Run();
        break;
    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}

// Stay alive until the parent kills us.
Thread.Sleep(Timeout.Infinite);
return 0;

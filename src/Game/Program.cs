/*
 * Parses the command line into options, then either prints usage or runs the game, returning the
 * process exit code.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        // Null means parsing failed, so this check must precede any read of the options; the
        // messages go to standard error, unlike requested help.
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(GameOptions.Usage);
            return GameApp.ExitBadOption;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}

using System.Diagnostics;
using System.Globalization;
using Velmora.Platform.Engine;

namespace Velmora.PrefsChild;

/// <summary>
/// Writes ever-changing preference values as fast as the store allows, for a test that kills it
/// at random moments. Usage: <c>Velmora.PrefsChild DATA_DIR [--batch]</c>. Carries on from the
/// highest value stored, writing counter N to key <c>k(N mod 7)</c> (with <c>--batch</c>: to all
/// seven keys, as one batch), and prints N on its own line only once the write has returned:
/// every printed value was acknowledged as saved. Notices go to stderr. Stops by itself after a
/// while, should nobody kill it.
/// </summary>
internal static class Program
{
    public const int Keys = 7;

    private static int Main(string[] args)
    {
        bool batch = args.Length == 2 && args[1] == "--batch";
        if (args.Length != 1 && !batch)
        {
            Console.Error.WriteLine("usage: Velmora.PrefsChild DATA_DIR [--batch]");
            return 2;
        }
        var storage = new FilePrefsStorage(args[0], notice => Console.Error.WriteLine("notice: " + notice));
        var prefs = new PlayerPrefs(storage);
        int counter = 0;
        for (int k = 0; k < Keys; k++)
        {
            counter = Math.Max(counter, prefs.GetInt(Key(k)));
        }
        var stdout = Console.OpenStandardOutput();
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 30)
        {
            counter++;
            if (batch)
            {
                int value = counter;
                prefs.Batch(() =>
                {
                    for (int k = 0; k < Keys; k++)
                    {
                        prefs.SetInt(Key(k), value);
                    }
                });
            }
            else
            {
                prefs.SetInt(Key(counter), counter);
            }
            // One write per line, so a kill cannot leave half a number behind.
            stdout.Write(System.Text.Encoding.ASCII.GetBytes(counter.ToString(CultureInfo.InvariantCulture) + "\n"));
            stdout.Flush();
        }
        return 0;
    }

    private static string Key(int counter) => "k" + (counter % Keys).ToString(CultureInfo.InvariantCulture);
}

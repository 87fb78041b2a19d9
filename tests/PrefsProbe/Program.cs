using Engine.Platform;

namespace PrefsProbe;

/// <summary>
/// Opens the preference store of the data folder (relocated by WORDHOME_HOME), then writes a related set of values and
/// saves, over and over, until it is killed. Every few rounds it waits for the writer and prints "committed N".
/// </summary>
public static class Program
{
    public const string CounterKey = "probe.counter";
    public const string HalfKey = "probe.half";
    public const string TextKey = "probe.text";
    public const string FirstKey = "probe.first";

    /// <summary>The text written in round <paramref name="i"/>: its number, then a long run that changes length every round.</summary>
    public static string Payload(int i) => $"{i}:" + new string((char)('a' + i % 26), 2000 + (int)((i * 7919L) % 40000));

    public static int Main(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100000;
        if (!PlayerPrefs.OpenDefault())
        {
            Console.Error.WriteLine("cannot open the preference store");
            return 1;
        }
        PlayerPrefs.SetString(FirstKey, "first");
        PlayerPrefs.Flush();
        Console.WriteLine("ready");
        for (var i = 1; i <= rounds; i++)
        {
            PlayerPrefs.SetInt(CounterKey, i);
            PlayerPrefs.SetFloat(HalfKey, i * 0.5f);
            PlayerPrefs.SetString(TextKey, Payload(i));
            PlayerPrefs.Save();
            if (i % 5 == 0)
            {
                PlayerPrefs.WaitForWriter();
                Console.WriteLine($"committed {i}");
            }
        }
        PlayerPrefs.Flush();
        Console.WriteLine("finished");
        return 0;
    }
}

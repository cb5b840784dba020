using Linewright.Runtime.Storage;

namespace Linewright.Runtime.Tests;

/// <summary>
/// The test assembly run as a program (<c>dotnet Linewright.Runtime.Tests.dll store-writer FILE N</c>):
/// a game's store that writes N values, then a win's bookkeeping as one batch again and again,
/// telling after each write has returned. The tests kill it with SIGKILL somewhere in that.
/// </summary>
public static class StoreWriterProgram
{
    public const string Verb = "store-writer";
    public static readonly string[] WinKeys = { "LOCK_5_DrawBridge", "LOCK_6_DrawBridge", "TotalUnlockedLevel_DrawBridge" };
    public static string ValueKey(int i) => "value" + i;
    public static int ValueOf(int i) => i * 7 + 1;

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Verb) return 2;
        // a test that died leaves no writer behind: its end of the pipe closes
        new Thread(() => { while (Console.In.Read() >= 0) { } Environment.Exit(3); }) { IsBackground = true }.Start();
        var store = new PreferenceStore(args[1]);
        if (store.SaveProblem != null) { Console.Error.WriteLine(store.SaveProblem); return 1; }
        int count = int.Parse(args[2]);
        for (int i = 0; i < count; i++)
        {
            store.SetInt(ValueKey(i), ValueOf(i));
            Console.Out.WriteLine("value " + i);
        }
        for (int n = 1; n < 1_000_000; n++)
        {
            store.Batch(() => { foreach (var k in WinKeys) store.SetInt(k, n); });
            Console.Out.WriteLine("batch " + n);
        }
        return 0;
    }
}

using System.Globalization;

namespace Dunmarrow.Engine.PrefsCrashChild;

/// <summary>Writes preference values in an endless loop and prints the index of each write once its setter has
/// returned; the crash test kills this process at random moments and checks every printed write survived.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int first))
        {
            Console.Error.WriteLine("usage: PrefsCrashChild <store file> <first index>");
            return 2;
        }
        using var store = new SqlitePreferenceStore(args[0]);
        TextWriter output = Console.Out;
        for (int index = first; ; index++)
        {
            CrashValues.Write(store, index);
            output.WriteLine(index.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }
}

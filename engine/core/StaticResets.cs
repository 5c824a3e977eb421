namespace Dunmarrow.Engine;

/// <summary>Static state outside the engine state (framework event buses, singleton caches) registers how to clear
/// itself here; a fresh engine state (every <see cref="Testing.TestWorld"/>) runs every registered reset.</summary>
public static class StaticResets
{
    private static readonly List<(string Name, Action Reset)> Resets = new();

    /// <summary>Registers a reset once under a name; registering the same name again replaces it.</summary>
    public static void Register(string name, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(reset);
        lock (Resets)
        {
            for (int i = 0; i < Resets.Count; i++)
            {
                if (Resets[i].Name == name)
                {
                    Resets[i] = (name, reset);
                    return;
                }
            }
            Resets.Add((name, reset));
        }
    }

    public static void RunAll()
    {
        (string, Action)[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }
        foreach ((_, Action reset) in resets)
        {
            reset();
        }
    }
}

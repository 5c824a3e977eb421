/*
 * Runs one set of behavioural checks against interchangeable preference stores. A test gets its
 * store from Open, writes to it and, except in the disposal test, continues with whatever ReadBack
 * returns. For SqliteReopened that is a second store on the same file, so later assertions depend
 * on what was persisted and not on what was cached. The _store field tracks the current instance,
 * so Open has to run before ReadBack, and Dispose closes the instance that is left.
 */
using Xunit;

namespace Dunmarrow.Engine.Tests.Prefs;

/// <summary>What every store must do alike: the tests run against the in-memory store and the SQLite store,
/// and for SQLite once more after reopening the file, so the file keeps what the cache shows.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    /// <summary>
    /// Public because the public theory methods take it as a parameter; a less accessible enum
    /// would not compile there.
    /// </summary>
    public enum StoreKind
    {
        Memory,
        Sqlite,
        SqliteReopened,
    }

    private readonly TempDirectory _directory = new();
    /// <summary>
    /// Null until Open runs, then replaced by ReadBack on each reopening, so it refers to the
    /// instance that still needs closing.
    /// </summary>
    private IPreferenceStore? _store;

    public static TheoryData<StoreKind> Kinds => new() { StoreKind.Memory, StoreKind.Sqlite, StoreKind.SqliteReopened };

    public void Dispose()
    {
        // The store goes first, because an open database file can stop the directory from being
        // deleted on Windows.
        _store?.Dispose();
        _directory.Dispose();
    }

    private IPreferenceStore Open(StoreKind kind)
    {
        // Call this once per test: a second call would overwrite _store without disposing the
        // earlier store.
        _store = kind == StoreKind.Memory ? new MemoryPreferenceStore() : new SqlitePreferenceStore(_directory.StoreFile);
        return _store;
    }

    /// <summary>Hands back the store to read from: the same one, or the file opened again.</summary>
    private IPreferenceStore ReadBack(StoreKind kind)
    {
        if (kind != StoreKind.SqliteReopened)
        {
            return _store!;
        }
        // Closing before reopening means the new store can learn the values only from the file. A
        // test may come through here repeatedly, as the deletion test does, as long as it uses the
        // returned store afterwards.
        _store!.Dispose();
        _store = new SqlitePreferenceStore(_directory.StoreFile);
        return _store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindRoundTripsAndOtherKindsReadTheDefault(StoreKind kind)
    {
        IPreferenceStore store = Open(kind);
        // A float has 24 significant bits and would turn -123456789 into -123456792, so a store
        // that passed integers through a float would fail here.
        store.SetInt("gold", -123456789);
        store.SetFloat("speed", 1.2345678f);
        store.SetString("skin", "Blizzard");

        store = ReadBack(kind);
        Assert.Equal(-123456789, store.GetInt("gold", 7));
        Assert.Equal(1.2345678f, store.GetFloat("speed", 7f));
        Assert.Equal("Blizzard", store.GetString("skin", "none"));

        // No conversion between kinds takes place: "gold" holds an int, so GetFloat yields the
        // caller's 7 and not -123456789.
        Assert.Equal(7f, store.GetFloat("gold", 7f));
        Assert.Null(store.GetString("gold", null));
        Assert.Equal(7, store.GetInt("speed", 7));
        Assert.Equal("none", store.GetString("speed", "none"));
        Assert.Equal(7, store.GetInt("skin", 7));
        Assert.Equal(7f, store.GetFloat("skin", 7f));
        Assert.True(store.HasKey("gold"));
        Assert.False(store.HasKey("missing"));
        Assert.Equal(-1, store.GetInt("missing", -1));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WritingAnotherKindReplacesTheValue(StoreKind kind)
    {
        IPreferenceStore store = Open(kind);
        store.SetInt("key", 5);
        store.SetString("key", "five");
        store.SetFloat("other", 2f);
        store.SetInt("other", 2);

        store = ReadBack(kind);
        Assert.Equal("five", store.GetString("key", null));
        // If the old int stayed beside the new string, this would return 5 and not the default 0.
        Assert.Equal(0, store.GetInt("key", 0));
        Assert.Equal(2, store.GetInt("other", 0));
        Assert.Equal(0f, store.GetFloat("other", 0f));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void FloatsKeepEveryBit(StoreKind kind)
    {
        // Covers the values a text or double conversion is likely to disturb, such as NaN,
        // negative zero and the smallest subnormal. The literal 16777217f is 2^24 + 1, which a
        // float already rounds to 16777216.
        float[] values =
        {
            float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.Epsilon, float.MaxValue, float.MinValue,
            0.1f, -3.5e-20f, 16777217f,
        };
        IPreferenceStore store = Open(kind);
        for (int i = 0; i < values.Length; i++)
        {
            store.SetFloat("f" + i, values[i]);
        }

        store = ReadBack(kind);
        for (int i = 0; i < values.Length; i++)
        {
            // Compares bit patterns because -0f == 0f would hide a lost sign. The default 1f is
            // not among the values, so a missing key fails too.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(store.GetFloat("f" + i, 1f)));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysAndValuesAreStoredVerbatim(StoreKind kind)
    {
        string[] texts =
        {
            "it's \"quoted\"; DROP TABLE preferences; --",
            "'); DELETE FROM preferences; --",
            "Ünïcødé 龍巻 🌪️ עברית",
            "line\nbreak\ttab\r\n",
            "with\0nul",
            "",
            "$key",
            "  padded  ",
        };
        IPreferenceStore store = Open(kind);
        // This row would disappear if one of the SQL fragments below were executed and not stored
        // as text.
        store.SetInt("sentinel", 1);
        for (int i = 0; i < texts.Length; i++)
        {
            // Each text serves once as a key and once as a value, with the index wrapping round:
            // key 4, "with\0nul", gets the empty string, and key 7 gets text 0.
            store.SetString(texts[i], texts[(i + 1) % texts.Length]);
        }

        store = ReadBack(kind);
        Assert.Equal(1, store.GetInt("sentinel", 0));
        for (int i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[(i + 1) % texts.Length], store.GetString(texts[i], null));
        }
        // Key lookup is case-sensitive, also for a key that contains a NUL.
        Assert.False(store.HasKey("WITH\0NUL"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKeyAndDeleteAllRemoveValues(StoreKind kind)
    {
        IPreferenceStore store = Open(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.DeleteKey("a");
        // Deleting a key that does not exist has to pass silently.
        store.DeleteKey("never-written");

        store = ReadBack(kind);
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        store = ReadBack(kind);
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("default", store.GetString("c", "default"));

        // The store must stay usable after DeleteAll, including for a key that was deleted
        // earlier.
        store.SetInt("a", 4);
        store = ReadBack(kind);
        Assert.Equal(4, store.GetInt("a", 0));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BadArgumentsAreRefusedAndNothingIsStored(StoreKind kind)
    {
        IPreferenceStore store = Open(kind);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => store.GetInt(null!, 1)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!)).ParamName);
        ArgumentException surrogate = Assert.Throws<ArgumentException>(() => store.SetString("name", "broken \ud83c text"));
        Assert.Equal("value", surrogate.ParamName);
        Assert.Contains("'name'", surrogate.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => store.SetInt("\udc00", 1));

        store = ReadBack(kind);
        // The refused SetString calls must leave no entry under "name", neither in the live store
        // nor in the reopened file.
        Assert.False(store.HasKey("name"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ADisposedStoreRefusesUse(StoreKind kind)
    {
        IPreferenceStore store = Open(kind);
        store.Dispose();
        // A repeated Dispose must be harmless; the test class's own Dispose closes the same store
        // once more.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a", 0));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 0));
    }
}

/*
 * Covers the typed preference entries, which read and write a shared store by key and give their
 * default while the key is absent. The tests follow a value through write, notification and
 * delete, and let several entries use one key to show that the value belongs to the store and not
 * to the entry. Each test that reads or writes values opens its own TestWorld.
 */
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.PrefsUtils;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Core;

public class PrefsEntryTests
{
    [Fact]
    public void Entry_reads_its_default_until_written_and_again_after_delete()
    {
        using var world = new TestWorld();
        var entry = new PrefsEntryInt("test_int", -1);
        Assert.Equal(-1, entry.Value);
        // Reading the default must not store it, so the key is still absent after the read above.
        Assert.False(entry.HasValue);
        entry.Value = 5;
        Assert.Equal(5, entry.Value);
        Assert.True(entry.HasValue);
        entry.Delete();
        Assert.Equal(-1, entry.Value);
        Assert.False(entry.HasValue);
    }

    [Fact]
    public void Every_write_notifies_with_old_and_new_value_in_subscription_order()
    {
        using var world = new TestWorld();
        var entry = new PrefsEntryInt("test_gold", 10);
        var calls = new List<string>();
        // The delegates are kept in variables because unsubscribing needs the same instance; a
        // second lambda with the same text would not match.
        PrefsEntryBase<int>.OnValueSetDelegate first = (o, n) => calls.Add("first " + o + "->" + n);
        PrefsEntryBase<int>.OnValueSetDelegate second = (o, n) => calls.Add("second " + o + "->" + n);
        entry.OnValueSet += first;
        entry.OnValueSet += second;
        // Nothing is stored yet, so the old value reported is the default, 10. Writing 7 again
        // still notifies, as 7->7, and the final Delete adds no call.
        entry.Value = 7;
        entry.Value = 7;
        entry.OnValueSet -= first;
        entry.Value = 8;
        entry.Delete();
        Assert.Equal(new[] { "first 10->7", "second 10->7", "first 7->7", "second 7->7", "second 7->8" }, calls);
    }

    [Fact]
    public void Bool_entries_share_the_int_value_space()
    {
        using var world = new TestWorld();
        var asInt = new PrefsEntryInt("test_flag");
        var asBool = new PrefsEntryBool("test_flag");
        Assert.False(asBool.Value);
        // The default true shows only because the key is unset; the writes below replace it.
        Assert.True(new PrefsEntryBool("test_flag", true).Value);
        // Reading 2 as true shows that the bool is not a comparison with 1.
        asInt.Value = 2;
        Assert.True(asBool.Value);
        // False is stored as 0 and does not remove the key, so HasValue remains true.
        asBool.Value = false;
        Assert.Equal(0, asInt.Value);
        Assert.True(asBool.HasValue);
        PrefsEntryBool.SetBool("test_flag", true);
        Assert.Equal(1, asInt.Value);
    }

    [Fact]
    public void Float_and_string_entries_round_trip_and_null_string_clears_the_key()
    {
        using var world = new TestWorld();
        var volume = new PrefsEntryFloat("test_volume");
        Assert.Equal(0f, volume.Value);
        volume.Value = 0.25f;
        Assert.Equal(0.25f, volume.Value);

        var skin = new PrefsEntryString("test_skin");
        Assert.Null(skin.Value);
        skin.Value = "storm";
        Assert.Equal("storm", skin.Value);
        // Writing null removes the key, so another entry on the same key gives its own default.
        skin.Value = null;
        Assert.False(skin.HasValue);
        Assert.Equal("fallback", new PrefsEntryString("test_skin", "fallback").Value);
    }

    [Fact]
    public void Framework_entries_use_their_fixed_keys_and_defaults()
    {
        using var world = new TestWorld();
        // The keys are spelled out as literals on purpose: values already saved under them could
        // no longer be found if a key changed.
        Assert.Equal("Dunmarrow.Talvane.Common__LastSuccessfulLevelIndex", PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Key);
        Assert.Equal("Dunmarrow.Talvane.Common__DidCompleteAtLeastOnce", PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Key);
        Assert.Equal("Dunmarrow.Talvane.Common__LastSuccessfulVirtualLevelIndex", PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Key);
        Assert.Equal(0, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value);
        Assert.False(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value);
    }

    [Fact]
    public void Empty_key_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new PrefsEntryInt(""));
    }
}

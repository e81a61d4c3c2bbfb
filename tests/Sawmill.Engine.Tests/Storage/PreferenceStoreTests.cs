/*
 * Pins down how a preference store behaves as a map: one typed value for each key, defaults for
 * missing or mismatched reads, and a dirty flag that follows real changes. All tests use
 * MemoryPreferenceStore, so no files are involved. Save clears the flag, which is why tests save
 * first and then check whether the next call sets it again.
 */
using Sawmill.Engine.Storage;

namespace Sawmill.Engine.Tests.Storage;

/// <summary>Map behaviour shared by every store, checked on the in-memory one.</summary>
public class PreferenceStoreTests
{
    /// <summary>
    /// Names the value types for InlineData. It has to be public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Kind
    {
        Int,
        Float,
        String,
    }

    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void Reading_a_key_as_another_type_gives_the_default(Kind stored, Kind read)
    {
        var store = new MemoryPreferenceStore();
        // The values are close enough to convert, such as the text "7" or the int 7 read as a
        // float, so any silent conversion would show up as something other than the default.
        switch (stored)
        {
            case Kind.Int: store.SetInt("k", 7); break;
            case Kind.Float: store.SetFloat("k", 7.5f); break;
            default: store.SetString("k", "7"); break;
        }

        Assert.True(store.HasKey("k"));
        switch (read)
        {
            // Each type is read twice, with a default passed in and without one, where the result
            // is 0 or an empty string.
            case Kind.Int: Assert.Equal(-3, store.GetInt("k", -3)); Assert.Equal(0, store.GetInt("k")); break;
            case Kind.Float: Assert.Equal(-3f, store.GetFloat("k", -3f)); Assert.Equal(0f, store.GetFloat("k")); break;
            default: Assert.Equal("none", store.GetString("k", "none")); Assert.Equal("", store.GetString("k")); break;
        }
    }

    [Fact]
    public void A_key_holds_the_last_type_written_to_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("k", 1);
        // The second write replaces the int, so the old number is not kept under the same key.
        store.SetString("k", "now text");

        Assert.Equal("now text", store.GetString("k"));
        Assert.Equal(0, store.GetInt("k"));
    }

    [Fact]
    public void Missing_keys_give_defaults()
    {
        var store = new MemoryPreferenceStore();

        Assert.False(store.HasKey("nope"));
        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal(4, store.GetInt("nope", 4));
        Assert.Equal(0f, store.GetFloat("nope"));
        // A missing string reads as empty, not null.
        Assert.Equal("", store.GetString("nope"));
        Assert.Equal("d", store.GetString("nope", "d"));
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("i", 1);
        store.SetFloat("f", float.NaN);
        store.SetString("s", "x");
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        store.SetInt("i", 1);
        // NaN is not equal to itself under ==, so comparing that way would mark the store dirty on
        // every repeated write.
        store.SetFloat("f", float.NaN);
        store.SetString("s", "x");
        // Deleting a key that is not there changes nothing, so it leaves the store clean.
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);

        store.SetInt("i", 2);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_remove_entries_and_mark_dirty()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        store.SetString("b", "2");
        store.SetFloat("c", 3f);
        store.Save();

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.Save();

        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.Empty(store.Keys);
        store.Save();

        // The store is already empty, so this is no change.
        store.DeleteAll();
        Assert.False(store.IsDirty);
        // Matches the three explicit saves above, so neither delete saves by itself.
        Assert.Equal(3, store.SaveCount);
    }
}

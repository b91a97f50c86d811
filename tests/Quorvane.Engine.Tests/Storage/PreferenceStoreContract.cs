/*
 * Holds the test cases shared by implementations of IPreferenceStore; a derived class supplies the
 * store and inherits the cases. A case writes through Store, calls Reopen once and asserts on the
 * store it returns. A derived class that replaces its store in Reopen must therefore also return
 * the new one from Store. xUnit builds a new instance for each case and disposes it afterwards, so
 * cases stay independent as long as each instance has storage of its own.
 */
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Tests.Storage;

/// <summary>
/// What every preference store must do. Each check reads through <see cref="Reopen"/>, so for a file-backed
/// store every value is also proven to survive closing and opening the file.
/// </summary>
public abstract class PreferenceStoreContract : IDisposable
{
    public static TheoryData<int> Ints => [0, 1, -1, 42, int.MaxValue, int.MinValue];

    /// <summary>
    /// Includes values that a detour through text, rounding or a plain equality check could lose:
    /// the sign of -0, the smallest subnormal, NaN and the infinities.
    /// </summary>
    public static TheoryData<float> Floats =>
        [0f, -0f, 0.1f, 1799.5f, -3.25f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    /// <summary>
    /// "a\0b" would come back as "a" if the text were handled as null-terminated, and the quote in
    /// the SQL text would break a statement built by joining strings.
    /// </summary>
    public static TheoryData<string> Strings =>
        ["", " ", "Ann Lee", "Zoë 😀 名前", "a\0b", "line\nbreak|bar", "'; DROP TABLE preferences; --", new string('x', 100_000)];

    protected abstract IPreferenceStore Store { get; }

    /// <summary>The store as the next launch would see it.</summary>
    protected abstract IPreferenceStore Reopen();

    /// <summary>
    /// A derived class that holds resources overrides this, releases them and then calls the base
    /// method.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    [Theory]
    [MemberData(nameof(Ints))]
    public void An_int_reads_back_as_written(int value)
    {
        Store.SetInt("Coins", value);

        Assert.Equal(value, Reopen().GetInt("Coins"));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_reads_back_bit_for_bit(float value)
    {
        Store.SetFloat("GiftTimer", value);

        var read = Reopen().GetFloat("GiftTimer");
        // Compares bits because 0f == -0f is true: a lost sign would pass a comparison of values,
        // while the bits differ (int.MinValue for -0f, 0 for 0f).
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void A_string_reads_back_as_written(string value)
    {
        Store.SetString("Username", value);

        Assert.Equal(value, Reopen().GetString("Username"));
    }

    [Fact]
    public void Absent_keys_read_as_zero_or_empty()
    {
        // One unrelated key makes sure that a store with content is read, not just an empty one.
        Store.SetInt("Other", 5);

        var store = Reopen();
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0f, store.GetFloat("GiftTimer"));
        Assert.Equal("", store.GetString("Username"));
        // GetInt gives 0 for an absent key and for a stored 0 alike; only HasKey tells them apart.
        Assert.False(store.HasKey("Coins"));
        Assert.True(store.HasKey("Other"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_independent()
    {
        // If case were ignored, the second write would replace the first and Challenge03 would
        // read 3, not 2. The third key has the first as its prefix, so matching by prefix would
        // show too.
        Store.SetInt("Challenge03", 2);
        Store.SetInt("challenge03", 3);
        Store.SetInt("Challenge030", 1);

        var store = Reopen();
        Assert.Equal(2, store.GetInt("Challenge03"));
        Assert.Equal(3, store.GetInt("challenge03"));
        Assert.Equal(1, store.GetInt("Challenge030"));
    }

    [Fact]
    public void The_last_write_sets_both_value_and_type()
    {
        Store.SetInt("Int", 7);
        Store.SetInt("Int", 8);
        // A key holds one value of one type. After 2.5f and then 3, the int reads 3 and the float
        // reads 0f, neither the old 2.5f nor a converted 3f.
        Store.SetFloat("FloatThenInt", 2.5f);
        Store.SetInt("FloatThenInt", 3);
        Store.SetInt("IntThenFloat", 9);
        Store.SetFloat("IntThenFloat", 4.5f);
        Store.SetInt("IntThenString", 1);
        Store.SetString("IntThenString", "x");

        var store = Reopen();
        Assert.Equal(8, store.GetInt("Int"));
        Assert.Equal((3, 0f), (store.GetInt("FloatThenInt"), store.GetFloat("FloatThenInt")));
        Assert.Equal((0, 4.5f), (store.GetInt("IntThenFloat"), store.GetFloat("IntThenFloat")));
        Assert.Equal((0, "x"), (store.GetInt("IntThenString"), store.GetString("IntThenString")));
    }

    [Fact]
    public void A_key_read_as_another_type_reads_as_that_types_absent_value()
    {
        Store.SetInt("AnInt", 5);
        Store.SetFloat("AFloat", 1.5f);
        // The text looks like a number on purpose: reading it as an int must give 0, not a parsed
        // 7.
        Store.SetString("AString", "7");

        var store = Reopen();
        Assert.Equal((0f, ""), (store.GetFloat("AnInt"), store.GetString("AnInt")));
        Assert.Equal((0, ""), (store.GetInt("AFloat"), store.GetString("AFloat")));
        Assert.Equal((0, 0f), (store.GetInt("AString"), store.GetFloat("AString")));
        Assert.True(store.HasKey("AnInt") && store.HasKey("AFloat") && store.HasKey("AString"));
    }

    [Fact]
    public void DeleteKey_removes_only_that_key()
    {
        Store.SetInt("GunBought1", 1);
        Store.SetInt("GunBought2", 1);
        Store.DeleteKey("GunBought1");
        // Deleting a key that was never written must pass without an exception.
        Store.DeleteKey("NeverWritten");

        var store = Reopen();
        Assert.False(store.HasKey("GunBought1"));
        Assert.Equal(0, store.GetInt("GunBought1"));
        Assert.Equal(1, store.GetInt("GunBought2"));
    }

    [Fact]
    public void DeleteAll_leaves_every_key_absent_and_the_store_usable()
    {
        Store.SetInt("Coins", 300);
        Store.SetFloat("GiftTimer", 12.5f);
        Store.SetString("Username", "Ann");
        Store.DeleteAll();
        // Written after the clear, so it must survive: a store that applied the two out of order
        // would lose it.
        Store.SetInt("StartMenu", 1);

        var store = Reopen();
        Assert.False(store.HasKey("Coins") || store.HasKey("GiftTimer") || store.HasKey("Username"));
        Assert.Equal(("", 0f), (store.GetString("Username"), store.GetFloat("GiftTimer")));
        Assert.Equal(1, store.GetInt("StartMenu"));
    }
}

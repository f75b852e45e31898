/*
 * Pins the text of the saved keys and the way the progress store reads them. The key tests compare
 * ProgressKeys with literal strings, since a changed letter would no longer find values saved
 * under the old key. The store test writes values and reads them back through the typed helpers.
 */
namespace Torvane.Game.Tests.Data;

public class ProgressStoreTests
{
    [Theory]
    [InlineData(2, "BikeTwoPurcahsed")]
    [InlineData(6, "BikeSixPurcahsed")]
    [InlineData(11, "BikeElevenPurcahsed")]
    public void Bike_purchase_keys_use_the_english_number_word(int bike, string key) =>
        Assert.Equal(key, ProgressKeys.BikePurchased(bike));

    [Fact]
    public void Key_families_append_plain_decimal_numbers()
    {
        Assert.Equal("FUnlockedLevel20", ProgressKeys.FUnlockedLevel(20));
        // The first argument is the mode: 1 selects the T family, 0 the F family.
        Assert.Equal("TUnlockedLevel2", ProgressKeys.UnlockedLevel(1, 2));
        Assert.Equal("FUnlockedLevel7", ProgressKeys.UnlockedLevel(0, 7));
        Assert.Equal("bike_11", ProgressKeys.Bike(11));
        Assert.Equal("Collider3", ProgressKeys.Collider(3));
        Assert.Equal(10, ProgressKeys.PriceKeys.Distinct().Count());
        // Bike 1 has no purchase key, so asking for one throws instead of returning a name.
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.BikePurchased(1));
    }

    [Fact]
    public void Absent_keys_read_as_zero_or_empty_and_flags_compare_with_one()
    {
        using var engine = GameTestKit.Engine();
        var store = ProgressStore.Of(engine);
        Assert.Same(store, ProgressStore.Of(engine));
        Assert.Equal(0, store.ReadInt(ProgressKeys.CashDB));
        Assert.Equal("", store.ReadString(ProgressKeys.SoundStatus));
        Assert.False(store.SoundOn);
        // The comparison is case-sensitive: "true" leaves the sound off, "True" turns it on.
        store.WriteString(ProgressKeys.SoundStatus, "true");
        Assert.False(store.SoundOn);
        store.WriteString(ProgressKeys.SoundStatus, "True");
        Assert.True(store.SoundOn);
        // IsSet means exactly 1, so a stored 2 is not set although it is non-zero.
        store.WriteInt(ProgressKeys.UnlockTimeModeDB, 2);
        Assert.False(store.IsSet(ProgressKeys.UnlockTimeModeDB));
        Assert.NotEqual(0, store.ReadInt(ProgressKeys.UnlockTimeModeDB));
        store.WriteInt(ProgressKeys.LevelLoad, 3);
        Assert.Equal(3, store.ReadInt(ProgressKeys.LevelLoad));
    }
}

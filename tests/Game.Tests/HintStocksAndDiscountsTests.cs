/*
 * Checks SkillInfo's stocks, prices and saved keys against a small GameConst table and a clock the
 * tests move by hand. Stocks are read and written through the player's goods counts, while
 * discounts and the unlock and subscription values are kept in enciphered preferences. Every
 * SkillInfo comes from Fresh, so a second one within a test stands for a restart and knows just
 * what the first one saved. Prices are worked out from the constant and the discount in force at
 * the moment they are read, which is why moving the clock is enough to change them.
 */
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The hint stocks (the goods counts), the prices under timed discounts and their expiry, and the enciphered unlock and subscription keys.</summary>
public class HintStocksAndDiscountsTests : PlayerStateTest
{
    public HintStocksAndDiscountsTests()
    {
        // The undiscounted prices behind the assertions in this class: 25 for the random hint, 15
        // for the directed one, 30 for the multi hint and 80 for the combo.
        Write("GameConst", """
            { "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200,
              "RandomHintCoin": 25, "AppointedHintCoin": 15, "MultiHintCoin": 30, "ComboHintCoin": 80 }
            """);
        Table.GameConst.Clear();
    }

    /// <summary>
    /// A new object has no state until Initilize has run, so both steps belong together. Calling
    /// this again in a test reads the preferences anew.
    /// </summary>
    private static SkillInfo Fresh()
    {
        var s = new SkillInfo();
        s.Initilize();
        return s;
    }

    [Fact]
    public void Stocks_are_the_goods_counts_and_a_never_held_stock_reads_0()
    {
        var skills = Fresh();
        Assert.Equal(0, skills.comboHintsCount);
        Info.SetGoodsCount(RandomHint, 4);
        Assert.Equal(4, skills.hintsCount);
        // Takes the stock from 4 to 3. The next line sets a count through the property, and both
        // changes must arrive in the goods counts.
        skills.MinusHintCount(1, 1, null);
        skills.directedHintsCount = 2;
        Assert.Equal(3, Info.GetGoodsCount(RandomHint));
        Assert.Equal(2, Info.GetGoodsCount(AppointedHint));
        Assert.True(SkillInfo.IsHintProps(MultiHint));
        Assert.False(SkillInfo.IsHintProps(ComboHint));
    }

    [Fact]
    public void A_discount_sets_the_price_until_it_expires_and_the_combo_price_ignores_every_discount()
    {
        var skills = Fresh();
        var changes = new List<int>();
        EventDispatcher.AddEventListener<int>(SkillInfo.DiscountChangeEvent, changes.Add);
        skills.AddHintDiscountData(0.5f, 60);
        skills.AddDirectedHintDiscountData(0.5f, 60);
        skills.AddMultiHintDiscountData(0.7f, 60);
        // Each added discount raises the event once with its type number, in the order added: 0
        // hint, 1 directed, 2 multi.
        Assert.Equal(new[] { 0, 1, 2 }, changes);
        // 25 × 0.5 = 12.5 gives 12, 15 × 0.5 = 7.5 gives 8, and 30 × 0.7 gives 21. The combo stays
        // at its constant 80.
        Assert.Equal((12, 8, 21, 80), (skills.hintCost, skills.directedHintCost, skills.multiHintCost, skills.comboCost));
        Assert.True(skills.IsHintDiscountTime());

        // One minute past the 60 bought, so the constants return, and the end time reads
        // DateTime.MinValue when no discount is running.
        Clock.Advance(TimeSpan.FromMinutes(61));
        Assert.False(skills.IsHintDiscountTime());
        Assert.Equal((25, 15, 30), (skills.hintCost, skills.directedHintCost, skills.multiHintCost));
        Assert.Equal(DateTime.MinValue, skills.GetHintDiscountEndTime());
    }

    [Fact]
    public void Chained_discounts_count_down_to_the_last_end_while_the_price_follows_the_one_in_force()
    {
        var skills = Fresh();
        var start = DeviceClock.LocalNow;
        skills.AddHintDiscountData(0.5f, 10);
        // The second discount starts where the first ends: 10 + 20 minutes make the end 30 minutes
        // from the start, while the first factor still sets the price.
        skills.AddHintDiscountData(0.8f, 20);
        Assert.Equal(start.AddMinutes(30), skills.GetHintDiscountEndTime());
        Assert.Equal(12, skills.hintCost);
        Clock.Advance(TimeSpan.FromMinutes(15));
        // At minute 15 the first has run out and the second is in force: 25 × 0.8 = 20. The shared
        // end has not moved.
        Assert.Equal(20, skills.hintCost);
        Assert.Equal(start.AddMinutes(30), skills.GetHintDiscountEndTime());
    }

    [Fact]
    public void Saved_discounts_are_read_back_and_expired_ones_leave_the_constant_price()
    {
        Fresh().AddMultiHintDiscountData(0.5f, 5);
        // This object never added a discount, so 30 × 0.5 = 15 can come only from the saved list.
        Assert.Equal(15, Fresh().multiHintCost);
        Clock.Advance(TimeSpan.FromMinutes(6));
        var later = Fresh();
        Assert.Equal(30, later.multiHintCost);
        later.clear();
        // Clearing stores an empty JSON list under the key.
        Assert.Equal("[]", EncryptedPrefs.GetString(PropsDiscountInfo.PrefKey));
    }

    [Fact]
    public void A_damaged_discount_list_is_logged_and_ignored()
    {
        // Written past the encipherment, so the stored text is no valid list. Initilize must still
        // finish and leave the constant price.
        PlayerPrefs.SetString(PropsDiscountInfo.PrefKey, "{not json");
        Assert.Equal(25, Fresh().hintCost);
        Assert.Contains(Errors, l => l.Contains("PropsDiscountInfo", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_half_hour_discounts_from_noon_end_at_half_past_and_one_and_leave_the_other_types_alone()
    {
        var skills = Fresh();
        var noon = DeviceClock.LocalNow;
        skills.AddHintDiscountData(0.5f, 30);
        skills.AddHintDiscountData(0.8f, 30);
        var list = skills.propsDisInfo.GetPropsDiscountListByType(PropsType.HINT);
        Assert.Equal(new[] { noon.AddMinutes(30), noon.AddMinutes(60) }, list.Select(d => d.endTime));
        // A type that never had a discount counts as over.
        Assert.True(skills.propsDisInfo.DiscountOverByType(PropsType.MULTI_HINT));
        Assert.Equal(15, skills.directedHintCost);

        Clock.Advance(TimeSpan.FromMinutes(30)); // an end exactly at now is over
        Assert.Equal(0.8f, skills.propsDisInfo.GetCurPropsDiscountByType(PropsType.HINT)!.discount);
        Assert.Equal(20, skills.hintCost);
        Assert.Equal(noon.AddMinutes(60), skills.GetHintDiscountEndTime());
        Clock.Advance(TimeSpan.FromMinutes(30));
        // The second end is reached exactly too, so no entry is left and the price returns to 25.
        Assert.Null(skills.propsDisInfo.GetLastPropsDiscountByType(PropsType.HINT));
        Assert.Equal(25, skills.hintCost);
    }

    [Fact]
    public void The_list_is_stored_enciphered_with_its_type_factor_minutes_and_end()
    {
        Fresh().AddDirectedHintDiscountData(0.5f, 30);
        // The raw text must not show the property name, although the deciphered JSON read next
        // does contain it.
        Assert.DoesNotContain("discount", PlayerPrefs.GetString(PropsDiscountInfo.PrefKey), StringComparison.Ordinal);
        var stored = System.Text.Json.JsonDocument.Parse(EncryptedPrefs.GetString(PropsDiscountInfo.PrefKey)).RootElement[0];
        Assert.Equal(1, stored.GetProperty("type").GetInt32());
        Assert.Equal(0.5, stored.GetProperty("discount").GetDouble());
        Assert.Equal(30, stored.GetProperty("minutes").GetInt32());
        // Exact equality needs the clock to stand still between the adding and this line, and the
        // time to survive JSON unrounded.
        Assert.Equal(DeviceClock.LocalNow.AddMinutes(30), stored.GetProperty("endTime").GetDateTime());
    }

    /// <summary>
    /// Both half cases matter: 12.5 goes down and 7.5 goes up, whereas rounding halves up would
    /// give 13 in the first row.
    /// </summary>
    [Theory]
    [InlineData(25, 0.5f, 12)] // the half goes to the even neighbour
    [InlineData(15, 0.5f, 8)]
    [InlineData(30, 1f, 30)]
    public void A_discounted_price_rounds_halves_to_even(int price, float factor, int expected)
    {
        Assert.Equal(expected, SkillInfo.DiscountedPrice(price, factor));
    }

    [Fact]
    public void The_unlock_and_subscription_keys_are_enciphered_and_read_back()
    {
        var skills = Fresh();
        // With nothing saved, the multi hint is unlocked and the subscription flag is off.
        Assert.True(skills.multiHintUnlock);
        Assert.False(skills.subscriptionMultiHintState);
        skills.multiHintUnlock = false;
        skills.subscriptionMultiHintState = true;
        // The raw value differs from the deciphered "0", which shows the setter enciphers before
        // it stores.
        Assert.NotEqual("0", PlayerPrefs.GetString(SkillInfo.MultiHintUnlockKey));
        Assert.Equal("0", EncryptedPrefs.GetString(SkillInfo.MultiHintUnlockKey));

        var again = Fresh();
        Assert.False(again.multiHintUnlock);
        Assert.True(again.subscriptionMultiHintState);
        // Adding stock also unlocks the multi hint and saves that.
        again.PlusMultiHintCount(1);
        Assert.True(Fresh().multiHintUnlock);

        // a multi hint from stock clears the subscription flag and stamps the time
        Clock.Advance(TimeSpan.FromHours(2));
        // Spends the hint added above. A time saved before the clock moved would be two hours
        // behind the one expected below.
        again.MinusMultiHintCount(1, 1, null);
        var third = Fresh();
        Assert.False(third.subscriptionMultiHintState);
        Assert.Equal(DeviceClock.LocalNow, third.subscriptionMultiHintTime);
    }

    [Fact]
    public void An_unreadable_subscription_time_becomes_now()
    {
        // The text deciphers properly but is no date, so only the parsing fails and the current
        // time is taken.
        EncryptedPrefs.SetString(SkillInfo.SubscriptionTimeKey, "not a time");
        Assert.Equal(DeviceClock.LocalNow, Fresh().subscriptionMultiHintTime);
    }
}

/*
 * Puts a player into a known state of saved choice, owned costumes and currencies, then calls Buy
 * or ChangeRoleAvatar and compares the answer, the save, the change events and the logged records.
 * In a purchase the unowned costumes that have a row are summed per currency, each sum is checked
 * against what the player holds, the costumes are granted, and then the sums are charged. A bought
 * or wholly owned choice is saved and announced, while a refusal changes nothing.
 */
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>Buying the unowned costumes of the working selection, and saving and announcing the choice.</summary>
public class CostumeBuyingTests : CostumeStateTest
{
    /// <summary>
    /// Costume 3 costs 100 of currency 1, and costume 12 costs 50 of currency 5. After a purchase,
    /// the type and price handed back are those of the last currency in selection order: 3,12 gives
    /// 5 and 50, 12,3 gives 1 and 100. They stay 0 when nothing has to be paid.
    /// </summary>
    [Theory]
    // wholly owned: nothing to pay, still saved
    [InlineData(new[] { 7, 3, 12 }, new[] { 3, 12 }, 0, 0, true, 0, 0, 0, 0, "3,12")]
    // one costume in coins, one in goods 5: each charged in its own currency
    [InlineData(new[] { 7 }, new[] { 3, 12 }, 100, 50, true, 5, 50, 0, 0, "3,12")]
    [InlineData(new[] { 7 }, new[] { 12, 3 }, 130, 60, true, 1, 100, 30, 10, "12,3")]
    // either currency short: nothing charged, that currency and its sum answered
    [InlineData(new[] { 7 }, new[] { 3, 12 }, 99, 50, false, 1, 100, 99, 50, "7")]
    [InlineData(new[] { 7 }, new[] { 3, 12 }, 100, 49, false, 5, 50, 100, 49, "7")]
    // an owned costume is not charged again
    [InlineData(new[] { 7, 3 }, new[] { 3, 12 }, 0, 50, true, 5, 50, 0, 0, "3,12")]
    // ids without a row are ignored
    [InlineData(new[] { 7 }, new[] { 99, 12 }, 0, 50, true, 5, 50, 0, 0, "99,12")]
    // a price below 0 is free: it never adds to the player's currency
    [InlineData(new[] { 7 }, new[] { 50, 12 }, 0, 50, true, 5, 50, 0, 0, "50,12")]
    public void Buying_sums_the_unowned_costumes_per_currency_and_pays_only_when_every_currency_suffices(
        int[] owned, int[] selection, int coins, int goods5, bool bought, int moneyType, int price, int coinsAfter, int goods5After, string saved)
    {
        // The old choice differs from the selections, so a refused purchase shows as an unchanged
        // 7.
        User.RoleUseAvatar["1"] = "7";
        Own(owned);
        User.GoodsCount[Coin] = coins;
        User.GoodsCount[ACoin] = goods5;
        ListenToChanges();
        var version = Version;

        var result = With(selection).Buy(out var type, out var sum);

        Assert.Equal((bought, moneyType, price), (result, type, sum));
        Assert.Equal((coinsAfter, goods5After), (Info.Coins, Info.ACoins));
        Assert.Equal(saved, Saved);
        // Id 99 has no row, so it is never granted, though it stays in the saved choice.
        var expectedOwned = bought ? owned.Union(selection.Where(i => i != 99)).ToArray() : owned;
        Assert.Equal(expectedOwned.OrderBy(i => i), User.ExistAvatar.OrderBy(i => i));
        Assert.Equal(bought ? new[] { "1:" + string.Join(",", selection) } : Array.Empty<string>(), Fired);
        if (!bought) Assert.Equal(version, Version);
    }

    [Fact]
    public void The_charge_carries_the_whole_selection_and_each_costume_is_granted_with_its_own_action()
    {
        User.RoleUseAvatar["1"] = "7";
        Own(7);
        User.GoodsCount[Coin] = 100;
        User.GoodsCount[ACoin] = 50;
        Assert.True(With(3, 12).Buy(out _, out _));

        // A charge record carries the joined selection in V1, while each grant record carries just
        // its own id there.
        var charges = Bi("Resources").Where(e => e["Action"] == "37").ToList();
        Assert.Equal(new[] { ("1", "-100", "3,12"), ("5", "-50", "3,12") },
            charges.Select(e => (e["ResType"]!, e["ChangeNum"]!, e["V1"]!)));
        Assert.Equal(new[] { ("3", "37", "3"), ("12", "37", "12") }, Bi("Avatar").Select(e => (e["avatarId"]!, e["Action"]!, e["V1"]!)));
    }

    [Fact]
    public void Every_state_of_the_save_that_holds_a_charge_holds_the_costumes_bought()
    {
        User.RoleUseAvatar["1"] = "7";
        Own(7);
        User.GoodsCount[Coin] = 100;
        User.GoodsCount[ACoin] = 50;
        var seen = new List<string>();
        // The listener runs when a currency changes. Both costumes are already owned at the first
        // change, so granting has to stay ahead of charging.
        EventDispatcher.AddEventListener<int, int, int>(StorageUserInfo.StorageUserInfo_Change_GoodsCount, (id, _, now) =>
        {
            // the document a save write would store at this moment
            var owned = Find(System.Text.Json.Nodes.JsonNode.Parse(StorageManager.Instance.getJson()!), "ExistAvatar")!.AsArray().Select(n => (int)n!).OrderBy(i => i);
            seen.Add(id + "=" + now + " owns " + string.Join(",", owned));
        });
        Assert.True(With(3, 12).Buy(out _, out _));
        Assert.Equal(new[] { "1=0 owns 3,7,12", "5=0 owns 3,7,12" }, seen);
    }

    /// <summary>
    /// Searches depth first and returns the first match: an object's own keys come before its
    /// children, leading underscores of a key are ignored, and a string that starts with a brace is
    /// parsed as nested JSON. So _ExistAvatar matches ExistAvatar at any depth, and null means no
    /// match.
    /// </summary>
    private static System.Text.Json.Nodes.JsonNode? Find(System.Text.Json.Nodes.JsonNode? node, string key) => node switch
    {
        System.Text.Json.Nodes.JsonObject o => o.FirstOrDefault(p => p.Key.TrimStart('_') == key).Value ?? o.Select(p => Find(p.Value, key)).FirstOrDefault(n => n != null),
        System.Text.Json.Nodes.JsonArray a => a.Select(n => Find(n, key)).FirstOrDefault(n => n != null),
        System.Text.Json.Nodes.JsonValue v when v.TryGetValue<string>(out var text) && text.TrimStart().StartsWith('{') => Find(System.Text.Json.Nodes.JsonNode.Parse(text), key),
        _ => null,
    };

    /// <summary>
    /// A report needs exactly one chosen costume and at most one saved before, and the two must
    /// differ. No saved choice counts as id 0, so null with 12 gives 0&gt;12.
    /// </summary>
    [Theory]
    [InlineData("3", new[] { 12 }, "3>12")]
    [InlineData("3", new[] { 3, 12 }, "")]
    [InlineData("3,12", new[] { 12 }, "")]
    [InlineData(null, new[] { 12 }, "0>12")]
    [InlineData(null, new[] { 3, 12 }, "")]
    [InlineData("3", new[] { 3 }, "")]
    public void A_change_between_single_costumes_is_reported(string? before, int[] selection, string reported)
    {
        if (before != null) User.RoleUseAvatar["1"] = before;
        ListenToChanges();
        With(selection).ChangeRoleAvatar();
        Assert.Equal(reported, string.Join(";", Bi("AvatarChange").Select(e => e["beforeId"] + ">" + e["afterId"])));
        Assert.Equal(string.Join(",", selection), Saved);
        Assert.Equal(new[] { "1:" + string.Join(",", selection) }, Fired);
    }

    [Fact]
    public void Saving_the_same_choice_again_leaves_the_record_and_still_dresses_the_heroine()
    {
        User.RoleUseAvatar["1"] = "3";
        Own(3, 7);
        var logic = new AvatarLogic();
        logic.Init();
        ListenToChanges();
        // Read after Init, so anything that loading writes does not count as a change by Buy.
        var version = Version;
        Assert.True(logic.Buy(out var type, out var price));
        Assert.Equal((0, 0, version), (type, price, Version));
        Assert.Equal(new[] { "1:3" }, Fired);
        Assert.Equal(new[] { "model 1 Emma_3", "actors on" }, MapCalls.Calls);
    }
}

/*
 * Checks the helpers for weighted draws, shuffles, stored records and small collections. Tests
 * that need repeatable draws set the shared generator with Rng.InitState first, because its state
 * carries over from one draw to the next. The record tests write under a key and read it back
 * through Utils, and look at the preference store directly to see what was really saved. Failures
 * there show up as log lines and a null result, not as exceptions.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using Framework.Utils;
using Rng = Engine.Runtime.Random;

namespace Game.Tests;

/// <summary>Weighted draws, permutations and shuffles, records in the encrypted preference store, list and array helpers.</summary>
public class RandomAndCollectionTests : CoreTest
{
    [Theory]
    [InlineData(new[] { 0, 0, 5 }, 2)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 0 }, 0)]
    [InlineData(new[] { -3, -1 }, 0)]
    [InlineData(new[] { 7 }, 0)]
    public void A_weighted_index_only_lands_where_there_is_weight(int[] weights, int expected)
    {
        // Fifty seeds make a lucky hit unlikely: with weights 0, 0, 5 each draw must give 2. An
        // empty list or one without positive weight gives 0, so a result of 0 does not prove that
        // an entry exists.
        for (var seed = 0; seed < 50; seed++)
        {
            Rng.InitState(seed);
            Assert.Equal(expected, Utils.RandomByWeight(weights));
            // Seeding again gives the list overload the same starting state as the array overload.
            Rng.InitState(seed);
            Assert.Equal(expected, Utils.RandomByWeight(weights.ToList()));
        }
    }

    [Fact]
    public void Weighted_draws_with_a_seeded_generator_follow_the_weights_and_repeat()
    {
        var weights = new List<int> { 1, 3, 0, 6 };
        Rng.InitState(1234);
        var first = Enumerable.Range(0, 10000).Select(_ => Utils.RandomByWeight(weights)).ToList();
        Rng.InitState(1234);
        var again = Enumerable.Range(0, 10000).Select(_ => Utils.RandomByWeight(weights)).ToList();
        Assert.Equal(first, again);
        var counts = Enumerable.Range(0, 4).Select(i => first.Count(x => x == i)).ToArray();
        Assert.Equal(0, counts[2]);
        // The weights add up to 10, so 10000 draws should give about 1000, 3000, 0 and 6000. The
        // ranges leave room for chance.
        Assert.InRange(counts[0], 800, 1200);
        Assert.InRange(counts[1], 2700, 3300);
        Assert.InRange(counts[3], 5600, 6400);
    }

    [Fact]
    public void A_weighted_id_is_drawn_from_a_map_in_its_order()
    {
        Rng.InitState(7);
        var map = new Dictionary<int, int> { [101] = 1, [205] = 0, [309] = 3 };
        var draws = Enumerable.Range(0, 4000).Select(_ => Utils.RandomByWeight(map)).ToList();
        Assert.DoesNotContain(205, draws);
        // Key 101 holds 1 of the total weight of 4, so about 1000 of 4000 draws are expected.
        Assert.InRange(draws.Count(d => d == 101), 850, 1150);
        // Without any weight the map overload returns its last key here, 309, while the list
        // overload falls back to index 0. An empty map gives 0.
        Assert.Equal(309, Utils.RandomByWeight(new Dictionary<int, int> { [1] = 0, [2] = 0, [309] = 0 }));
        Assert.Equal(0, Utils.RandomByWeight(new Dictionary<int, int>()));
    }

    [Fact]
    public void Weights_beyond_32_bits_in_total_still_draw()
    {
        Rng.InitState(3);
        // The sum is 4294967295, which would wrap to -1 in an int and look like no weight at all.
        // Index 2 has a single chance in that total, so only 0 or 1 is expected.
        var i = Utils.RandomByWeight(new[] { int.MaxValue, int.MaxValue, 1 });
        Assert.InRange(i, 0, 1);
    }

    /// <summary>
    /// Both ends are included, so -2 to 2 gives five numbers, and a begin above the end gives an
    /// empty list. The result is sorted before comparing, so only its content counts.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(5, 4, new int[0])]
    [InlineData(-2, 2, new[] { -2, -1, 0, 1, 2 })]
    public void GetRandomList_holds_each_number_once(int begin, int end, int[] numbers)
    {
        Rng.InitState(11);
        Assert.Equal(numbers, Utils.GetRandomList(begin, end).OrderBy(x => x));
    }

    [Fact]
    public void GetRandomList_can_move_every_number_to_every_place()
    {
        // the swap partner includes the last position, so the last number does not stay last
        var lastPlaces = new HashSet<int>();
        var firstNumbers = new HashSet<int>();
        // Four numbers have 24 orders, so 300 seeds give every place and every first number ample
        // chance to occur.
        for (var seed = 0; seed < 300; seed++)
        {
            Rng.InitState(seed);
            var list = Utils.GetRandomList(1, 4);
            lastPlaces.Add(list.IndexOf(4));
            firstNumbers.Add(list[0]);
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, lastPlaces.OrderBy(x => x));
        Assert.Equal(new[] { 1, 2, 3, 4 }, firstNumbers.OrderBy(x => x));
    }

    [Fact]
    public void A_shuffle_with_the_same_seed_gives_the_same_order()
    {
        var a = new List<string> { "a", "b" };
        var b = new List<string> { "a", "b" };
        a.Shuffle(42);
        b.Shuffle(42);
        Assert.Equal(a, b);
        var many = Enumerable.Range(0, 30).ToList();
        // Shuffle reorders the list in place, so the copy must be taken first. Sorting afterwards
        // shows that no number was lost or doubled.
        var copy = many.ToList();
        many.Shuffle(Utils.GetRandomSeed());
        Assert.Equal(copy, many.OrderBy(x => x));
        var one = new List<int> { 9 };
        one.Shuffle();
        Assert.Equal(new[] { 9 }, one);
    }

    [Fact]
    public void The_random_generator_is_made_once()
    {
        Assert.Same(Utils.Random, Utils.Random);
        var seeds = Enumerable.Range(0, 20).Select(_ => Utils.GetRandomSeed()).Distinct().Count();
        Assert.True(seeds > 15);
    }

    /// <summary>
    /// Mixes a public field with properties, so the round trip fails if the serializer skips either
    /// kind.
    /// </summary>
    public sealed class Discount
    {
        public int type;
        public float factor { get; set; }
        public DateTime end { get; set; }
    }

    [Fact]
    public void A_record_is_kept_enciphered_and_read_back()
    {
        var data = new List<Discount> { new() { type = 2, factor = 0.5f, end = new DateTime(2024, 3, 9, 12, 0, 0, DateTimeKind.Utc) } };
        Utils.SerializeObjectToPrefs("PropsDiscountData", data);
        // Reads the store beneath the encryption, where the property name must not be legible.
        var raw = PlayerPrefs.GetString("PropsDiscountData");
        Assert.DoesNotContain("factor", raw);
        var back = Utils.DeserializeObjectFromPrefs<List<Discount>>("PropsDiscountData")!;
        Assert.Single(back);
        Assert.Equal((2, 0.5f), (back[0].type, back[0].factor));
        Assert.Equal(data[0].end, back[0].end);
    }

    [Fact]
    public void A_key_never_written_gives_nothing_silently_and_text_that_is_no_record_is_logged()
    {
        Assert.Null(Utils.DeserializeObjectFromPrefs<List<Discount>>("Nothing"));
        // Must run before the broken text is read, since that adds an error line.
        Assert.Empty(Lines(LogType.Error));
        EncryptedPrefs.SetString("Broken", "this is not json");
        Assert.Null(Utils.DeserializeObjectFromPrefs<List<Discount>>("Broken"));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("DeserializeObjectFromPrefs:"));
    }

    [Fact]
    public void A_saved_object_names_no_type_and_a_type_named_in_the_text_is_not_made()
    {
        EncryptedPrefs.SetString("Typed", """{"$type": "System.IO.FileInfo, System.IO.FileSystem", "type": 4}""");
        var back = Utils.DeserializeObjectFromPrefs<Discount>("Typed");
        Assert.IsType<Discount>(back);
        Assert.Equal(4, back!.type);
        Utils.SerializeObjectToPrefs("Plain", new Discount { type = 1 });
        Assert.DoesNotContain("$type", EncryptedPrefs.GetString("Plain"));
        var o = Utils.DeserializeObjectFromPrefs<object>("Plain");
        Assert.IsType<JsonElement>(o); // an untyped read makes no object of a named type
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_logged_and_nothing_is_stored()
    {
        var loop = new Loop();
        // An object that refers to itself has no finite JSON form, so serializing fails before
        // anything is stored.
        loop.next = loop;
        Utils.SerializeObjectToPrefs("Loop", loop);
        Assert.False(PlayerPrefs.HasKey("Loop"));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("SerializeObjectToPrefs:"));
    }

    public sealed class Loop
    {
        public Loop? next;
    }

    [Fact]
    public void trimMultiple_keeps_the_first_of_each()
    {
        var numbers = new List<int> { 3, 1, 3, 2, 1 };
        CommonUtil.trimMultiple(numbers);
        Assert.Equal(new[] { 3, 1, 2 }, numbers);
        // The string built at run time is a separate instance from the literal "a", so dropping it
        // shows comparison by value. Null counts as a value too and is kept once.
        var texts = new List<string?> { "a", null, new string('a', 1), null, "b" };
        CommonUtil.trimMultiple(texts);
        Assert.Equal(new[] { "a", null, "b" }, texts);
        var x = new Int2(1, 2);
        var records = new List<Int2> { x, new Int2(1, 2), x };
        CommonUtil.trimMultiple(records);
        Assert.Equal(2, records.Count); // records compare by identity
        // A null list is accepted without an exception. The type argument is spelled out because
        // null gives the compiler nothing to infer it from.
        CommonUtil.trimMultiple<int>(null);
    }

    [Fact]
    public void Array_helpers()
    {
        // A null element leaves an empty slot between the commas, so positions stay readable.
        Assert.Equal("a,,b", Utils.ArrayToString(new[] { "a", null, "b" }));
        Assert.Equal("", Utils.ArrayToString<int>(null));
        Assert.Equal("1.5,2", Utils.ArrayToString(new[] { 1.5f, 2f }));
        Assert.Equal(new[] { 7 }, Utils.ArrayAdd(null, 7));
        Assert.Equal(new[] { 1, 2, 3 }, Utils.ArrayAdd(new[] { 1, 2 }, 3));
        Assert.Equal(4, Utils.ArrayFind(new[] { 1, 4, 6 }, v => v % 2 == 0));
        // No match gives the default value 0, which looks the same as a found 0; ArrayFindIndex
        // reports -1 instead.
        Assert.Equal(0, Utils.ArrayFind(new[] { 1, 3 }, v => v % 2 == 0));
        Assert.Equal(2, Utils.ArrayFindIndex(new[] { "a", "b", "c" }, s => s == "c"));
        Assert.Equal(-1, Utils.ArrayFindIndex(Array.Empty<string>(), s => true));
        var pairs = Utils.DicToListInt2(new Dictionary<int, int> { [5] = 1, [2] = 9 });
        // The pairs follow the order of insertion here, not the order of the keys: 5 comes before
        // 2.
        Assert.Equal(new[] { "5:1", "2:9" }, pairs.Select(p => p.field1 + ":" + p.field2));
    }
}

using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A row type the tests add is a whole table: a designer table reads its asset "Table/Shelf" with nothing but the
/// class below, and a server table, with the one line that registers its handle, fills from its sheet.
/// </summary>
public sealed class TableAddedByItsRowTypeTests : TableTest
{
    /// <summary>A designer table: a shelf with its label, its slots and its price.</summary>
    public sealed class TableShelf : IntRowTable<TableShelf>
    {
        public string? Label { get; private set; }
        public int[] Slots { get; private set; } = null!;
        public Triangle<int, int, int> Price { get; private set; } = null!;
        public bool Open { get; private set; }
    }

    /// <summary>A server sheet of shelves on offer.</summary>
    public sealed class GMTableShelfOffer : ServerTable<GMTableShelfOffer>
    {
        public int ShelfId { get; set; }
        public List<Triangle<int, int, int>> Goods { get; set; } = null!;
    }

    public override void Dispose()
    {
        GMTable.Unregister("ShelfOffer");
        base.Dispose();
    }

    [Fact]
    public void A_designer_table_is_its_row_type()
    {
        Write("Shelf", "[{\"Id\":4,\"Label\":\"oak\",\"Slots\":\"1,2,3\",\"Price\":\"1:30:0\",\"Open\":true},{\"Id\":5,\"Slots\":[]}]");
        Boot();
        var shelves = new TableShelf();
        var oak = shelves.Get(4)!;
        Assert.Equal(("Table/Shelf", "oak", 30, true), (TableShelf.FileName, oak.Label, oak.Price.V2, oak.Open));
        Assert.Equal(new[] { 1, 2, 3 }, oak.Slots);
        Assert.Empty(shelves.Get(5)!.Slots);
        Assert.Same(shelves.Get(5), oak.Next);
        Assert.Equal("[E]> Table/Shelf row 2: member Slots holds an array where a value belongs; it reads as missing", Assert.Single(Errors));
    }

    [Fact]
    public void A_server_table_is_its_row_type_and_its_registration()
    {
        var offers = GMTable.Sheet<GMTableShelfOffer>("ShelfOffer");
        Assert.Null(offers.GetAll());
        GMTable.Init("ShelfOffer", "[{\"Id\":1,\"ShelfId\":4,\"Goods\":\"1:30:0,2:1:0\"}]");
        Assert.Equal((4, 2), (offers.Get(1)!.ShelfId, offers.Get(1)!.Goods.Count));
        Assert.Equal("GMTable/ShelfOffer", GMTableShelfOffer.FileName);
        GMTable.Clear();
        Assert.Null(offers.Head());
    }
}

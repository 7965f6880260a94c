/*
 * Loads the tables, dumps them and parses the text again, which pins down the format: one JSON
 * object per line, with the table's name and a row of typed fields in a fixed order.
 */
using System.Text.Json;
using Xunit;
using PropHide.Game.Tables;

namespace PropHide.Tests.Tables;

public class TableDumpTests
{
    [Fact]
    public void EveryRowIsOneJsonLineWithTypedFieldsByName()
    {
        using var content = new TableContent();
        // One row only, so that Single below can pick it out. The quoted comma must survive the
        // dump, and 4.25 is exact in binary, so no rounding gets in the way.
        content.Write("Table/Table_Ch.csv", "Id,Name,Image,MoveSpeed,HammerSpeed,GetType,PriceType,Price\n" +
            "1,\"Mr, Quote\",P1,4.25,1,1,2,0\n");
        var tm = TableManager.instance;
        tm.LoadGameTable(() => { });
        var w = new StringWriter();

        TableDump.Write(tm, w);

        var lines = w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(tm.RowCounts().Values.Sum(), lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Sorted on both sides because the order of tables does not matter; a table must have
        // printed at least one row to appear here.
        Assert.Equal(tm.RowCounts().Keys.Order(), docs.Select(d => d.GetProperty("table").GetString()).Distinct().Order());

        var ch = docs.Single(d => d.GetProperty("table").GetString() == "Table_Ch").GetProperty("row");
        Assert.Equal(new[] { "id", "name", "image", "moveSpeed", "hammerSpeed", "getType", "priceType", "price" },
            ch.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Mr, Quote", ch.GetProperty("name").GetString());
        Assert.Equal(4.25, ch.GetProperty("moveSpeed").GetDouble());
        Assert.Equal(2, ch.GetProperty("priceType").GetInt32()); // enums by their number

        var upgrade = docs.First(d => d.GetProperty("table").GetString() == "Table_UpGrade").GetProperty("row");
        Assert.Equal(new[] { "upgradeType", "level", "priceType", "price", "addValue" }, upgrade.EnumerateObject().Select(p => p.Name));
        var nick = docs.First(d => d.GetProperty("table").GetString() == "NickName").GetProperty("row");
        Assert.Equal(tm.UserNickNameList[0], nick.GetProperty("nickName").GetString());
    }
}

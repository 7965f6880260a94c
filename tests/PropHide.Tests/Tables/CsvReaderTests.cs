using System.Globalization;
using Xunit;
using PropHide.Game.Tables;

namespace PropHide.Tests.Tables;

public class CsvReaderTests
{
    /// <summary>Rows as "col=value:type" cells joined by " | ", rows by " / ", for compact expectations.</summary>
    static string Show(List<Dictionary<string, object>> rows) => rows == null ? "null" : string.Join(" / ", rows.Select(r =>
        string.Join(" | ", r.Select(c => $"{c.Key}={Convert.ToString(c.Value, CultureInfo.InvariantCulture)}:{TypeName(c.Value)}"))));

    static string TypeName(object v) => v switch { int => "i", float => "f", string => "s", _ => "?" };

    [Theory]
    [InlineData("A,B", "")]                                                   // header only: no rows
    [InlineData("A,B\n1,x\n", "A=1:i | B=x:s")]                               // final line break adds no row
    [InlineData("A\r\n1\n\r2\r3\n4", "A=1:i / A=2:i / A=3:i / A=4:i")]         // CR LF, LF CR, CR and LF each one break
    [InlineData("A\n1\n\n2\n", "A=1:i")]                                      // a blank line ends the table
    [InlineData("A,B\n1,x\n,y\n2,z", "A=1:i | B=x:s")]                        // an empty first field ends it too
    [InlineData("A,B,C\n1,\"a,b\",c", "A=1:i | B=a,b:s | C=c:s")]             // quoted commas stay in one field
    [InlineData("A,B\n1,line\\nbreak", "A=1:i | B=line\nbreak:s")]            // backslash-n is a line break
    [InlineData("A,B\n1,a\\b\\", "A=1:i | B=ab:s")]                           // other backslashes vanish
    [InlineData("A,B\n1,\"\"\"quoted\"\"\"", "A=1:i | B=quoted:s")]           // every surrounding quote is stripped
    [InlineData("A,B,C\n1,x", "A=1:i | B=x:s")]                               // missing trailing columns are absent
    [InlineData("A\n1,surplus,more", "A=1:i")]                                // surplus fields are ignored
    [InlineData("A,A\n1,2", "A=2:i")]                                         // a repeated column name: the later wins
    [InlineData("\"Id\", Name\n1,x", "\"Id\"=1:i |  Name=x:s")]                // header names are used exactly as written
    public void SplitsLinesAndFields(string text, string expected) =>
        Assert.Equal(expected, Show(CSVReader.Parse(text)));

    [Theory]
    [InlineData("007", 7)]
    [InlineData(" -12 ", -12)]
    [InlineData("+3", 3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("1.5", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("2147483648", 2147483648f)] // beyond 32 bits: a float, not an int
    [InlineData("1,000", "1,000")]          // only if quoted in a file; no grouping in numbers
    [InlineData("1.5.2", "1.5.2")]
    [InlineData("abc", "abc")]
    [InlineData("NaN", "NaN")]
    [InlineData("Infinity", "Infinity")]
    [InlineData("", "")]
    [InlineData("０７", "０７")]              // full-width digits are text
    public void TypesFields(string field, object expected)
    {
        var value = CSVReader.TypeField(field);
        Assert.Equal(expected.GetType(), value.GetType());
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Utf8WithMarkAndEucKrGiveTheSameRows()
    {
        const string text = "Id,Name\r\n1,\ud55c\uae00\r\n2,\uac00\r\n";
        // The same table as a Korean spreadsheet saves it: EUC-KR, no byte-order mark.
        var eucKr = "Id,Name\r\n1,"u8.ToArray().Concat(new byte[] { 0xC7, 0xD1, 0xB1, 0xDB })
            .Concat("\r\n2,"u8.ToArray()).Concat(new byte[] { 0xB0, 0xA1 }).Concat("\r\n"u8.ToArray()).ToArray();

        var fromUtf8 = CSVReader.Parse(CSVReader.Decode(TableContent.Utf8Bom(text)));
        var fromEucKr = CSVReader.Parse(CSVReader.Decode(eucKr));

        Assert.Equal("Id=1:i | Name=\ud55c\uae00:s / Id=2:i | Name=\uac00:s", Show(fromUtf8));
        Assert.Equal(Show(fromUtf8), Show(fromEucKr));
    }

    [Theory]
    [InlineData(new byte[] { 0x41 }, "A")]                    // shorter than a byte-order mark: EUC-KR
    [InlineData(new byte[] { 0xEF, 0xBB }, null)]             // a cut-off mark is not a mark
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x41, 0x00 }, null)]  // UTF-16 marks are not recognised
    public void DecodesByTheUtf8MarkOnly(byte[] bytes, string expected)
    {
        var text = CSVReader.Decode(bytes);
        if (expected != null) Assert.Equal(expected, text);
        else Assert.Equal(CSVReader.EucKr.GetString(bytes), text);
    }

    [Fact]
    public void ReadNewDeliversRowsOrNullForAMissingFile()
    {
        using var content = new TableContent();
        content.WriteBytes("Table/Table_Test.csv", "Id,Name\n5,\"x,y\"\n"u8.ToArray()); // no mark: EUC-KR, ASCII-compatible
        List<Dictionary<string, object>> rows = null, missing = new();

        CSVReader.instance.ReadNew("Table/Table_Test", r => rows = r);
        CSVReader.instance.ReadNew("Table/Table_Nothing", r => missing = r);

        Assert.Equal("Id=5:i | Name=x,y:s", Show(rows));
        Assert.Null(missing);
        Assert.True(content.Scene.Logger.Contains("no file Table_Nothing"));
    }
}

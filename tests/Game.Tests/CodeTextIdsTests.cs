namespace Game.Tests;

public class CodeTextIdsTests
{
    [Fact]
    public void Dump()
    {
        var scan = CodeTextIdScan.Read();
        File.WriteAllLines("/tmp/scan/ids.txt", scan.Ids.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => k.Key.Replace("\n","\\n") + "\t" + k.Value));
    }
}

namespace Framework.Tables;

/// <summary>Postfixes by advertising channel; read by no feature, always loaded from its base asset.</summary>
public class TableAdChannelPostfix : StringRowTable<TableAdChannelPostfix>
{
    public string? Postfix { get; private set; }
}

using System.Text.Json.Serialization;

/// <summary>One timed discount of a hint type: its price factor, its minutes and, once added, its end (device local time).</summary>
public class PropsDiscountData
{
    /// <summary>The event fired with the <see cref="PropsType"/> whose discount changed.</summary>
    public const string PropsDiscountData_Change_Vlaue = "PropsDiscountData_Change_Vlaue";

    [JsonInclude] public PropsType type;
    [JsonInclude] public float discount;
    [JsonInclude] public int minutes;
    [JsonInclude] public DateTime endTime = DateTime.MinValue;

    [JsonConstructor]
    public PropsDiscountData() { }

    public PropsDiscountData(PropsType type, float discount, int minutes)
    {
        this.type = type;
        this.discount = discount;
        this.minutes = minutes;
    }
}

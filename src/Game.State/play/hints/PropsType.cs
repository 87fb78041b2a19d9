/// <summary>The hint kinds whose coin price can be discounted for a while.</summary>
public enum PropsType
{
    HINT = 0,
    DIRECTED_HINT = 1,
    MULTI_HINT = 2,
}

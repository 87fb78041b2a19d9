/// <summary>
/// A triple of values. With three ints it is the goods triple: <see cref="V1"/> goods id, <see cref="V2"/> count,
/// <see cref="V3"/> item id (0 for plain goods). A reference type: two triples with equal values are different entries.
/// </summary>
public class Triangle<T1, T2, T3>
{
    public T1 V1 = default!;
    public T2 V2 = default!;
    public T3 V3 = default!;

    public Triangle() { }
    public Triangle(T1 v1) { V1 = v1; }
    public Triangle(T1 v1, T2 v2) { V1 = v1; V2 = v2; }
    public Triangle(T1 v1, T2 v2, T3 v3) { V1 = v1; V2 = v2; V3 = v3; }
}

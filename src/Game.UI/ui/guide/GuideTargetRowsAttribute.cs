using System.Reflection;

/// <summary>
/// Declares, on the class that fills it, a node of a panel (or of a row template) that receives copies of a row
/// template at run time, each named a prefix plus a whole number ("Task_1001"). A tutorial step's target path may
/// name such a row below that node although the panel's template holds none; the content check follows the path
/// into the row template and, when <see cref="IdTable"/> is set, checks that the number is an id of that table.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class GuideTargetRowsAttribute : Attribute
{
    /// <param name="owner">the node name of the panel (or row template) that holds the container ("UITask")</param>
    /// <param name="container">the container's path below the owner's root ("Body/Assignment/Scroll/TaskBranchList")</param>
    /// <param name="rowTemplate">the asset path of the rows' template</param>
    /// <param name="namePrefix">what each row's name starts with; a whole number follows it</param>
    public GuideTargetRowsAttribute(string owner, string container, string rowTemplate, string namePrefix)
    {
        Owner = owner;
        Container = container;
        RowTemplate = rowTemplate;
        NamePrefix = namePrefix;
    }

    public string Owner { get; }
    public string Container { get; }
    public string RowTemplate { get; }
    public string NamePrefix { get; }

    /// <summary>The row table whose ids the rows' numbers are (a table class such as <c>TableTask</c>); none: any whole number.</summary>
    public Type? IdTable { get; set; }

    /// <summary>Every declaration made on a class of the given assemblies.</summary>
    public static IReadOnlyList<GuideTargetRowsAttribute> Declared(IEnumerable<Assembly> assemblies) =>
        assemblies.Distinct().SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetCustomAttributes<GuideTargetRowsAttribute>(false))
            .OrderBy(a => a.Owner, StringComparer.Ordinal).ThenBy(a => a.Container, StringComparer.Ordinal)
            .ToList();

    public override string ToString() => Owner + "/" + Container + "/" + NamePrefix + "<number> (" + RowTemplate + ")";
}

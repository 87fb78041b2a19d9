namespace ContentPacker;

/// <summary>A fault in the content or its configuration that stops the packing; the message says which file and why.</summary>
public sealed class PackException : Exception
{
    public IReadOnlyList<string> Problems { get; }

    public PackException(string message) : base(message) => Problems = new[] { message };

    public PackException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"{problems.Count} problems:\n  " + string.Join("\n  ", problems))
        => Problems = problems;
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>One mail the server puts into a new player's mailbox: title, body and attachment text ("goods:count[:item]" items joined by ";").</summary>
public sealed record DevMail(string Title, string Content, string Attachment);

/// <summary>
/// The development mails the game server gives every new player. Fixtures live in "Fixtures/Mail/NAME/fixture.json"
/// beside the server:
/// <code>
/// { "mails": [ { "title": "Welcome!", "content": "Some coins to start.", "attachment": "1:500" } ] }
/// </code>
/// The embedded server gives <see cref="DefaultName"/> unless <see cref="Variable"/> names another or "none".
/// </summary>
public sealed class DevMailFixture
{
    public const string Variable = "WORDHOME_DEV_MAIL";
    public const string DefaultName = "welcome";
    public const string NoneName = "none";

    /// <summary>The most mails a fixture may hold.</summary>
    public const int MaxMails = 100;

    /// <summary>The folder holding the fixtures: "Fixtures/Mail" beside the server's assembly.</summary>
    public static string FixturesFolder => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Mail");

    public IReadOnlyList<DevMail> Mails { get; }

    private DevMailFixture(IReadOnlyList<DevMail> mails) => Mails = mails;

    /// <summary>A fixture from its text; throws <see cref="FormatException"/> when the list or a mail's texts are missing.</summary>
    public static DevMailFixture Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the mail fixture is not a JSON object");
        var list = root["mails"] as JsonArray ?? throw new FormatException("the mail fixture has no mail list");
        if (list.Count > MaxMails) throw new FormatException($"the mail fixture holds more than {MaxMails} mails");
        var mails = new List<DevMail>();
        foreach (var node in list)
        {
            if (node is not JsonObject m) throw new FormatException("a mail of the fixture is not an object");
            mails.Add(new DevMail(Text(m, "title"), Text(m, "content"), Text(m, "attachment")));
        }
        return new DevMailFixture(mails);
    }

    private static string Text(JsonObject m, string key) =>
        m[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"a mail of the fixture has no text '{key}'");

    /// <summary>Reads the fixture <paramref name="name"/>; throws <see cref="ArgumentException"/> for a bad name, a missing or a malformed fixture.</summary>
    public static DevMailFixture Load(string? name, string? fixturesFolder = null)
    {
        if (!DevContentFixture.IsFixtureName(name)) throw new ArgumentException($"'{LogText.Escape(name)}' is not a mail fixture name (lower-case letters, digits and '-')");
        var file = Path.Combine(fixturesFolder ?? FixturesFolder, name!, "fixture.json");
        if (!File.Exists(file)) throw new ArgumentException($"there is no mail fixture '{name}' ({file})");
        try { return Parse(File.ReadAllText(file)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            throw new ArgumentException($"the mail fixture '{name}' cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The fixture <see cref="Variable"/> names, else <see cref="DefaultName"/>; none for "none".</summary>
    public static DevMailFixture? FromEnvironment(string? fixturesFolder = null)
    {
        var name = Environment.GetEnvironmentVariable(Variable)?.Trim();
        if (string.IsNullOrEmpty(name)) name = DefaultName;
        return name == NoneName ? null : Load(name, fixturesFolder);
    }
}

/*
 * Checks which links UrlOpener passes to the desktop's opener program and which it refuses. Most
 * tests replace Launcher with a recorder, so they see the program and arguments without starting
 * anything. The others leave or set Launcher to null and choose OpenerProgram, so a real start and
 * its outcome are tested.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

public class PlatformUrlOpenerTests : PlatformTest
{
    private readonly List<(string program, IReadOnlyList<string> args)> _launched = new();

    public PlatformUrlOpenerTests()
    {
        // Returning true stands for a successful start, so a false result from Open in these tests
        // comes from the link check.
        UrlOpener.Launcher = (program, args) => { _launched.Add((program, args)); return true; };
    }

    /// <summary>
    /// The cases cover other schemes, addresses without a scheme or a proper host part, blanks,
    /// shell characters, quotes, a line break, a text direction mark, markup and something that
    /// looks like an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///home/user/.ssh/id_rsa")]
    [InlineData("relative/page.html")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("//example.com/page")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,hi")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http:/example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/;rm -rf ~")]
    [InlineData("https://example.com/x;id")]
    [InlineData("https://example.com/x|id")]
    [InlineData("https://example.com/`id`")]
    [InlineData("https://example.com/$(id)'")]
    [InlineData("https://example.com/\"x\"")]
    [InlineData("https://example.com/\nx")]
    [InlineData("https://example.com/\u202Ex")]
    [InlineData("https://example.com/<script>")]
    [InlineData("--help")]
    public void Refuses_everything_but_plain_absolute_web_addresses(string url)
    {
        Assert.False(UrlOpener.Open(url));
        Assert.Empty(_launched);
        Assert.Contains(Logs, l => l.type == LogType.Warning && l.text.StartsWith("UrlOpener: refused"));
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.ornhollow.wordhome&hl=de")]
    [InlineData("http://127.0.0.1:8080/help")]
    public void Opens_web_addresses_as_one_argument_of_the_opener(string url)
    {
        Assert.True(UrlOpener.Open(url));

        var (program, args) = Assert.Single(_launched);
        Assert.Equal("xdg-open", program);
        // The opener receives the parsed address in its AbsoluteUri form as a single list element,
        // so the '&' in the first case needs no quoting.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, args);
    }

    [Fact]
    public void Without_an_opener_program_it_logs_and_returns_false()
    {
        // With no launcher set, UrlOpener tries OpenerProgram itself. The path lies in this test's
        // new folder, so no such program exists.
        UrlOpener.Launcher = null;
        UrlOpener.OpenerProgram = Path.Combine(TempRoot, "no-such-opener");

        Assert.False(UrlOpener.Open("https://example.com/"));
        Assert.Contains(Logs, l => l.type == LogType.Warning && l.text.Contains("no opener program"));
    }

    /// <summary>
    /// The first case shows that an empty field between two '&amp;' is accepted. A comma would add
    /// a second recipient, and cc or attach are fields beyond subject and body, so those drafts are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("mailto:support@ornhollow.example?subject=uid:7%20AppV:1.0.0%20Asset%20V1.0.1&&body=devId:abc-123", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("https://example.com/", false)]
    [InlineData("mailto:", false)]
    [InlineData("mailto:not-an-address?subject=x", false)]
    [InlineData("mailto:a@b.example,c@d.example", false)]
    [InlineData("mailto:a@b.example?subject=x&attach=/home/user/.ssh/id_rsa", false)]
    [InlineData("mailto:a@b.example?cc=c@d.example", false)]
    [InlineData("mailto:a@b.example?subject=a b", false)]
    [InlineData("mailto:a%20b@c.example", false)]
    [InlineData("mailto:a@b.example?subject=x;id", false)]
    public void Opens_only_single_recipient_mail_drafts_with_a_subject_and_a_text(string link, bool opened)
    {
        Assert.Equal(opened, UrlOpener.OpenMail(link));
        // Unlike a web address, the mail link is expected letter for letter as it was given.
        if (opened) Assert.Equal(new[] { link }, Assert.Single(_launched).args);
        else Assert.Empty(_launched);
    }
}

/// <summary>The mail opener reports whether a program took the draft, from the opener's own outcome.</summary>
public class PlatformMailOpenerReportTests : PlatformTest
{
    /// <summary>
    /// On Unix, true exits with 0 and false with 1, so the two programs play an opener that
    /// succeeds and one that fails. The third path cannot be started at all.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/true", true)]
    [InlineData("/usr/bin/false", false)] // the opener found no mail program
    [InlineData("/nonexistent/opener", false)]
    public async Task The_checked_mail_open_reports_the_openers_outcome(string opener, bool opened)
    {
        UrlOpener.OpenerProgram = opener;
        Assert.Equal(opened, await UrlOpener.OpenMailChecked("mailto:help@wordhome.example?subject=hi"));
    }

    [Fact]
    public async Task A_refused_link_reports_false_without_starting_anything()
    {
        var started = 0;
        UrlOpener.Launcher = (_, _) => { started++; return true; };
        Assert.False(await UrlOpener.OpenMailChecked("mailto:a@b.example,c@d.example"));
        // A false result alone could also come from a failed start; the counter shows that the
        // refusal came before the launcher.
        Assert.Equal(0, started);
    }
}

/*
 * Checks which addresses PromptPages passes to the system launcher. The launcher is replaced by
 * one that notes the address and reports success, so no page really opens, and an empty list shows
 * that the address was refused or just logged.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The fan page opens only as an absolute web address; the store page opens or is only logged, as the stand-in setting says.</summary>
public class PromptPageOpeningTests : CoreTest
{
    private readonly List<string> _opened = new();

    public PromptPageOpeningTests()
    {
        DebugFlag(true);
        UrlOpener.Launcher = (_, args) => { _opened.Add(args[0]); return true; };
    }

    [Theory]
    [InlineData("https://social.example/fans", true)]
    [InlineData("file:///home/player/.ssh/id_rsa", false)]
    [InlineData("fb://page/1234", false)]
    [InlineData(null, false)]
    public void The_fan_page_opens_only_a_web_address(string? url, bool opened)
    {
        Assert.Equal(opened, PromptPages.OpenFanPage(url));
        Assert.Equal(opened ? [url!] : [], _opened);
        if (!opened) Assert.Contains(Lines(LogType.Error), l => l.Contains("fbFans: fan page address"));
    }

    [Theory]
    [InlineData("open", true)]
    [InlineData("log", false)]
    public void The_store_page_opens_or_is_logged(string mode, bool launched)
    {
        StandIns.Set(PromptPages.StorePageKey, mode);
        // The result is true in both modes, so it does not tell whether a page was opened; the
        // recorded launches do.
        Assert.True(PromptPages.OpenStorePage());
        Assert.Equal(launched ? [PromptPages.StoreAddress] : [], _opened);
        if (!launched) Assert.Contains(Lines(LogType.Info), l => l.Contains("store page: " + PromptPages.StoreAddress));
    }
}

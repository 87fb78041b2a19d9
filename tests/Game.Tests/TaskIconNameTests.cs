using ContentPacker;
using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// The price icons of the two kinds of task row: the task row names its star "ui_task_Star1", the pay-task row
/// "ui_task_star1"; one picture ships, and the packs find it by either name, whatever the file system's case rules.
/// </summary>
public class TaskIconNameTests : TableTest
{
    public TaskIconNameTests()
    {
        var source = Path.Combine(Root, "content");
        foreach (var name in new[] { "ui_task_star1", "ui_task_coin1", "ui_task_star2" })
        {
            var to = Path.Combine(source, PathMapper.getTaskIconByName(name) + ".svg");
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(UITest.RealContent, "art", PathMapper.getTaskIconByName(name) + ".svg"), to);
        }
        var config = AssetBundleConfig.FromJson(File.ReadAllText(Path.Combine(UITest.RealContent, "..", "src", "Game.Foundation", "Resources", "Settings", "AssetBundleConfig.json")))!;
        Packer.Run(new PackerOptions { ContentFolder = source, OutFolder = Path.Combine(Root, ".StreamingAssets"), Config = config, Sequential = true });
        AssetBundleManager.Instance.ReadLocalVersionFiles();
        Boot();
    }

    [Theory]
    [InlineData(UITaskBranch.StarIconName)]
    [InlineData("ui_task_star1")]
    [InlineData("ui_task_coin1")]
    [InlineData("ui_task_star2")]
    public void Each_price_icon_name_finds_its_picture_in_the_packs(string name)
        => Assert.NotNull(GameAssets.LoadSprite(PathMapper.getTaskIconByName(name)));

    [Theory]
    [InlineData(0, "ui_task_star1")]
    [InlineData(1, "ui_task_coin1")]
    [InlineData(4, "ui_task_star2")]
    [InlineData(2, "")]
    [InlineData(3, "")]
    public void A_pay_task_s_currency_names_its_icon(int currencyType, string icon)
        => Assert.Equal(icon, UIPayTaskBranch.CurrencyIconName(currencyType));
}

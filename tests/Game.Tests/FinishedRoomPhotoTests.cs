namespace Game.Tests;

/// <summary>The finished room's photo: its tip waits for the panel to show, a tap closes it, and a missing photo is logged.</summary>
public class FinishedRoomPhotoTests : TaskPanelTest
{
    [Theory]
    [InlineData("Room1", "Texture/RoomPhotos/Base/Room1")]
    [InlineData("Room2", "Texture/RoomPhotos/Addition/Room2")]
    public void A_room_without_its_photo_shows_empty_logs_the_path_and_a_tap_still_closes_it(string room, string path)
    {
        var panel = (UIFinishRoom)UI.ShowUI(UIFinishRoom.PanelName, room)!;
        Assert.False(panel.tip!.activeSelf);
        Assert.Contains(Errors, l => l.Contains("没找到photo " + path, StringComparison.Ordinal));
        Assert.False(panel.photo!.enabled);
        Host.Seconds(1);
        Assert.True(panel.tip.activeSelf);
        panel.clickBtn!.onClick.Invoke();
        Host.Seconds(1);
        Assert.False(UI.IsUIVisible(UIFinishRoom.PanelName));
    }
}

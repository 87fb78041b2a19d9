// The reward-wheel buttons' side that reads the due room and chapter awards.
public partial class SideButtonChapterTurntable
{
    partial void ActiveChapterAwards(List<int> list) => list.AddRange(DataManager.Instance.chapterAwardInfo.GetActiveAwards());
}

public partial class SideButtonRoomTurntable
{
    partial void ActiveRoomAwards(List<string> list) => list.AddRange(DataManager.Instance.roomAwardInfo.GetActiveAwards());
}
